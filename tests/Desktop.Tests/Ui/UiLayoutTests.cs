using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Desktop.Tests.Ui;

/// <summary>The rectangles the window draws widgets in and hit-tests clicks against.</summary>
public sealed class UiLayoutTests
{
    private readonly GameWorld world = new();
    private readonly Scene scene;

    public UiLayoutTests()
    {
        scene = world.Scenes.OpenNew("layout", _ => { });
    }

    [Theory]
    // screen w, h | anchor x, y | offset x, y | size w, h | expected x, y, w, h
    [InlineData(1280, 720, 0.5f, 0.5f, 0, 0, 200, 100, 540, 310, 200, 100)]
    [InlineData(1280, 720, 0f, 0f, 10, 20, 200, 100, 10, 20, 200, 100)]
    [InlineData(1280, 720, 1f, 1f, -10, -20, 200, 100, 1070, 600, 200, 100)]
    [InlineData(1280, 720, 0.5f, 1f, 0, -36, 280, 76, 500, 608, 280, 76)]
    // Twice the reference size: offsets and sizes scale with the window.
    [InlineData(2560, 1440, 0.5f, 1f, 0, -36, 280, 76, 1000, 1216, 560, 152)]
    // A wide window scales by its height, and the anchor stays at the bottom centre.
    [InlineData(1920, 720, 0.5f, 1f, 0, -36, 280, 76, 820, 608, 280, 76)]
    // Half the reference height.
    [InlineData(1280, 360, 0f, 1f, 28, -28, 320, 22, 14, 335, 160, 11)]
    public void RectOf_PointAnchor_PivotsAtTheAnchor(float sw, float sh, float ax, float ay, float ox, float oy, float w, float h, float ex, float ey, float ew, float eh)
    {
        world.Ui.ScreenSize = new Vector2(sw, sh);
        var widget = scene.CreateObject("w").AddComponent<Panel>();
        widget.Place(new Vector2(ax, ay), new Vector2(ox, oy), new Vector2(w, h));

        var r = world.Ui.RectOf(widget);

        Assert.Equal(new ScreenRect(ex, ey, ew, eh), r);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void RectOf_Stretch_CoversTheWholeWindow(float sw, float sh)
    {
        world.Ui.ScreenSize = new Vector2(sw, sh);
        var panel = scene.CreateObject("p").AddComponent<Panel>();
        panel.Stretch();

        Assert.Equal(new ScreenRect(0, 0, sw, sh), world.Ui.RectOf(panel));
    }

    [Fact]
    public void RectOf_Child_IsLaidOutInItsParentsRectangle()
    {
        world.Ui.ScreenSize = new Vector2(1280, 720);
        var parent = scene.CreateObject("parent").AddComponent<Panel>();
        parent.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(400, 200));
        var child = scene.CreateObject("child", parent.GameObject).AddComponent<TextLabel>();
        child.Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(100, 30));

        // Parent: right edge 20 px in from the right, top 20 px down: x from 860 to 1260.
        Assert.Equal(new ScreenRect(860, 20, 400, 200), world.Ui.RectOf(parent));
        Assert.Equal(new ScreenRect(870, 30, 100, 30), world.Ui.RectOf(child));
    }

    [Fact]
    public void ButtonAt_AfterResize_FollowsTheButtonsAnchor()
    {
        var button = scene.CreateObject("b").AddComponent<Button>();
        button.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(280, 76));

        world.Ui.ScreenSize = new Vector2(1280, 720);
        Assert.Same(button, world.Ui.ButtonAt(scene, new Vector2(640, 640)));
        world.Ui.ScreenSize = new Vector2(640, 360);
        Assert.Null(world.Ui.ButtonAt(scene, new Vector2(640, 640)));
        Assert.Same(button, world.Ui.ButtonAt(scene, new Vector2(320, 320)));
    }
}
