using System.Numerics;
using Jitter2.Collision;

namespace PedalBridge.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private Rigidbody? rayIgnore;
    private bool rayTriggers;

    /// <summary>
    /// The nearest collider along a ray, triggers included, shorter than <paramref name="maxDistance"/>
    /// world units. A collider the ray starts inside is passed over. Sees the bodies as the last physics
    /// step left them (see <see cref="SyncTransforms"/>).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, out hit, null, true);

    /// <summary>Whether a ray meets any collider shorter than <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance) =>
        Raycast(origin, direction, maxDistance, out _, null, true);

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, float, out RaycastHit)"/>, passing over the colliders of
    /// <paramref name="ignore"/> (a wheel looking past its own bike) and, unless
    /// <paramref name="includeTriggers"/>, every trigger volume.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore, bool includeTriggers)
    {
        hit = default;
        float length = direction.Length();
        if (IsDisposed || !(length > 0) || !(maxDistance > 0) || float.IsNaN(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        var unit = direction / length;
        rayIgnore = ignore;
        rayTriggers = includeTriggers;
        bool found = world.DynamicTree.RayCast(origin, unit, MathF.Min(maxDistance, float.MaxValue), rayPre, rayPost,
            out var proxy, out var normal, out float lambda);
        rayIgnore = null;
        Collider? nearest = found && proxy is ColliderShape shape ? shape.Collider : null;
        Vector3 nearestNormal = normal;
        float nearestDistance = nearest is not null ? lambda : maxDistance;
        if (includeTriggers)
        {
            // Grouped triggers are not in the tree one by one: a ray that meets a group's box looks at its members.
            for (int i = 0; i < groups.Count; i++)
            {
                var g = groups[i];
                if (g.Owner != ignore && g.Shape is { RigidBody: { } body } box
                    && BoxRay.CastAt(box, body.Orientation, body.Position, origin, unit, out float boxDistance, out _)
                    && boxDistance < nearestDistance)
                {
                    RaycastMembers(g, body, origin, unit, ref nearest, ref nearestNormal, ref nearestDistance);
                }
            }
        }
        if (nearest is null)
        {
            return false;
        }
        hit = new RaycastHit(nearest, origin + unit * nearestDistance, Vector3.Normalize(nearestNormal), nearestDistance);
        return true;
    }

    private static void RaycastMembers(TriggerGroup group, Jitter2.Dynamics.RigidBody body, Vector3 origin, Vector3 unit,
        ref Collider? nearest, ref Vector3 nearestNormal, ref float nearestDistance)
    {
        var orientation = body.Orientation;
        var position = body.Position;
        var from = (Jitter2.LinearMath.JVector)origin;
        var towards = (Jitter2.LinearMath.JVector)unit;
        var members = group.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var shape = members[i].Shape!;
            // As in the tree: a member the ray starts inside is passed over.
            if (BoxRay.CastAt(shape, orientation, position, from, towards, out float distance, out var n)
                && distance > 0 && distance < nearestDistance)
            {
                nearest = members[i];
                nearestNormal = n;
                nearestDistance = distance;
            }
        }
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape
        && (rayTriggers || !shape.IsTrigger)
        && (rayIgnore is null || shape.Collider.Owner != rayIgnore);

    // A ray that starts inside a shape reports it at distance 0; look past it.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0;
}
