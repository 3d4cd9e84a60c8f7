namespace PedalBridge.Desktop.Tests.Window;

/// <summary>A window test driven by real X input events: skipped, with the reason, without a display or without xdotool.</summary>
public sealed class XdoToolFactAttribute : FactAttribute
{
    public XdoToolFactAttribute()
    {
        if (new WindowFactAttribute().Skip is { } skip)
        {
            Skip = skip;
        }
        else if (!XdoTool.Available)
        {
            Skip = "xdotool is not installed (.ci/run installs it): it sends the real key presses and clicks";
        }
    }
}
