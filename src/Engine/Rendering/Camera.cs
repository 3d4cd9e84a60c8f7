using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Rendering;

/// <summary>A view into the scene from its object's placement, looking along the object's forward axis.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.1f;

    public float FarPlane { get; set; } = 1000f;

    public Color Background { get; set; } = new(135, 196, 235);

    /// <summary>Exponential fog density; 0 turns fog off.</summary>
    public float FogDensity { get; set; }

    public Color FogColor { get; set; } = new(190, 220, 240);

    public Color AmbientColor { get; set; } = new(110, 110, 120);

    /// <summary>The camera of the object tagged "MainCamera", else any camera of the scene.</summary>
    public static Camera? Main(Scene scene)
    {
        var tagged = scene.FindWithTag(MainCameraTag)?.GetComponent<Camera>();
        if (tagged is not null)
        {
            return tagged;
        }
        var all = scene.All<Camera>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled)
            {
                return all[i];
            }
        }
        return null;
    }
}
