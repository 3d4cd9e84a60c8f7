using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// Wraps the world's default narrow-phase filter. Jitter2 has no triggers: a pair with a trigger shape
/// is recorded as an overlap when it touches and then discarded, so it never pushes anything; pairs
/// told to ignore each other are discarded too. A trigger group's box that touches is resolved into
/// its members' overlaps. Solid pairs go on to the default filter.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld physics, INarrowPhaseFilter? inner) : INarrowPhaseFilter, IBroadPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is GroupShape || shapeB is GroupShape)
        {
            if (penetration >= 0)
            {
                physics.RecordGroupOverlap(shapeA, shapeB);
            }
            return false;
        }
        if (shapeA is ColliderShape a && shapeB is ColliderShape b && (a.IsTrigger || b.IsTrigger))
        {
            if (penetration >= 0)
            {
                physics.RecordOverlap(a.Collider, b.Collider);
            }
            return false;
        }
        return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // A group's members are told apart, ignored pairs included, only once its box touches.
        return proxyA is not ColliderShape a || proxyB is not ColliderShape b || !physics.IsIgnored(a.Collider, b.Collider);
    }
}
