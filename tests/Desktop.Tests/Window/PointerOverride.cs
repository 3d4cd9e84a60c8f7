using PedalBridge.Engine.Input;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>The window's real devices, with the left button and keys forced by the test (Xvfb has no hand on the mouse).</summary>
public sealed class PointerOverride(IInputSource devices) : IInputSource
{
    public bool? Held { get; set; }

    /// <summary>Keys held as well as whatever the keyboard holds.</summary>
    public HashSet<Key> Keys { get; } = [];

    public void Poll(RawInput raw)
    {
        devices.Poll(raw);
        if (Held is bool held)
        {
            raw.PointerHeld = held;
        }
        raw.KeysHeld.UnionWith(Keys);
    }
}
