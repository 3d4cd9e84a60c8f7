using System.Numerics;

namespace PedalBridge.Engine.Rendering;

/// <summary>One shape of a model, placed relative to its object (unit size scaled by <see cref="Scale"/>).</summary>
public readonly record struct MeshPart(MeshKind Kind, Color Color, Vector3 Offset, Vector3 Scale, Quaternion Rotation)
{
    /// <summary>A shape built by the game instead of <see cref="Kind"/> (a track strip); drawn as it is, scaled by <see cref="Scale"/>.</summary>
    public MeshData? Custom { get; init; }

    /// <summary>A part drawn with a built shape, at unit scale.</summary>
    public static MeshPart Of(MeshData data, Color color, Vector3 offset) =>
        new(MeshKind.Box, color, offset, Vector3.One, Quaternion.Identity) { Custom = data };

    public MeshPart(MeshKind kind, Color color, Vector3 offset, Vector3 scale)
        : this(kind, color, offset, scale, Quaternion.Identity)
    {
    }
}
