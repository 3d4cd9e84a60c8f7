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
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }
        hit = new RaycastHit(shape.Collider, origin + unit * lambda, Vector3.Normalize(normal), lambda);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape
        && (rayTriggers || !shape.IsTrigger)
        && (rayIgnore is null || shape.Collider.Owner != rayIgnore);

    // A ray that starts inside a shape reports it at distance 0; look past it.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0;
}
