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

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new System.Random(seed);
    }

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A decimal number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        // NextDouble never returns 1; 2^24 evenly spaced steps with both ends reachable.
        int step = random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    /// <summary>A decimal number in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
