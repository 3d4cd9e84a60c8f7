using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// The Jitter2 shape of one collider: its primitive placed in the owning body's frame. Knowing its
/// collider lets the contact filter and the ray query go straight from a shape to the scene object.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    /// <summary>The collider's trigger flag when the shape was placed; a change places the shape again.</summary>
    public bool IsTrigger { get; set; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        OriginalShape is BoxShape box
            ? BoxRay.Cast(this, box, origin, direction, out normal, out lambda)
            : base.LocalRayCast(origin, direction, out normal, out lambda);
}
