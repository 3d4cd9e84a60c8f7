namespace PedalBridge.Engine.Core;

/// <summary>
/// The world's seedable random numbers. Whole-number ranges exclude the upper bound (110 to 300
/// gives 110 to 299); decimal ranges include both ends.
/// </summary>
public sealed class GameRandom
{
    private System.Random random;

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new System.Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>
    /// Samples drawn from the generator since it was seeded. With <see cref="Seed"/> it names the
    /// generator's state exactly, so a replay can put it back with <see cref="Restore"/>.
    /// </summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        random = new System.Random(seed);
    }

    /// <summary>Puts the generator where it stood after <paramref name="draws"/> samples from <paramref name="seed"/>.</summary>
    public void Restore(int seed, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        Reseed(seed);
        // A seeded generator moves one step per sample, whatever range the sample served.
        for (long i = 0; i < draws; i++)
        {
            random.Next();
        }
        Draws = draws;
    }

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }
        // A range wider than int.MaxValue takes two samples.
        Draws += (long)maxExclusive - min > int.MaxValue ? 2 : 1;
        return random.Next(min, maxExclusive);
    }

    /// <summary>A decimal number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        // NextDouble never returns 1; 2^24 evenly spaced steps with both ends reachable.
        Draws++;
        int step = random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    /// <summary>A decimal number in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
