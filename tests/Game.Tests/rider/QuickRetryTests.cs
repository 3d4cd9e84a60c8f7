using System.Numerics;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using Xunit.Abstractions;

namespace PedalBridge.Game.Tests.rider;

/// <summary>How soon a fall is over: in the water, the retry screen up, and riding again.</summary>
public class QuickRetryTests(ITestOutputHelper output)
{
    /// <summary>A 30-unit gap from x 100 to 130 and nothing else on the road.</summary>
    private const string GapLevel = """{ "name": "gap", "start": 0, "finish": 300, "ground": [ { "from": -20, "to": 100 }, { "from": 130, "to": 400 } ] }""";

    [Fact]
    public void FallIntoWater_RetryScreenWithinASecondAndAHalf_AndRRidesAgainAtOnce()
    {
        var game = new GameFixture();
        game.PressStart();
        var bike = game.Level.PlayerBike.Transform;
        float edge = game.Level.Level.Gaps.First().From;

        game.RunUntil(() => bike.Position.X > edge, 30);
        int frames = 0;
        int died = -1;
        while (!game.Logic.retry_canvas.ActiveSelf)
        {
            game.Frames(1);
            frames++;
            if (died < 0 && PlayerMovement.playerDied)
            {
                died = frames;
            }
            Assert.True(frames < 600, "no retry screen within 10 s of the fall");
        }
        int crashed = frames;

        var before = game.Scene;
        game.Input.Held.KeysHeld.Add(Key.R);
        while (game.Scene == before || !GameLogic.gameStarted || game.World.Clock.TimeScale == 0)
        {
            game.Frames(1);
            frames++;
            Assert.True(frames < crashed + 60, "R on the retry screen did not ride again within a second");
        }
        game.Input.Held.KeysHeld.Remove(Key.R);
        game.Frames(30);

        output.WriteLine($"edge to water: {died} frames, to CRASHED: {crashed} frames, R pressed then to riding: {frames - crashed} frames");
        Assert.InRange(died, 1, 60);
        Assert.InRange(crashed, 1, 90);
        Assert.False(game.Logic.start_canvas.ActiveSelf);
        Assert.False(PlayerMovement.playerDied);
        Assert.True(game.Level.PlayerBike.Transform.Position.X > 1, "the retried race is not under way");
    }

    [Fact]
    public void RetryFromTheStartScreensFlow_OnlyTheRetryButtonSkipsTheStartScreen()
    {
        var game = new GameFixture();
        Assert.True(game.Logic.start_canvas.ActiveSelf);
        game.PressStart();
        game.Logic.load_next_level();
        game.Frames(2);

        // A lost finish's button opens the level as every level opens: behind its start screen.
        Assert.True(game.Logic.start_canvas.ActiveSelf);
        Assert.False(GameLogic.gameStarted);

        game.Logic.retry_btn();
        game.Frames(2);
        Assert.False(game.Logic.start_canvas.ActiveSelf);
        Assert.True(GameLogic.gameStarted);
        Assert.False(GameLogic.retried);
    }

    /// <summary>
    /// A bike short of the far side meets the cliff below the road and dies there, as in the water,
    /// instead of hanging on the wall; a bike that reaches the edge at road height rides on.
    /// </summary>
    [Theory]
    [InlineData(-1.2f, true)]
    [InlineData(-0.6f, true)]
    [InlineData(BikeFactory.RideHeight + 0.3f, false)]
    public void FarWall_BelowTheRoadKills_AtTheRoadRidesOn(float height, bool dies)
    {
        var game = new GameFixture(levelJson: GapLevel);
        game.PressStart();
        var bike = game.Level.PlayerBike;
        var rb = bike.GetComponent<Rigidbody>()!;
        game.Frames(60);

        bike.Transform.Position = new Vector3(127, height, 0);
        rb.Velocity = new Vector3(12, 0, 0);
        game.Frames(30);

        Assert.Equal(dies, PlayerMovement.playerDied);
        if (dies)
        {
            Assert.True(bike.Transform.Position.X < 130.5f, "the dead bike went on through the wall");
            game.Frames((int)(PlayerMovement.RetryDelay * 60) + 2);
            Assert.True(game.Logic.retry_canvas.ActiveSelf);
        }
        else
        {
            Assert.True(bike.Transform.Position.X > 131, "the bike did not ride on over the edge");
        }
    }
}
