using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

/// <summary>Late updates stopped while idle start again in their old place in the walk.</summary>
public class LateWalkTests
{
    private sealed class Idler : Component
    {
        public List<string> Log { get; init; } = [];

        public string Label { get; init; } = "";

        public bool Idle { get; set; } = true;

        /// <summary>Woken up from this one's own late update, when set.</summary>
        public Idler? Wakes { get; set; }

        public void Wake()
        {
            Idle = false;
            ResumeLateUpdates();
        }

        protected internal override void LateUpdate()
        {
            if (Idle)
            {
                StopLateUpdates();
                return;
            }
            Log.Add(Label);
            Wakes?.Wake();
            Wakes = null;
        }
    }

    /// <summary>Three components in wake order a, b, c, all idle after the first frame; then some wake.</summary>
    private static (GameWorld World, Idler[] Idlers, List<string> Log) Three()
    {
        var log = new List<string>();
        Idler[] idlers = [];
        var (world, _) = TestWorld.With(s =>
        {
            idlers = new[] { "a", "b", "c" }.Select(name => s.CreateObject(name).AddComponent(new Idler { Log = log, Label = name })).ToArray();
        });
        world.Frames(2);
        return (world, idlers, log);
    }

    [Fact]
    public void Resumed_BetweenFrames_RunInWakeOrder()
    {
        var (world, idlers, log) = Three();
        idlers[2].Wake();
        idlers[0].Wake();

        world.Frame(TestWorld.Frame);

        Assert.Equal(["a", "c"], log);
    }

    [Theory]
    // Woken by an earlier component: its place is still ahead, so it runs in this frame.
    [InlineData(0, 2, "a c | a c")]
    // Woken by a later component: the walk has passed its place, so it runs from the next frame.
    [InlineData(2, 0, "c | a c")]
    public void Resumed_DuringTheWalk_RunsThisFrameOnlyIfItsPlaceIsAhead(int waker, int woken, string expected)
    {
        var (world, idlers, log) = Three();
        idlers[waker].Wake();
        idlers[waker].Wakes = idlers[woken];

        world.Frame(TestWorld.Frame);
        log.Add("|");
        world.Frame(TestWorld.Frame);

        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void StoppedAndResumedInOneFrame_RunsOnceAFrame()
    {
        var (world, idlers, log) = Three();
        idlers[1].Wake();
        world.Frame(TestWorld.Frame);
        idlers[1].Idle = true;
        world.Frame(TestWorld.Frame);
        // Stopped in that frame's walk, resumed before the upkeep took it out.
        idlers[1].Wake();
        world.Frame(TestWorld.Frame);
        world.Frame(TestWorld.Frame);

        Assert.Equal(["b", "b", "b"], log);
    }

    private sealed class Switcher : Component
    {
        public List<string> Log { get; init; } = [];

        public string Label { get; init; } = "";

        /// <summary>Switched on from this one's own update, when set.</summary>
        public Switcher? SwitchesOn { get; set; }

        protected internal override void Update()
        {
            Log.Add(Label);
            if (SwitchesOn is not null)
            {
                SwitchesOn.Enabled = true;
                SwitchesOn = null;
            }
        }
    }

    [Theory]
    // Switched on by an earlier component in the walk: it takes this frame's update in its own place.
    [InlineData(0, "a b c | a b c")]
    // Switched on by a later one: the walk has passed its place, so from the next frame.
    [InlineData(2, "a c | a b c")]
    public void SwitchedOffComponent_ComesBackInItsPlace(int switcher, string expected)
    {
        var log = new List<string>();
        Switcher[] all = [];
        var (world, _) = TestWorld.With(s =>
        {
            all = new[] { "a", "b", "c" }.Select(name => s.CreateObject(name).AddComponent(new Switcher { Log = log, Label = name })).ToArray();
        });
        world.Frame(TestWorld.Frame);
        all[1].Enabled = false;
        world.Frames(3);
        log.Clear();
        all[switcher].SwitchesOn = all[1];

        world.Frame(TestWorld.Frame);
        log.Add("|");
        world.Frame(TestWorld.Frame);

        Assert.Equal(expected, string.Join(" ", log));
    }
}
