using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace PedalBridge.Engine.Physics;

public sealed partial class PhysicsWorld
{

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
        bool found = CastThroughTree(origin, unit, MathF.Min(maxDistance, float.MaxValue), ignore, includeTriggers, out var shape, out var normal, out float lambda);
        Collider? nearest = found ? shape!.Collider : null;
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
        FreshenMembers(group);
        // The members are placed in the body's frame: the ray goes into it once, not once a member.
        var orientation = body.Orientation;
        var conjugate = JQuaternion.Conjugate(orientation);
        var from = JVector.Transform((JVector)origin - body.Position, conjugate);
        var towards = JVector.Transform((JVector)unit, conjugate);
        var members = group.Members;
        int best = -1;
        JVector bestNormal = JVector.Zero;
        for (int i = 0; i < members.Count; i++)
        {
            // As in the tree: a member the ray starts inside is passed over.
            if (members[i].Shape!.LocalRayCast(from, towards, out var n, out float distance)
                && distance > 0 && distance < nearestDistance)
            {
                best = i;
                bestNormal = n;
                nearestDistance = distance;
            }
        }
        if (best >= 0)
        {
            nearest = members[best];
            nearestNormal = JVector.Transform(bestNormal, orientation);
        }
    }

    /// <summary>
    /// The nearest collider shape along the ray in the broadphase tree, walked as Jitter2's own ray query
    /// walks it (nearer child first, children beyond the best hit pruned), with the filters inline rather
    /// than through delegates and the walk's stack on the call's own stack.
    /// </summary>
    private bool CastThroughTree(JVector origin, JVector direction, float maxLambda, Rigidbody? ignore, bool includeTriggers,
        out ColliderShape? nearest, out JVector nearestNormal, out float best)
    {
        nearest = null;
        nearestNormal = JVector.Zero;
        best = maxLambda;
        var tree = world.DynamicTree;
        int root = tree.Root;
        if (root < 0)
        {
            return false;
        }
        var nodes = tree.Nodes;
        Span<int> stack = stackalloc int[RayStackDepth];
        stack = stack[..Math.Clamp(RayStackLimit, 2, RayStackDepth)];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                if (node.Proxy is not ColliderShape shape
                    || (!includeTriggers && shape.IsTrigger)
                    || (ignore is not null && shape.Collider.Owner == ignore))
                {
                    continue;
                }
                // A ray that starts inside a shape meets it at distance 0; it looks past it.
                if (shape.RayCast(origin, direction, out var normal, out float lambda) && lambda < best && lambda > 0)
                {
                    best = lambda;
                    nearest = shape;
                    nearestNormal = normal;
                }
                continue;
            }
            ref readonly var left = ref nodes[node.Left];
            ref readonly var right = ref nodes[node.Right];
            bool toLeft = left.ExpandedBox.RayIntersect(origin, direction, out float leftEnter) && !(leftEnter > best);
            bool toRight = right.ExpandedBox.RayIntersect(origin, direction, out float rightEnter) && !(rightEnter > best);
            if (top + 2 > stack.Length)
            {
                // Deeper than any tree of a course: the library's own walk takes over.
                return LibraryRay(origin, direction, maxLambda, ignore, includeTriggers, out nearest, out nearestNormal, out best);
            }
            if (toLeft && toRight)
            {
                // The nearer child is walked first, so its hits prune the other.
                if (leftEnter < rightEnter)
                {
                    stack[top++] = node.Right;
                    stack[top++] = node.Left;
                }
                else
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }
            }
            else if (toLeft)
            {
                stack[top++] = node.Left;
            }
            else if (toRight)
            {
                stack[top++] = node.Right;
            }
        }
        return nearest is not null;
    }

    /// <summary>
    /// The two wheel rays of one body, solid colliders only, each as <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, Rigidbody?, bool)"/>
    /// would find it, from one walk of the tree: the walk collects every shape whose box meets the box
    /// round both rays, and each ray is then tested against those few. False when the walk cannot be
    /// made (a ray of no length or no place, a tree deeper than the stack); the caller casts them one by one.
    /// </summary>
    internal bool RaycastPair(in WheelRay a, in WheelRay b, out RaycastHit hitA, out bool foundA, out RaycastHit hitB, out bool foundB)
    {
        hitA = hitB = default;
        foundA = foundB = false;
        var ignore = a.Body;
        var tree = world.DynamicTree;
        if (IsDisposed || !Aimable(a) || !Aimable(b) || tree.Root < 0)
        {
            return false;
        }
        var downA = -Vector3.Normalize(a.Up);
        var downB = -Vector3.Normalize(b.Up);
        var endA = a.Hub + downA * a.Length;
        var endB = b.Hub + downB * b.Length;
        var reach = new TreeBox(Vector3.Min(Vector3.Min(a.Hub, endA), Vector3.Min(b.Hub, endB)),
            Vector3.Max(Vector3.Max(a.Hub, endA), Vector3.Max(b.Hub, endB)));

        var nodes = tree.Nodes;
        Span<int> stack = stackalloc int[RayStackDepth];
        stack = stack[..Math.Clamp(RayStackLimit, 2, RayStackDepth)];
        int top = 0;
        stack[top++] = tree.Root;
        rayCandidates.Clear();
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (TreeBox.Disjoint(node.ExpandedBox, reach))
            {
                continue;
            }
            if (node.IsLeaf)
            {
                if (node.Proxy is ColliderShape { IsTrigger: false } shape && shape.Collider.Owner != ignore)
                {
                    rayCandidates.Add(shape);
                }
                continue;
            }
            if (top + 2 > stack.Length)
            {
                rayCandidates.Clear();
                return false;
            }
            stack[top++] = node.Right;
            stack[top++] = node.Left;
        }
        foundA = Nearest(a.Hub, downA, a.Length, out hitA);
        foundB = Nearest(b.Hub, downB, b.Length, out hitB);
        rayCandidates.Clear();
        return true;

        static bool Aimable(in WheelRay r) =>
            r.Length > 0 && r.Up.LengthSquared() > 0 && float.IsFinite(r.Hub.X + r.Hub.Y + r.Hub.Z + r.Up.X + r.Up.Y + r.Up.Z);
    }

    /// <summary>The nearest of the collected shapes along a ray, passing over one it starts inside, as the tree walk does.</summary>
    private bool Nearest(Vector3 origin, Vector3 unit, float maxDistance, out RaycastHit hit)
    {
        ColliderShape? nearest = null;
        var nearestNormal = JVector.Zero;
        float best = maxDistance;
        JVector from = origin, towards = unit;
        foreach (var shape in rayCandidates)
        {
            if (shape.RayCast(from, towards, out var normal, out float lambda) && lambda < best && lambda > 0)
            {
                best = lambda;
                nearest = shape;
                nearestNormal = normal;
            }
        }
        if (nearest is null)
        {
            hit = default;
            return false;
        }
        hit = new RaycastHit(nearest.Collider, origin + unit * best, Vector3.Normalize(nearestNormal), best);
        return true;
    }

    private readonly List<ColliderShape> rayCandidates = new(32);

    private const int RayStackDepth = 128;

    /// <summary>How deep the ray walk's own stack may grow before the library's walk takes over; lowered by tests to reach that path.</summary>
    internal int RayStackLimit { get; set; } = RayStackDepth;

    private bool LibraryRay(JVector origin, JVector direction, float maxLambda, Rigidbody? ignore, bool includeTriggers,
        out ColliderShape? nearest, out JVector nearestNormal, out float best)
    {
        bool found = world.DynamicTree.RayCast(origin, direction, maxLambda,
            proxy => proxy is ColliderShape shape && (includeTriggers || !shape.IsTrigger) && (ignore is null || shape.Collider.Owner != ignore),
            result => result.Lambda > 0,
            out var proxy, out nearestNormal, out best);
        nearest = found ? proxy as ColliderShape : null;
        if (nearest is null)
        {
            best = maxLambda;
        }
        return nearest is not null;
    }
}
