using PedalBridge.Game.blocks;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

public class AutoplayTests
{
    [Fact]
    public void ScriptedPlayer_BridgesTheGapsAndWinsLevelOne()
    {
        var game = new GameFixture(autoplay: true);
        int mostBlocks = 0;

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

    [Fact]
    public void PlayerWhoNeverHolds_FallsIntoTheGapAndGetsRetryScreen()
    {
        var game = new GameFixture(autoplay: true);
        ((Autoplay)game.World.InputSource).LaysBridges = false;

        game.RunUntil(() => RaceOutcome.Last != "none", 90);

        Assert.Equal("died", RaceOutcome.Last);
        var logic = game.Logic;
        game.RunUntil(() => logic.retry_canvas.ActiveSelf, 5);
        Assert.Empty(generateTiles.pathList);
    }
}
