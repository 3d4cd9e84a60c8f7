using System.Numerics;

namespace PedalBridge.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space; ages in game seconds.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
