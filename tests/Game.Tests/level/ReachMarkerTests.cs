using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;
using Xunit.Abstractions;

namespace PedalBridge.Game.Tests.level;

/// <summary>The hold taught on every level: the marks before each gap and the reach line while a ramp is laid.</summary>
public class ReachMarkerTests(ITestOutputHelper output)
{
    /// <summary>A wide gap from x 120 to 200, so no ramp reaches across, and a pile of 60 blocks on the way.</summary>
    private const string WideGap = """
        { "name": "wide", "start": 0, "finish": 350, "pile_cap": 200,
          "ground": [ { "from": -20, "to": 120 }, { "from": 200, "to": 400 } ],
          "blocks": [ { "x": 20, "count": 30, "spacing": 1.5, "rows": 2 } ] }
        """;

    /// <summary>
    /// Held from where the marks say, for a ramp of <paramref name="blocks"/>: the line stands where the
    /// bike then comes back down to the road's height, within a few units.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(50)]
    public void ReachLine_StandsWhereTheBikeComesDown(int blocks)
    {
        var game = new GameFixture(levelJson: WideGap);
        game.PressStart();
        var marker = game.Scene.FindObjectOfType<ReachMarker>()!;
        var bike = game.Level.PlayerBike.Transform;
        var tiles = game.Level.PlayerBike.GetComponent<generateTiles>()!;

        game.RunUntil(() => bike.Position.X >= 120 - LevelBuilder.HoldFrom, 30);
        Assert.False(marker.Shown);
        game.Input.Held.PointerHeld = true;
        game.RunUntil(() => tiles.counter >= blocks, 5);
        game.Frames(1);
        Assert.True(marker.Shown);
        Assert.False(marker.Reaches);
        game.Input.Held.PointerHeld = false;
        game.Frames(1);
        float predicted = marker.ReachX;
        Assert.True(marker.Shown, "the verdict went with the release");

        game.RunUntil(() => bike.Position.X > predicted - 20 && bike.Position.Y < BikeFactory.RideHeight, 10);
        output.WriteLine($"{blocks} blocks: line at {predicted:0.0}, bike down at {bike.Position.X:0.0}");
        Assert.InRange(bike.Position.X - predicted, -3f, 3f);
        game.RunUntil(() => bike.Position.X > predicted + 0.5f, 1);
        game.Frames(1);
        Assert.False(marker.Shown);
    }

    [Fact]
    public void ReachLine_TurnsToReachingPastTheFarEdge_AndReleaseShowsOnTheFirstLevelOnly()
    {
        foreach (int stored in (int[])[1, 3])
        {
            var game = new GameFixture(store: s => s.SetInt(StoreKeys.LevelIndex, stored));
            game.PressStart();
            var marker = game.Scene.FindObjectOfType<ReachMarker>()!;
            var bike = game.Level.PlayerBike.Transform;
            var (from, to) = game.Level.Level.Gaps.First();

            game.RunUntil(() => bike.Position.X >= from - LevelBuilder.HoldFrom, 30);
            game.Input.Held.PointerHeld = true;
            game.RunUntil(() => marker.Reaches, 2);
            game.Frames(1);
            Assert.True(marker.ReachX >= to + ReachMarker.SafeMargin);
            Assert.Equal(stored == 1, marker.releaseText!.Enabled);
            var prompt = game.Scene.FindObjectOfType<HoldPrompt>()!;
            Assert.Equal(stored == 1, prompt.text.Enabled);
            if (stored == 1)
            {
                Assert.Equal(ReachMarker.ReleaseText, prompt.text.Text);
            }

            // Let go when the line says so: the bike makes the far side; nothing says to let go any more.
            game.Input.Held.PointerHeld = false;
            game.Frames(2);
            Assert.True(marker.Shown);
            Assert.False(marker.releaseText.Enabled);
            Assert.False(prompt.text.Enabled);
            game.RunUntil(() => bike.Position.X > to + 5, 5);
            Assert.False(PlayerMovement.playerDied);
        }
    }

    [Fact]
    public void HoldMarks_StandBeforeEveryGap()
    {
        var game = new GameFixture(level: "classic01");
        var gaps = game.Level.Level.Gaps.ToArray();

        for (int i = 0; i < gaps.Length; i++)
        {
            var mark = game.Scene.Find($"hold_mark_{i + 1}")!;
            Assert.Equal(gaps[i].From, mark.Transform.Position.X);
            Assert.NotEmpty(mark.GetComponent<Engine.Rendering.MeshRenderer>()!.Parts);
        }
        Assert.Null(game.Scene.Find($"hold_mark_{gaps.Length + 1}"));
    }
}
