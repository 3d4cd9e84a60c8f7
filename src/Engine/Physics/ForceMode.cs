namespace PedalBridge.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> turns its vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting for one physics step: Δv = F / m · Δt.</summary>
    Force,

    /// <summary>An acceleration that ignores the mass, for one physics step: Δv = a · Δt.</summary>
    Acceleration,

    /// <summary>An instant impulse: Δv = J / m.</summary>
    Impulse,

    /// <summary>An instant change of velocity that ignores the mass: Δv = v.</summary>
    VelocityChange,
}
