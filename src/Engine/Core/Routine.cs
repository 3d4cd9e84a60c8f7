using System.Collections;

namespace PedalBridge.Engine.Core;

/// <summary>
/// A multi-frame routine owned by a component. It yields null to wait one frame,
/// <see cref="WaitForSeconds"/> to wait on the game clock, <see cref="WaitForSecondsRealtime"/> to wait
/// in real time, or another IEnumerator to run it to its end first.
/// </summary>
public sealed class Routine
{
    // The enumerators that the top one interrupted to run to its end; made only for a nested routine.
    private Stack<IEnumerator>? below;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    public Component Owner { get; private set; }

    /// <summary>Started without a handle to the caller, so the scheduler may use it again once it ends.</summary>
    internal bool Unheld { get; init; }

    /// <summary>A spare routine taken up again.</summary>
    internal void Begin(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
        IsDone = false;
        Wait = WaitKind.NextFrame;
        WaitUntil = 0;
        ReadyFrame = 0;
    }

    /// <summary>Lets go of what an ended routine ran, so that a spare one keeps nothing alive.</summary>
    internal void Clear()
    {
        Owner = null!;
        Top = null;
        below?.Clear();
    }

    public bool IsDone { get; internal set; }

    /// <summary>The enumerator the routine runs now; null once every one has ended.</summary>
    internal IEnumerator? Top { get; private set; }

    /// <summary>Runs <paramref name="nested"/> to its end before the top one goes on.</summary>
    internal void Push(IEnumerator nested)
    {
        (below ??= new()).Push(Top!);
        Top = nested;
    }

    /// <summary>The top enumerator has ended: the one it interrupted goes on; false when there is none.</summary>
    internal bool Pop()
    {
        if (below is { Count: > 0 })
        {
            Top = below.Pop();
            return true;
        }
        Top = null;
        return false;
    }

    internal WaitKind Wait { get; set; }

    internal double WaitUntil { get; set; }

    internal long ReadyFrame { get; set; }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
}

/// <summary>Yielded from a routine: resume once the game clock has moved on by Seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a routine: resume once Seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A pending timed call; cancel it through <see cref="Cancel"/> or the component's CancelInvoke.</summary>
public sealed class TimedCall
{
    internal TimedCall(Component owner, string name, Action action, double due, double period, bool realTime)
    {
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
        Period = period;
        RealTime = realTime;
    }

    public Component Owner { get; }

    public string Name { get; }

    public bool IsCancelled { get; private set; }

    internal Action Action { get; }

    internal double Due { get; set; }

    internal double Period { get; }

    internal bool RealTime { get; }

    public void Cancel() => IsCancelled = true;
}
