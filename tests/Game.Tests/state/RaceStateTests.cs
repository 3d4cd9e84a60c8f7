/*
 * Dirties the static fields that the race classes keep, then checks that RaceState.Reset restores
 * them and that RaceState.LetGoOf removes one scene's blocks from the shared lists. Statics
 * outlive a scene and a test, so what one race leaves behind would otherwise be seen by the next.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.race;
using PedalBridge.Game.rider;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.state;

/// <summary>The race's statics live with their owners, who hand their resets to <see cref="RaceState"/>.</summary>
public class RaceStateTests
{
    [Fact]
    public void Reset_PutsEveryOwnersStaticsBackToTheirProcessStartValues()
    {
        var world = new GameWorld();
        world.Scenes.OpenNew("s", _ => { });
        // The lists hold scene objects, so a scene has to be open to create one.
        var block = world.ActiveScene!.CreateObject("block");
        GameLogic.level_succeded = GameLogic.won = GameLogic.gameStarted = true;
        PlayerMovement.playerDied = true;
        PlayerMovement.currentSpeed = 400;
        coin.coins_number = 7;
        nitro_boost.coins_number = 3;
        CubeManager.CubeList.Add(block);
        CubeManager.PlayerCubes = 1;
        generateTiles.pathList.Add(block);
        RaceOutcome.Died(2);

        RaceState.Reset();

        Assert.False(GameLogic.level_succeded || GameLogic.won || GameLogic.gameStarted || PlayerMovement.playerDied);
        Assert.Equal((0f, 0, 0, 0), (PlayerMovement.currentSpeed, coin.coins_number, nitro_boost.coins_number, CubeManager.PlayerCubes));
        Assert.Empty(CubeManager.CubeList);
        Assert.Empty(generateTiles.pathList);
        Assert.Equal(("none", 0), (RaceOutcome.Last, RaceOutcome.Ended));
    }

    [Fact]
    public void LetGoOf_DropsOnlyTheLeftScenesBlocksFromTheLists()
    {
        RaceState.Reset();
        var world = new GameWorld();
        world.Scenes.OpenNew("left", _ => { });
        var old = world.ActiveScene!.CreateObject("old block");
        world.Scenes.OpenNew("open", _ => { });
        var kept = world.ActiveScene!.CreateObject("kept block");
        CubeManager.CubeList.AddRange([old, kept]);
        generateTiles.pathList.AddRange([old, kept]);

        // Selects by the scene a block belongs to: "left" is no longer the active scene here, yet
        // its block must go and the block of "open" must stay.
        RaceState.LetGoOf(old.Scene);

        Assert.Equal([kept], CubeManager.CubeList);
        Assert.Equal([kept], generateTiles.pathList);
        // Empties the static lists again, so the kept block does not reach a later test.
        RaceState.Reset();
    }
}
