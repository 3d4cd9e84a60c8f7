/*
 * Checks how UI elements are placed, scaled and clicked, using a GameWorld without a window. The
 * layout tests build elements in a new scene, set ScreenSize and ask world.Ui for the resulting
 * rectangle. The click test feeds scripted pointer input through frames, because clicks take
 * effect only as frames run.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Engine.Tests.Ui;

public class UiLayoutTests
{
    /// <summary>
    /// The 200 by 64 button doubles at 2560 by 1440 but keeps its size at 1920 by 720, so extra
    /// width alone does not enlarge it. There x = (1920 - 200) / 2 = 860 and y = (720 - 64) / 2 =
    /// 328.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 540, 328, 200, 64)]
    [InlineData(2560, 1440, 1080, 656, 400, 128)]
    [InlineData(1920, 720, 860, 328, 200, 64)]
    public void CentredButton_StaysCentredWhenResized(float w, float h, float x, float y, float bw, float bh)
    {
        var world = new GameWorld();
        Button button = null!;
        world.Scenes.OpenNew("t", s =>
        {
            var canvas = s.CreateObject("canvas").AddComponent(new Panel());
            canvas.Stretch();
            button = s.CreateObject("button", canvas.GameObject).AddComponent(new Button { Size = new Vector2(200, 64) });
        });
        // The size is set after the elements exist, so the rectangle must follow the current
        // screen and not the one they were created under.
        world.Ui.ScreenSize = new Vector2(w, h);

        var r = world.Ui.RectOf(button);

        Assert.Equal(new ScreenRect(x, y, bw, bh), r);
    }

    [Fact]
    public void TopLeftAnchor_KeepsOffsetFromCorner()
    {
        var world = new GameWorld();
        TextLabel label = null!;
        world.Scenes.OpenNew("t", s =>
        {
            label = s.CreateObject("label").AddComponent(new TextLabel());
            label.Place(Vector2.Zero, new Vector2(20, 10), new Vector2(100, 40));
        });
        world.Ui.ScreenSize = new Vector2(2560, 1440);

        // At this screen size the scale is 2, and it applies to the offset as well as the size:
        // (20, 10) becomes (40, 20) and 100 by 40 becomes 200 by 80.
        Assert.Equal(new ScreenRect(40, 20, 200, 80), world.Ui.RectOf(label));
    }

    [Fact]
    public void PointerClick_OverInteractableButton_RunsListenersOnce()
    {
        var script = new ScriptedInput();
        var world = new GameWorld { InputSource = script };
        Button button = null!;
        int clicks = 0;
        world.Scenes.OpenNew("t", s => button = s.CreateObject("b").AddComponent(new Button()));
        button.AddListener(() => clicks++);

        script.Click(new Vector2(640, 360));
        // Running more frames than one click needs also shows that the click is not repeated in
        // later frames.
        world.Frames(3);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        script.Click(new Vector2(640, 360));
        world.Frames(3);
        script.Click(new Vector2(10, 10));
        // The button is enabled again before these frames run, so only the pointer's position can
        // explain the missing click. It also shows that the click made while disabled was dropped,
        // not held back.
        button.Interactable = true;
        world.Frames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void FillImage_ClampsToUnitRange()
    {
        var fill = new FillImage { Fill = 1.7f };
        Assert.Equal(1f, fill.Fill);
        fill.Fill = -0.2f;
        Assert.Equal(0f, fill.Fill);
        // NaN fails both range comparisons and would pass through a plain Math.Clamp, so the
        // setter has to turn it into 0 separately.
        fill.Fill = float.NaN;
        Assert.Equal(0f, fill.Fill);
    }
}
