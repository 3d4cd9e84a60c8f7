
namespace PedalBridge.Engine.Core;

public sealed partial class Scene
{
    internal void OnComponentAdded(Component c)
    {
        if (batchDepth > 0 || !IsActivated)
        {
            pendingWake.Add(c);
            return;
        }
        Wake(c);
    }

    internal void OnActiveChanged(GameObject go)
    {
        if (!IsActivated || batchDepth > 0)
        {
            return;
        }
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Awoken)
            {
                Wake(c);
            }
            else
            {
                RefreshEnabled(c);
            }
        }
    }

    internal void RefreshEnabled(Component c)
    {
        bool live = c.Awoken && c.Enabled && c.GameObject.ActiveInHierarchy && c.State != ComponentState.Destroyed;
        if (live == c.IsLive)
        {
            return;
        }
        c.IsLive = live;
        if (live)
        {
            if (!c.Started && !c.InStartList && c.State != ComponentState.Destroyed)
            {
                QueueStart(c);
            }
            ReturnToWalks(c);
            c.OnEnable();
        }
        else
        {
            LeaveWalks(c);
            c.OnDisable();
        }
    }

    /// <summary>Wakes everything built so far; called once the scene's builder has run.</summary>
    internal void Activate()
    {
        IsActivated = true;
        if (batchDepth == 0)
        {
            WakePending();
        }
        foreach (var action in afterActivation)
        {
            action();
        }
        afterActivation.Clear();
    }

    /// <summary>Runs <paramref name="action"/> once the scene's objects have woken (at once if they have): for room made on top of them.</summary>
    internal void AfterActivation(Action action)
    {
        if (IsActivated)
        {
            action();
            return;
        }
        afterActivation.Add(action);
    }

    private void WakePending()
    {
        // Waking may create more objects (an Awake that instantiates), which land at the end of the list.
        for (int i = 0; i < pendingWake.Count; i++)
        {
            var c = pendingWake[i];
            if (c.State != ComponentState.Destroyed && !c.Awoken)
            {
                Wake(c);
            }
        }
        pendingWake.Clear();
    }

    private void Wake(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || c.GameObject.IsDestroyed || c.State == ComponentState.Destroyed)
        {
            // Inactive objects wake on their first activation; a destroyed component never does.
            return;
        }
        c.State = ComponentState.Awake;
        Register(c);
        c.Awake();
        if (c.State == ComponentState.Destroyed)
        {
            return;
        }
        RefreshEnabled(c);
        if (!c.IsLive)
        {
            // Woken switched off: it waits outside the walks until it is switched on.
            LeaveWalks(c);
        }
    }

    /// <summary>A switched-off component leaves each walk it is in at the frame's upkeep.</summary>
    private void LeaveWalks(Component c)
    {
        foreach (var walk in walks)
        {
            if ((c.InWalks & walk.Step) != 0)
            {
                walk.Leave();
            }
        }
    }

    /// <summary>A component switched on comes back into each walk whose step it takes, in its wake order.</summary>
    private void ReturnToWalks(Component c)
    {
        if (!c.Awoken || c.State == ComponentState.Destroyed)
        {
            return;
        }
        foreach (var walk in walks)
        {
            if ((c.Steps & walk.Step) != 0)
            {
                walk.Return(c);
            }
        }
    }

    /// <param name="ticks">The probe's table of component steps, or null (off).</param>
    internal void RunFixedSteps(Dictionary<(Type Type, StepMask Step), (long Ticks, long Calls)>? ticks = null) => fixedSteps.Run(ticks);

    internal void RunUpdates(Dictionary<(Type Type, StepMask Step), (long Ticks, long Calls)>? ticks = null) => updateSteps.Run(ticks);

    internal void RunLateUpdates(Dictionary<(Type Type, StepMask Step), (long Ticks, long Calls)>? ticks = null) => lateSteps.Run(ticks);

    /// <summary>A component stopped its updates or late updates; it leaves that walk at the frame's upkeep.</summary>
    internal void LeaveWalk(StepMask step) => Walk(step).Leave();

    /// <summary>A component's updates or late updates start again: back into that walk at its wake order.</summary>
    internal void ReturnToWalk(Component c, StepMask step) => Walk(step).Return(c);

    private StepWalk Walk(StepMask step) => step switch
    {
        StepMask.Fixed => fixedSteps,
        StepMask.Update => updateSteps,
        _ => lateSteps,
    };
}
