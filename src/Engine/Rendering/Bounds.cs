using System.Numerics;

namespace PedalBridge.Engine.Rendering;

/// <summary>An axis-aligned box, <see cref="Min"/> to <see cref="Max"/>; what a renderer tests against the view before drawing a shape.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>The box every unit shape fits in: side 1 around the origin.</summary>
    public static readonly Bounds Unit = new(new Vector3(-0.5f), new Vector3(0.5f));

    /// <summary>Holds nothing; the union with it is the other box.</summary>
    public static readonly Bounds Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>This box with <paramref name="margin"/> added on every side.</summary>
    public Bounds Grown(float margin) => IsEmpty ? this : new(Min - new Vector3(margin), Max + new Vector3(margin));

    public Bounds Union(in Bounds other) => IsEmpty ? other : other.IsEmpty ? this : new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The smallest axis-aligned box around this one carried by <paramref name="m"/> (row-vector form, as System.Numerics).</summary>
    public Bounds Transform(in Matrix4x4 m)
    {
        if (IsEmpty)
        {
            return this;
        }
        // Centre and half-extents: the new half-extent along an axis is the sum of the absolute weights.
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        var half = x + y + z;
        return new Bounds(c - half, c + half);
    }

    /// <summary>The box around <paramref name="points"/>; empty for none.</summary>
    public static Bounds Of(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0)
        {
            return Empty;
        }
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return new Bounds(min, max);
    }
}
