using PedalBridge.Engine.Core;
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.race;
using PedalBridge.Game.rider;
using PedalBridge.Game.shop;

namespace PedalBridge.Game.state;

/// <summary>The process-wide race state. <see cref="Reset"/> puts every member back to its process-start value.</summary>
public static class RaceState
{
    public static void Reset()
    {
        GameLogic.level_succeded = false;
        GameLogic.won = false;
        GameLogic.gameStarted = false;
        GameLogic.retried = false;
        PlayerMovement.playerDied = false;
        PlayerMovement.currentSpeed = 0;
        coin.coins_number = 0;
        nitro_boost.coins_number = 0;
        CubeManager.CubeList.Clear();
        CubeManager.PlayerCubes = 0;
        generateTiles.pathList.Clear();
        RaceOutcome.Reset();
    }

    /// <summary>
    /// Called when <paramref name="scene"/> has been left: the block lists drop that scene's blocks, which
    /// would otherwise keep the whole destroyed scene alive for the rest of the process. Within a level
    /// the lists keep every block as before.
    /// </summary>
    public static void LetGoOf(Scene scene)
    {
        generateTiles.pathList.RemoveAll(b => b.Scene == scene);
        CubeManager.CubeList.RemoveAll(b => b.Scene == scene);
    }
}
