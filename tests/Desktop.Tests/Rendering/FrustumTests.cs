using System.Numerics;
using PedalBridge.Desktop.Rendering;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Desktop.Tests.Rendering;

public sealed class FrustumTests
{
    // From the origin along -z (System.Numerics' look-at convention), 60 degrees tall, 16:9, 0.1 to 100.
    private static readonly Frustum view = Frustum.Perspective(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, 16f / 9f, 0.1f, 100);

    [Theory]
    [InlineData(0, 0, -10, 0.5f, true)]     // straight ahead
    [InlineData(0, 0, 10, 0.5f, false)]     // behind the eye
    [InlineData(0, 0, -150, 0.5f, false)]   // past the far plane
    [InlineData(0, 0, -100.4f, 0.5f, true)] // reaching back over the far plane
    [InlineData(0, 7, -10, 0.5f, false)]    // above the top edge: tan 30 degrees x 10 = 5.8
    [InlineData(0, 6.2f, -10, 0.5f, true)]  // straddling it
    [InlineData(-11, 0, -10, 0.5f, false)]  // left of the left edge: 5.8 x 16/9 = 10.3
    [InlineData(-10.5f, 0, -10, 0.5f, true)]
    [InlineData(0, 0, 2, 2.5f, true)]       // a big shape around the eye
    public void Sphere_IsKeptExactlyWhenItMayShow(float x, float y, float z, float radius, bool kept) =>
        Assert.Equal(kept, view.Intersects(new Vector3(x, y, z), radius));

    [Theory]
    [InlineData(-1, -1, -11, 1, 1, -9, true)]
    [InlineData(-1, -1, 9, 1, 1, 11, false)]
    [InlineData(-300, -1, -11, 300, 1, -9, true)]  // a long road crossing the view, centre outside
    [InlineData(20, -1, -11, 22, 1, -9, false)]    // wholly right of the view
    public void Box_IsKeptWhenAnyPartMayShow(float x0, float y0, float z0, float x1, float y1, float z1, bool kept) =>
        Assert.Equal(kept, view.Intersects(new Bounds(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1))));

    [Theory]
    [InlineData(0, 0.1f, 100)]
    [InlineData(200, 0.1f, 100)]
    [InlineData(60, 0, 100)]
    [InlineData(60, 5, 1)]
    [InlineData(float.NaN, float.NaN, float.NaN)]
    public void Perspective_OfACameraSetOutOfReason_StillKeepsWhatIsStraightAhead(float fov, float near, float far)
    {
        var odd = Frustum.Perspective(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, fov, 16f / 9f, near, far);

        Assert.True(odd.Intersects(new Vector3(0, 0, -10), 1));
    }

    [Fact]
    public void EmptyBox_IsNeverKept() => Assert.False(view.Intersects(Bounds.Empty));

    [Fact]
    public void Orthographic_KeepsItsSquarePatch_AndItsDepthRange()
    {
        // The sun's eye 140 above the focus looking straight down over a 20 x 20 patch, 1 to 280 deep.
        var sun = Frustum.Orthographic(new Vector3(0, 140, 0), Vector3.Zero, Vector3.UnitZ, 20, 20, 1, 280);

        Assert.True(sun.Intersects(new Vector3(9.5f, 0, 9.5f), 0.1f));
        Assert.False(sun.Intersects(new Vector3(10.5f, 0, 0), 0.1f));
        Assert.False(sun.Intersects(new Vector3(0, 0, -10.5f), 0.1f));
        Assert.True(sun.Intersects(new Vector3(0, -139, 0), 0.1f));
        Assert.False(sun.Intersects(new Vector3(0, -141, 0), 0.1f));
        Assert.False(sun.Intersects(new Vector3(0, 140, 0), 0.1f));
    }
}
