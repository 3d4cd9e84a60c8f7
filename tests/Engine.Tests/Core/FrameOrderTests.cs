/*
 * Checks the order of component callbacks within a frame, how many fixed steps a frame runs, and
 * what switching objects off and on does to them. A test builds its scene through TestWorld.With,
 * keeps the component it made in a captured local, advances the world by hand, then reads what
 * that component logged or counted. Waking happens inside With, so awake and enable are logged
 * before the first frame. Counter and Finder are small components for two questions: ending late
 * updates, and lookups during enable.
 */
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void LifeCycle_RunsInFrameOrder_StartBeforeFirstStep()
    {
        var log = new List<string>();
        var (world, scene) = TestWorld.With(s => s.CreateObject("a").AddComponent(new Recorder { Log = log }));
        Assert.Equal(["r.awake", "r.enable"], log);

        world.Frame(0.05f);

        // This 0.05 s frame runs two fixed steps, yet r.fixed stands in the log once, so count
        // steps with FixedStepsPerFrame and not with log entries.
        Assert.Equal(["r.awake", "r.enable", "r.start", "r.fixed", "r.update", "r.late"], log);
        scene.Destroy(scene.Find("a"));
        world.Frame(TestWorld.Frame);
        Assert.Equal(["r.disable", "r.destroy"], log[^2..]);
    }

    /// <summary>
    /// A fixed step is 0.02 s of game time, and what a frame leaves over counts towards the next.
    /// Frames of 0.05 s give 2 steps and leave 0.01, then 0.06 gives 3 and leaves 0, then 2 again.
    /// At 1/60 s the first frame has only 0.0167 s and runs none. A time scale of 0.5 turns 0.04 s
    /// into one step, and 0.18 s would be 9 steps but is held to 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, 3, new[] { 2, 3, 2 })]
    [InlineData(0f, 0.05f, 3, new[] { 0, 0, 0 })]
    [InlineData(1f, 1f / 60f, 7, new[] { 0, 1, 1, 1, 1, 1, 0 })]
    [InlineData(0.5f, 0.04f, 4, new[] { 1, 1, 1, 1 })]
    [InlineData(1f, 1f, 2, new[] { 8, 8 })]
    [InlineData(1f, 0.18f, 1, new[] { 8 })]
    [InlineData(1f, 1f / 30f, 3, new[] { 1, 2, 2 })]
    public void PhysicsSteps_PerFrame_FollowTimeScaleAndAccumulator(float timeScale, float frame, int frames, int[] expected)
    {
        Recorder r = null!;
        var (world, _) = TestWorld.With(s => r = s.CreateObject("a").AddComponent(new Recorder()));
        world.Clock.TimeScale = timeScale;

        world.Frames(frames, frame);

        // A frame of 1 s counts as 1/3 s, and runs 8 of its 16 steps: the rest of that backlog is dropped.
        Assert.Equal(expected, r.FixedStepsPerFrame);
    }

    [Theory]
    [InlineData(1e300)]
    [InlineData(1e5)]
    [InlineData(double.MaxValue)]
    public void RestoredBacklog_RunsAtMostTheBound_ThenFramesRunAsEver(double backlog)
    {
        Recorder r = null!;
        var (world, _) = TestWorld.With(s => r = s.CreateObject("a").AddComponent(new Recorder()));
        // The saved state is copied with only the accumulator changed. Even 1e5 s would be five
        // million steps, so the clock must drop the excess: if it kept it, the second frame would
        // hit the bound again instead of running 0 or 1 steps.
        world.Clock.Restore(world.Clock.Save() with { Accumulator = backlog });

        world.Frames(3, TestWorld.Frame);

        Assert.Equal(GameClock.MaxFixedStepsPerFrame, r.FixedStepsPerFrame[0]);
        Assert.All(r.FixedStepsPerFrame.Skip(1), n => Assert.InRange(n, 0, 1));
        Assert.InRange(world.Clock.FixedRemainder, 0, GameClock.MaxRemainder);
    }

    [Fact]
    public void NormalFrames_NeverReachTheBound()
    {
        Recorder r = null!;
        var (world, _) = TestWorld.With(s => r = s.CreateObject("a").AddComponent(new Recorder()));

        // 6000 frames of 1/60 s are 100 s of game time, which at 0.02 s a step makes 5000 steps; a
        // dropped step would leave the sum short.
        world.Frames(6000, TestWorld.Frame);

        // 1/60 s frames run one step or none: the bound changes nothing a normal frame does.
        Assert.Equal(5000, r.FixedStepsPerFrame.Sum());
        Assert.All(r.FixedStepsPerFrame, n => Assert.InRange(n, 0, 1));
    }

    [Fact]
    public void Clock_FiftyMillisecondFrame_LeavesTenMillisecondRemainder()
    {
        var (world, _) = TestWorld.With(_ => { });
        world.Frame(0.05f);
        // Two steps of 0.02 s come out of 0.05 s; comparing to 5 decimals allows for float
        // rounding.
        Assert.Equal(0.01, world.Clock.FixedRemainder, 5);
        Assert.Equal(0.05, world.Clock.Time, 5);
    }

    [Fact]
    public void TimeScaleZero_FreezesGameTimeButNotRealTimeOrUpdates()
    {
        Recorder r = null!;
        var (world, _) = TestWorld.With(s => r = s.CreateObject("a").AddComponent(new Recorder()));
        world.Clock.TimeScale = 0;

        world.Frames(30);

        Assert.Equal(0, world.Clock.Time);
        Assert.Equal(0.5, world.Clock.RealTime, 5);
        Assert.Equal(30, r.Updates);
        Assert.Equal(0, r.FixedSteps);
    }

    [Fact]
    public void Deactivation_DisablesChildrenAndReactivationStartsLateComponentsOnce()
    {
        var log = new List<string>();
        GameObject parent = null!;
        var (world, scene) = TestWorld.With(s =>
        {
            parent = s.CreateObject("parent");
            s.CreateObject("child", parent).AddComponent(new Recorder { Log = log, Label = "c" });
        });
        world.Frames(3);
        // Start and the other first-frame entries are cleared here, so the exact comparisons below
        // would expose a second c.awake or c.start.
        log.Clear();

        parent.SetActive(false);
        Assert.Equal(["c.disable"], log);
        parent.SetActive(true);
        world.Frame(TestWorld.Frame);

        Assert.Equal(["c.disable", "c.enable"], log);
    }

    [Fact]
    public void InactiveObject_WakesAndStartsOnFirstActivation()
    {
        var log = new List<string>();
        GameObject bike = null!;
        var (world, _) = TestWorld.With(s =>
        {
            bike = s.CreateObject("bike");
            bike.AddComponent(new Recorder { Log = log });
            // Switched off while the scene is still being built, before anything wakes, so even
            // awake is held back until the activation below.
            bike.SetActive(false);
        });
        world.Frames(3);
        Assert.Empty(log);

        bike.SetActive(true);
        world.Frame(TestWorld.Frame);

        Assert.Equal(["r.awake", "r.enable", "r.start"], log[..3]);
    }

    [Fact]
    public void SceneBuild_WakesAfterWholeTreeExists_SoEnableFindsLaterObjects()
    {
        Finder finder = null!;
        TestWorld.With(s =>
        {
            finder = s.CreateObject("first").AddComponent(new Finder());
            s.CreateObject("second").Tag = "Player";
        });
        // The tagged object is created after the Finder, so this holds only if OnEnable waits
        // until the build callback has returned.
        Assert.True(finder.FoundOnEnable);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void StopLateUpdates_EndsThatComponentsLateUpdates_OthersAndItsUpdatesGoOn(int stopAfter)
    {
        Counter stopping = null!, other = null!;
        var (world, _) = TestWorld.With(s =>
        {
            stopping = s.CreateObject("block").AddComponent(new Counter { StopAfter = stopAfter });
            other = s.CreateObject("coin").AddComponent(new Counter());
        });

        world.Frames(6);

        Assert.Equal(stopAfter, stopping.Lates);
        Assert.Equal(6, stopping.Updates);
        Assert.Equal(6, other.Lates);
    }

    private sealed class Counter : Component
    {
        public int StopAfter { get; init; } = int.MaxValue;

        public int Lates { get; private set; }

        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;

        protected internal override void LateUpdate()
        {
            // Counts before comparing, so the call that stops the late updates is itself counted:
            // with StopAfter 3, Lates ends at 3 after six frames.
            if (++Lates == StopAfter)
            {
                StopLateUpdates();
            }
        }
    }

    private sealed class Finder : Component
    {
        public bool FoundOnEnable { get; private set; }

        protected internal override void OnEnable() => FoundOnEnable = Scene.FindWithTag("Player") is not null;
    }
}
