using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;

namespace PedalBridge.Game.scenes;

/// <summary>Small builders for the game's screens, so every screen looks alike.</summary>
public static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent: X runs from 0 at the left to 1 at the right, Y from 0
    /// at the top to 1 at the bottom.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>A full-screen panel that groups one screen; <paramref name="shade"/> dims what lies behind.</summary>
    public static Panel Canvas(Scene scene, string name, Color? shade = null, int order = 0)
    {
        var panel = scene.CreateObject(name).AddComponent(new Panel { Order = order });
        panel.Stretch();
        // Without a shade the panel keeps the colour it was created with.
        if (shade is Color c)
        {
            panel.Color = c;
        }
        return panel;
    }

    public static Panel Box(Widget parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float roundness = 0.3f)
    {
        var panel = parent.Scene.CreateObject(name, parent.GameObject).AddComponent(new Panel { Color = color, Roundness = roundness, Order = parent.Order });
        panel.Place(anchor, offset, size);
        return panel;
    }

    public static TextLabel Label(Widget parent, string name, string text, Vector2 anchor, Vector2 offset, float fontSize, Vector2? size = null, TextAlign align = TextAlign.Center)
    {
        var label = parent.Scene.CreateObject(name, parent.GameObject).AddComponent(new TextLabel
        {
            Text = text,
            FontSize = fontSize,
            Color = Palette.UiText,
            Align = align,
            Order = parent.Order,
        });
        // The default height follows the font: size 26 gives 26 * 1.4 = 36.4, at a fixed width of
        // 600.
        label.Place(anchor, offset, size ?? new Vector2(600, fontSize * 1.4f));
        return label;
    }

    public static Button Button(Widget parent, string name, string text, Vector2 anchor, Vector2 offset, Action? onClick, Vector2? size = null, Color? color = null)
    {
        var button = parent.Scene.CreateObject(name, parent.GameObject).AddComponent(new Button
        {
            Text = text,
            Color = color ?? Palette.Ui,
            Order = parent.Order,
        });
        button.Place(anchor, offset, size ?? new Vector2(260, 72));
        // A null onClick builds a button with no listener; the caller can add one to the returned
        // button.
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }
        return button;
    }

    /// <summary>
    /// The coin as the screens show it beside a price or a count: a gold disc in a darker rim, so it
    /// reads as a coin and not as a yellow dot on a yellow button.
    /// </summary>
    public static Panel CoinIcon(Widget parent, string name, Vector2 anchor, Vector2 offset, float diameter = 36)
    {
        var rim = Box(parent, name, anchor, offset, new Vector2(diameter, diameter), Palette.CoinRim, 1f);
        float face = MathF.Round(diameter * 0.72f);
        Box(rim, name + "_face", Center, Vector2.Zero, new Vector2(face, face), Palette.Coin, 1f);
        return rim;
    }

    /// <summary>The shape runner's token as its counters show it: a gold ring, as the tokens on its track are.</summary>
    public static Panel TokenIcon(Widget parent, string name, Vector2 anchor, Vector2 offset, float diameter = 36)
    {
        var ring = Box(parent, name, anchor, offset, new Vector2(diameter, diameter), Palette.Coin, 1f);
        float hole = MathF.Round(diameter * 0.5f);
        Box(ring, name + "_hole", Center, Vector2.Zero, new Vector2(hole, hole), Palette.UiDark, 1f);
        return ring;
    }

    public static FillImage Bar(Widget parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color fill)
    {
        var bar = parent.Scene.CreateObject(name, parent.GameObject).AddComponent(new FillImage { Color = fill, Order = parent.Order });
        bar.Place(anchor, offset, size);
        return bar;
    }
}
