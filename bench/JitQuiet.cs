using System.Runtime;

namespace PedalBridge.Bench;

/// <summary>
/// How long the JIT has compiled nothing, in seconds of racing: the bench's sign that code has settled.
/// After each warm-up race, <see cref="After"/> adds the race's time, or starts again from nothing if
/// anything was compiled meanwhile.
/// </summary>
internal sealed class JitQuiet
{
    /// <summary>Seconds of racing without a compiled method that count as settled.</summary>
    public const double SettledSeconds = 0.5;

    private long compiled = -1;

    public double Seconds { get; private set; }

    /// <summary>Methods compiled so far, on every thread.</summary>
    public long Compiled => compiled;

    public bool Settled => Seconds >= SettledSeconds;

    public void After(double raceSeconds)
    {
        long now = JitInfo.GetCompiledMethodCount();
        Seconds = now == compiled ? Seconds + raceSeconds : 0;
        compiled = now;
    }
}
