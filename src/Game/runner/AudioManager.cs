/*
 * Plays the runner's sounds through one shared gate: the play methods go through Restart, which
 * needs both the sound switch and an assigned source. GameManager sets the switch from the stored
 * audio setting.
 */
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;

namespace PedalBridge.Game.runner;

/// <summary>The runner's six sounds, one emitter each; they play only while <see cref="soundIsOn"/> is set.</summary>
public sealed class AudioManager : Component
{
    public AudioSource? backgroundMusic;
    public AudioSource? tokenSound;
    public AudioSource? scoreSound;
    public AudioSource? deathSound;
    public AudioSource? buttonClickSound;
    public AudioSource? skinSwitchSound;

    /// <summary>
    /// Clearing this only blocks later plays; music already running needs StopBackgroundMusic,
    /// which ignores the switch.
    /// </summary>
    public bool soundIsOn = true;

    public void PlayBackgroundMusic() => Restart(backgroundMusic);

    public void StopBackgroundMusic() => backgroundMusic?.Stop();

    public void TokenSound() => Restart(tokenSound);

    public void ScoreSound() => Restart(scoreSound);

    public void DeathSound() => Restart(deathSound);

    public void ButtonClickSound() => Restart(buttonClickSound);

    public void SkinSwitchSound() => Restart(skinSwitchSound);

    private void Restart(AudioSource? source)
    {
        if (soundIsOn && source is not null)
        {
            source.Play();
        }
    }
}
