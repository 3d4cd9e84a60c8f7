using Jitter2;

namespace PedalBridge.Engine.Core;

/// <summary>
/// The one timing hook of the frame's hot path, for the benchmark: hung on <see cref="GameWorld.Probe"/>
/// it books the frame's phases, the physics steps' phases and each component's steps; off (null) in the
/// game, where each place it could book costs one test of a field. The game never creates one.
/// </summary>
internal sealed class TimingProbe
{
    /// <summary>The step phases a light probe reads the clock at: the layer before Jitter2, Jitter2, the layer after it, the dispatch.</summary>
    private const uint LightReads = 1u << (int)StepPhase.Forces | 1u << (int)StepPhase.Jitter | 1u << (int)StepPhase.Contacts | 1u << (int)StepPhase.Dispatch;

    /// <summary>
    /// Every phase of the frame and of each physics step timed, rather than only what the ratios need:
    /// a whole step, Jitter2's step in it and the contact dispatch (five clock reads a step, so the
    /// timing itself hardly moves the ratios it gives).
    /// </summary>
    public bool PerPhase { get; init; }

    /// <summary>Books the managed bytes the thread allocated in each phase instead of stopwatch ticks.</summary>
    public bool CountsBytes { get; init; }

    /// <summary>The frame's phases; booked only <see cref="PerPhase"/>.</summary>
    public PhaseTimes<FramePhase> Frame { get; } = new();

    /// <summary>The physics steps' phases; light, the layer's phases before and after Jitter2 are booked to <see cref="StepPhase.Forces"/> and <see cref="StepPhase.Contacts"/>.</summary>
    public PhaseTimes<StepPhase> Step { get; } = new();

    /// <summary>When set, each component's steps add their ticks and calls here, under its type and step.</summary>
    public Dictionary<(Type Type, StepMask Step), (long Ticks, long Calls)>? Components { get; init; }

    /// <summary>Called with the Jitter2 world just before each of its steps; the benchmark records the world's bodies here to replay them.</summary>
    public Action<World>? BeforeJitterStep { get; set; }

    /// <summary>Ticks spent in whole physics steps.</summary>
    public long StepTicks => Step.Total;

    /// <summary>Ticks spent inside Jitter2's own step alone.</summary>
    public long JitterTicks => Step[StepPhase.Jitter];

    /// <summary>Ticks spent handing out the steps' contact reports: mostly the game's own trigger and collision callbacks.</summary>
    public long DispatchTicks => Step[StepPhase.Dispatch];

    internal Lap FrameLap() => new(PerPhase ? Frame.Ticks : null, CountsBytes);

    internal Lap StepLap() => new(Step.Ticks, CountsBytes, PerPhase ? uint.MaxValue : LightReads);
}
