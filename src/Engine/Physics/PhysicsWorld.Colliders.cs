using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const float MinExtent = 1e-4f;
    private const float PlacementTolerance = 1e-5f;

    private readonly Dictionary<ulong, ColliderShape> shapes = [];
    private readonly List<IDynamicTreeProxy> proxies = [];
    private readonly List<TriggerGroup> groups = [];
    private readonly List<Collider> memberScratch = [];

    // Static bodies that no collider uses any more, shapeless and asleep in the world, for the next one.
    private readonly Stack<RigidBody> spareStatics = new();

    private int reservedColliders;

    /// <summary>
    /// Makes room now for <paramref name="count"/> more colliders (a level's blocks), in the world's
    /// lists and in a pile's group, so colliders coming and going mid-race grow nothing.
    /// </summary>
    public void Reserve(int count)
    {
        reservedColliders = Math.Max(reservedColliders, count);
        if (!Scene.IsActivated)
        {
            // Counted on top of the scene's own colliders, which join when it wakes.
            Scene.AfterActivation(() => Reserve(count));
            return;
        }
        colliders.EnsureCapacity(colliders.Count + count);
        shapes.EnsureCapacity(shapes.Count + count);
        spareStatics.EnsureCapacity(count);
        proxies.EnsureCapacity(count);
        memberScratch.EnsureCapacity(count);
        // Each may turn loose; a pile of them passing a trigger overlaps it once per block.
        bodies.EnsureCapacity(bodies.Count + count);
        overlaps.EnsureCapacity(count);
        lastOverlaps.EnsureCapacity(count);
        events.EnsureCapacity(count);
        collisionEvents.EnsureCapacity(count);
        begunThisStep.EnsureCapacity(count);
        forgotten.EnsureCapacity(count);
        JitterReserve.Reserve(world, bodies.Count + colliders.Count + count);
        foreach (var g in groups)
        {
            g.Members.EnsureCapacity(count);
        }
    }

    /// <summary>Whether bodies and shapes that colliders gave back are used again; off only to test against new ones.</summary>
    internal bool ReusesSpares { get; set; } = true;
    private bool membersInScanList;

    /// <summary>
    /// Group members leave the list scanned for moves each step: they follow their body by construction,
    /// and their own moves reach their group at once. Keeps the scan as long with a tall pile as without.
    /// </summary>
    private void DropMembersFromScan()
    {
        if (!membersInScanList)
        {
            return;
        }
        membersInScanList = false;
        int kept = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var entry = colliders[i];
            if (entry.Collider.GroupIndex >= 0)
            {
                entry.Collider.InScanList = false;
                continue;
            }
            colliders[kept++] = entry;
        }
        colliders.RemoveRange(kept, colliders.Count - kept);
    }

    /// <summary>
    /// A collider in the list scanned for moves, with its transform's root at the last scan and that
    /// root's subtree version then. The scan reads these side by side rather than from each collider,
    /// so a step that finds nothing moved touches no collider at all.
    /// </summary>
    private struct ScanEntry(Collider collider)
    {
        public readonly Collider Collider = collider;
        public Transform? Root;
        public long RootVersion;
    }

    private void RemoveFromScan(Collider c)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Collider == c)
            {
                colliders.RemoveAt(i);
                return;
            }
        }
    }

    internal void Register(Collider c)
    {
        if (IsDisposed || c.Registered)
        {
            return;
        }
        if (c.Id == 0)
        {
            c.Id = ++nextColliderId;
        }
        c.Registered = true;
        colliders.Add(new ScanEntry(c));
        c.InScanList = true;
        Attach(c, FindOwner(c), true);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        Detach(c);
        c.Registered = false;
        if (c.InScanList)
        {
            c.InScanList = false;
            RemoveFromScan(c);
        }
    }

    /// <summary>Builds the collider's shape again after its trigger flag, centre or size changed.</summary>
    internal void Rebuild(Collider c)
    {
        if (!c.Registered || IsDisposed)
        {
            return;
        }
        var owner = c.Owner;
        Detach(c);
        Attach(c, owner, true);
    }

    /// <summary>Puts the collider into <paramref name="owner"/>, or into a static body of its own when null.</summary>
    private void Attach(Collider c, Rigidbody? owner, bool updateMass)
    {
        if (!c.InScanList && !(owner is not null && IsGroupMember(c, owner)))
        {
            c.InScanList = true;
            colliders.Add(new ScanEntry(c));
        }
        c.GetWorldBox(out var center, out var rotation, out var size);
        var extent = Vector3.Max(size, new Vector3(MinExtent));
        if (owner is not null)
        {
            LocalPlacement(owner, center, rotation, out var localCenter, out var localRotation);
            var shape = ShapeFor(c, extent, localCenter - owner.CenterOfMassInFrame, JMatrix.CreateFromQuaternion(localRotation));
            c.Shape = shape;
            c.Owner = owner;
            c.PlacedCenter = localCenter;
            c.PlacedRotation = localRotation;
            c.PlacedSize = size;
            if (IsGroupMember(c, owner))
            {
                // Stands in the world only through its group's covering box.
                GroupOf(owner).Add(c);
                owner.Body!.SetActivationState(true);
                c.SeenVersion = c.Transform.Version;
                if (c.InScanList)
                {
                    membersInScanList = true;
                }
                return;
            }
            owner.Colliders.Add(c);
            owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapes[shape.ShapeId] = shape;
            if (updateMass && !c.IsTrigger)
            {
                UpdateMass(owner);
            }
            owner.Body.SetActivationState(true);
        }
        else
        {
            var shape = ShapeFor(c, extent, JVector.Zero, JMatrix.Identity);
            var body = TakeStaticBody();
            body.Tag = c;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = center;
            body.Orientation = rotation;
            c.Shape = shape;
            c.StaticBody = body;
            c.PlacedCenter = center;
            c.PlacedRotation = rotation;
            c.PlacedSize = size;
            shapes[shape.ShapeId] = shape;
            WakeAround(shape.WorldBoundingBox);
            StaticPlaced(shape.WorldBoundingBox);
        }
        c.SeenVersion = c.Transform.Version;
    }

    /// <summary>Takes the collider's shape out of the world; the collider stays registered.</summary>
    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape is null)
        {
            return;
        }
        ForgetPairs(c);
        shapes.Remove(shape.ShapeId);
        c.SpareShape = shape;
        if (c.GroupIndex >= 0)
        {
            var groupOwner = c.Owner!;
            groupOwner.Group!.Remove(c);
            if (groupOwner.Body is not null && !IsDisposed)
            {
                groupOwner.Body.SetActivationState(true);
            }
        }
        else if (c.Owner is { } owner)
        {
            owner.Colliders.Remove(c);
            if (owner.Body is not null && !IsDisposed)
            {
                owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                if (!shape.IsTrigger)
                {
                    UpdateMass(owner);
                }
                owner.Body.SetActivationState(true);
            }
        }
        else if (c.StaticBody is { } body && !IsDisposed)
        {
            // Whatever rested on it must notice that it is gone.
            WakeAround(shape.WorldBoundingBox);
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            body.Tag = null;
            spareStatics.Push(body);
        }
        c.Shape = null;
        c.Owner = null;
        c.StaticBody = null;
    }

    /// <summary>
    /// The collider's shape placed at <paramref name="translation"/> and <paramref name="rotation"/> in
    /// its body: the one it last left the world with (a block picked up, laid, turning loose), sized
    /// anew, or a new one.
    /// </summary>
    private ColliderShape ShapeFor(Collider c, Vector3 extent, JVector translation, JMatrix rotation)
    {
        var spare = c.SpareShape;
        c.SpareShape = null;
        if (spare is null || spare.OriginalShape is not BoxShape box || !ReusesSpares)
        {
            return new ColliderShape(c, new BoxShape(extent), translation, rotation);
        }
        if ((Vector3)box.Size != extent)
        {
            box.Size = extent;
        }
        spare.Translation = translation;
        spare.Transformation = rotation;
        spare.IsTrigger = c.IsTrigger;
        return spare;
    }

    /// <summary>Gives a collider of an object built ahead its shape now, for the moment it wakes in the middle of a race.</summary>
    internal void PrepareShape(Collider c)
    {
        if (c.SpareShape is not null || IsDisposed)
        {
            return;
        }
        c.GetWorldBox(out _, out _, out var size);
        c.SpareShape = new ColliderShape(c, new BoxShape(Vector3.Max(size, new Vector3(MinExtent))), JVector.Zero, JMatrix.Identity);
    }

    /// <summary>
    /// A static body without shapes for a collider that stands on its own: one given back by a collider
    /// that left (a block picked up, a laid block turning loose) or else a new one. Blocks change
    /// bodies all race long; this way they stop building Jitter2 bodies once the first ones are made.
    /// </summary>
    private RigidBody TakeStaticBody()
    {
        if (ReusesSpares && spareStatics.TryPop(out var body))
        {
            return body;
        }
        body = world.CreateRigidBody();
        JitterReserve.Reserve(body);
        body.MotionType = MotionType.Static;
        return body;
    }

    /// <summary>Game code moved, scaled or reparented the collider's object (or one of its parents).</summary>
    private void Resync(Collider c)
    {
        var owner = FindOwner(c);
        if (owner != c.Owner)
        {
            Detach(c);
            Attach(c, owner, true);
            return;
        }
        c.GetWorldBox(out var center, out var rotation, out var size);
        if (!Near(size, c.PlacedSize))
        {
            Detach(c);
            Attach(c, owner, true);
            return;
        }
        if (owner is not null)
        {
            LocalPlacement(owner, center, rotation, out var localCenter, out var localRotation);
            if (!Near(localCenter, c.PlacedCenter) || !Near(localRotation, c.PlacedRotation))
            {
                Detach(c);
                Attach(c, owner, true);
                return;
            }
        }
        else if (!Near(center, c.PlacedCenter) || !Near(rotation, c.PlacedRotation))
        {
            var body = c.StaticBody!;
            var before = c.Shape!.WorldBoundingBox;
            BodyMover.Move(body, center, rotation);
            c.PlacedCenter = center;
            c.PlacedRotation = rotation;
            // Jitter2 wakes neither a sleeping body that a moved static body runs into nor one it
            // leaves behind. A small move asks the tree once, over both places together.
            var after = c.Shape.WorldBoundingBox;
            StaticPlaced(after);
            if (JBoundingBox.Disjoint(before, after))
            {
                WakeAround(before);
                WakeAround(after);
            }
            else
            {
                WakeAround(new JBoundingBox(JVector.Min(before.Min, after.Min), JVector.Max(before.Max, after.Max)));
            }
        }
        c.SeenVersion = c.Transform.Version;
    }

    /// <summary>
    /// Mass properties of a body from its solid colliders, spread over their volumes so they add up to
    /// <see cref="Rigidbody.Mass"/>; triggers never count. Moves the shapes when the centre of mass moves.
    /// </summary>
    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }
        float volume = 0;
        var weighted = Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            if (c.Shape!.IsTrigger)
            {
                continue;
            }
            float v = c.PlacedSize.X * c.PlacedSize.Y * c.PlacedSize.Z;
            volume += v;
            weighted += c.PlacedCenter * v;
        }

        Vector3 com;
        if (rb.HasCustomCenterOfMass)
        {
            com = rb.CustomCenterOfMass * rb.Transform.LossyScale;
        }
        else
        {
            com = volume > 0 ? weighted / volume : Vector3.Zero;
        }

        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        if (volume > 0)
        {
            float density = rb.Mass / volume;
            foreach (var c in rb.Colliders)
            {
                if (c.Shape!.IsTrigger)
                {
                    continue;
                }
                inertia += BoxInertia(c.PlacedSize, c.PlacedRotation, c.PlacedCenter - com, density);
            }
        }
        if (volume <= 0 || inertia.M11 <= 0 || inertia.M22 <= 0 || inertia.M33 <= 0)
        {
            // No solid shape: behave like a unit cube of the body's mass.
            float i = rb.Mass / 6f;
            inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        body.SetMassInertia(inertia, rb.Mass, false);

        if (!Near(com, rb.CenterOfMassInFrame))
        {
            rb.CenterOfMassInFrame = com;
            foreach (var c in rb.Colliders)
            {
                c.Shape!.Translation = c.PlacedCenter - com;
            }
            if (rb.Group is { } group)
            {
                // The members' shapes follow when they are next tested: a block laid off the pile moves
                // the centre of mass there and back before then, which would refit every member twice.
                group.MemberShapesStale = true;
                group.BoxDirty = true;
                RebuildGroupShape(group);
            }
            rb.PushPose();
        }
    }

    /// <summary>Inertia of a solid box about a point <paramref name="offset"/> away from its centre, in the body's axes.</summary>
    private static JSymmetricMatrix BoxInertia(Vector3 size, Quaternion rotation, Vector3 offset, float density)
    {
        float m = size.X * size.Y * size.Z * density;
        float x2 = size.X * size.X, y2 = size.Y * size.Y, z2 = size.Z * size.Z;
        var local = Matrix4x4.Identity;
        local.M11 = m / 12f * (y2 + z2);
        local.M22 = m / 12f * (x2 + z2);
        local.M33 = m / 12f * (x2 + y2);
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        // System.Numerics matrices act on row vectors, so R·I·Rᵀ reads Rᵀ·I·R here.
        var turned = Matrix4x4.Transpose(r) * local * r;
        float d2 = offset.LengthSquared();
        return new JSymmetricMatrix(
            turned.M11 + m * (d2 - offset.X * offset.X),
            turned.M12 - m * offset.X * offset.Y,
            turned.M13 - m * offset.X * offset.Z,
            turned.M22 + m * (d2 - offset.Y * offset.Y),
            turned.M23 - m * offset.Y * offset.Z,
            turned.M33 + m * (d2 - offset.Z * offset.Z));
    }

    private static bool IsGroupMember(Collider c, Rigidbody owner) =>
        owner.GroupChildTriggers && c.IsTrigger && c.Transform.Parent == owner.Transform;

    private TriggerGroup GroupOf(Rigidbody owner)
    {
        if (owner.Group is null)
        {
            owner.Group = new TriggerGroup(owner);
            owner.Group.Members.EnsureCapacity(reservedColliders);
            groups.Add(owner.Group);
        }
        return owner.Group;
    }

    /// <summary>
    /// Members whose own transform game code wrote since the last step: each one that left its
    /// place, its parent or the group is placed again. Runs only in steps where such a write happened.
    /// </summary>
    private void ResyncMembers(TriggerGroup group)
    {
        group.MembersMoved = false;
        memberScratch.Clear();
        memberScratch.AddRange(group.Members);
        var owner = group.Owner;
        foreach (var c in memberScratch)
        {
            if (c.GroupIndex < 0 || c.Owner != owner)
            {
                continue;
            }
            c.GetWorldBox(out var center, out var rotation, out var size);
            bool stays = c.Transform.Parent == owner.Transform && Near(size, c.PlacedSize);
            if (stays)
            {
                LocalPlacement(owner, center, rotation, out var localCenter, out var localRotation);
                stays = Near(localCenter, c.PlacedCenter) && Near(localRotation, c.PlacedRotation);
            }
            if (!stays)
            {
                Detach(c);
                Attach(c, FindOwner(c), true);
            }
        }
        memberScratch.Clear();
    }

    /// <summary>Builds the group's covering box again after members came, went or moved.</summary>
    private void RebuildGroupShape(TriggerGroup group)
    {
        group.BoxDirty = false;
        var body = group.Owner.Body;
        if (body is null || IsDisposed)
        {
            return;
        }
        if (!group.TryGetBox(out var center, out var size))
        {
            if (group.Shape is not null)
            {
                body.RemoveShape(group.Shape, MassInertiaUpdateMode.Preserve);
                group.Shape = null;
            }
            return;
        }
        size = Vector3.Max(size, new Vector3(MinExtent));
        if (group.Shape is null)
        {
            group.Shape = new GroupShape(group, size, center);
            body.AddShape(group.Shape, MassInertiaUpdateMode.Preserve);
        }
        else
        {
            // A block on or off the pile resizes the one box in place: nothing to allocate, mass untouched.
            group.Shape.Box.Size = size;
            group.Shape.Translation = center;
        }
    }

    /// <summary>Places each member's shape about its body's centre of mass as it now stands, if that moved since.</summary>
    private static void FreshenMembers(TriggerGroup group)
    {
        if (!group.MemberShapesStale)
        {
            return;
        }
        group.MemberShapesStale = false;
        var com = group.Owner.CenterOfMassInFrame;
        var members = group.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var c = members[i];
            var at = (JVector)(c.PlacedCenter - com);
            if (c.Shape!.Translation != at)
            {
                c.Shape.Translation = at;
            }
        }
    }

    /// <summary>Members moved by game code are placed again and changed boxes rebuilt; before each step and each ray.</summary>
    private void SyncGroups()
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            FreshenMembers(g);
            if (g.MembersMoved)
            {
                ResyncMembers(g);
            }
            if (g.BoxDirty)
            {
                RebuildGroupShape(g);
            }
        }
    }

    private static void LocalPlacement(Rigidbody owner, Vector3 center, Quaternion rotation, out Vector3 localCenter, out Quaternion localRotation)
    {
        var inverse = Quaternion.Inverse(owner.Transform.Rotation);
        localCenter = Vector3.Transform(center - owner.Transform.Position, inverse);
        localRotation = Quaternion.Normalize(inverse * rotation);
    }

    /// <summary>Wakes every sleeping body with a shape whose bounds meet <paramref name="box"/>.</summary>
    private void WakeAround(in JBoundingBox box)
    {
        proxies.Clear();
        var sink = new ProxySink(proxies);
        world.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < proxies.Count; i++)
        {
            if (proxies[i] is RigidBodyShape { RigidBody: { } other } && other.MotionType != MotionType.Static && !other.IsActive)
            {
                other.SetActivationState(true);
            }
        }
        proxies.Clear();
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= PlacementTolerance * PlacementTolerance;

    private static bool Near(Quaternion a, Quaternion b)
    {
        // q and −q are the same rotation.
        float same = MathF.Max(MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y)), MathF.Max(MathF.Abs(a.Z - b.Z), MathF.Abs(a.W - b.W)));
        float flipped = MathF.Max(MathF.Max(MathF.Abs(a.X + b.X), MathF.Abs(a.Y + b.Y)), MathF.Max(MathF.Abs(a.Z + b.Z), MathF.Abs(a.W + b.W)));
        return MathF.Min(same, flipped) <= PlacementTolerance;
    }

    /// <summary>Collects tree query results into a list without allocating.</summary>
    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
