using System.Numerics;

namespace PedalBridge.Engine.Input;

/// <summary>
/// Input written by a test or the autoplay player: set what is held before a frame; a click is a
/// press in one frame and a release in the next at the same point.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private int clickFramesLeft;
    private bool tapPending;
    private readonly HashSet<Key> keyTaps = [];

    public bool PointerHeld { get; set; }

    public bool SecondaryHeld { get; set; }

    public Vector2 PointerPosition { get; set; }

    public Vector2 PointerDelta { get; set; }

    /// <summary>The "Mouse X" / "Mouse Y" axes this frame, y upwards.</summary>
    public Vector2 LookAxes { get; set; }

    public float Scroll { get; set; }

    public HashSet<Key> KeysHeld { get; } = [];

    public List<Touch> Touches { get; } = [];

    public bool PadConnected { get; set; }

    /// <summary>Held pad buttons; a held button also plugs the pad in.</summary>
    public HashSet<PadButton> PadHeld { get; } = [];

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public bool Focused { get; set; } = true;

    /// <summary>Presses the pointer at <paramref name="position"/> in the next frame and releases it in the one after.</summary>
    public void Click(Vector2 position)
    {
        PointerPosition = position;
        clickFramesLeft = 2;
    }

    /// <summary>A press and release of the pointer at <paramref name="position"/> that both fall before the next frame.</summary>
    public void Tap(Vector2 position)
    {
        PointerPosition = position;
        tapPending = true;
    }

    /// <summary>A press and release of <paramref name="key"/> that both fall before the next frame.</summary>
    public void TapKey(Key key) => keyTaps.Add(key);

    public void Poll(RawInput raw)
    {
        raw.PointerTapped = tapPending;
        tapPending = false;
        raw.KeysTapped.UnionWith(keyTaps);
        keyTaps.Clear();
        bool held = PointerHeld;
        if (clickFramesLeft > 0)
        {
            held = clickFramesLeft == 2;
            clickFramesLeft--;
        }
        raw.PointerHeld = held;
        raw.SecondaryHeld = SecondaryHeld;
        raw.PointerPosition = PointerPosition;
        raw.PointerDelta = PointerDelta;
        raw.LookAxes = LookAxes;
        raw.Scroll = Scroll;
        raw.Touches.AddRange(Touches);
        foreach (var k in KeysHeld)
        {
            raw.KeysHeld.Add(k);
        }
        raw.PadConnected = PadConnected || PadHeld.Count > 0;
        foreach (var b in PadHeld)
        {
            raw.PadButtons |= 1 << (int)b;
        }
        raw.LeftStick = LeftStick;
        raw.RightStick = RightStick;
        raw.Focused = Focused;
    }
}
