namespace PedalBridge.Game.state;

/// <summary>How the last race that ended went, for the end-of-run report: "won", "lost", "died" or "none".</summary>
public static class RaceOutcome
{
    public static string Last { get; private set; } = "none";

    /// <summary>The player's place when the last race ended; 0 when no race ended.</summary>
    public static int Place { get; private set; }

    public static void Finished(bool won, int place)
    {
        Last = won ? "won" : "lost";
        Place = place;
    }

    public static void Died(int place)
    {
        Last = "died";
        Place = place;
    }

    internal static void Reset()
    {
        Last = "none";
        Place = 0;
    }
}
