using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;

namespace PedalBridge.Engine.Ui;

/// <summary>
/// Turns widgets' anchors into window rectangles and drives the screen buttons: pointer clicks, and
/// a focus ring that the keyboard and the pad move (arrows, Tab, the D-pad, the left stick), press
/// (Enter, Space, A) and step back with (Esc, B). Every screen built from buttons gets all of it.
/// </summary>
public sealed class UiLayout
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    /// <summary>Seconds a direction is held before the focus starts to repeat, and between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.15f;

    /// <summary>How far a stick must lean to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>The focus ring's clearance from its button and its white band's width, in pixels at scale 1.</summary>
    public const float FocusRingGap = 5;
    public const float FocusRingWidth = 5;

    /// <summary>
    /// How far, in pixels at scale 1, the drawn ring reaches outside its button: the gap, the band, and
    /// the dark edge two pixels wider than the band drawn outwards from it. Text near a button keeps clear of it.
    /// </summary>
    public const float FocusRingReach = FocusRingGap + FocusRingWidth + FocusRingWidth + 2;

    private readonly List<Button> reachable = [];
    private Button? pressed;
    private Button? keyArmed;
    private Action<Key?>? capture;
    private bool focusOnOpen;
    private Direction heldDirection;
    private float heldFor;
    private float nextRepeat;
    private float scale = 1f;
    private Vector2 screenSize = new(ReferenceWidth, ReferenceHeight);
    private readonly Dictionary<Widget, float> fits = [];

    private enum Direction
    {
        None,
        Up,
        Down,
        Left,
        Right,
        Next,
        Previous,
    }

    /// <summary>Window size in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (value != screenSize)
            {
                screenSize = value;
                fits.Clear();
            }
        }
    }

    /// <summary>
    /// The player's interface size: 1 is the reference, kept between 0.75 and 2. A screen grows with it
    /// only as far as its widgets stay inside the window (see <see cref="ScaleOf"/>).
    /// </summary>
    public float Scale
    {
        get => scale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0.75f, 2f) : 1f;
            if (v != scale)
            {
                scale = v;
                fits.Clear();
            }
        }
    }

    /// <summary>The size in pixels of the monitor the window is on, kept current by the host; zero when unknown (headless).</summary>
    public Vector2 MonitorSize { get; set; }

    /// <summary>Reference pixels to window pixels at the reference interface size.</summary>
    public float BaseFactor => MathF.Min(ScreenSize.X / ReferenceWidth, ScreenSize.Y / ReferenceHeight);

    /// <summary>Reference pixels to window pixels at the player's interface size, before any screen is fitted.</summary>
    public float ScaleFactor => BaseFactor * scale;

    /// <summary>
    /// Reference pixels to window pixels for <paramref name="widget"/>'s screen (its topmost widget): the
    /// player's size, or less where a larger one would push the screen's widgets out of the window; a
    /// screen that fits at the reference size never draws smaller than it.
    /// </summary>
    public float ScaleOf(Widget widget)
    {
        float wanted = ScaleFactor;
        if (scale <= 1f)
        {
            return wanted;
        }
        var root = widget;
        while (root.Transform.Parent?.GameObject.GetComponentInParent<Widget>() is { } parent)
        {
            root = parent;
        }
        if (!fits.TryGetValue(root, out float fit))
        {
            fit = Fit(root);
            fits[root] = fit;
        }
        return MathF.Min(wanted, fit);
    }

    /// <summary>
    /// The largest factor at which every widget placed directly on <paramref name="root"/> (a screen
    /// stretched over the window) stays inside the window and clear of the widgets it is clear of at
    /// the reference size.
    /// </summary>
    private float Fit(Widget root)
    {
        float b = BaseFactor, max = float.MaxValue;
        if (root.AnchorMin != Vector2.Zero || root.AnchorMax != Vector2.One || root.Size != Vector2.Zero)
        {
            return ScaleFactor;
        }
        placed.Clear();
        foreach (var child in root.Transform.Children)
        {
            if (child.GameObject.GetComponent<Widget>() is { } w)
            {
                placed.Add(new Edges(Along(w, 0, ScreenSize.X), Along(w, 1, ScreenSize.Y)));
            }
        }
        for (int i = 0; i < placed.Count; i++)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                var e = axis == 0 ? placed[i].X : placed[i].Y;
                float extent = axis == 0 ? ScreenSize.X : ScreenSize.Y;
                // A widget already out of the window at the reference size is the screen's own layout: it limits nothing.
                if (e.K0 < 0 && e.A0 + b * e.K0 >= -0.5f)
                {
                    max = MathF.Min(max, e.A0 / -e.K0);
                }
                if (e.K1 > 0 && e.A1 + b * e.K1 <= extent + 0.5f)
                {
                    max = MathF.Min(max, (extent - e.A1) / e.K1);
                }
            }
            for (int j = i + 1; j < placed.Count; j++)
            {
                // Two widgets apart at the reference size stay apart along some axis they are apart on.
                float apart = MathF.Max(Apart(placed[i].X, placed[j].X, b), Apart(placed[i].Y, placed[j].Y, b));
                if (apart > float.NegativeInfinity)
                {
                    max = MathF.Min(max, apart);
                }
            }
        }
        return MathF.Max(b, max);
    }

    /// <summary>A widget's edges along one axis as a factor f moves them: A0 + f·K0 and A1 + f·K1.</summary>
    private readonly record struct Span(float A0, float K0, float A1, float K1)
    {
        public float From(float f) => A0 + f * K0;

        public float To(float f) => A1 + f * K1;
    }

    private readonly record struct Edges(Span X, Span Y);

    private readonly List<Edges> placed = [];

    private static Span Along(Widget w, int axis, float extent)
    {
        float a0 = (axis == 0 ? w.AnchorMin.X : w.AnchorMin.Y) * extent;
        float a1 = (axis == 0 ? w.AnchorMax.X : w.AnchorMax.Y) * extent;
        float o = axis == 0 ? w.Offset.X : w.Offset.Y;
        float p = axis == 0 ? w.Pivot.X : w.Pivot.Y;
        float size = axis == 0 ? w.Size.X : w.Size.Y;
        return new Span(a0, o - p * size, a1, o + (1 - p) * size);
    }

    /// <summary>
    /// The largest factor keeping <paramref name="a"/> and <paramref name="b"/> apart along this axis:
    /// −∞ when they overlap on it at the base factor, +∞ when they never meet.
    /// </summary>
    private static float Apart(Span a, Span b, float at)
    {
        if (a.To(at) <= b.From(at) + 0.5f)
        {
            return Meet(a, b);
        }
        if (b.To(at) <= a.From(at) + 0.5f)
        {
            return Meet(b, a);
        }
        return float.NegativeInfinity;
    }

    /// <summary>The factor at which the end of <paramref name="first"/> reaches the start of <paramref name="second"/>.</summary>
    private static float Meet(Span first, Span second)
    {
        float closing = first.K1 - second.K0;
        return closing <= 0 ? float.PositiveInfinity : (second.A0 - first.A1) / closing;
    }

    /// <summary>Whether the Left and Right keys move the focus; a screen that steps something with them turns it off until the next scene.</summary>
    public bool HorizontalKeysMoveFocus { get; set; } = true;

    /// <summary>The button the keyboard and pad act on; null until they first move it on a screen.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the focus ring is drawn: there is a focus, and the keyboard or pad was used last.</summary>
    public bool FocusVisible => Focused is not null && Focused.IsActiveAndEnabled && LastDevice != InputDevice.Pointer;

    /// <summary>The device the player used last, as of this frame's snapshot; prompts follow it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>
    /// Set in a frame in which the buttons acted on a key or pad press (a press, a step back, a
    /// shortcut, a key taken for a binding): the game and the host leave that press alone.
    /// </summary>
    public bool KeysTaken { get; private set; }

    /// <summary>A key is being waited for (see <see cref="CaptureNextKey"/>).</summary>
    public bool Capturing => capture is not null;

    /// <summary>Marks this frame's key and pad presses as handled, for whoever reads them later in the frame.</summary>
    public void TakeKeys() => KeysTaken = true;

    /// <summary>
    /// Hands the next key pressed to <paramref name="done"/> instead of the buttons (a control being
    /// rebound); Esc or the pad's B hand over null. Works while the world is paused.
    /// </summary>
    public void CaptureNextKey(Action<Key?> done) => capture = done;

    /// <summary>Puts the focus on <paramref name="button"/> (or nowhere).</summary>
    public void Focus(Button? button) => Focused = button;

    public ScreenRect RectOf(Widget widget) => RectOf(widget, ScaleOf(widget));

    private ScreenRect RectOf(Widget widget, float s)
    {
        var parent = widget.Transform.Parent?.GameObject.GetComponentInParent<Widget>();
        var p = parent is null ? new ScreenRect(0, 0, ScreenSize.X, ScreenSize.Y) : RectOf(parent, s);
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

    /// <summary>The topmost shown, interactable button under <paramref name="point"/>, or null; only inside the top modal panel while one shows.</summary>
    public Button? ButtonAt(Scene scene, Vector2 point)
    {
        var modal = TopModal(scene);
        var buttons = scene.All<Button>();
        Button? hit = null;
        int hitOrder = int.MinValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (Reachable(b, modal) && b.Order >= hitOrder && RectOf(b).Contains(point))
            {
                hit = b;
                hitOrder = b.Order;
            }
        }
        return hit;
    }

    /// <summary>The shown modal panel drawn on top, or null.</summary>
    public static Panel? TopModal(Scene scene)
    {
        var panels = scene.All<Panel>();
        Panel? top = null;
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (p.Modal && p.IsActiveAndEnabled && (top is null || p.Order >= top.Order))
            {
                top = p;
            }
        }
        return top;
    }

    /// <summary>Right after the input snapshot: pointer clicks, then the keyboard's and pad's focus, presses and steps back.</summary>
    internal void DispatchClicks(Scene scene, InputState input, float realDelta = 0)
    {
        KeysTaken = false;
        LastDevice = input.LastDevice;
        if (capture is not null)
        {
            Capture(input);
            return;
        }
        if (focusOnOpen)
        {
            // A screen opened from the keyboard or pad shows the ring at once, so the first arrow
            // already moves it instead of only revealing where it stands.
            focusOnOpen = false;
            if (Focused is null && LastDevice != InputDevice.Pointer)
            {
                CollectReachable(scene, TopModal(scene));
                Focused = Default();
            }
        }
        DispatchPointer(scene, input);
        DispatchKeys(scene, input, realDelta);
    }

    private void Capture(InputState input)
    {
        Key? key = input.FirstKeyPressed();
        bool back = input.PadPressed(PadButton.B);
        if (key is null && !back)
        {
            return;
        }
        var done = capture!;
        capture = null;
        KeysTaken = true;
        done(back || key == Key.Escape ? null : key);
    }

    private void DispatchPointer(Scene scene, InputState input)
    {
        if (input.PointerPressed)
        {
            pressed = ButtonAt(scene, input.PointerPosition);
            if (pressed is not null)
            {
                Focused = pressed;
            }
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

    private void DispatchKeys(Scene scene, InputState input, float realDelta)
    {
        var direction = Steer(input, realDelta);
        bool confirm = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.PadPressed(PadButton.A);
        bool confirmed = input.KeyReleased(Key.Enter) || input.KeyReleased(Key.Space) || input.PadReleased(PadButton.A);
        bool back = input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.B);
        bool other = input.FirstKeyPressed() is not null || input.AnyPadPressed;
        if (direction == Direction.None && !confirm && !confirmed && !back && !other)
        {
            // Nothing pressed: the common frame of a race costs one check.
            return;
        }

        var modal = TopModal(scene);
        CollectReachable(scene, modal);
        if (Focused is not null && !Reachable(Focused, modal))
        {
            Focused = null;
        }

        if (confirmed && keyArmed is not null)
        {
            var armed = keyArmed;
            keyArmed = null;
            if (armed == Focused && Reachable(armed, modal))
            {
                KeysTaken = true;
                armed.Click();
                return;
            }
        }
        if (other && Shortcut(input) is Button shortcut)
        {
            KeysTaken = true;
            Focused = shortcut;
            shortcut.Click();
            return;
        }
        if (back && CancelButton() is Button cancel)
        {
            KeysTaken = true;
            cancel.Click();
            return;
        }
        if (direction != Direction.None && reachable.Count > 0)
        {
            KeysTaken = true;
            Focused = Focused is null ? Default() : Move(Focused, direction);
        }
        if (confirm && reachable.Count > 0)
        {
            // With no focus yet, Enter presses the screen's first button (PLAY, START).
            Focused ??= Default();
            keyArmed = Focused;
            KeysTaken = true;
        }
    }

    /// <summary>The direction the keys, D-pad and stick ask for this frame, with a held one repeating.</summary>
    private Direction Steer(InputState input, float realDelta)
    {
        if (input.KeyPressed(Key.Tab))
        {
            return input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift) ? Direction.Previous : Direction.Next;
        }
        var stick = input.LeftStick;
        var held =
            input.KeyHeld(Key.Up) || input.PadHeld(PadButton.DpadUp) || stick.Y < -StickThreshold ? Direction.Up
            : input.KeyHeld(Key.Down) || input.PadHeld(PadButton.DpadDown) || stick.Y > StickThreshold ? Direction.Down
            : (HorizontalKeysMoveFocus && input.KeyHeld(Key.Left)) || input.PadHeld(PadButton.DpadLeft) || stick.X < -StickThreshold ? Direction.Left
            : (HorizontalKeysMoveFocus && input.KeyHeld(Key.Right)) || input.PadHeld(PadButton.DpadRight) || stick.X > StickThreshold ? Direction.Right
            : Direction.None;
        bool fresh = input.KeyPressed(Key.Up) || input.KeyPressed(Key.Down) || (HorizontalKeysMoveFocus && (input.KeyPressed(Key.Left) || input.KeyPressed(Key.Right)))
            || input.PadPressed(PadButton.DpadUp) || input.PadPressed(PadButton.DpadDown) || input.PadPressed(PadButton.DpadLeft) || input.PadPressed(PadButton.DpadRight);
        if (held != heldDirection || (fresh && held != Direction.None))
        {
            heldDirection = held;
            heldFor = 0;
            nextRepeat = RepeatDelay;
            return held;
        }
        if (held == Direction.None)
        {
            return Direction.None;
        }
        heldFor += realDelta;
        if (heldFor < nextRepeat)
        {
            return Direction.None;
        }
        nextRepeat += RepeatInterval;
        return held;
    }

    private void CollectReachable(Scene scene, Panel? modal)
    {
        reachable.Clear();
        var buttons = scene.All<Button>();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (Reachable(buttons[i], modal) && !buttons[i].PointerOnly)
            {
                reachable.Add(buttons[i]);
            }
        }
    }

    private static bool Reachable(Button b, Panel? modal) =>
        b.IsActiveAndEnabled && b.Interactable && (modal is null || b.Transform.IsChildOf(modal.Transform));

    private Button? Shortcut(InputState input)
    {
        for (int i = reachable.Count - 1; i >= 0; i--)
        {
            var b = reachable[i];
            foreach (var k in b.Shortcuts)
            {
                if (input.KeyPressed(k))
                {
                    return b;
                }
            }
            foreach (var p in b.PadShortcuts)
            {
                if (input.PadPressed(p))
                {
                    return b;
                }
            }
        }
        return null;
    }

    private Button? CancelButton()
    {
        Button? found = null;
        foreach (var b in reachable)
        {
            if (b.Cancel && (found is null || b.Order >= found.Order))
            {
                found = b;
            }
        }
        return found;
    }

    /// <summary>The button marked to take the focus first, else the first in reading order.</summary>
    private Button? Default()
    {
        Button? first = null;
        foreach (var b in reachable)
        {
            if (b.FocusFirst)
            {
                return b;
            }
            if (first is null || ReadsBefore(b, first))
            {
                first = b;
            }
        }
        return first;
    }

    private bool ReadsBefore(Button a, Button b)
    {
        var ra = RectOf(a).Center;
        var rb = RectOf(b).Center;
        // Buttons whose centres are within a few pixels of each other's height read as one row.
        return MathF.Abs(ra.Y - rb.Y) > 4 ? ra.Y < rb.Y : ra.X < rb.X;
    }

    private Button Move(Button from, Direction direction)
    {
        if (direction is Direction.Next or Direction.Previous)
        {
            return Step(from, direction == Direction.Next);
        }
        var fromRect = RectOf(from);
        var at = fromRect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in reachable)
        {
            if (b == from)
            {
                continue;
            }
            var rect = RectOf(b);
            var d = rect.Center - at;
            bool vertical = direction is Direction.Up or Direction.Down;
            (float along, float across) = direction switch
            {
                Direction.Up => (-d.Y, MathF.Abs(d.X)),
                Direction.Down => (d.Y, MathF.Abs(d.X)),
                Direction.Left => (-d.X, MathF.Abs(d.Y)),
                _ => (d.X, MathF.Abs(d.Y)),
            };
            if (along < 1)
            {
                continue;
            }
            // A button in line with this one (their spans across the move overlap) wins over any off to
            // the side: the nearest in line, then the nearest at a slant.
            bool inLine = vertical
                ? rect.X < fromRect.X + fromRect.Width && fromRect.X < rect.X + rect.Width
                : rect.Y < fromRect.Y + fromRect.Height && fromRect.Y < rect.Y + rect.Height;
            float score = (inLine ? 0 : 1e6f) + along + across * (inLine ? 0.01f : 2f);
            if (score < bestScore)
            {
                best = b;
                bestScore = score;
            }
        }
        return best ?? from;
    }

    /// <summary>The next (or previous) button in reading order, wrapping round.</summary>
    private Button Step(Button from, bool forward)
    {
        Button? next = null, wrap = null;
        foreach (var b in reachable)
        {
            if (b == from)
            {
                continue;
            }
            bool after = forward ? ReadsBefore(from, b) : ReadsBefore(b, from);
            if (after && (next is null || (forward ? ReadsBefore(b, next) : ReadsBefore(next, b))))
            {
                next = b;
            }
            if (!after && (wrap is null || (forward ? ReadsBefore(b, wrap) : ReadsBefore(wrap, b))))
            {
                wrap = b;
            }
        }
        return next ?? wrap ?? from;
    }

    internal void Reset()
    {
        fits.Clear();
        pressed = null;
        keyArmed = null;
        capture = null;
        Focused = null;
        focusOnOpen = LastDevice != InputDevice.Pointer;
        heldDirection = Direction.None;
        HorizontalKeysMoveFocus = true;
    }
}
