/*
 * Plays a sound for each trigger contact with a coin, choosing the pitch from the time since the
 * previous one.
 */
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.state;

namespace PedalBridge.Game.shop;

/// <summary>The coin sound on the player's bike: coins taken within a second of each other chain up in pitch.</summary>
public sealed class coin_manager : Component
{
    public AudioClip? clip;
    public float original_pitch = 1f;
    public float new_pitch = 1f;
    public float diff;
    public float start_time;

    /// <summary>
    /// Counts as the previous pickup for the first coin, so one taken within a second of the start
    /// already plays at 1.01.
    /// </summary>
    protected override void Start() => start_time = (float)Clock.Time;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Coin))
        {
            return;
        }
        float now = (float)Clock.Time;
        diff = now - start_time;
        start_time = now;
        // Pickups at 5.0, 5.8 and 7.5 seconds, after a long gap, play at 1, 1.01 and 1 again.
        new_pitch = diff <= 1.0f ? new_pitch + 0.01f : original_pitch;
        create_coin_effect(new_pitch);
    }

    public void create_coin_effect(float pitch) =>
        OneShotSound.Play(Scene, clip, 0.3f, 2f, new OneShotOptions { Pitch = pitch, Position = Transform.Position });
}
