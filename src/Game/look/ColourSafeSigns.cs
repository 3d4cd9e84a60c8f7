using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.look;

/// <summary>A gate's colour-safe signs, shown while the setting is on; the settings screen refreshes them when it closes.</summary>
public sealed class ColourSafeSigns : Component
{
    public GameObject signs = null!;

    protected override void OnEnable() => Show();

    public void Show() => signs.SetActive(DisplaySettings.ColourSafeGates(Store));

    /// <summary>Shows or hides every gate's signs in <paramref name="scene"/> by the stored setting.</summary>
    public static void Refresh(Scene scene)
    {
        foreach (var s in scene.All<ColourSafeSigns>())
        {
            s.Show();
        }
    }
}
