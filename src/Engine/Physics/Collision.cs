using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

/// <summary>What a collision-enter callback receives: the other side of the contact.</summary>
public sealed class Collision(Collider collider)
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The other collider's own object (for a collider on a child of a body, the child).</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
