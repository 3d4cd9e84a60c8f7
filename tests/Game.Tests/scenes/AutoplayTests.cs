/*
 * Rides each shipped level with the scripted Autoplay input, once laying bridges and once with
 * that switched off. Both tests step a GameFixture until the static RaceOutcome leaves "none",
 * then read that static state together with the pile and path statics.
 */
using PedalBridge.Game.blocks;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

public class AutoplayTests
{
    public static TheoryData<int> ShippedLevels()
    {
        // Levels are numbered from 1, and the tests pass the number as text as the start scene.
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalog.ShippedLevels().Count; n++)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void ScriptedPlayer_BridgesTheGapsAndWinsEveryLevel(int level)
    {
        var game = new GameFixture(startScene: level.ToString(System.Globalization.CultureInfo.InvariantCulture), autoplay: true);
        int mostBlocks = 0;

        // The peak is sampled inside the condition because bridges spend blocks, so the final
        // count can be lower.
        game.RunUntil(() =>
        {
            mostBlocks = Math.Max(mostBlocks, CubeManager.PlayerCubes);
            return RaceOutcome.Last != "none";
        }, 90);

        Assert.Equal("won", RaceOutcome.Last);
        Assert.Equal(1, RaceOutcome.Place);
        Assert.True(mostBlocks >= 10, $"the pile never grew past {mostBlocks}");
        Assert.NotEmpty(generateTiles.pathList);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void PlayerWhoNeverHolds_FallsIntoTheGapAndGetsRetryScreen(int level)
    {
        var game = new GameFixture(startScene: level.ToString(System.Globalization.CultureInfo.InvariantCulture), autoplay: true);
        ((Autoplay)game.World.InputSource).LaysBridges = false;

        game.RunUntil(() => RaceOutcome.Last != "none", 90);

        Assert.Equal("died", RaceOutcome.Last);
        var logic = game.Logic;
        // The retry screen gets its own wait, since it may appear after the outcome is set.
        game.RunUntil(() => logic.retry_canvas.ActiveSelf, 5);
        Assert.Empty(generateTiles.pathList);
    }
}
