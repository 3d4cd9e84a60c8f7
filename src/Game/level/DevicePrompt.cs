using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Game.level;

/// <summary>A line of help that names the controls of the device the player used last: mouse, keyboard or pad.</summary>
public sealed class DevicePrompt : Component
{
    public TextLabel label = null!;

    /// <summary>The line for each device, read when the device changes (a rebound key shows at once).</summary>
    public Func<InputDevice, string> text = _ => "";

    private InputDevice? shown;

    protected override void Update()
    {
        var device = World.Ui.LastDevice;
        if (device != shown)
        {
            shown = device;
            label.Text = text(device);
        }
    }
}
