using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Ui;

/// <summary>Turns widgets' anchors into window rectangles and dispatches pointer clicks to buttons.</summary>
public sealed class UiLayout
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    private Button? pressed;

    /// <summary>Window size in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Reference pixels to window pixels.</summary>
    public float ScaleFactor => MathF.Min(ScreenSize.X / ReferenceWidth, ScreenSize.Y / ReferenceHeight);

    public ScreenRect RectOf(Widget widget)
    {
        var parent = widget.Transform.Parent?.GameObject.GetComponentInParent<Widget>();
        var p = parent is null ? new ScreenRect(0, 0, ScreenSize.X, ScreenSize.Y) : RectOf(parent);
        float s = ScaleFactor;
        float ax0 = p.X + widget.AnchorMin.X * p.Width;
        float ay0 = p.Y + widget.AnchorMin.Y * p.Height;
        float ax1 = p.X + widget.AnchorMax.X * p.Width;
        float ay1 = p.Y + widget.AnchorMax.Y * p.Height;
        float w = ax1 - ax0 + widget.Size.X * s;
        float h = ay1 - ay0 + widget.Size.Y * s;
        float px = ax0 + (ax1 - ax0) * widget.Pivot.X + widget.Offset.X * s;
        float py = ay0 + (ay1 - ay0) * widget.Pivot.Y + widget.Offset.Y * s;
        return new ScreenRect(px - widget.Pivot.X * w, py - widget.Pivot.Y * h, w, h);
    }

    /// <summary>The topmost shown, interactable button under <paramref name="point"/>, or null.</summary>
    public Button? ButtonAt(Scene scene, Vector2 point)
    {
        var buttons = scene.All<Button>();
        Button? hit = null;
        int hitOrder = int.MinValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.IsActiveAndEnabled && b.Interactable && b.Order >= hitOrder && RectOf(b).Contains(point))
            {
                hit = b;
                hitOrder = b.Order;
            }
        }
        return hit;
    }

    /// <summary>Right after the input snapshot: a press over a button arms it; the release over the same button clicks it.</summary>
    internal void DispatchClicks(Scene scene, Input.InputState input)
    {
        if (input.PointerPressed)
        {
            pressed = ButtonAt(scene, input.PointerPosition);
        }
        if (input.PointerReleased)
        {
            var armed = pressed;
            pressed = null;
            if (armed is not null && armed.Scene == scene && ButtonAt(scene, input.PointerPosition) == armed)
            {
                armed.Click();
            }
        }
    }

    internal void Reset() => pressed = null;
}
