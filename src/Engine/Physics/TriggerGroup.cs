using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// The trigger colliders on a body's direct children, standing in the Jitter2 world as one box that
/// covers them all. Only when that box meets another shape are its members tested one by one, so a
/// pile of a thousand triggers costs the broadphase what one does, and each member still reports its
/// own overlaps.
/// </summary>
internal sealed class TriggerGroup(Rigidbody owner) : ITransformWatcher
{
    public Rigidbody Owner { get; } = owner;

    /// <summary>The members; each one's shape is placed in the body's frame but is not part of the body.</summary>
    public List<Collider> Members { get; } = [];

    /// <summary>The covering box as it stands in the world, or null while the group is empty.</summary>
    public GroupShape? Shape { get; set; }

    /// <summary>The covering box must be built again before the next query or step.</summary>
    public bool BoxDirty { get; set; }

    /// <summary>The body's centre of mass moved since the members' shapes were placed about it.</summary>
    public bool MemberShapesStale { get; set; }

    /// <summary>Game code wrote a member's own transform since the last step.</summary>
    public bool MembersMoved { get; set; }

    public void TransformChanged(Transform transform) => MembersMoved = true;

    /// <summary>Takes in a member placed on the body (its placed size and rotation are set, and stay until it leaves).</summary>
    public void Add(Collider c)
    {
        c.GroupExtent = HalfExtent(c.PlacedSize, c.PlacedRotation);
        c.GroupIndex = Members.Count;
        Members.Add(c);
        c.Transform.Watcher = this;
        BoxDirty = true;
    }

    /// <summary>Takes a member out by swapping the last into its place: laying from the top of a pile costs nothing.</summary>
    public void Remove(Collider c)
    {
        int index = c.GroupIndex;
        int last = Members.Count - 1;
        Members[index] = Members[last];
        Members[index].GroupIndex = index;
        Members.RemoveAt(last);
        c.GroupIndex = -1;
        if (c.Transform.Watcher == this && !HasMemberOn(c.Transform))
        {
            c.Transform.Watcher = null;
        }
        BoxDirty = true;
    }

    private bool HasMemberOn(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { GroupIndex: >= 0 } other && other.Owner == Owner)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The box around every member, in the frame of the body's centre of mass.</summary>
    public bool TryGetBox(out Vector3 center, out Vector3 size)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var com = Owner.CenterOfMassInFrame;
        for (int i = 0; i < Members.Count; i++)
        {
            var c = Members[i];
            // Only the centre of mass moves between rebuilds (a block laid moves it there and back), so
            // each member's reach was worked out once, when it joined.
            var extent = c.GroupExtent;
            var at = c.PlacedCenter - com;
            c.GroupBoxMin = at - extent;
            c.GroupBoxMax = at + extent;
            min = Vector3.Min(min, c.GroupBoxMin);
            max = Vector3.Max(max, c.GroupBoxMax);
        }
        center = (min + max) / 2;
        size = max - min;
        return Members.Count > 0;
    }

    /// <summary>Half the size, along the body's axes, of the box that bounds a box of <paramref name="size"/> turned by <paramref name="rotation"/>.</summary>
    private static Vector3 HalfExtent(Vector3 size, Quaternion rotation)
    {
        var half = size / 2;
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(r.M11) * half.X + MathF.Abs(r.M21) * half.Y + MathF.Abs(r.M31) * half.Z,
            MathF.Abs(r.M12) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M32) * half.Z,
            MathF.Abs(r.M13) * half.X + MathF.Abs(r.M23) * half.Y + MathF.Abs(r.M33) * half.Z);
    }
}

/// <summary>The one Jitter2 shape of a <see cref="TriggerGroup"/>: a box in the body's frame.</summary>
internal sealed class GroupShape : TransformedShape
{
    public GroupShape(TriggerGroup group, Vector3 size, Vector3 center)
        : this(group, new BoxShape(size), center)
    {
    }

    private GroupShape(TriggerGroup group, BoxShape box, Vector3 center)
        : base(box, center, JMatrix.Identity)
    {
        Group = group;
        Box = box;
    }

    public TriggerGroup Group { get; }

    /// <summary>The box itself; resized in place as the group changes, which Jitter2 refits without a new shape.</summary>
    public BoxShape Box { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        BoxRay.Cast(this, Box, origin, direction, out normal, out lambda);
}
