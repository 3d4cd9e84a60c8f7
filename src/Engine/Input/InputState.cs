using System.Numerics;

namespace PedalBridge.Engine.Input;

/// <summary>
/// Keys the game and the host read, and those a player may bind to a control. New keys go at the
/// end: replays keep the held keys as one bit per key in this order (64 at most).
/// </summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    Escape,
    F11,
    Space,
    Enter,
    Tab,
    Backspace,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    Comma,
    Period,
    Slash,
    Semicolon,
    Apostrophe,
    Minus,
    Equal,
    LeftBracket,
    RightBracket,
    Backslash,
    Grave,
}

/// <summary>A gamepad's buttons, named by their place on a common pad (A is the bottom face button).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStick,
    RightStick,
}

/// <summary>The kind of device the player touched last, for the prompts on screen.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Pad,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame; <see cref="Delta"/> is its movement since the last frame in pixels.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta);

/// <summary>What an input device reports at the start of a frame: raw held states and motion.</summary>
public sealed class RawInput
{
    public bool PointerHeld { get; set; }

    /// <summary>
    /// The primary button went down and up again since the last report (a touchpad's tap, a quick
    /// click): the snapshot counts it as held for this one frame.
    /// </summary>
    public bool PointerTapped { get; set; }

    public bool SecondaryHeld { get; set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer movement since the last frame in pixels.</summary>
    public Vector2 PointerDelta { get; set; }

    /// <summary>
    /// The "Mouse X" and "Mouse Y" axes: the pointer's motion as a fraction of the screen, the way a
    /// touch or a stick reports it (see <see cref="InputState.LookAxes"/>); y is positive upwards.
    /// </summary>
    public Vector2 LookAxes { get; set; }

    /// <summary>The "Mouse ScrollWheel" axis: a tenth per wheel notch.</summary>
    public float Scroll { get; set; }

    public List<Touch> Touches { get; } = [];

    public HashSet<Key> KeysHeld { get; } = [];

    /// <summary>Keys that went down and up again since the last report; held for this one frame.</summary>
    public HashSet<Key> KeysTapped { get; } = [];

    /// <summary>A gamepad is plugged in.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The pad's held buttons, one bit per <see cref="PadButton"/>.</summary>
    public int PadButtons { get; set; }

    /// <summary>The pad's left stick, −1 to 1 each way, y positive downwards as the pad reports it.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>The pad's right stick, −1 to 1 each way, y positive downwards.</summary>
    public Vector2 RightStick { get; set; }

    /// <summary>The window has the keyboard focus; a window host that cannot tell leaves it true.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Takes every value of <paramref name="other"/>, lists and sets included, in place of this report's own.</summary>
    public void CopyFrom(RawInput other)
    {
        PointerHeld = other.PointerHeld;
        PointerTapped = other.PointerTapped;
        SecondaryHeld = other.SecondaryHeld;
        PointerPosition = other.PointerPosition;
        PointerDelta = other.PointerDelta;
        LookAxes = other.LookAxes;
        Scroll = other.Scroll;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        KeysTapped.Clear();
        KeysTapped.UnionWith(other.KeysTapped);
        PadConnected = other.PadConnected;
        PadButtons = other.PadButtons;
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
        Focused = other.Focused;
    }
}

/// <summary>Fills the raw input of one frame (the window's devices, or a script in tests).</summary>
public interface IInputSource
{
    void Poll(RawInput raw);
}

/// <summary>
/// The input snapshot of one frame, taken at step 1: what is held, and what was pressed or released
/// since the last frame. Reads never change it.
/// </summary>
public sealed class InputState
{
    private static readonly int keyCount = Enum.GetValues<Key>().Length;

    private readonly RawInput raw = new();
    private readonly bool[] keysHeld = new bool[keyCount];
    private readonly bool[] keysBefore = new bool[keyCount];
    private readonly List<Touch> touches = [];
    private bool pointerBefore;
    private bool secondaryBefore;
    private int padBefore;
    private bool padConnectedBefore;
    private bool focusedBefore = true;

    /// <summary>The primary pointer button (left mouse button, or a finger) is down this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went down since the last frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary pointer went up since the last frame.</summary>
    public bool PointerReleased { get; private set; }

    public bool SecondaryHeld { get; private set; }

    public bool SecondaryPressed { get; private set; }

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the last frame in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>
    /// Pointer motion this frame in the units the "Mouse X" / "Mouse Y" axes use: a fortieth of the
    /// screen's height per unit, y positive upwards, whatever the window's size. An orbit camera at 4°
    /// per unit then turns 160° for a drag over the whole height.
    /// </summary>
    public Vector2 LookAxes { get; private set; }

