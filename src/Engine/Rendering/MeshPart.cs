using System.Numerics;

namespace PedalBridge.Engine.Rendering;

/// <summary>One shape of a model, placed relative to its object (unit size scaled by <see cref="Scale"/>).</summary>
public readonly record struct MeshPart(MeshKind Kind, Color Color, Vector3 Offset, Vector3 Scale, Quaternion Rotation)
{
    public MeshPart(MeshKind kind, Color color, Vector3 offset, Vector3 scale)
        : this(kind, color, offset, scale, Quaternion.Identity)
    {
    }
}
