using System.Numerics;

namespace PedalBridge.Engine.Core;

/// <summary>
/// Placement of a <see cref="GameObject"/> relative to its parent. World values are cached and
/// recomputed on demand; any change marks the subtree dirty and bumps <see cref="Version"/>, which is
/// how the physics layer learns that game code moved an object.
/// </summary>
public sealed class Transform
{
    // Change stamps come from one growing counter, so a transform's version can be read as the newest
    // stamp along its chain of parents and a change never has to visit the children to be seen.
    private static long stampCounter;

    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private long stamp = NextStamp();
    private bool worldDirty = true;

    // The newest stamp in this transform's subtree, itself included: when it has not changed, nothing
    // below has moved, and the physics layer passes over every collider there without looking at it.
    private long subtreeStamp;

    // Every child is dirty: none has been refreshed or added since they were last marked. Marking them
    // again is then skipped, so a bike that moves twice a step under a pile of a thousand blocks nobody
    // has looked at since visits none of them.
    private bool childrenAllDirty;

    // The newest stamp along the chain of parents as of the last refresh. A clean transform has a clean
    // chain above it (a change marks every clean descendant dirty), so while it stays clean this is its
    // version without the walk: the physics layer asks every collider for it each step.
    private long chainStamp;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
        subtreeStamp = stamp;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Makes room for <paramref name="count"/> children at once, for an object that gathers many mid-race (a bike's pile).</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>Changes (grows) whenever this transform or one of its ancestors changes; a walk up the parents only after a change.</summary>
    public int Version
    {
        get
        {
            if (!worldDirty)
            {
                return unchecked((int)chainStamp);
            }
            long v = stamp;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                v = Math.Max(v, p.stamp);
            }
            return unchecked((int)v);
        }
    }

    /// <summary>Changes whenever this transform's own local values or its parent change, not when an ancestor moves.</summary>
    internal long OwnVersion => stamp;

    /// <summary>Changes whenever any transform in this subtree changes, or leaves it.</summary>
    internal long SubtreeVersion => subtreeStamp;

    /// <summary>The top of this transform's chain of parents (itself at the scene root).</summary>
    internal Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    /// <summary>Told when this transform's own local values or its parent change (not an ancestor's).</summary>
    internal ITransformWatcher? Watcher { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Writing the same value again is common (followers, per-step heading fixes) and must not
            // count as a move, or the physics layer re-syncs bodies that never moved.
            if (value == localPosition)
            {
                return;
            }
            localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (normalized == localRotation)
            {
                return;
            }
            localRotation = normalized;
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale)
            {
                return;
            }
            localScale = value;
            Invalidate();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            if (Parent is null)
            {
                LocalRotation = value;
                return;
            }
            LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale, composed per axis (no shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Rotations.Forward, Rotation);

    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);

    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);

    /// <summary>World matrix (scale, then rotation, then translation) in System.Numerics' row-vector form.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is not null)
        {
            Position = position;
            Rotation = rotation;
            return;
        }
        // At the root both are local values: one change, marked once (a body's pose, each step).
        var normalized = Quaternion.Normalize(rotation);
        if (position == localPosition && normalized == localRotation)
        {
            return;
        }
        localPosition = position;
        localRotation = normalized;
        Invalidate();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var p = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDivide(p.X, worldScale.X), SafeDivide(p.Y, worldScale.Y), SafeDivide(p.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: the scene root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept and the local values change.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        if (Parent is not null)
        {
            // Its old subtrees lose it: they count as changed.
            MarkSubtreesChanged(Parent, NextStamp());
            // A pile gives up its top block, the last child: looked for from the end.
            Parent.children.RemoveAt(Parent.children.LastIndexOf(this));
        }
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            parent.childrenAllDirty = false;
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                localPosition = position;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(position);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                var ps = parent.LossyScale;
                localScale = new Vector3(SafeDivide(scale.X, ps.X), SafeDivide(scale.Y, ps.Y), SafeDivide(scale.Z, ps.Z));
            }
        }
        Invalidate();
        GameObject.OnParentChanged();
    }

    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    private static long NextStamp() => Interlocked.Increment(ref stampCounter);

    private static void MarkSubtreesChanged(Transform from, long newStamp)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            t.subtreeStamp = newStamp;
        }
    }

    /// <summary>
    /// A dirty transform's children are all dirty already (a child refreshes its parent first), so the
    /// walk stops there: a bike carrying a tall pile moves at the cost of one transform.
    /// </summary>
    private void Invalidate()
    {
        stamp = NextStamp();
        MarkSubtreesChanged(this, stamp);
        Watcher?.TransformChanged(this);
        if (worldDirty)
        {
            return;
        }
        worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkDirty()
    {
        if (worldDirty)
        {
            return;
        }
        worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        if (childrenAllDirty)
        {
            return;
        }
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
        childrenAllDirty = true;
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }
        if (Parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
            chainStamp = stamp;
        }
        else
        {
            var parentRotation = Parent.Rotation;
            var parentScale = Parent.LossyScale;
            worldPosition = Parent.Position + Vector3.Transform(localPosition * parentScale, parentRotation);
            worldRotation = Quaternion.Normalize(parentRotation * localRotation);
            worldScale = parentScale * localScale;
            // The parent was refreshed just above, so its chain stamp is current.
            chainStamp = Math.Max(stamp, Parent.chainStamp);
            Parent.childrenAllDirty = false;
        }
        worldDirty = false;
    }

    private static float SafeDivide(float a, float b) => b == 0 ? 0 : a / b;
}
