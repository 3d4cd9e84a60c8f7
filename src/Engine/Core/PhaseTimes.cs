using System.Diagnostics;
using System.Runtime.CompilerServices;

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

/// <summary>Stopwatch ticks (or allocated bytes) summed per phase.</summary>
internal sealed class PhaseTimes<TPhase> where TPhase : struct, Enum
{
    public long[] Ticks { get; } = new long[Enum.GetValues<TPhase>().Length];

    public long this[TPhase phase] => Ticks[Convert.ToInt32(phase, System.Globalization.CultureInfo.InvariantCulture)];

    public long Total => Ticks.Sum();
}

/// <summary>
/// A running stopwatch over consecutive phases: each <see cref="End(int)"/> of a phase it reads at books
/// the time since the last reading to that phase (or, counting bytes, what the thread allocated since).
/// Without a table it reads nothing, and each <see cref="End(int)"/> costs one test of a field.
/// </summary>
internal struct Lap
{
    private readonly long[]? ticks;
    private readonly bool bytes;
    private readonly uint readAt;
    private long last;

    /// <param name="ticks">The table booked into; null times nothing.</param>
    /// <param name="bytes">Book allocated bytes rather than stopwatch ticks.</param>
    /// <param name="readAt">The phases (bit per phase) whose end reads the clock; a phase left out is booked with the next one read.</param>
    public Lap(long[]? ticks, bool bytes = false, uint readAt = uint.MaxValue)
    {
        this.ticks = ticks;
        this.bytes = bytes;
        this.readAt = readAt;
        last = ticks is null ? 0 : Read();
    }

    // Off, a phase's end must cost the game one test: that is all that is inlined.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void End(int phase)
    {
        if (ticks is not null)
        {
            Book(phase);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Book(int phase)
    {
        if ((readAt & (1u << phase)) == 0)
        {
            return;
        }
        long now = Read();
        ticks![phase] += now - last;
        last = now;
    }

    private readonly long Read() => bytes ? GC.GetAllocatedBytesForCurrentThread() : Stopwatch.GetTimestamp();
}
