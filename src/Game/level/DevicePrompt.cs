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

    protected override void Update() => Show();

    /// <summary>Puts the line for the device used last on the label, if it is not there yet; for a panel shown while the world is paused too.</summary>
    public void Show()
    {
        var device = World.Ui.LastDevice;
        if (device != shown)
        {
            shown = device;
            label.Text = text(device);
        }
    }
}
