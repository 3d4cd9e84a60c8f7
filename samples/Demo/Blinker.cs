using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Demo;

/// <summary>Switches its object's light on and off every <see cref="Period"/> game seconds, as a crossing lamp does.</summary>
public sealed class Blinker : Component
{
    private Light? lamp;

    public float Period { get; set; } = 1f;

    protected override void Start()
    {
        lamp = GetComponent<Light>();
        InvokeRepeating(nameof(Toggle), Period, Period);
    }

    public void Toggle()
    {
        if (lamp is not null)
        {
            lamp.Enabled = !lamp.Enabled;
        }
    }
}
