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
        PlayerMovement.playerDied = false;
        PlayerMovement.currentSpeed = 0;
        coin.coins_number = 0;
        nitro_boost.coins_number = 0;
        CubeManager.CubeList.Clear();
        CubeManager.PlayerCubes = 0;
        generateTiles.pathList.Clear();
        RaceOutcome.Reset();
    }
}