    /// <summary>Wheel movement this frame as the "Mouse ScrollWheel" axis: 0.1 per notch.</summary>
    public float Scroll { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    public bool KeyHeld(Key key) => keysHeld[(int)key];

    public bool KeyPressed(Key key) => keysHeld[(int)key] && !keysBefore[(int)key];

    public bool KeyReleased(Key key) => !keysHeld[(int)key] && keysBefore[(int)key];

    /// <summary>The first key held this frame that was not held in the last, or null.</summary>
    public Key? FirstKeyPressed()
    {
        for (int i = 0; i < keyCount; i++)
        {
            if (keysHeld[i] && !keysBefore[i])
            {
                return (Key)i;
            }
        }
        return null;
    }

    /// <summary>A gamepad is plugged in this frame.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The pad was pulled out since the last frame.</summary>
    public bool PadLost => !PadConnected && padConnectedBefore;

    /// <summary>Held pad buttons, one bit per <see cref="PadButton"/>.</summary>
    public int PadButtons { get; private set; }

    public bool PadHeld(PadButton button) => (PadButtons & (1 << (int)button)) != 0;

    public bool PadPressed(PadButton button) => PadHeld(button) && (padBefore & (1 << (int)button)) == 0;

    /// <summary>Some pad button went down since the last frame.</summary>
    public bool AnyPadPressed => (PadButtons & ~padBefore) != 0;

    public bool PadReleased(PadButton button) => !PadHeld(button) && (padBefore & (1 << (int)button)) != 0;

    /// <summary>The pad's left stick, −1 to 1, y downwards; zero inside a small dead zone.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The pad's right stick, −1 to 1, y downwards; zero inside a small dead zone.</summary>
    public Vector2 RightStick { get; private set; }

    /// <summary>The window has the keyboard focus.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>The window lost the focus since the last frame.</summary>
    public bool FocusLost => !Focused && focusedBefore;

    /// <summary>The kind of device the player used last: the mouse or a finger, the keyboard or the pad.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Sticks inside this read zero: a pad at rest never reads exactly zero.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" (pointer motion), "Mouse ScrollWheel", "Horizontal" and
    /// "Vertical" (arrow keys and the pad's left stick, −1 to 1, up positive). Unknown names read 0.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => LookAxes.X,
        "Mouse Y" => LookAxes.Y,
        "Mouse ScrollWheel" => Scroll,
        "Horizontal" => Math.Clamp((KeyHeld(Key.Right) ? 1 : 0) - (KeyHeld(Key.Left) ? 1 : 0) + LeftStick.X, -1f, 1f),
        "Vertical" => Math.Clamp((KeyHeld(Key.Up) ? 1 : 0) - (KeyHeld(Key.Down) ? 1 : 0) - LeftStick.Y, -1f, 1f),
        _ => 0,
    };

    /// <summary>
    /// Takes <paramref name="previous"/> as the last frame's snapshot, between frames, so the next
    /// frame's presses and releases are worked out against it (a replay starting mid-run).
    /// </summary>
    public void Prime(RawInput previous)
    {
        ArgumentNullException.ThrowIfNull(previous);
        BeginFrame(new Copied(previous));
    }

    /// <summary>Step 1 of the frame: reads the source and works out this frame's edges.</summary>
    internal void BeginFrame(IInputSource source)
    {
        raw.Touches.Clear();
        raw.KeysHeld.Clear();
        raw.KeysTapped.Clear();
        raw.PointerTapped = false;
        raw.PadConnected = false;
        raw.PadButtons = 0;
        raw.LeftStick = Vector2.Zero;
        raw.RightStick = Vector2.Zero;
        raw.Focused = true;
        raw.PointerDelta = Vector2.Zero;
        raw.LookAxes = Vector2.Zero;
        raw.Scroll = 0;
        source.Poll(raw);

        pointerBefore = PointerHeld;
        secondaryBefore = SecondaryHeld;
        // A press and release between two reports still reaches the game: as a hold of one frame,
        // released in the next, so a button sees a click and a race a one-frame hold.
        PointerHeld = raw.PointerHeld || (raw.PointerTapped && !pointerBefore);
        PointerPressed = PointerHeld && !pointerBefore;
        PointerReleased = !PointerHeld && pointerBefore;
        SecondaryHeld = raw.SecondaryHeld;
        SecondaryPressed = SecondaryHeld && !secondaryBefore;
        PointerPosition = raw.PointerPosition;
        PointerDelta = raw.PointerDelta;
        LookAxes = raw.LookAxes;
        Scroll = raw.Scroll;
        touches.Clear();
        touches.AddRange(raw.Touches);
        Array.Copy(keysHeld, keysBefore, keyCount);
        bool keyPressed = false;
        for (int i = 0; i < keyCount; i++)
        {
            keysHeld[i] = raw.KeysHeld.Contains((Key)i) || (raw.KeysTapped.Contains((Key)i) && !keysBefore[i]);
            keyPressed |= keysHeld[i] && !keysBefore[i];
        }

        padBefore = PadButtons;
        padConnectedBefore = PadConnected;
        PadConnected = raw.PadConnected;
        PadButtons = raw.PadConnected ? raw.PadButtons : 0;
        LeftStick = raw.PadConnected ? Dead(raw.LeftStick) : Vector2.Zero;
        RightStick = raw.PadConnected ? Dead(raw.RightStick) : Vector2.Zero;
        focusedBefore = Focused;
        Focused = raw.Focused;

        if ((PadButtons & ~padBefore) != 0 || LeftStick.LengthSquared() > 0.25f || RightStick.LengthSquared() > 0.25f)
        {
            LastDevice = InputDevice.Pad;
        }
        else if (keyPressed)
        {
            LastDevice = InputDevice.Keyboard;
        }
        else if (PointerPressed || SecondaryPressed || touches.Count > 0 || PointerDelta.LengthSquared() > 16)
        {
            LastDevice = InputDevice.Pointer;
        }
    }

    private static Vector2 Dead(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
        {
            return Vector2.Zero;
        }
        stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        return stick.Length() < DeadZone ? Vector2.Zero : stick;
    }
}

/// <summary>A source that hands on a fixed raw state.</summary>
file sealed class Copied(RawInput from) : IInputSource
{
    public void Poll(RawInput raw) => raw.CopyFrom(from);
}

/// <summary>An input source with nothing connected.</summary>
public sealed class NoInput : IInputSource
{
    public void Poll(RawInput raw)
    {
    }
}
