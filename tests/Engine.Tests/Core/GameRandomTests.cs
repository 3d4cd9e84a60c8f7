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
}
