/*
 * Keeps two lists, timed calls and routines, that grow as components schedule work and are worked
 * through once a frame by Run. Cancelling or stopping only marks an entry, because the request may
 * come from code that Run is calling at that moment. Run walks each list up to the length it had
 * at the start of that pass, then removes the marked entries if a flag says there are some.
 * Routines are driven by Advance, both when they start and whenever Run finds their wait over.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace PedalBridge.Engine.Core;

/// <summary>
/// Timed calls by name and multi-frame routines, run at step 6 of each frame. Game-clock timers
/// stand still at time scale 0; real-time waits go on. Everything a component scheduled is dropped
/// when the component is destroyed.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Shared by all schedulers and keyed by the owner's runtime type. A failed lookup is stored as
    /// null, so a wrong name is searched for once but still throws on each call.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    private static readonly Predicate<TimedCall> callGone = c => c.IsCancelled;

    private readonly GameClock clock;
    private readonly List<TimedCall> calls = [];
    private readonly List<Routine> routines = [];

    // Routines started by Run, which nobody holds, given back once they end; Start's are never reused.
    private readonly Stack<Routine> spareRoutines = new();
    /// <summary>
    /// Set when a list may hold finished entries, so that a frame in which nothing ended skips the
    /// sweep.
    /// </summary>
    private bool callsChanged;
    private bool routinesChanged;

    internal Scheduler(GameClock clock)
    {
        this.clock = clock;
    }

    /// <summary>
    /// Includes cancelled calls until the next Run sweeps them out.
    /// </summary>
    public int PendingCalls => calls.Count;

    public int RunningRoutines => routines.Count;

    /// <summary>Schedules the parameterless method <paramref name="methodName"/> of <paramref name="owner"/>.</summary>
    public TimedCall Invoke(Component owner, string methodName, float delay, float period, bool realTime)
    {
        var method = methods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2))
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}' to call.", nameof(methodName));
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        return Invoke(owner, methodName, action, delay, period, realTime);
    }

    /// <summary>Schedules <paramref name="action"/> under <paramref name="name"/> on behalf of <paramref name="owner"/>.</summary>
    public TimedCall Invoke(Component owner, string name, Action action, float delay, float period = 0, bool realTime = false)
    {
        if (owner.State == ComponentState.Destroyed)
        {
            throw new InvalidOperationException($"Cannot schedule '{name}' on a destroyed {owner.GetType().Name}.");
        }
        double now = realTime ? clock.RealTime : clock.Time;
        // A negative delay counts as 0. The due time is absolute on the chosen clock, which Run
        // must read again for the same call.
        var call = new TimedCall(owner, name, action, now + Math.Max(0, delay), period, realTime);
        calls.Add(call);
        return call;
    }

    /// <summary>
    /// A null name asks about any call of the owner. Cancelled calls can still be in the list, so
    /// they are passed over.
    /// </summary>
    public bool IsInvoking(Component owner, string? name)
    {
        foreach (var c in calls)
        {
            if (!c.IsCancelled && c.Owner == owner && (name is null || c.Name == name))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Cancels the owner's calls named <paramref name="name"/>, or all of them for null.</summary>
    public void Cancel(Component owner, string? name)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner && (name is null || c.Name == name))
            {
                c.Cancel();
                callsChanged = true;
            }
        }
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        if (owner.State == ComponentState.Destroyed)
        {
            throw new InvalidOperationException($"Cannot start a routine on a destroyed {owner.GetType().Name}.");
        }
        var routine = new Routine(owner, body);
        routines.Add(routine);
        // The body runs up to its first wait before Start returns. It is already in the list by
        // then, so a StopAll from inside the body finds it.
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Starts a routine that no caller holds, so it stops only with its owner (destroyed, or through
    /// StopAll) or at its own end; once it ends its bookkeeping serves the next one run.
    /// </summary>
    public void StartWithoutHandle(Component owner, IEnumerator body)
    {
        if (owner.State == ComponentState.Destroyed)
        {
            throw new InvalidOperationException($"Cannot start a routine on a destroyed {owner.GetType().Name}.");
        }
        Routine routine;
        if (spareRoutines.TryPop(out var spare))
        {
            routine = spare;
            routine.Begin(owner, body);
        }
        else
        {
            routine = new Routine(owner, body) { Unheld = true };
        }
        routines.Add(routine);
        Advance(routine);
    }

    /// <summary>Makes room for <paramref name="count"/> routines running at once, so starting them mid-race grows nothing.</summary>
    public void Reserve(int count)
    {
        routines.EnsureCapacity(count);
        spareRoutines.EnsureCapacity(count);
        while (spareRoutines.Count < count)
        {
            // Spares have no owner or body until Begin supplies them.
            spareRoutines.Push(new Routine(null!, null!) { Unheld = true, IsDone = true });
        }
    }

    public void Stop(Routine routine)
    {
        // The routine stays in the list until Run sweeps it. If it is stopping itself, Advance
        // sees the mark as soon as the body yields.
        routine.IsDone = true;
        routinesChanged = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.IsDone = true;
                routinesChanged = true;
            }
        }
    }

    /// <summary>Step 6 of the frame: due timed calls in the order they were scheduled, then routines.</summary>
    internal void Run()
    {
        // Calls scheduled by an action land beyond this count and wait for the next frame, even
        // with a delay of 0.
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.IsCancelled)
            {
                callsChanged = true;
                continue;
            }
            double now = c.RealTime ? clock.RealTime : clock.Time;
            if (c.Due > now)
            {
                continue;
            }
            if (c.Period > 0)
            {
                // Counts from the previous due time, not from now, so late frames cause no drift.
                // With Due 1.0, Period 0.5 and now 1.7, it fires once, Due becomes 1.5, and it
                // fires again next frame to catch up.
                c.Due += c.Period;
            }
            else
            {
                // Marked before the action runs, so the action sees itself as no longer pending
                // and can schedule the same name again.
                c.Cancel();
                callsChanged = true;
            }
            c.Action();
        }
        if (callsChanged)
        {
            callsChanged = false;
            calls.RemoveAll(callGone);
        }

        count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone)
            {
                routinesChanged = true;
                continue;
            }
            // A routine that yielded in frame 10 resumes in frame 11. The strict comparison keeps
            // one started by a timed call earlier in this Run from stepping twice.
            bool ready = r.Wait switch
            {
                WaitKind.GameTime => clock.Time >= r.WaitUntil,
                WaitKind.RealTime => clock.RealTime >= r.WaitUntil,
                _ => clock.FrameCount > r.ReadyFrame,
            };
            if (ready)
            {
                Advance(r);
            }
        }
        if (routinesChanged)
        {
            routinesChanged = false;
            SweepRoutines();
        }
    }

    private void SweepRoutines()
    {
        // Closes the gaps in place and keeps the start order: A, done, B becomes A, B with kept at
        // 2, and the tail is cut.
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone)
            {
                routines[kept++] = r;
            }
            else if (r.Unheld)
            {
                r.Clear();
                spareRoutines.Push(r);
            }
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Top!;
            if (!top.MoveNext())
            {
                // A finished nested body hands back to the one that yielded it, which continues in
                // this same call without losing a frame.
                if (!r.Pop())
                {
                    r.IsDone = true;
                    routinesChanged = true;
                }
                continue;
            }
            // The body may have stopped its own routine while running; what it yielded is then
            // ignored.
            if (r.IsDone)
            {
                return;
            }
            switch (top.Current)
            {
                case WaitForSeconds w:
                    r.Wait = WaitKind.GameTime;
                    r.WaitUntil = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = WaitKind.RealTime;
                    r.WaitUntil = clock.RealTime + w.Seconds;
                    return;
                // The nested body starts at once, and the outer one resumes only when it ends.
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                // Null, or any value not matched above, waits for the next frame.
                default:
                    r.Wait = WaitKind.NextFrame;
                    r.ReadyFrame = clock.FrameCount;
                    return;
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types are the game's and the engine's own; the published build keeps those assemblies whole.")]
    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Goes up class by class because reflection on a derived type does not return private
        // methods of its bases. The most derived match wins, and a method that returns a value is
        // passed over.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }
        return null;
    }
}
