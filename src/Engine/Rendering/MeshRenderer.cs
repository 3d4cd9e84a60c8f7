using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// Draws its object as one shape or a model of several, with the object's world placement. Unit
/// shapes, all centred on the object: a box of side 1, a cylinder and a sphere of diameter 1 (cylinder
/// height 1 along y), a torus of outer diameter 1 around the z axis (a wheel rolling along x), a plane of
/// side 1 facing +y.
/// </summary>
public sealed class MeshRenderer : Component
{
    private readonly List<MeshPart> parts = [];
    private Bounds localBounds;
    private bool boundsKnown;

    public IReadOnlyList<MeshPart> Parts => parts;

    /// <summary>Whether the renderer draws; a hidden renderer keeps its object running.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Colour of the first part; setting it recolours every part.</summary>
    public Color Color
    {
        get => parts.Count > 0 ? parts[0].Color : Color.White;
        set
        {
            // A colour leaves every part where it is, so the bounds stand.
            for (int i = 0; i < parts.Count; i++)
            {
                parts[i] = parts[i] with { Color = value };
            }
        }
    }

    /// <summary>Whether the renderer casts light-independent colour (glowing lamps, flames).</summary>
    public bool Emissive { get; set; }

    /// <summary>Whether the sun's shadow map sees this object; off for backdrops, water and see-through panels.</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>Drawn as open water: moving ripples, lighter crests and foam along the two ends of each part's x extent (where a gap meets its cliffs).</summary>
    public bool Water { get; set; }

    /// <summary>The box around every part, in the object's own space (before its transform); worked out again only after the parts change.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (!boundsKnown)
            {
                var b = Bounds.Empty;
                for (int i = 0; i < parts.Count; i++)
                {
                    b = b.Union(PartBounds(parts[i]));
                }
                localBounds = b;
                boundsKnown = true;
            }
            return localBounds;
        }
    }

    /// <summary>The box around one part in its object's space: a unit shape (or a built one) under the part's scale, rotation and offset.</summary>
    public static Bounds PartBounds(in MeshPart part)
    {
        var shape = part.Custom?.Bounds ?? Bounds.Unit;
        return shape.Transform(Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Offset));
    }

    public MeshRenderer Add(MeshPart part)
    {
        parts.Add(part);
        boundsKnown = false;
        return this;
    }

    public MeshRenderer Add(MeshKind kind, Color color, Vector3 offset, Vector3 scale) => Add(new MeshPart(kind, color, offset, scale));

    public void SetPart(int index, MeshPart part)
    {
        var old = parts[index];
        parts[index] = part;
        if (old.Offset != part.Offset || old.Scale != part.Scale || old.Rotation != part.Rotation || !ReferenceEquals(old.Custom, part.Custom))
        {
            boundsKnown = false;
        }
    }

    public void Clear()
    {
        parts.Clear();
        boundsKnown = false;
    }

    /// <summary>Makes room for <paramref name="count"/> parts, so that adding up to that many later allocates nothing.</summary>
    public void EnsureCapacity(int count) => parts.EnsureCapacity(count);
}
