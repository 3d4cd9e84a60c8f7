using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Engine.Ui;

/// <summary>
/// A screen widget laid out on anchors in its parent widget's rectangle (or the screen's). Units are
/// reference pixels of a 1280×720 screen, scaled by the window's size; y runs down from the top left.
/// With AnchorMin = AnchorMax the widget is <see cref="Size"/> big at that point; with apart anchors it
/// stretches between them and Size is added to the stretch.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the widget that sits at its anchored position, 0 to 1 within its own rectangle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor, in reference pixels.</summary>
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100, 30);

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawing order among siblings' widgets; later draws on top.</summary>
    public int Order { get; set; }

    /// <summary>Anchors the widget at one point of its parent.</summary>
    public void Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Offset = offset;
        Size = size;
        Pivot = pivot ?? anchor;
    }

    /// <summary>Stretches the widget over its whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Offset = Vector2.Zero;
        Size = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
    }
}

/// <summary>A screen rectangle in window pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
