using PedalBridge.Engine.Input;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>The window's real devices, with the left button forced down or up by the test (Xvfb has no hand on the mouse).</summary>
public sealed class PointerOverride(IInputSource devices) : IInputSource
{
    public bool? Held { get; set; }

    public void Poll(RawInput raw)
    {
        devices.Poll(raw);
        if (Held is bool held)
        {
            raw.PointerHeld = held;
        }
    }
}
