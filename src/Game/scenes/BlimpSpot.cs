namespace PedalBridge.Game.scenes;

/// <summary>An airship circling (<see cref="X"/>, <see cref="Y"/>) behind the course.</summary>
public sealed class BlimpSpot
{
    public float X { get; set; }

    public float Y { get; set; } = 30f;

    public float Radius { get; set; } = 45f;

    public float Speed { get; set; } = 8f;

    /// <summary>How fast the hull turns towards its next point (the mover's turning rate, per second).</summary>
    public float TurnRate { get; set; } = 1.5f;
}
