/*
 * Checks generated box and ribbon meshes by their geometry rather than by exact vertex lists.
 * Faces recomputes each triangle's normal from its index order, and the box and ribbon tests
 * compare that with the direction the surface should face. The remaining tests pin how a closed
 * ribbon reuses its first vertices and which arguments are refused.
 */
using System.Numerics;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Engine.Tests.Rendering;

public class MeshDataTests
{
    /// <summary>The face normal of each triangle from its winding: counter-clockwise seen from outside.</summary>
    private static IEnumerable<(Vector3 Normal, int First)> Faces(MeshData m)
    {
        // Three indices make one triangle. The cross product is left unnormalised, so its length
        // varies with the triangle's area and callers should rely on direction or sign; First lets
        // them look up the stored normal.
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var c = m.Vertices[m.Indices[i + 2]];
            yield return (Vector3.Cross(b - a, c - a), m.Indices[i]);
        }
    }

    [Fact]
    public void Boxes_EveryTriangleFacesAlongItsVertexNormal_AndCoversItsBox()
    {
        var m = MeshData.Boxes([new Vector3(0, 0, 0), new Vector3(5, 1, -2)], [new Vector3(1, 2, 3), new Vector3(0.5f, 0.5f, 4)]);

        // Each box needs 24 vertices, four per face, because corners shared between faces would
        // need different normals. Six faces of two triangles take 36 indices, so two boxes give 48
        // and 72.
        Assert.Equal(48, m.Vertices.Count);
        Assert.Equal(72, m.Indices.Count);
        foreach (var (normal, first) in Faces(m))
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(normal), m.Normals[first]) > 0.999f, $"triangle at {first} faces away from its normal");
        }
        var firstBox = m.Vertices.Take(24).ToArray();
        // Sizes are full extents about the centre: (1, 2, 3) at the origin spans -0.5 to 0.5, -1
        // to 1 and -1.5 to 1.5.
        Assert.Equal(new Vector3(-0.5f, -1f, -1.5f), new Vector3(firstBox.Min(v => v.X), firstBox.Min(v => v.Y), firstBox.Min(v => v.Z)));
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), new Vector3(firstBox.Max(v => v.X), firstBox.Max(v => v.Y), firstBox.Max(v => v.Z)));
    }

    /// <summary>
    /// Eight points make 7 open or 8 closed segments, and the stripe rule keeps those whose index
    /// modulo every equals phase. Open with every 2 and phase 1 keeps 1, 3 and 5, hence 3.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0, 7)]
    [InlineData(true, 1, 0, 8)]
    [InlineData(true, 2, 0, 4)]
    [InlineData(true, 2, 1, 4)]
    [InlineData(false, 2, 1, 3)]
    public void Ribbon_KeepsTheSegmentsAskedFor_AllFacingUp_WhicheverSideIsLeft(bool closed, int every, int phase, int segments)
    {
        // A ring of eight points: a closed ribbon's last segment joins the first, with no gap.
        var inner = new Vector3[8];
        var outer = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            inner[i] = new Vector3(MathF.Cos(a) * 4, 0, MathF.Sin(a) * 4);
            outer[i] = new Vector3(MathF.Cos(a) * 6, 0, MathF.Sin(a) * 6);
        }
        // Swapping the two edges reverses the natural winding, so the builder must correct it for
        // both meshes to face up.
        foreach (var m in new[] { MeshData.Ribbon(inner, outer, closed, every, phase), MeshData.Ribbon(outer, inner, closed, every, phase) })
        {
            Assert.Equal(segments * 6, m.Indices.Count);
            Assert.All(Faces(m), f => Assert.True(f.Normal.Y > 0, "a triangle faces down"));
            Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        }
    }

    [Fact]
    public void ClosedRibbon_JoinsItsLastPairToItsFirst()
    {
        Vector3[] left = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)];
        Vector3[] right = [new(0, 0, -1), new(2, 0, -1), new(2, 0, 2)];
        var m = MeshData.Ribbon(left, right, closed: true);

        // Three pairs closed make three segments of six indices, so the closing one starts at
        // index 12. It must join vertices 4 and 5, the last pair, to 0 and 1, the first, without
        // adding copies.
        var last = m.Indices.Skip(12).Take(6).ToArray();
        Assert.Contains((ushort)0, last);
        Assert.Contains((ushort)1, last);
        Assert.Contains((ushort)4, last);
        Assert.Contains((ushort)5, last);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(2, -1)]
    public void Ribbon_RefusesAStripeRuleThatKeepsNothing(int every, int phase)
    {
        Vector3[] row = [Vector3.Zero, Vector3.UnitX];
        // Phase must lie from 0 to every - 1: with every 2, a phase of 2 would match no segment.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshData.Ribbon(row, row, false, every, phase));
    }

    [Fact]
    public void Shape_RefusesIndicesPastItsVertices()
    {
        // The three cases break one rule each: an index beyond the only vertex, a normal count
        // that differs from the vertex count, and an index count that is not a multiple of three.
        Assert.Throws<ArgumentException>(() => new MeshData([Vector3.Zero], [Vector3.UnitY], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => new MeshData([Vector3.Zero], [], []));
        Assert.Throws<ArgumentException>(() => new MeshData([Vector3.Zero], [Vector3.UnitY], [0, 0]));
    }
}
