using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.blocks;

/// <summary>The pickup sound on the player's bike: a fresh random pitch for every block.</summary>
public sealed class soundManager : Component
{
    public AudioClip? clip;

    public void pickUpSound()
    {
        if (PlayerMovement.playerDied)
        {
            return;
        }
        create_coin_effect();
    }

    private void create_coin_effect()
    {
        float pitch = Random.Range(0.9f, 1.2f);
        OneShotSound.Play(Scene, clip, 0.5f, 2f, new OneShotOptions { Pitch = pitch, Position = Transform.Position });
    }
}
