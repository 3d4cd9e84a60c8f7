
namespace PedalBridge.Engine.Core;

public sealed partial class Scene
{
    /// <summary>Room for <paramref name="count"/> more timed destroys (or retirements) due in one frame, for a burst of sounds ending together.</summary>
    internal void ReserveDestroys(int count)
    {
        delayedDestroys.EnsureCapacity(delayedDestroys.Count + count);
        endOfFrameDestroys.EnsureCapacity(endOfFrameDestroys.Count + count);
    }

    /// <summary>Destroys <paramref name="target"/> at the end of this frame, or after <paramref name="delay"/> game-clock seconds.</summary>
    public void Destroy(GameObject? target, float delay = 0)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        Queue(target, delay, null);
    }

    /// <summary>
    /// Switches <paramref name="target"/> off and puts it into <paramref name="pool"/> at the moment
    /// <see cref="Destroy"/> with the same delay would destroy it: its components are disabled, not
    /// destroyed, ready to be taken again.
    /// </summary>
    public void Retire(GameObject target, float delay, ObjectPool pool)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        Queue(target, delay, pool);
    }

    private void Queue(GameObject target, float delay, ObjectPool? pool)
    {
        if (delay <= 0)
        {
            if (!target.DestroyQueued)
            {
                target.DestroyQueued = true;
                endOfFrameDestroys.Add((target, pool));
            }
            return;
        }
        delayedDestroys.Add((target, World.Clock.Time + delay, pool));
    }

    /// <summary>Destroys a component at once: OnDisable, OnDestroy, its timed calls and routines cancelled.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.State == ComponentState.Destroyed)
        {
            return;
        }
        TearDown(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys an object and its children now, rather than at the end of the frame.</summary>
    public void DestroyImmediate(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        target.IsDestroyed = true;
        target.RefreshActive();
        for (int i = target.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyImmediate(target.Transform.Children[i].GameObject);
        }
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            TearDown(components[i]);
        }
        target.Transform.SetParent(null, true);
        objectsDestroyed = true;
    }

    private void TearDown(Component c)
    {
        if (c.IsLive)
        {
            c.IsLive = false;
            c.OnDisable();
        }
        bool wasAwake = c.Awoken;
        c.State = ComponentState.Destroyed;
        anyDestroyed = true;
        World.Scheduler.Cancel(c, null);
        World.Scheduler.StopAll(c);
        if (wasAwake)
        {
            c.OnDestroy();
            Unregister(c);
        }
    }

    /// <summary>Step 8 of the frame: destroys whose time has come, then list upkeep.</summary>
    internal void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = World.Clock.Time;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                var (target, due, pool) = delayedDestroys[i];
                if (due <= now || target.IsDestroyed)
                {
                    if (!target.IsDestroyed && !target.DestroyQueued)
                    {
                        target.DestroyQueued = true;
                        endOfFrameDestroys.Add((target, pool));
                    }
                    delayedDestroys.RemoveAt(i);
                    i--;
                }
            }
        }
        for (int i = 0; i < endOfFrameDestroys.Count; i++)
        {
            var (target, pool) = endOfFrameDestroys[i];
            if (pool is null)
            {
                DestroyImmediate(target);
            }
            else if (!target.IsDestroyed)
            {
                target.DestroyQueued = false;
                target.SetActive(false);
                pool.Add(target, null, null);
            }
        }
        endOfFrameDestroys.Clear();
        fixedSteps.Sweep(anyDestroyed);
        updateSteps.Sweep(anyDestroyed);
        lateSteps.Sweep(anyDestroyed);
        if (anyDestroyed)
        {
            anyDestroyed = false;
            startPending.RemoveAll(isDestroyed);
        }
    }
}
