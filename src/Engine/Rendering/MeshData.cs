using System.Numerics;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// A shape the game builds itself (a track strip that bends with its path): triangles over shared
/// vertices, with a normal per vertex. Fixed once built; the renderer uploads it on first use and keeps
/// it while the scene that made it is open.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] vertices, Vector3[] normals, ushort[] indices)
    {
        if (vertices.Length != normals.Length)
        {
            throw new ArgumentException("Every vertex needs a normal.", nameof(normals));
        }
        if (vertices.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"At most {ushort.MaxValue} vertices in one shape.", nameof(vertices));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes, one triangle each.", nameof(indices));
        }
        foreach (var i in indices)
        {
            if (i >= vertices.Length)
            {
                throw new ArgumentException($"Index {i} is past the last vertex.", nameof(indices));
            }
        }
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
    }

    public IReadOnlyList<Vector3> Vertices { get; }

    public IReadOnlyList<Vector3> Normals { get; }

    /// <summary>Counter-clockwise seen from the side the normals face.</summary>
    public IReadOnlyList<ushort> Indices { get; }

    /// <summary>The box around every vertex, in the shape's own space.</summary>
    public Bounds Bounds => bounds ??= Bounds.Of(Vertices);

    private Bounds? bounds;

    /// <summary>
    /// A ribbon through <paramref name="left"/> and <paramref name="right"/> edge points taken in pairs
    /// along a path, facing up; with <paramref name="closed"/> the last pair joins the first, so a loop
    /// has no seam. With <paramref name="every"/> above 1 only every that many segments are kept,
    /// starting at <paramref name="phase"/> (the stripes of a kerb, one colour per shape).
    /// </summary>
    public static MeshData Ribbon(ReadOnlySpan<Vector3> left, ReadOnlySpan<Vector3> right, bool closed, int every = 1, int phase = 0)
    {
        if (every < 1 || phase < 0 || phase >= every)
        {
            throw new ArgumentOutOfRangeException(nameof(every), "Keep one segment in every 1 or more, from a phase below that.");
        }
        if (left.Length != right.Length || left.Length < 2)
        {
            throw new ArgumentException("A ribbon needs two matching rows of at least two points.");
        }
        int n = left.Length;
        var vertices = new Vector3[n * 2];
        var normals = new Vector3[n * 2];
        for (int i = 0; i < n; i++)
        {
            vertices[i * 2] = left[i];
            vertices[i * 2 + 1] = right[i];
            // The face normal from the edges either side of this pair, so bends shade smoothly.
            var along = left[Math.Min(i + 1, n - 1)] - left[Math.Max(i - 1, 0)];
            var across = right[i] - left[i];
            var up = Vector3.Cross(across, along);
            if (up.LengthSquared() < 1e-12f)
            {
                up = Vector3.UnitY;
            }
            up = Vector3.Normalize(up);
            if (up.Y < 0)
            {
                up = -up;
            }
            normals[i * 2] = up;
            normals[i * 2 + 1] = up;
        }
        int segments = closed ? n : n - 1;
        int kept = 0;
        for (int s = phase; s < segments; s += every)
        {
            kept++;
        }
        var indices = new ushort[kept * 6];
        int k = 0;
        for (int s = phase; s < segments; s += every)
        {
            int a = s * 2, b = s * 2 + 1, c = (s + 1) % n * 2, d = (s + 1) % n * 2 + 1;
            // Both windings are tried against the normal so either edge order faces up.
            var faceUp = Vector3.Cross(vertices[c] - vertices[a], vertices[b] - vertices[a]).Y >= 0;
            if (faceUp)
            {
                Set(indices, k, a, c, b);
                Set(indices, k + 3, b, c, d);
            }
            else
            {
                Set(indices, k, a, b, c);
                Set(indices, k + 3, b, d, c);
            }
            k += 6;
        }
        return new MeshData(vertices, normals, indices);
    }

    /// <summary>
    /// Axis-aligned boxes of <paramref name="sizes"/> around <paramref name="centers"/> as one shape,
    /// so a row of road dashes or kerb stones costs one draw.
    /// </summary>
    public static MeshData Boxes(ReadOnlySpan<Vector3> centers, ReadOnlySpan<Vector3> sizes)
    {
        if (centers.Length != sizes.Length)
        {
            throw new ArgumentException("Every box needs a size.", nameof(sizes));
        }
        var vertices = new Vector3[centers.Length * 24];
        var normals = new Vector3[centers.Length * 24];
        var indices = new ushort[centers.Length * 36];
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int v = 0, k = 0;
        for (int b = 0; b < centers.Length; b++)
        {
            var half = sizes[b] / 2;
            foreach (var n in faces)
            {
                // Two axes across the face, ordered so the corners run counter-clockwise seen from outside.
                var u = n.Y != 0 ? Vector3.UnitZ * MathF.Sign(n.Y) : Vector3.UnitY;
                var w = Vector3.Cross(n, u);
                int first = v;
                foreach (var (su, sw) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (1, 1), (-1, 1)])
                {
                    vertices[v] = centers[b] + (n + u * su + w * sw) * half;
                    normals[v++] = n;
                }
                Set(indices, k, first, first + 1, first + 2);
                Set(indices, k + 3, first, first + 2, first + 3);
                k += 6;
            }
        }
        return new MeshData(vertices, normals, indices);
    }

    private static void Set(ushort[] indices, int at, int a, int b, int c)
    {
        indices[at] = (ushort)a;
        indices[at + 1] = (ushort)b;
        indices[at + 2] = (ushort)c;
    }
}
