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

    /// <summary>What is held from frame to frame (pointer, keys, touches, sticks, focus), reported as it stands every frame.</summary>
    public RawInput Held { get; } = new();

    /// <summary>Held pad buttons by name, on top of <see cref="Held"/>'s; a held button also plugs the pad in.</summary>
    public HashSet<PadButton> PadHeld { get; } = [];

    /// <summary>Presses the pointer at <paramref name="position"/> in the next frame and releases it in the one after.</summary>
    public void Click(Vector2 position)
    {
        Held.PointerPosition = position;
        clickFramesLeft = 2;
    }

    /// <summary>A press and release of the pointer at <paramref name="position"/> that both fall before the next frame.</summary>
    public void Tap(Vector2 position)
    {
        Held.PointerPosition = position;
        tapPending = true;
    }

    /// <summary>A press and release of <paramref name="key"/> that both fall before the next frame.</summary>
    public void TapKey(Key key) => keyTaps.Add(key);

    public void Poll(RawInput raw)
    {
        raw.CopyFrom(Held);
        raw.PointerTapped |= tapPending;
        tapPending = false;
        raw.KeysTapped.UnionWith(keyTaps);
        keyTaps.Clear();
        if (clickFramesLeft > 0)
        {
            raw.PointerHeld = clickFramesLeft == 2;
            clickFramesLeft--;
        }
        foreach (var b in PadHeld)
        {
            raw.PadButtons |= 1 << (int)b;
        }
        raw.PadConnected |= PadHeld.Count > 0;
    }
}
