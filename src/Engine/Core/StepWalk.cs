using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PedalBridge.Engine.Core;

/// <summary>
/// The components that take one kind of step (fixed, update or late), in wake order, walked once a
/// frame. A component can leave the walk while it has nothing to do (or is switched off) and come
/// back later in its old place, as if it had never left: one that comes back while the walk runs
/// takes this frame's step if the walk has not reached its place yet, and from the next frame if it has.
/// </summary>
internal sealed class StepWalk(StepMask step)
{
    private readonly List<Component> items = [];
    private readonly List<Component> returning = [];
    private bool walking;
    private int index;
    private int end;
    private bool left;

    /// <summary>The step this walk takes.</summary>
    public StepMask Step => step;

    public int Count => items.Count;

    public void EnsureCapacity(int capacity) => items.EnsureCapacity(capacity);

    /// <summary>A component just woken: at the end, the newest in wake order.</summary>
    public void Add(Component c)
    {
        items.Add(c);
        c.InWalks |= step;
    }

    /// <summary>A component stopped this step: it leaves the walk at the frame's upkeep.</summary>
    public void Leave() => left = true;

    /// <summary>A component takes this step again, from this frame on, in its wake order.</summary>
    public void Return(Component c)
    {
        if ((c.InWalks & step) != 0)
        {
            // Still in the walk: left this frame, not yet swept out.
            return;
        }
        c.InWalks |= step;
        if (!walking)
        {
            Insert(c, 0, items.Count);
        }
        else if (c.WakeOrder > items[index].WakeOrder)
        {
            // Its place is still ahead: into the walk there, which now reaches one further.
            Insert(c, index + 1, end);
            end++;
        }
        else
        {
            // The walk has passed its place: back in after the walk, stepping from the next frame.
            returning.Add(c);
        }
    }

    public void Run(Dictionary<(Type Type, StepMask Step), (long Ticks, long Calls)>? ticks)
    {
        walking = true;
        try
        {
            // Components woken during the walk (added at the end) take their first step next frame.
            end = items.Count;
            for (index = 0; index < end; index++)
            {
                Take(items[index], ticks);
            }
        }
        finally
        {
            walking = false;
        }
        for (int i = 0; i < returning.Count; i++)
        {
            Insert(returning[i], 0, items.Count);
        }
        returning.Clear();
    }

    /// <summary>Frame upkeep: destroyed components, and those switched off or that stopped this step, leave the walk.</summary>
    public void Sweep(bool anyDestroyed)
    {
        if (!anyDestroyed && !left)
        {
            return;
        }
        left = false;
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c.State == ComponentState.Destroyed || (c.Steps & step) == 0 || !c.IsLive)
            {
                c.InWalks &= ~step;
                continue;
            }
            items[kept++] = c;
        }
        items.RemoveRange(kept, items.Count - kept);
    }

    private void Take(Component c, Dictionary<(Type Type, StepMask Step), (long Ticks, long Calls)>? ticks)
    {
        if (!c.IsLive || !c.Started || (c.Steps & step) == 0)
        {
            return;
        }
        if (ticks is null)
        {
            Call(c);
            return;
        }
        long start = Stopwatch.GetTimestamp();
        Call(c);
        long spent = Stopwatch.GetTimestamp() - start;
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(ticks, (c.GetType(), step), out _);
        slot = (slot.Ticks + spent, slot.Calls + 1);
    }

    private void Call(Component c)
    {
        switch (step)
        {
            case StepMask.Fixed:
                c.FixedUpdate();
                break;
            case StepMask.Update:
                c.Update();
                break;
            default:
                c.LateUpdate();
                break;
        }
    }

    private void Insert(Component c, int lo, int hi)
    {
        int at = PlaceInWakeOrder(items, c.WakeOrder, lo, hi);
        if (at < items.Count && items[at] == c)
        {
            return;
        }
        items.Insert(at, c);
    }

    /// <summary>Where a component of <paramref name="wakeOrder"/> goes among <paramref name="list"/>[lo..hi), which is in wake order.</summary>
    public static int PlaceInWakeOrder(List<Component> list, long wakeOrder, int lo, int hi)
    {
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].WakeOrder < wakeOrder)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }
}
