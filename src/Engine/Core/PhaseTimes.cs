using System.Diagnostics;

namespace PedalBridge.Engine.Core;

/// <summary>The parts of a frame the benchmark times one by one.</summary>
internal enum FramePhase
{
    Input,
    Starts,
    FixedSteps,
    Physics,
    Updates,
    Timers,
    LateUpdates,
    Destroys,
    Sound,
}

/// <summary>The parts of a physics step the benchmark times one by one.</summary>
internal enum StepPhase
{
    /// <summary>Transforms moved by game code pushed to their bodies.</summary>
    Sync,

    /// <summary>Wheel rays, springs and drive.</summary>
    Wheels,

    /// <summary>Pending velocity changes and the choice of swept bodies.</summary>
    Forces,

    /// <summary>Jitter2's own step.</summary>
    Jitter,

    /// <summary>Poses of the bodies that moved copied back into their transforms.</summary>
    Poses,

    /// <summary>Trigger overlaps Jitter2 does not test, and the comparison with the last step.</summary>
    Contacts,

    /// <summary>Trigger and collision callbacks: mostly the game's own code.</summary>
    Dispatch,
}

/// <summary>
/// Stopwatch ticks summed per phase, for the benchmark: off (null) in the game, where each phase
/// boundary then costs one test of a field.
/// </summary>
internal sealed class PhaseTimes<TPhase> where TPhase : struct, Enum
{
    public long[] Ticks { get; } = new long[Enum.GetValues<TPhase>().Length];

    /// <summary>Books the managed bytes the thread allocated in each phase instead of stopwatch ticks.</summary>
    public bool CountsBytes { get; init; }

    public long this[TPhase phase] => Ticks[Convert.ToInt32(phase, System.Globalization.CultureInfo.InvariantCulture)];

    public long Total => Ticks.Sum();
}

/// <summary>
/// A running stopwatch over consecutive phases: each <see cref="End(int)"/> books the time since the
/// last one (or, counting bytes, what the thread allocated since).
/// </summary>
internal struct Lap
{
    private readonly long[]? ticks;
    private readonly bool bytes;
    private long last;

    public Lap(long[]? ticks, bool bytes = false)
    {
        this.ticks = ticks;
        this.bytes = bytes;
        last = ticks is null ? 0 : Read();
    }

    public void End(int phase)
    {
        if (ticks is null)
        {
            return;
        }
        long now = Read();
        ticks[phase] += now - last;
        last = now;
    }

    private readonly long Read() => bytes ? GC.GetAllocatedBytesForCurrentThread() : Stopwatch.GetTimestamp();
}
