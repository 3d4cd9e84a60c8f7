/*
 * Drives RenderQuality with invented frame times and watches its level: 2 is high, 1 is low and 0
 * has no shadow map. In automatic mode, frames are judged a window at a time; enough slow windows
 * in a row lower the level and enough fast ones raise it. Feed plays a run of equal frames, and
 * the tests stop one window short of a threshold, then cross it, to fix the exact point of change.
 * A fixed setting ignores frame times.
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
            // Observe answers true for a step in either direction; the test of stepping back up
            // counts its rise with this as well.
            steps += q.Observe(seconds) ? 1 : 0;
        }
        return steps;
    }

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
        // Only a missing option leaves the level free to move; naming "high" starts at the same
        // level 2 but holds it there.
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

    // Frames past the start-up ones, which are never judged.
    private const int Settle = 30;
    /// <summary>
    /// Counted in frames, not clock time: a "second" here is one full window, however long its
    /// frames take.
    /// </summary>
    private const int Second = RenderQuality.Window;
    /// <summary>
    /// Seconds per frame: 0.03 is about 33 frames a second, too slow to hold the level, and 0.005
    /// below is 200, quick enough to try a higher one.
    /// </summary>
    private const float Slow = 0.03f;
    private const float Fast = 0.005f;
    // Quick enough to hold 60 frames a second, not quick enough to try the level above.
    private const float Steady = 0.013f;

    [Fact]
    public void Automatic_StepsDownOnlyAfterSecondsOfSlowFrames_AndBelowLowOnlyAfterLowStaysSlowLonger()
    {
        var q = RenderQuality.Auto();
        // Half-second frames would surely count as slow, so this also shows that the start-up
        // frames are left out.
        Feed(q, Settle, 0.5f);

        // One window short of the limit changes nothing; the next window brings exactly one step.
        Assert.Equal(0, Feed(q, Second * (RenderQuality.SlowSeconds - 1), Slow));
        Assert.Equal(2, q.Level);
        Assert.Equal(1, Feed(q, Second, Slow));
        Assert.Equal(1, q.Level);

        // Settle is allowed for again after the step, and leaving low is measured against its own
        // limit, SlowSecondsAtLow.
        Assert.Equal(0, Feed(q, Settle + Second * (RenderQuality.SlowSecondsAtLow - 1), Slow));
        Assert.Equal(1, q.Level);
        Assert.Equal(1, Feed(q, Second, Slow));
        Assert.Equal(0, q.Level);
        Assert.Equal(0, q.ShadowMapSize);
        // Level 0 is the floor: twenty more slow windows cause no further step.
        Assert.Equal(0, Feed(q, Settle + Second * 20, Slow));
    }

    [Fact]
    public void Automatic_SlowSecondsMustComeInARow()
    {
        var q = RenderQuality.Auto();
        Feed(q, Settle, 1f / 60f);
        for (int i = 0; i < 10; i++)
        {
            Feed(q, Second * (RenderQuality.SlowSeconds - 1), Slow);
            // One steady window breaks the run, so the slow count starts again from zero. Ten
            // rounds hold far more slow windows than the limit, but never enough in a row.
            Feed(q, Second, Steady);
        }

        Assert.Equal(2, q.Level);
    }

    [Fact]
    public void Automatic_StepsBackUpWhenFramesStayFast_AndWaitsTwiceAsLongAfterAStepUpThatDidNotHold()
    {
        var q = RenderQuality.Auto();
        // Brings the level down from 2 to 1, since a step up needs room above it.
        Feed(q, Settle + Second * RenderQuality.SlowSeconds, Slow);
        Assert.Equal(1, q.Level);

        Assert.Equal(0, Feed(q, Settle + Second * (RenderQuality.FastSeconds - 1), Fast));
        Assert.Equal(1, Feed(q, Second, Fast));
        Assert.Equal(2, q.Level);

        // High is slow again at once: down, and the next try up needs twice the fast seconds.
        Assert.Equal(1, Feed(q, Settle + Second * RenderQuality.SlowSeconds, Slow));
        // One window short of double the first wait: had the wait stayed at FastSeconds, the step
        // up would already have come here.
        Assert.Equal(0, Feed(q, Settle + Second * (2 * RenderQuality.FastSeconds - 1), Fast));
        Assert.Equal(1, q.Level);
        Assert.Equal(1, Feed(q, Second, Fast));
        Assert.Equal(2, q.Level);
    }

    [Fact]
    public void Automatic_HoldsLowWhileFramesAreSteadyButNotFast()
    {
        var q = RenderQuality.Auto();
        Feed(q, Settle + Second * RenderQuality.SlowSeconds, Slow);

        // 0.013 is about 77 frames a second, so there is neither a reason to drop nor enough to
        // spare for a rise, even over 120 windows.
        Assert.Equal(0, Feed(q, Second * 120, Steady));
        Assert.Equal(1, q.Level);
    }

    [Fact]
    public void Automatic_IgnoresASingleHitch_EvenALevelLoadingFrame()
    {
        var q = RenderQuality.Auto();
        Feed(q, Settle, 1f / 60f);
        for (int i = 0; i < RenderQuality.SlowSeconds; i++)
        {
            // One frame of half a second a second, among quick ones, keeps the mean under the bar.
            q.Observe(0.5f);
            // The hitch and these frames fill exactly one window. With SlowSeconds such windows in
            // a row, the level would drop if each were judged slow.
            Feed(q, Second - 1, Steady);
        }

        Assert.Equal(2, q.Level);
    }

    [Theory]
    [InlineData("high", 2, false)]
    [InlineData("low", 1, false)]
    [InlineData("auto", 2, true)]
    [InlineData(null, 2, true)]
    public void Set_ChangesTheSettingWhileTheGameRuns(string? option, int level, bool automatic)
    {
        // Starts at fixed low, so the rows ending at level 2 prove that Set moves the level at
        // once, without waiting for fast frames.
        var q = RenderQuality.Low();

        q.Set(option);

        Assert.Equal(level, q.Level);
        Assert.Equal(automatic, q.Automatic);
        // Null means automatic, and Option reports it by the name "auto".
        Assert.Equal(option ?? "auto", q.Option);
    }

    /// <summary>
    /// An unknown name throws; it does not fall back to automatic as null does.
    /// </summary>
    [Fact]
    public void Set_RefusesAnUnknownSetting() => Assert.Throws<ArgumentException>(() => RenderQuality.Auto().Set("ultra"));
}
