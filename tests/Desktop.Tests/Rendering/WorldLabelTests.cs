using System.Numerics;
using PedalBridge.Desktop.Rendering;

namespace PedalBridge.Desktop.Tests.Rendering;

public sealed class WorldLabelTests
{
    [Theory]
    // On screen: drawn centred on its point.
    [InlineData(960f, 540f, true, 910f, 520f)]
    // Near an edge: moved in so all of it shows.
    [InlineData(10f, 540f, true, 6f, 520f)]
    // Far off, or not a finite point (a rider flung out of all reason): no label.
    [InlineData(-1e9f, 540f, false, 0f, 0f)]
    [InlineData(5000f, 540f, false, 0f, 0f)]
    [InlineData(float.NaN, 540f, false, 0f, 0f)]
    [InlineData(960f, float.NaN, false, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 540f, false, 0f, 0f)]
    [InlineData(960f, float.NegativeInfinity, false, 0f, 0f)]
    public void LabelRect_PlacesOnScreenPoints_AndDropsFarOrNonFiniteOnes(float x, float y, bool shown, float left, float top)
    {
        var rect = SceneRenderer.LabelRect(new Vector2(x, y), new Vector2(100, 40), 6f, 1920, 1080);

        Assert.Equal(shown, rect.HasValue);
        if (rect is { } r)
        {
            Assert.Equal((left, top, 100f, 40f), (r.X, r.Y, r.Width, r.Height));
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void LabelRect_NonFiniteSize_GetsNoLabel(float size)
    {
        Assert.Null(SceneRenderer.LabelRect(new Vector2(960, 540), new Vector2(size, 40), 6f, 1920, 1080));
    }
}
