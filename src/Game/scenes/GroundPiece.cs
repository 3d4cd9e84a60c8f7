namespace PedalBridge.Game.scenes;

/// <summary>A solid stretch of course from x <see cref="From"/> to x <see cref="To"/>; its top is at y 0.</summary>
public sealed class GroundPiece
{
    public float From { get; set; }

    public float To { get; set; }
}
