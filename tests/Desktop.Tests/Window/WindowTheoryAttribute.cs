using PedalBridge.Desktop.Window;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>A table of cases that each open a real window: skipped like <see cref="WindowFactAttribute"/> without a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.DisplayAvailable())
        {
            Skip = "no display (neither DISPLAY nor WAYLAND_DISPLAY is set): run the tests under `xvfb-run -a`, as .ci/run does, to open the window";
        }
    }
}
