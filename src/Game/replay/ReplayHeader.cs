using PedalBridge.Engine.Core;
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.race;
using PedalBridge.Game.rider;
using PedalBridge.Game.shop;

namespace PedalBridge.Game.replay;

/// <summary>
/// Everything a race needs to be played again exactly, taken as its scene opened: the build and the
/// level it ran, the random generator's state, the clock, the stored progress (the bike, the upgrade
/// levels and the banked coins among it), the race state carried over from the race before, and the
/// input of the frame before, against which the first frame's presses are judged.
/// </summary>
public sealed record ReplayHeader
{
    public string GameVersion { get; init; } = "";

    /// <summary>Scene name and build number of the race level.</summary>
    public string Scene { get; init; } = "";

    public int BuildIndex { get; init; }

    /// <summary>Where the level came from: a shipped level's resource, or a level file's path.</summary>
    public string LevelSource { get; init; } = "";

    /// <summary>SHA-256 of the level file's text, first 16 hex digits.</summary>
    public string LevelHash { get; init; } = "";

    /// <summary>The level file played with --level-file, or null for the shipped levels.</summary>
    public string? LevelFile { get; init; }

    /// <summary>The date of the daily level raced ("2027-01-03"), or null.</summary>
    public string? Daily { get; init; }

    public int Seed { get; init; }

    public long RandomDraws { get; init; }

    public ClockState Clock { get; init; }

    /// <summary>The whole stored progress as the level opened.</summary>
    public Dictionary<string, int> Store { get; init; } = [];

    public int Bike { get; init; }

    public int SpeedLevel { get; init; }

    public int HandleLevel { get; init; }

    public int NitroLevel { get; init; }

    public int BankedCoins { get; init; }

    public CarriedRaceState Race { get; init; } = new();

    public FrameInput Before { get; init; }
}

/// <summary>The process-wide race state as a level opens; some of it lives on from the race before.</summary>
public sealed record CarriedRaceState
{
    public bool LevelSucceded { get; init; }

    public bool Won { get; init; }

    public bool GameStarted { get; init; }

    public bool PlayerDied { get; init; }

    public float CurrentSpeed { get; init; }

    public int Coins { get; init; }

    public int NitroCoins { get; init; }

    public int PlayerCubes { get; init; }

    /// <summary>Reads the race state as it stands now, as a level's scene opens.</summary>
    internal static CarriedRaceState Capture() => new()
    {
        LevelSucceded = GameLogic.level_succeded,
        Won = GameLogic.won,
        GameStarted = GameLogic.gameStarted,
        PlayerDied = PlayerMovement.playerDied,
        CurrentSpeed = PlayerMovement.currentSpeed,
        Coins = coin.coins_number,
        NitroCoins = nitro_boost.coins_number,
        PlayerCubes = CubeManager.PlayerCubes,
    };

    /// <summary>Puts the race state back as it was captured, before a playback's scene wakes.</summary>
    internal void Restore()
    {
        GameLogic.level_succeded = LevelSucceded;
        GameLogic.won = Won;
        GameLogic.gameStarted = GameStarted;
        PlayerMovement.playerDied = PlayerDied;
        PlayerMovement.currentSpeed = CurrentSpeed;
        coin.coins_number = Coins;
        nitro_boost.coins_number = NitroCoins;
        CubeManager.PlayerCubes = PlayerCubes;
    }
}

/// <summary>How a recorded race ended, checked at the end of a playback.</summary>
public sealed record ReplayEnd
{
    /// <summary>"won", "lost" (finished, not first), "died" or "none" (the race was left or cut short unfinished).</summary>
    public string Outcome { get; init; } = "none";

    public int Place { get; init; }

    /// <summary>The run's coin count as the race ended.</summary>
    public int Coins { get; init; }

    public float X { get; init; }

    public float Y { get; init; }

    public float Z { get; init; }

    /// <summary>Game seconds from the level's opening to the finish, or null when it was not reached.</summary>
    public double? FinishTime { get; init; }

    /// <summary>Game seconds the race ran.</summary>
    public double RaceTime { get; init; }

    /// <summary>Why the recording ends: "left" (the scene was left), "stopped" (the run ended) or "error".</summary>
    public string Reason { get; init; } = "left";

    /// <summary>For an error: the exception's type and message; the last frame recorded is the one it stopped in.</summary>
    public string? Error { get; init; }
}
