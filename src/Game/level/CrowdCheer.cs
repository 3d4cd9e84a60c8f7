using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>People by the road (or at the finish) cheer once, when the player rides within <see cref="reach"/> units of them along the course.</summary>
public sealed class CrowdCheer : Component
{
    public AudioClip? clip;
    public float volume = 0.6f;
    public float pitch = 1f;
    public float reach = 14f;
    public float spatialBlend = 0.6f;

    private Transform? player;

    protected override void Start() => player = Scene.FindWithTag(Tags.Player)?.Transform;

    protected override void LateUpdate()
    {
        if (player is null)
        {
            return;
        }
        if (MathF.Abs(player.Position.X - Transform.Position.X) < reach)
        {
            // Done for good: the crowd leaves the frame's walk instead of being asked every frame.
            StopLateUpdates();
            OneShotSound.Play(Scene, clip, volume, (clip?.Length ?? 0) / pitch + 0.1f, new OneShotOptions
            {
                Pitch = pitch,
                Position = Transform.Position,
                SpatialBlend = spatialBlend,
                Category = AudioCategory.Ambience,
            });
        }
    }
}
