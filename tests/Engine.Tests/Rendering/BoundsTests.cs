/*
 * Checks the arithmetic of Bounds, a box held as its Min and Max corners, and the boxes
 * MeshRenderer works out from its parts. The transform tests start from Bounds.Unit, which spans
 * -0.5 to 0.5 on each axis, so expected corners can be worked out by hand. The renderer tests go
 * through a part list that is added to, altered and cleared.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Engine.Tests.Rendering;

public class BoundsTests
{
    /// <summary>
    /// Allows for float rounding: a quarter turn built from MathF.PI / 2 does not give exact zeros,
    /// so exact equality would fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Transform_OfTheUnitBox_TurnedAQuarterAndStretched_SwapsItsAxes()
    {
        // Stretched 4 along x, then turned 90 degrees about y: the long side now runs along z.
        var m = Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);

        // The half length 2 along x lands on z, giving -2 to 2. The half depth 0.5 lands on x and
        // is shifted by 10, giving 9.5 to 10.5.
        var b = Bounds.Unit.Transform(m);

        Near(new Vector3(9.5f, -0.5f, -2f), b.Min);
        Near(new Vector3(10.5f, 0.5f, 2f), b.Max);
    }

    [Fact]
    public void Transform_HoldsEveryCornerOfTheTurnedBox()
    {
        var m = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -1.1f) * Matrix4x4.CreateTranslation(-3, 5, 1);
        var b = Bounds.Unit.Transform(m);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the side on x, y and z, so i = 5 gives (0.5, -0.5, 0.5)
            // and the eight passes visit each corner once.
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var p = Vector3.Transform(corner, m);
            Assert.True(p.X >= b.Min.X - 1e-4f && p.Y >= b.Min.Y - 1e-4f && p.Z >= b.Min.Z - 1e-4f, $"{p} below {b.Min}");
            Assert.True(p.X <= b.Max.X + 1e-4f && p.Y <= b.Max.Y + 1e-4f && p.Z <= b.Max.Z + 1e-4f, $"{p} above {b.Max}");
        }
    }

    [Fact]
    public void Union_WithEmpty_IsTheOtherBox_AndEmptyStaysEmptyUnderATransform()
    {
        var b = new Bounds(Vector3.One, new Vector3(2));

        Assert.Equal(b, Bounds.Empty.Union(b));
        Assert.Equal(b, b.Union(Bounds.Empty));
        Assert.True(Bounds.Empty.Transform(Matrix4x4.CreateTranslation(5, 0, 0)).IsEmpty);
        Assert.True(Bounds.Of([]).IsEmpty);
    }

    [Fact]
    public void MeshRenderer_LocalBounds_CoverEveryPart_AndFollowAPartMoved()
    {
        var world = new GameWorld();
        var scene = world.Scenes.OpenNew("bounds", _ => { });
        var r = scene.CreateObject("model").AddComponent(new MeshRenderer());
        r.Add(MeshKind.Box, Color.White, new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        r.Add(MeshKind.Sphere, Color.White, new Vector3(5, 0, 0), Vector3.One);

        // The box spans y 0 to 2 and the sphere -0.5 to 0.5, so the lowest y comes from the sphere
        // and the highest from the box.
        Near(new Vector3(-1, -0.5f, -1), r.LocalBounds.Min);
        Near(new Vector3(5.5f, 2, 1), r.LocalBounds.Max);

        // LocalBounds has already been read, so a result kept from that read would fail the checks
        // below.
        r.SetPart(1, r.Parts[1] with { Offset = new Vector3(-5, 0, 0) });
        Near(new Vector3(-5.5f, -0.5f, -1), r.LocalBounds.Min);
        Near(new Vector3(1, 2, 1), r.LocalBounds.Max);

        r.Color = Color.Red;
        r.Clear();
        Assert.True(r.LocalBounds.IsEmpty);
    }

    [Fact]
    public void MeshRenderer_PartBounds_OfABuiltShape_AreItsVertices_Offset()
    {
        var strip = MeshData.Boxes([new Vector3(0, 0, 0), new Vector3(10, 0, 0)], [Vector3.One, Vector3.One]);

        var b = MeshRenderer.PartBounds(MeshPart.Of(strip, Color.White, new Vector3(0, 3, 0)));

        // The strip's end boxes reach half a unit past their centres, x -0.5 to 10.5, and the
        // part's offset lifts y to 2.5 to 3.5.
        Near(new Vector3(-0.5f, 2.5f, -0.5f), b.Min);
        Near(new Vector3(10.5f, 3.5f, 0.5f), b.Max);
    }
}
