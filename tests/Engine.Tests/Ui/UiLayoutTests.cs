/*
 * Checks how widgets get their screen rectangles, how far the interface scale may grow, and how a
 * button takes clicks. Layout is written in units of a 1280 by 720 screen and multiplied by a
 * factor that depends on the window and on Ui.Scale. Most tests build a small scene, set the
 * screen size or scale, then compare RectOf or ScaleOf with numbers worked out by hand.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Engine.Tests.Ui;

public class UiLayoutTests
{
    /// <summary>
    /// The factor is the smaller of width / 1280 and height / 720. At 1920 by 720 that is min(1.5,
    /// 1) = 1, so the button keeps its size of 200 by 64 and x = 960 − 100 = 860, y = 360 − 32 =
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

        // The window is twice the reference size, so the offset doubles along with the size: (20,
        // 10) becomes (40, 20).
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

        // The middle of the 1280 by 720 screen, where a button sits that was never placed.
        script.Click(new Vector2(640, 360));
        // More frames than one click needs, so a listener that ran again in a later frame would
        // show in the count.
        world.Frames(3);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        script.Click(new Vector2(640, 360));
        world.Frames(3);
        // This click misses the button, so making it interactable again must not produce a click,
        // neither from here nor left over from the one it ignored.
        script.Click(new Vector2(10, 10));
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
        // NaN needs its own handling, as it compares false with both bounds and Math.Clamp would
        // hand it back unchanged.
        fill.Fill = float.NaN;
        Assert.Equal(0f, fill.Fill);
    }

    /// <summary>
    /// At scale 2 the 1200 wide card can grow only to 1280 / 1200, about 1.067; its height would
    /// allow 720 / 600 = 1.2, so the width decides. The corner panel needs just (20 + 200) × 2 =
    /// 440 and gets the full 2. A scale below the limit, such as 0.75, is used as it is.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1280f / 1200f, 2f)]
    [InlineData(0.75f, 0.75f, 0.75f)]
    public void InterfaceScale_GrowsEachScreen_OnlyAsFarAsItFitsTheWindow(float scale, float bigCardFactor, float cornerFactor)
    {
        var world = new GameWorld();
        Panel card = null!, corner = null!;
        world.Scenes.OpenNew("t", s =>
        {
            var full = s.CreateObject("full").AddComponent(new Panel());
            full.Stretch();
            card = s.CreateObject("card", full.GameObject).AddComponent(new Panel());
            card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 600));
            // A second top-level panel, because the factor is worked out for each one: the big
            // card must not hold back the corner panel.
            var hud = s.CreateObject("hud").AddComponent(new Panel());
            hud.Stretch();
            corner = s.CreateObject("corner", hud.GameObject).AddComponent(new Panel());
            corner.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(200, 50));
        });
        world.Ui.Scale = scale;

        Assert.Equal(bigCardFactor, world.Ui.ScaleOf(card), 4);
        Assert.Equal(cornerFactor, world.Ui.ScaleOf(corner), 4);
        var r = world.Ui.RectOf(card);
        Assert.True(r.X >= -0.01f && r.X + r.Width <= 1280.01f, $"the card leaves the window: {r}");
    }

    [Fact]
    public void InterfaceScale_StopsWhereTwoWidgetsApartWouldMeet()
    {
        var world = new GameWorld();
        Panel bar = null!, box = null!;
        world.Scenes.OpenNew("t", s =>
        {
            var hud = s.CreateObject("hud").AddComponent(new Panel());
            hud.Stretch();
            bar = s.CreateObject("bar", hud.GameObject).AddComponent(new Panel());
            bar.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(520, 34));
            box = s.CreateObject("box", hud.GameObject).AddComponent(new Panel());
            // The offset runs from the matching corner of the box, so −24 leaves a gap of 24 to
            // the right edge and the left edge lies at 1280 − 24 − 190 = 1066. The bar spans y 24
            // to 58 and the box 22 to 78, so growing sideways would make them collide.
            box.Place(new Vector2(1, 0), new Vector2(-24, 22), new Vector2(190, 56));
        });
        world.Ui.Scale = 2;

        // The bar's right end (640 + 260 f) meets the box's left (1280 − 214 f) at f = 640 / 474.
        Assert.Equal(640f / 474f, world.Ui.ScaleOf(bar), 4);
        var a = world.Ui.RectOf(bar);
        var b = world.Ui.RectOf(box);
        Assert.True(a.X + a.Width <= b.X + 0.01f, $"{a} runs into {b}");
    }
}
