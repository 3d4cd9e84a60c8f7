namespace PedalBridge.Desktop.Launch;

/// <summary>
/// The random seed of a run: the one --seed gives; else 1 for a run without a window (headless runs,
/// --check-levels), so they repeat; else one drawn from the clock, so each window session draws its own
/// bot pushes and random levels. A replay keeps the seed it was recorded with.
/// </summary>
public static class SessionSeed
{
    public const int Headless = 1;

    public static int For(LaunchOptions options, long clockTicks) =>
        options.Seed ?? (options.Headless || options.CheckLevels is not null ? Headless : FromClock(clockTicks));

    /// <summary>A seed from a clock reading: the bits of the ticks mixed (SplitMix64's finaliser), so nearby times differ widely.</summary>
    public static int FromClock(long ticks)
    {
        ulong z = unchecked((ulong)ticks + 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return unchecked((int)z);
    }
}
