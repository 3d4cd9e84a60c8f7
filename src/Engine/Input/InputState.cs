using System.Numerics;

namespace PedalBridge.Engine.Input;

/// <summary>Keys the game and the host read.</summary>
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
    R,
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

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" (pointer motion), "Mouse ScrollWheel", "Horizontal" and
    /// "Vertical" (arrow keys, −1 to 1). Unknown names read 0.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => LookAxes.X,
        "Mouse Y" => LookAxes.Y,
        "Mouse ScrollWheel" => Scroll,
        "Horizontal" => (KeyHeld(Key.Right) ? 1 : 0) - (KeyHeld(Key.Left) ? 1 : 0),
        "Vertical" => (KeyHeld(Key.Up) ? 1 : 0) - (KeyHeld(Key.Down) ? 1 : 0),
        _ => 0,
    };

    /// <summary>
    /// Takes <paramref name="previous"/> as the last frame's snapshot, between frames, so the next
    /// frame's presses and releases are worked out against it (a replay starting mid-run).
    /// </summary>
    public void Prime(RawInput previous)
    {
        ArgumentNullException.ThrowIfNull(previous);
        BeginFrame(new Copy(previous));
    }

    /// <summary>Step 1 of the frame: reads the source and works out this frame's edges.</summary>
    internal void BeginFrame(IInputSource source)
    {
        raw.Touches.Clear();
        raw.KeysHeld.Clear();
        raw.KeysTapped.Clear();
        raw.PointerTapped = false;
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
        for (int i = 0; i < keyCount; i++)
        {
            keysHeld[i] = raw.KeysHeld.Contains((Key)i) || (raw.KeysTapped.Contains((Key)i) && !keysBefore[i]);
        }
    }
}

/// <summary>A source that hands on a fixed raw state.</summary>
file sealed class Copy(RawInput from) : IInputSource
{
    public void Poll(RawInput raw)
    {
        raw.PointerHeld = from.PointerHeld;
        raw.PointerTapped = from.PointerTapped;
        raw.SecondaryHeld = from.SecondaryHeld;
        raw.PointerPosition = from.PointerPosition;
        raw.PointerDelta = from.PointerDelta;
        raw.LookAxes = from.LookAxes;
        raw.Scroll = from.Scroll;
        raw.Touches.AddRange(from.Touches);
        raw.KeysHeld.UnionWith(from.KeysHeld);
        raw.KeysTapped.UnionWith(from.KeysTapped);
    }
}

/// <summary>An input source with nothing connected.</summary>
public sealed class NoInput : IInputSource
{
    public void Poll(RawInput raw)
    {
    }
}
