using System.Numerics;
using Jitter2.Dynamics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// A collision shape on an object; a trigger volume reports overlaps instead of colliding. While
/// active and enabled it is part of the nearest <see cref="Rigidbody"/> among its object and the
/// object's parents, or else a static body that follows its transform (moved at the next physics step).
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    protected Collider()
    {
        // Made with the collider: a first contact mid-race then allocates nothing.
        AsCollision = new Collision(this);
    }

    /// <summary>A trigger volume reports enter, stay and exit instead of colliding; may change at run time.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }
            isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider is part of, or null while it is static.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>World-space centre of the collider's shape.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(ShapeCenter);

    /// <summary>Stable number within the scene's physics world, given at first registration.</summary>
    internal int Id { get; set; }

    internal bool Registered { get; set; }

    /// <summary>In the list the physics world scans for moves each step; group members leave it.</summary>
    internal bool InScanList { get; set; }

    internal Rigidbody? Owner { get; set; }

    internal RigidBody? StaticBody { get; set; }

    internal ColliderShape? Shape { get; set; }

    /// <summary>Place in its body's <see cref="TriggerGroup"/>, or −1 when the collider stands in the world as its own shape.</summary>
    internal int GroupIndex { get; set; } = -1;

    /// <summary>A group member's box in the frame of its body's centre of mass, for the cheap first test.</summary>
    internal Vector3 GroupBoxMin { get; set; }

    internal Vector3 GroupBoxMax { get; set; }

    /// <summary>A group member's half reach along its body's axes, from its placed size and rotation.</summary>
    internal Vector3 GroupExtent { get; set; }

    /// <summary>The transform version last seen by the physics world; a difference means game code moved something.</summary>
    internal int SeenVersion { get; set; }

    /// <summary>What a collision with this collider hands the other side; it only names this collider, so one serves every report.</summary>
    internal Collision AsCollision { get; }

    /// <summary>The shape last taken out of the world, kept to place again when the collider comes back at the same size.</summary>
    internal ColliderShape? SpareShape { get; set; }

    /// <summary>Where the shape was placed: in the owner's frame for a body part, in the world for a static one.</summary>
    internal Vector3 PlacedCenter { get; set; }

    internal Quaternion PlacedRotation { get; set; }

    internal Vector3 PlacedSize { get; set; }

    /// <summary>Centre of the shape in the object's local space, before scale.</summary>
    internal abstract Vector3 ShapeCenter { get; }

    /// <summary>Full extents of the shape in the object's local axes, before scale.</summary>
    internal abstract Vector3 ShapeSize { get; }

    /// <summary>The shape's centre, rotation and extents in world space.</summary>
    internal void GetWorldBox(out Vector3 center, out Quaternion rotation, out Vector3 size)
    {
        center = Transform.TransformPoint(ShapeCenter);
        rotation = Transform.Rotation;
        var s = ShapeSize * Transform.LossyScale;
        size = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    /// <summary>Rebuilds the collider's shape after a change of trigger flag, centre or size.</summary>
    protected void Rebuild()
    {
        if (Registered)
        {
            Physics.Rebuild(this);
        }
    }

    protected internal override void OnEnable() => Physics.Register(this);

    protected internal override void OnDisable() => Physics.Unregister(this);
}
