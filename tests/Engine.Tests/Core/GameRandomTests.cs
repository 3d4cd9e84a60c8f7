/*
 * Checks the ranges GameRandom draws from and that its sequence can be repeated, either from the
 * same seed or by Restore with a seed and a count of draws.
 */
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void IntRange_ExcludesUpperBound_AndReachesLower()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(1, 5));
        }
        // 2000 draws over four values make a missing one practically impossible, and the fixed
        // seed gives the same result on each run.
        Assert.Equal([1, 2, 3, 4], seen.Order());
    }

    [Fact]
    public void FloatRange_StaysWithinBothEnds()
    {
        var random = new GameRandom(7);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(random.Range(0.9f, 1.2f), 0.9f, 1.2f);
        }
        Assert.Equal(3f, random.Range(3f, 3f));
    }

    [Fact]
    public void SameSeed_SameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        }
    }

    /// <summary>
    /// With 37 or 500 draws all four kinds are used; 0 restores a generator that has not moved yet.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(500)]
    public void Restore_AfterDraws_ContinuesTheSameSequence(int drawsBefore)
    {
        var random = new GameRandom(11);
        for (int i = 0; i < drawsBefore; i++)
        {
            // Every kind of draw the game makes, the wide range that takes two samples included.
            _ = (i % 4) switch
            {
                0 => random.Range(110, 300),
                1 => random.Range(0.9f, 1.2f),
                2 => random.Range(int.MinValue, int.MaxValue),
                _ => random.Value,
            };
        }
        // Starts from another seed, so only Restore can make the two agree.
        var copy = new GameRandom(99);
        copy.Restore(random.Seed, random.Draws);

        Assert.Equal(random.Draws, copy.Draws);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(random.Range(0, 1000), copy.Range(0, 1000));
            Assert.Equal(random.Range(-5f, 5f), copy.Range(-5f, 5f));
        }
    }

    /// <summary>
    /// Equal bounds and reversed bounds both leave the sequence where it was, so a later Restore
    /// needs no count for them.
    /// </summary>
    [Fact]
    public void EmptyRanges_DrawNothing()
    {
        var random = new GameRandom(3);
        random.Range(4, 4);
        random.Range(2f, 1f);
        Assert.Equal(0, random.Draws);
    }
}
