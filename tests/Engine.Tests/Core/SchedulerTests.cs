/*
 * Checks timed calls and coroutines: when they fire, what freezes them and what cancels them.
 * Tests start them on a Recorder, advance the world in frames of 1/60 s and look for the label
 * that each call or routine logs when it runs. A routine runs up to its first wait inside
 * StartCoroutine, and frames carry it on from there. Calls and routines belong to the component
 * that started them, so destroying or stopping one owner must leave the others' work alone.
 */
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

public class SchedulerTests
{
    [Fact]
    public void Invoke_FiresOnceAfterDelay_AndReportsWhilePending()
    {
        Recorder r = null!;
        var (world, _) = TestWorld.With(s => r = s.CreateObject("a").AddComponent(new Recorder()));
        r.Invoke(nameof(Recorder.Ping), 0.5f);
        Assert.True(r.IsInvoking(nameof(Recorder.Ping)));

        // 29 frames are 0.483 s, short of the 0.5 s delay, and two more reach 0.517 s. Frame 30
        // lands on the delay itself, where rounding could decide either way, so nothing is
        // asserted there.
        world.Frames(29);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("r.ping"));
        world.Frames(2);

        Assert.Single(r.Log, l => l.StartsWith("r.ping"));
        Assert.False(r.IsInvoking(nameof(Recorder.Ping)));
    }

    [Fact]
    public void InvokeRepeating_FiresAtFirstDelayThenEachPeriod()
    {
        Recorder r = null!;
        var (world, _) = TestWorld.With(s => r = s.CreateObject("a").AddComponent(new Recorder()));
        r.InvokeRepeating(nameof(Recorder.Ping), 1f, 0.5f);

        // 150 frames are 2.5 s, so the fourth call falls due on the very last of them.
        world.Frames(150);

        Assert.Equal(["r.ping@1.00", "r.ping@1.50", "r.ping@2.00", "r.ping@2.50"], r.Log.Where(l => l.StartsWith("r.ping")).ToList());
        r.CancelInvoke(nameof(Recorder.Ping));
        // One more second would bring two further calls at this period if the cancel had no
        // effect.
        world.Frames(60);
        Assert.Equal(4, r.Log.Count(l => l.StartsWith("r.ping")));
    }

    [Fact]
    public void Invoke_UnknownName_FailsLoudly()
    {
        Recorder r = null!;
        TestWorld.With(s => r = s.CreateObject("a").AddComponent(new Recorder()));
        // The name is checked when the call is scheduled, so the exception comes without running a
        // frame.
        Assert.Throws<ArgumentException>(() => r.Invoke("nope", 1));
    }

    [Fact]
    public void TimeScaleZero_FreezesTimedCallsAndGameWaits_RealTimeWaitsGoOn()
    {
        var log = new List<string>();
        Recorder r = null!;
        var (world, _) = TestWorld.With(s => r = s.CreateObject("a").AddComponent(new Recorder { Log = log }));
        world.Clock.TimeScale = 0;
        r.Invoke(nameof(Recorder.Ping), 0.1f);
        r.StartCoroutine(Wait(log, "game", new WaitForSeconds(0.1f)));
        r.StartCoroutine(Wait(log, "real", new WaitForSecondsRealtime(0.1f)));

        // 60 frames are 1 s of real time, ten times the real-time wait, while game time stays at
        // 0.
        world.Frames(60);
        Assert.Contains("real", log);
        Assert.DoesNotContain("game", log);
        Assert.DoesNotContain(log, l => l.StartsWith("r.ping"));

        world.Clock.TimeScale = 1;
        // Ten frames are 0.167 s of game time, enough for the 0.1 s left on both the call and the
        // game wait.
        world.Frames(10);
        Assert.Contains("game", log);
        Assert.Contains(log, l => l.StartsWith("r.ping"));
    }

    [Fact]
    public void Routine_YieldNull_ResumesOncePerFrame_AndRunsNested()
    {
        var log = new List<string>();
        Recorder r = null!;
        var (world, _) = TestWorld.With(s => r = s.CreateObject("a").AddComponent(new Recorder()));
        // Outer logs outer0 and yields Inner, which runs at once to its first yield. Frame one
        // resumes Inner, which logs and yields again. Frame two ends Inner and carries Outer on in
        // the same frame, so nesting costs no extra frame.
        var routine = r.StartCoroutine(Outer(log));
        Assert.Equal(["outer0"], log);

        world.Frame(TestWorld.Frame);
        Assert.Equal(["outer0", "inner"], log);
        world.Frame(TestWorld.Frame);
        Assert.Equal(["outer0", "inner", "outer1"], log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Destroy_CancelsTheComponentsTimedCallsAndRoutines_NotOthers()
    {
        var log = new List<string>();
        Recorder doomed = null!, other = null!;
        var (world, scene) = TestWorld.With(s =>
        {
            doomed = s.CreateObject("doomed").AddComponent(new Recorder { Log = log, Label = "d" });
            other = s.CreateObject("other").AddComponent(new Recorder { Log = log, Label = "o" });
        });
        doomed.Invoke(nameof(Recorder.Ping), 0.2f);
        doomed.StartCoroutine(Wait(log, "doomed-wait", new WaitForSeconds(0.2f)));
        other.StartCoroutine(Wait(log, "other-wait", new WaitForSeconds(0.2f)));

        scene.Destroy(doomed.GameObject);
        // 30 frames are 0.5 s, well past the 0.2 s delays, so a call or routine that survived the
        // destroy would have logged by now.
        world.Frames(30);

        Assert.DoesNotContain(log, l => l.StartsWith("d.ping") || l == "doomed-wait");
        Assert.Contains("other-wait", log);
        Assert.Equal(0, world.Scheduler.PendingCalls);
    }

    [Fact]
    public void RunRoutine_UsedAgainOnceEnded_StartsClean_AndItsLastOwnerCannotStopIt()
    {
        var log = new List<string>();
        Recorder a = null!, b = null!;
        var (world, _) = TestWorld.With(s =>
        {
            a = s.CreateObject("a").AddComponent(new Recorder());
            b = s.CreateObject("b").AddComponent(new Recorder());
        });
        world.Scheduler.Reserve(1);

        // Stopped inside its nested routine: the routine it interrupted must not outlive it.
        a.StartCoroutineWithoutHandle(Outer(log));
        Assert.Equal(["outer0"], log);
        a.StopAllCoroutines();
        world.Frame(TestWorld.Frame);

        b.StartCoroutineWithoutHandle(Wait(log, "b-wait", new WaitForSeconds(0.1f)));
        // The first owner stops its routines again while b's is waiting. The b-wait entry below
        // appears only if a has no hold left on b's routine, and a lone outer0 before it shows
        // that neither Inner nor Outer went on after the first stop.
        a.StopAllCoroutines();
        world.Frames(30);

        Assert.Equal(["outer0", "b-wait"], log);
        Assert.Equal(0, world.Scheduler.RunningRoutines);
    }

    /// <summary>
    /// Logs its label only once the wait is over, so a missing label means the routine is still
    /// waiting or was cancelled.
    /// </summary>
    private static System.Collections.IEnumerator Wait(List<string> log, string label, object wait)
    {
        yield return wait;
        log.Add(label);
    }

    private static System.Collections.IEnumerator Outer(List<string> log)
    {
        log.Add("outer0");
        yield return Inner(log);
        log.Add("outer1");
    }

    private static System.Collections.IEnumerator Inner(List<string> log)
    {
        yield return null;
        log.Add("inner");
        yield return null;
    }
}
