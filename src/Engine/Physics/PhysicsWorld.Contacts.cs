using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly ContactFilter filter;
    private readonly Action<Arbiter> onBeginCollide;
    private readonly HashSet<long> ignoredPairs = [];
    private readonly List<ContactEvent> events = [];
    private readonly List<ContactEvent> collisionEvents = [];
    private readonly List<long> forgotten = [];
    private readonly HashSet<long> begunThisStep = [];
    private Dictionary<long, ColliderPair> overlaps = [];
    private Dictionary<long, ColliderPair> lastOverlaps = [];

    private enum ContactKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
    }

    /// <summary>
    /// Makes two colliders pass through each other without contact or trigger reports (or, with
    /// <paramref name="ignore"/> false, collide again). Holds for as long as both exist.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Id == 0)
        {
            a.Id = ++nextColliderId;
        }
        if (b.Id == 0)
        {
            b.Id = ++nextColliderId;
        }
        long key = PairKey(a, b);
        if (ignore)
        {
            ignoredPairs.Add(key);
            world.BroadPhaseFilter = filter;
        }
        else
        {
            ignoredPairs.Remove(key);
            if (ignoredPairs.Count == 0)
            {
                world.BroadPhaseFilter = null;
            }
        }
        // Contacts already made between the two are dropped by rebuilding one side.
        if (ignore && a.Registered && b.Registered)
        {
            Rebuild(a);
        }
    }

    /// <summary>The pairs told to ignore each other, as keys of their colliders' ids; for the benchmark's replay.</summary>
    internal IReadOnlyCollection<long> IgnoredPairKeys => ignoredPairs;

    internal bool IsIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Called by the contact filter, inside the Jitter2 step, for a touching pair with a trigger.</summary>
    internal void RecordOverlap(Collider a, Collider b)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }
        overlaps.TryAdd(PairKey(a, b), new ColliderPair(a, b));
    }

    /// <summary>
    /// Called by the contact filter when a trigger group's covering box touches another shape: each
    /// member that really overlaps the other side is recorded as its own pair.
    /// </summary>
    internal void RecordGroupOverlap(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (shapeA is GroupShape ga)
        {
            if (shapeB is GroupShape gb)
            {
                RecordGroupPairs(ga, gb);
            }
            else if (shapeB is ColliderShape cb)
            {
                RecordGroupOverlaps(ga, cb);
            }
        }
        else if (shapeA is ColliderShape ca && shapeB is GroupShape gb)
        {
            RecordGroupOverlaps(gb, ca);
        }
    }

    private void RecordGroupOverlaps(GroupShape group, ColliderShape other)
    {
        if (group.RigidBody is not { } body || other.RigidBody is not { } otherBody)
        {
            return;
        }
        // The other shape's bounds, in the frame the members' boxes are kept in, pass over most members cheaply.
        var bounds = other.WorldBoundingBox;
        var inverse = Quaternion.Conjugate(body.Orientation);
        var localCenter = Vector3.Transform((Vector3)((bounds.Min + bounds.Max) * 0.5f) - (Vector3)body.Position, inverse);
        var half = (Vector3)((bounds.Max - bounds.Min) * 0.5f);
        var r = Matrix4x4.CreateFromQuaternion(inverse);
        var extent = new Vector3(
            MathF.Abs(r.M11) * half.X + MathF.Abs(r.M21) * half.Y + MathF.Abs(r.M31) * half.Z,
            MathF.Abs(r.M12) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M32) * half.Z,
            MathF.Abs(r.M13) * half.X + MathF.Abs(r.M23) * half.Y + MathF.Abs(r.M33) * half.Z);
        var min = localCenter - extent;
        var max = localCenter + extent;
        FreshenMembers(group.Group);
        var members = group.Group.Members;
        var posA = body.Position;
        var oriA = body.Orientation;
        var posB = otherBody.Position;
        var oriB = otherBody.Orientation;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            var lo = m.GroupBoxMin;
            var hi = m.GroupBoxMax;
            if (lo.X > max.X || hi.X < min.X || lo.Y > max.Y || hi.Y < min.Y || lo.Z > max.Z || hi.Z < min.Z)
            {
                continue;
            }
            var shape = m.Shape!;
            if (!IsIgnored(m, other.Collider) && NarrowPhase.Overlap(shape, other, oriA, oriB, posA, posB))
            {
                RecordOverlap(m, other.Collider);
            }
        }
    }

    private void RecordGroupPairs(GroupShape a, GroupShape b)
    {
        if (a.RigidBody is not { } bodyA || b.RigidBody is not { } bodyB)
        {
            return;
        }
        FreshenMembers(a.Group);
        FreshenMembers(b.Group);
        var posA = bodyA.Position;
        var oriA = bodyA.Orientation;
        var posB = bodyB.Position;
        var oriB = bodyB.Orientation;
        foreach (var ma in a.Group.Members)
        {
            foreach (var mb in b.Group.Members)
            {
                var sa = ma.Shape!;
                var sb = mb.Shape!;
                if (!IsIgnored(ma, mb) && NarrowPhase.Overlap(sa, sb, oriA, oriB, posA, posB))
                {
                    RecordOverlap(ma, mb);
                }
            }
        }
    }

    private void BeginContacts()
    {
        (overlaps, lastOverlaps) = (lastOverlaps, overlaps);
        overlaps.Clear();
        begunThisStep.Clear();
        events.Clear();
        collisionEvents.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!shapes.TryGetValue(key.Key1, out var s1) || !shapes.TryGetValue(key.Key2, out var s2))
        {
            return;
        }
        var a = s1.Collider;
        var b = s2.Collider;
        if (s1.IsTrigger || s2.IsTrigger)
        {
            return;
        }
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }
        // Both bodies of a pair raise the event; report it once.
        if (begunThisStep.Add(PairKey(a, b)))
        {
            collisionEvents.Add(new ContactEvent(ContactKind.CollisionEnter, a, b));
        }
    }

    /// <summary>Overlaps Jitter2 does not test, and the comparison with the last step.</summary>
    private void EndContacts()
    {
        // Jitter2 only tests pairs with a dynamic body, so kinematic bodies look for their triggers themselves.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic && rb.Body!.IsActive)
            {
                QueryKinematicOverlaps(rb);
            }
        }

        // A pair whose bodies are both asleep (or static) is no longer tested, yet it still overlaps.
        foreach (var (key, pair) in lastOverlaps)
        {
            if (!overlaps.ContainsKey(key) && !IsAwake(pair.A) && !IsAwake(pair.B))
            {
                overlaps.Add(key, pair);
            }
        }

        foreach (var (key, pair) in overlaps)
        {
            events.Add(new ContactEvent(lastOverlaps.ContainsKey(key) ? ContactKind.TriggerStay : ContactKind.TriggerEnter, pair.A, pair.B));
        }
        foreach (var (key, pair) in lastOverlaps)
        {
            if (!overlaps.ContainsKey(key))
            {
                events.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B));
            }
        }
    }

    /// <summary>Units a kinematic body's overlap query looks past the body's own bounds.</summary>
    private const float ClearMargin = 3f;

    /// <summary>Whether a kinematic body other than <paramref name="rb"/> reaches into <paramref name="box"/>.</summary>
    private bool KinematicWithin(Rigidbody rb, in JBoundingBox box)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var other = bodies[i];
            if (other != rb && other.IsKinematic && other.Body!.Shapes.Count > 0 && BodyMeets(other.Body, box))
            {
                return true;
            }
        }
        return false;
    }

    private static bool BodyMeets(Jitter2.Dynamics.RigidBody body, in JBoundingBox box)
    {
        foreach (var shape in body.Shapes)
        {
            if (!JBoundingBox.Disjoint(shape.WorldBoundingBox, box))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A static shape was placed or moved into <paramref name="box"/>: kinematic bodies whose empty room it reaches look again.</summary>
    private void StaticPlaced(in JBoundingBox box)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.ClearAround is { } clear && !JBoundingBox.Disjoint(clear, box))
            {
                rb.ClearAround = null;
            }
        }
    }

    private void QueryKinematicOverlaps(Rigidbody rb)
    {
        var own = rb.Body!;
        var list = rb.Colliders;
        var group = rb.Group?.Shape;
        if (list.Count == 0 && group is null)
        {
            return;
        }
        // One query over the whole body (a train's cars) rather than one a collider: each proxy it
        // finds is then matched with the colliders whose own boxes reach it, in collider order.
        var bounds = group?.WorldBoundingBox ?? list[0].Shape!.WorldBoundingBox;
        for (int i = 0; i < list.Count; i++)
        {
            bounds = JBoundingBox.CreateMerged(bounds, list[i].Shape!.WorldBoundingBox);
        }
        if (rb.ClearAround is { } clear && JBoundingBox.Contains(clear, bounds) && !KinematicWithin(rb, clear))
        {
            // Still inside the room the last query found empty, and nothing has come into it since.
            return;
        }
        // The query looks a little further than the body reaches: when that finds nothing, the next
        // steps skip it for as long as the body stays inside.
        var around = new JBoundingBox(bounds.Min - new JVector(ClearMargin), bounds.Max + new JVector(ClearMargin));
        proxies.Clear();
        var sink = new ProxySink(proxies);
        world.DynamicTree.Query(ref sink, around);
        // Jitter2 only tests pairs with a dynamic body, so here it is only the static and kinematic ones.
        int kept = 0;
        for (int k = 0; k < proxies.Count; k++)
        {
            if (proxies[k] is ColliderShape { RigidBody: { } otherBody } && otherBody != own && otherBody.MotionType != MotionType.Dynamic)
            {
                proxies[kept++] = proxies[k];
            }
        }
        proxies.RemoveRange(kept, proxies.Count - kept);
        rb.ClearAround = proxies.Count == 0 ? around : null;
        if (proxies.Count == 0)
        {
            return;
        }

        var posA = own.Position;
        var oriA = own.Orientation;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var shape = c.Shape!;
            var box = shape.WorldBoundingBox;
            for (int k = 0; k < proxies.Count; k++)
            {
                var other = (ColliderShape)proxies[k];
                if ((!shape.IsTrigger && !other.IsTrigger) || JBoundingBox.Disjoint(box, other.WorldBoundingBox) || IsIgnored(c, other.Collider))
                {
                    continue;
                }
                var otherBody = other.RigidBody!;
                if (NarrowPhase.Overlap(shape, other, oriA, otherBody.Orientation, posA, otherBody.Position))
                {
                    RecordOverlap(c, other.Collider);
                }
            }
        }
        if (group is not null)
        {
            var box = group.WorldBoundingBox;
            for (int k = 0; k < proxies.Count; k++)
            {
                var other = (ColliderShape)proxies[k];
                var otherBody = other.RigidBody!;
                if (!JBoundingBox.Disjoint(box, other.WorldBoundingBox)
                    && NarrowPhase.Overlap(group, other, oriA, otherBody.Orientation, posA, otherBody.Position))
                {
                    RecordGroupOverlaps(group, other);
                }
            }
        }
        proxies.Clear();
    }

    private static bool IsAwake(Collider c)
    {
        RigidBody? body = c.Owner?.Body ?? c.StaticBody;
        return body is not null && body.MotionType != MotionType.Static && body.IsActive;
    }

    /// <summary>A collider left the world: its pairs go without an exit report.</summary>
    private void ForgetPairs(Collider c)
    {
        Forget(overlaps, c);
        Forget(lastOverlaps, c);
    }

    private void Forget(Dictionary<long, ColliderPair> pairs, Collider c)
    {
        if (pairs.Count == 0)
        {
            return;
        }
        forgotten.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.A == c || pair.B == c)
            {
                forgotten.Add(key);
            }
        }
        foreach (var key in forgotten)
        {
            pairs.Remove(key);
        }
        forgotten.Clear();
    }

    /// <summary>Trigger enters, then stays, then exits, then collision enters.</summary>
    private void DispatchContacts()
    {
        for (var kind = ContactKind.TriggerEnter; kind <= ContactKind.TriggerExit; kind++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                if (events[i].Kind == kind)
                {
                    Dispatch(events[i]);
                }
            }
        }
        for (int i = 0; i < collisionEvents.Count; i++)
        {
            Dispatch(collisionEvents[i]);
        }
        events.Clear();
        collisionEvents.Clear();
    }

    private static void Dispatch(ContactEvent e)
    {
        // An earlier callback may have destroyed or disabled one side.
        if (!e.A.Registered || !e.B.Registered)
        {
            return;
        }
        Report(e.Kind, e.A, e.B);
        if (e.A.Registered && e.B.Registered)
        {
            Report(e.Kind, e.B, e.A);
        }
    }

    /// <summary>Tells <paramref name="self"/>'s object, and the object of the body it belongs to, about <paramref name="other"/>.</summary>
    private static void Report(ContactKind kind, Collider self, Collider other)
    {
        var body = self.Owner;
        ReportTo(self.GameObject, kind, other);
        if (body is not null && body.GameObject != self.GameObject)
        {
            ReportTo(body.GameObject, kind, other);
        }
    }

    private static void ReportTo(GameObject target, ContactKind kind, Collider other)
    {
        var heard = kind switch
        {
            ContactKind.TriggerEnter => StepMask.TriggerEnter,
            ContactKind.TriggerStay => StepMask.TriggerStay,
            ContactKind.TriggerExit => StepMask.TriggerExit,
            _ => StepMask.CollisionEnter,
        };
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            // Disabled components hear contacts too, so a switched-off rider still dies on a hazard.
            if ((c.Steps & heard) == 0 || !c.Awoken || c.State == ComponentState.Destroyed)
            {
                continue;
            }
            switch (kind)
            {
                case ContactKind.TriggerEnter:
                    c.OnTriggerEnter(other);
                    break;
                case ContactKind.TriggerStay:
                    c.OnTriggerStay(other);
                    break;
                case ContactKind.TriggerExit:
                    c.OnTriggerExit(other);
                    break;
                default:
                    c.OnCollisionEnter(other.AsCollision);
                    break;
            }
        }
    }

    private static long PairKey(Collider a, Collider b) => PairKey(a.Id, b.Id);

    internal static long PairKey(int a, int b)
    {
        int lo = Math.Min(a, b);
        int hi = Math.Max(a, b);
        return ((long)lo << 32) | (uint)hi;
    }

    private readonly record struct ColliderPair(Collider A, Collider B);

    private readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B);
}
