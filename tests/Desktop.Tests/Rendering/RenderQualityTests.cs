/*
 * Checks how the render quality is chosen at start and how it lowers itself when frames are slow.
 * A named option fixes the level, while no option starts at the top level with automatic stepping
 * on. Feed plays the part of the frame loop by reporting frame times to Observe and counting the
 * steps down.
 */
using PedalBridge.Desktop.Rendering;

namespace PedalBridge.Desktop.Tests.Rendering;

public sealed class RenderQualityTests
{
    /// <summary>Feeds <paramref name="frames"/> frames of <paramref name="seconds"/> each; returns how many times it stepped down.</summary>
    private static int Feed(RenderQuality q, int frames, float seconds)
    {
        int steps = 0;
        for (int i = 0; i < frames; i++)
        {
            steps += q.Observe(seconds) ? 1 : 0;
        }
        return steps;
    }

    /// <summary>
    /// A missing option gives the same settings as "high". Only the Automatic flag tells them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("high", 2, 2048, 1, 1)]
    [InlineData("low", 1, 1024, 0, 2)]
    [InlineData(null, 2, 2048, 1, 1)]
    public void Option_PicksTheStartingLevel(string? option, int level, int mapSize, int kernel, int stride)
    {
        var q = RenderQuality.FromOption(option);

        Assert.Equal(level, q.Level);
        Assert.Equal(mapSize, q.ShadowMapSize);
        Assert.Equal(kernel, q.ShadowKernel);
        Assert.Equal(stride, q.ParticleStride);
        Assert.Equal(option is null, q.Automatic);
    }

    [Theory]
    [InlineData("high")]
    [InlineData("low")]
    public void FixedQuality_NeverStepsDown_HoweverSlow(string option)
    {
        var q = RenderQuality.FromOption(option);
        int level = q.Level;

        Assert.Equal(0, Feed(q, 2000, 0.2f));
        Assert.Equal(level, q.Level);
    }

    [Fact]
    public void Automatic_HoldsWhileFramesKeepUp()
    {
        var q = RenderQuality.Auto();

        Assert.Equal(0, Feed(q, 2000, 1f / 60f));
        Assert.Equal(2, q.Level);
    }

    [Fact]
    public void Automatic_StepsDownOneLevelPerSlowStretch_ToNoShadowsAtAll()
    {
        var q = RenderQuality.Auto();
        // Start-up frames are not judged, however slow.
        int window = 30 + RenderQuality.Window;

        // These 30 frames use up the start-up allowance, so the next call begins with the first
        // judged frame.
        Assert.Equal(0, Feed(q, 30, 0.5f));
        Assert.Equal(1, Feed(q, RenderQuality.Window, 0.03f));
        Assert.Equal(1, q.Level);
        // This many slow frames bring exactly one more step, from level 1 to 0.
        Assert.Equal(1, Feed(q, window, 0.03f));
        Assert.Equal(0, q.Level);
        Assert.Equal(0, q.ShadowMapSize);
        // Level 0 is the floor: further slow frames neither report a step nor push the level below
        // zero.
        Assert.Equal(0, Feed(q, window * 3, 0.03f));
        Assert.Equal(0, q.Level);
    }

    [Fact]
    public void Automatic_IgnoresASingleHitch()
    {
        var q = RenderQuality.Auto();
        // Uses up the start-up frames first; otherwise the hitch would go unjudged and the test
        // would prove nothing. The hitch of 0.1 s adds about 0.083 s to its window's total.
        Feed(q, 30, 1f / 60f);
        // One frame of half a second among quick ones keeps the mean under the bar.
        q.Observe(0.1f);

        Assert.Equal(0, Feed(q, RenderQuality.Window * 2, 1f / 60f));
        Assert.Equal(2, q.Level);
    }
}
