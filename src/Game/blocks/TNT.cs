using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.state;

namespace PedalBridge.Game.blocks;

/// <summary>
/// An explosive on the course: a touch by the player's bike or a bot bursts it (effect on, a flat
/// bang, gone 0.2 s later). The harm is done by the riders themselves, who die on anything tagged "TNT".
/// </summary>
public sealed class TNT : Component
{
    public AudioClip? audio_clip;
    public float volume;
    public GameObject? effect;

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => Touched(other.GameObject);

    private void Touched(GameObject other)
    {
        // No guard against a second touch: each one before the explosive is gone bursts again.
        if (other.CompareTag(Tags.Player) || other.CompareTag(Tags.Bot))
        {
            react();
        }
    }

    /// <summary>The burst: effect on, the bang heard the same everywhere for at most 1 s, the explosive gone 0.2 s later.</summary>
    public void react()
    {
        effect?.SetActive(true);
        OneShotSound.Play(Scene, audio_clip, volume, 1f);
        Scene.Destroy(GameObject, 0.2f);
    }
}
