using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.look;

/// <summary>On an explosive's burst: when the burst shows, the main camera shakes, harder the nearer it is.</summary>
public sealed class BlastShake : Component
{
    public const string ClipName = "blast_shake";

    /// <summary>Beyond this many units from the camera a burst does not shake it.</summary>
    public const float Reach = 45f;

    protected override void OnEnable()
    {
        var camera = Scene.FindWithTag(Camera.MainCameraTag);
        var shake = camera?.GetComponent<Animation>();
        // Shake turned off (or reduced motion) since the level opened: no shake at all.
        if (camera is null || shake is null || state.DisplaySettings.Shake(Store) == 0)
        {
            return;
        }
        if (System.Numerics.Vector3.Distance(camera.Transform.Position, Transform.Position) <= Reach)
        {
            shake.Play(ClipName);
        }
    }
}
