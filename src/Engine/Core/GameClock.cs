namespace PedalBridge.Engine.Core;

/// <summary>
/// The game clock. Each frame: Δt = min(real Δ, <see cref="MaxDeltaTime"/>) × <see cref="TimeScale"/>;
/// game time advances by Δt, real time by the real Δ. Physics runs in fixed steps of
/// <see cref="FixedDeltaTime"/> from an accumulator; a time scale of 0 runs none. A frame runs at most
/// <see cref="MaxFixedStepsPerFrame"/> steps and drops the rest of its backlog, so no frame, however
/// long the real one before it or however much a restored clock claims, can stall the loop.
/// </summary>
public sealed class GameClock
{
    public const float FixedDeltaTime = 0.02f;
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>
    /// Physics steps one frame may run. A 1/60 s frame needs one; the longest frame (<see cref="MaxDeltaTime"/>)
    /// needs 17 at time scale 1, so a frame that long is the only one that drops steps: falling behind
    /// more than this in one frame means the machine cannot keep up, and catching up would only make
    /// the next frame longer still.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>The largest accumulator a frame ever leaves behind: less than one step.</summary>
    public const double MaxRemainder = FixedDeltaTime;

    private float timeScale = 1f;
    private double accumulator;
    private int stepsThisFrame;

    /// <summary>Multiplier of game time; 0 stops physics, timed calls and game-clock waits while frames still run.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            }
            timeScale = value;
        }
    }

    /// <summary>Game seconds since the world began; stands still at time scale 0.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world began, whatever the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled frame time in per-frame steps, the fixed step inside physics steps.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of the current frame in seconds.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real length of the current frame in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Game time at the start of the current physics step (while in one).</summary>
    public double FixedTime { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// Step 2 of the frame. While <paramref name="paused"/> neither game nor real time moves (the
    /// real-time waits of a paused race wait too); the frame's real length is still reported.
    /// </summary>
    internal void Advance(float realDelta, bool paused = false)
    {
        if (float.IsNaN(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        if (paused)
        {
            FrameDeltaTime = 0;
            return;
        }
        FrameDeltaTime = MathF.Min(realDelta, MaxDeltaTime) * timeScale;
        Time += FrameDeltaTime;
        RealTime += realDelta;
        accumulator += FrameDeltaTime;
        stepsThisFrame = 0;
    }

    /// <summary>Takes one fixed step off the accumulator if a whole one is there.</summary>
    internal bool TryBeginFixedStep()
    {
        // A tiny tolerance keeps 0.06 s = three steps despite float rounding.
        if (accumulator + 1e-7 < FixedDeltaTime)
        {
            return false;
        }
        if (stepsThisFrame == MaxFixedStepsPerFrame)
        {
            // The backlog beyond the bound is dropped, whole steps only: the part of a step left keeps its place.
            accumulator %= FixedDeltaTime;
            return false;
        }
        stepsThisFrame++;
        accumulator -= FixedDeltaTime;
        if (accumulator < 0)
        {
            accumulator = 0;
        }
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    /// <summary>What is left in the accumulator, less than one step.</summary>
    public double FixedRemainder => accumulator;

    /// <summary>Everything that carries from one frame to the next, for a replay to put back.</summary>
    public ClockState Save() => new(Time, RealTime, FixedTime, accumulator, FrameCount, timeScale);

    /// <summary>Puts the clock back to <paramref name="state"/>, between frames.</summary>
    public void Restore(ClockState state)
    {
        Time = state.Time;
        RealTime = state.RealTime;
        FixedTime = state.FixedTime;
        accumulator = state.Accumulator;
        FrameCount = state.FrameCount;
        TimeScale = state.TimeScale;
    }
}

/// <summary>The clock between two frames: game, real and physics time, the accumulator's remainder, the frame count and the time scale.</summary>
public readonly record struct ClockState(double Time, double RealTime, double FixedTime, double Accumulator, long FrameCount, float TimeScale);
