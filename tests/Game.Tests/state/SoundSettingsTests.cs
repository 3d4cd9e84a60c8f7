/*
 * Follows the sound settings from the store to the audio mixer and back. One test seeds the store
 * and reads the volumes after start-up; the others click menu buttons and check the store, the
 * label and the mixer together. The mute test also opens the runner, which has its own "Audio"
 * key, and then starts a second game from the first one's stored values.
 */
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.runner;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.state;

public class SoundSettingsTests
{
    /// <summary>
    /// Stored volumes are percentages: 55 becomes 0.55, -40 is held at 0 and 900 at 1. Absent music
    /// reads as 80 percent and absent effects as 100. A mute value of 7 counts as muted, so it need
    /// not be exactly 1.
    /// </summary>
    [Theory]
    // stored music (null: absent), stored effects, stored mute, music volume, effects volume, muted
    [InlineData(null, null, 0, 0.8f, 1f, false)]
    [InlineData(55, 30, 0, 0.55f, 0.3f, false)]
    [InlineData(0, 100, 1, 0f, 1f, true)]
    [InlineData(-40, 900, 7, 0f, 1f, true)]
    public void GameStart_AppliesTheStoredSettings_ReadWithinRange(int? music, int? effects, int mute, float musicVolume, float effectsVolume, bool muted)
    {
        var game = new GameFixture(startScene: Names.MainMenuScene, store: s =>
        {
            if (music is int m)
            {
                s.SetInt(StoreKeys.MusicVolume, m);
            }
            if (effects is int e)
            {
                s.SetInt(StoreKeys.EffectsVolume, e);
            }
            s.SetInt(StoreKeys.SoundMuted, mute);
        });

        var audio = game.World.Audio;
        Assert.Equal(musicVolume, audio.VolumeOf(AudioCategory.Music), 4);
        Assert.Equal(effectsVolume, audio.VolumeOf(AudioCategory.Effects), 4);
        // The world's sounds follow the effects volume.
        Assert.Equal(effectsVolume, audio.VolumeOf(AudioCategory.Ambience), 4);
        Assert.Equal(muted, audio.Muted);
    }

    /// <summary>
    /// One press moves 10 percent. Music starts at 80, so three presses down give 50, and five up
    /// stop at 100 after the second. Twelve down from 100 stop the effects at 0.
    /// </summary>
    [Theory]
    // button, presses, key, stored value, label shown
    [InlineData("music_down", 3, StoreKeys.MusicVolume, 50, "50%")]
    [InlineData("music_up", 5, StoreKeys.MusicVolume, 100, "100%")]
    [InlineData("effects_down", 12, StoreKeys.EffectsVolume, 0, "0%")]
    [InlineData("effects_up", 1, StoreKeys.EffectsVolume, 100, "100%")]
    public void MenuButtons_StepTheVolume_WithinRange_StoreAndShowIt(string button, int presses, string key, int stored, string shown)
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Frames(1);
        Click(game, GameScenes.SettingsButton);

        for (int i = 0; i < presses; i++)
        {
            Click(game, button);
        }

        Assert.Equal(stored, game.Store.GetInt(key));
        // The part before the underscore names the row, so "music_down" leads to the label
        // "music_value".
        string row = button[..button.IndexOf('_')];
        Assert.Equal(shown, game.Scene.Find($"{row}_value")!.GetComponent<TextLabel>()!.Text);
        var category = row == "music" ? AudioCategory.Music : AudioCategory.Effects;
        Assert.Equal(stored / 100f, game.World.Audio.VolumeOf(category), 4);
    }

    [Fact]
    public void Mute_IsStored_AndHeldOverTheNextStart_WhileTheRunnersSwitchKeepsItsOwnKey()
    {
        // The runner's key is seeded with 0, so the test can tell that the mute button leaves it
        // untouched.
        var game = new GameFixture(startScene: Names.MainMenuScene, store: s => s.SetInt(StoreKeys.Audio, 0));
        game.Frames(1);

        Click(game, "mute_button");

        Assert.True(game.World.Audio.Muted);
        Assert.Equal(1, game.Store.GetInt(StoreKeys.SoundMuted));
        Assert.Equal("SOUND: OFF", game.Scene.Find("mute_button")!.GetComponent<Button>()!.Text);
        Assert.Equal(0, game.Store.GetInt(StoreKeys.Audio));

        // The runner still decides for itself from "Audio": its music is on, the mix is what is muted.
        game.Scene.Find("runner_button")!.GetComponent<Button>()!.Click();
        game.Frames(2);
        var runner = game.Scene.All<AudioManager>()[0];
        Assert.True(runner.soundIsOn);
        Assert.True(runner.backgroundMusic!.IsPlaying);

        // Copies the stored values into a new game, as a restart would find them; the mute has to
        // come from the store, since nothing else is shared.
        var next = new GameFixture(startScene: Names.MainMenuScene, store: s =>
        {
            foreach (var (k, v) in game.Store.Values)
            {
                s.SetInt(k, v);
            }
        });
        Assert.True(next.World.Audio.Muted);
        Click(next, "mute_button");
        Assert.False(next.World.Audio.Muted);
    }

    private static void Click(GameFixture game, string name)
    {
        game.Scene.Find(name)!.GetComponent<Button>()!.Click();
        // The frame lets the scene act on the click before the caller reads labels or audio.
        game.Frames(1);
    }
}
