using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// A light in the scene. It is switched on and off with <see cref="Component.Enabled"/> (or its
/// object's active flag), which the renderer reads every frame. A point light lights surfaces within
/// <see cref="Range"/> units and, with <see cref="ShowLamp"/>, is drawn as a glowing bulb while on; a
/// directional light shines along its object's forward axis over the whole scene.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier of <see cref="Color"/>; 1 is a plain lamp.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in units at which a point light's reach has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Draws a glowing bulb of <see cref="LampSize"/> units at a point light while it is on.</summary>
    public bool ShowLamp { get; set; } = true;

    public float LampSize { get; set; } = 0.3f;

    /// <summary>Colour a switched-off lamp is drawn in, so the bulb stays visible when dark.</summary>
    public Color OffColor { get; set; } = new(70, 70, 70);

    /// <summary>Whether the light shines this frame.</summary>
    public bool IsOn => IsActiveAndEnabled;
}
