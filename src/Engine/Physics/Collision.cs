using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

/// <summary>What a collision-enter callback receives: the other side of the contact.</summary>
public sealed class Collision(Collider collider)
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; } = collider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
