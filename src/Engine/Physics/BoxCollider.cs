using System.Numerics;

namespace PedalBridge.Engine.Physics;

/// <summary>A box-shaped collider: <see cref="Size"/> is its full extents in local units around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
            {
                return;
            }
            center = value;
            Rebuild();
        }
    }

    /// <summary>Full extents of the box along the object's local axes, scaled by the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
            {
                return;
            }
            size = value;
            Rebuild();
        }
    }

    internal override Vector3 ShapeCenter => center;

    internal override Vector3 ShapeSize => size;
}
