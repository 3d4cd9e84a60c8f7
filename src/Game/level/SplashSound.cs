using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>The water in a gap: a rider (the player or a bot) that falls in makes a splash where it goes in.</summary>
public sealed class SplashSound : Component
{
    public AudioClip? clip;
    public float volume = 0.8f;

    /// <summary>A rider sends only one splash however many of its colliders go in.</summary>
    // Sized when the scene is built: the first splash of a race then allocates nothing.
    private readonly HashSet<GameObject> splashed = new(8);

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (!(o.CompareTag(Tags.Player) || o.CompareTag(Tags.Bot)) || !splashed.Add(o))
        {
            return;
        }
        // The player's splash is heard wherever the camera has turned; a bot's fades with distance.
        OneShotSound.Play(Scene, clip, volume, 1.5f, new OneShotOptions
        {
            Position = o.Transform.Position,
            SpatialBlend = o.CompareTag(Tags.Player) ? 0.3f : 1f,
        });
    }
}
