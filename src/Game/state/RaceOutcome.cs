namespace PedalBridge.Game.state;

/// <summary>How the last race that ended went, for the end-of-run report: "won", "lost", "died" or "none".</summary>
public static class RaceOutcome
{
    private static readonly List<RaceRecord> races = [];

    public static string Last { get; private set; } = "none";

    /// <summary>The player's place when the last race ended; 0 when no race ended.</summary>
    public static int Place { get; private set; }

    /// <summary>How many times a race has ended in this process; a race scene watches it to see its own end.</summary>
    public static int Ended { get; private set; }

    /// <summary>Every race that ended in this process, in order.</summary>
    public static IReadOnlyList<RaceRecord> Races => races;

    public static void Finished(bool won, int place)
    {
        Last = won ? "won" : "lost";
        Place = place;
        Ended++;
    }

    public static void Died(int place)
    {
        Last = "died";
        Place = place;
        Ended++;
    }

    /// <summary>Adds the record of one race; called once per race by the race scene's recorder.</summary>
    public static void Record(RaceRecord race) => races.Add(race);

    /// <summary>The whole record as it stands, for <see cref="Restore"/>.</summary>
    internal static (string Last, int Place, int Ended, RaceRecord[] Races) Save() => (Last, Place, Ended, [.. races]);

    internal static void Restore((string Last, int Place, int Ended, RaceRecord[] Races) saved)
    {
        (Last, Place, Ended) = (saved.Last, saved.Place, saved.Ended);
        races.Clear();
        races.AddRange(saved.Races);
    }

    internal static void Reset()
    {
        Last = "none";
        Place = 0;
        Ended = 0;
        races.Clear();
    }
}

/// <summary>
/// One race as it ended: its scene, "won", "lost" or "died", the player's place, the coins picked up
/// in it and the seconds of game clock from the start button to its end.
/// </summary>
public readonly record struct RaceRecord(string Scene, string Outcome, int Place, int Coins, double TimeS);
