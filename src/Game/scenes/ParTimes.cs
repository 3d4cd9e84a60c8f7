using System.Globalization;

namespace PedalBridge.Game.scenes;

/// <summary>
/// A level's par times in seconds from the start button to the finish: a won race at or under
/// <see cref="Gold"/> earns gold, and so on down to <see cref="Bronze"/>. A level file may give them
/// (<c>"par": { "gold": 20.5, "silver": 23.4, "bronze": 27.3 }</c>); a file without them takes them
/// from the good scripted player's run.
/// </summary>
public sealed class ParTimes
{
    /// <summary>How much slower than the good scripted player's run each medal may be, when a file gives no par times.</summary>
    public const double GoldMargin = 0.05, SilverMargin = 0.20, BronzeMargin = 0.40;

    /// <summary>No par lies beyond this: a race the checker still waits for.</summary>
    public const float MaxSeconds = LevelChecker.MaxRaceSeconds;

    public float Gold { get; set; }

    public float Silver { get; set; }

    public float Bronze { get; set; }

    /// <summary>Par times from a good run of <paramref name="seconds"/>: +5 %, +20 % and +40 %, up to the next hundredth.</summary>
    public static ParTimes FromGoodRun(double seconds) => new()
    {
        Gold = Up(seconds * (1 + GoldMargin)),
        Silver = Up(seconds * (1 + SilverMargin)),
        Bronze = Up(seconds * (1 + BronzeMargin)),
    };

    /// <summary>The medal a won race of <paramref name="seconds"/> earns.</summary>
    public Medal MedalFor(double seconds) =>
        seconds <= Gold ? Medal.Gold : seconds <= Silver ? Medal.Silver : seconds <= Bronze ? Medal.Bronze : Medal.None;

    /// <summary>The next better medal than the one <paramref name="seconds"/> earns, and how many seconds faster it takes; null with gold.</summary>
    public (Medal Medal, double Faster)? Next(double seconds) => MedalFor(seconds) switch
    {
        Medal.None => (Medal.Bronze, seconds - Bronze),
        Medal.Bronze => (Medal.Silver, seconds - Silver),
        Medal.Silver => (Medal.Gold, seconds - Gold),
        _ => null,
    };

    /// <summary>The par times as a player reads them: "gold 20.5 s, silver 23.4 s, bronze 27.3 s".</summary>
    public override string ToString() => $"gold {Seconds(Gold)}, silver {Seconds(Silver)}, bronze {Seconds(Bronze)}";

    /// <summary>Seconds with at most two decimals and an "s": "20.5 s".</summary>
    public static string Seconds(double seconds) => seconds.ToString("0.0#", CultureInfo.InvariantCulture) + " s";

    internal string? Check()
    {
        if (!(Gold > 0) || !(Silver > Gold) || !(Bronze > Silver) || !(Bronze <= MaxSeconds))
        {
            return $"par: gold, silver and bronze must be times in seconds that rise (gold above 0, bronze at most {MaxSeconds})";
        }
        return null;
    }

    private static float Up(double seconds) => (float)(Math.Ceiling(seconds * 100 - 1e-6) / 100);
}
