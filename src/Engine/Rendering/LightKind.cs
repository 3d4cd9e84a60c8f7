namespace PedalBridge.Engine.Rendering;

/// <summary>How a <see cref="Light"/> shines: from a point with a reach, or from far away along its forward axis.</summary>
public enum LightKind
{
    Point,
    Directional,
}
