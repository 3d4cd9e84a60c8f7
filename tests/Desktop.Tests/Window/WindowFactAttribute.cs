using PedalBridge.Desktop.Window;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>A test that opens a real window: skipped, with the reason, on a Linux machine without a display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable())
        {
            Skip = "no display (neither DISPLAY nor WAYLAND_DISPLAY is set): run the tests under `xvfb-run -a`, as .ci/run does, to open the window";
        }
    }
}
