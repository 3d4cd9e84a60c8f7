namespace PedalBridge.Engine.Rendering;

/// <summary>What an <see cref="AnimationTrack"/> moves. Positions and rotations are offsets from rest; scales are multipliers of 1 at rest.</summary>
public enum AnimatedProperty
{
    /// <summary>Offset along the parent's x axis, in units.</summary>
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Extra pitch about the object's own x axis, in degrees.</summary>
    RotationX,
    RotationY,
    RotationZ,

    /// <summary>Uniform multiplier of the object's drawn size.</summary>
    Scale,

    /// <summary>Multiplier of the <c>Scale</c> of a text label on the same object (a pop).</summary>
    TextScale,
}
