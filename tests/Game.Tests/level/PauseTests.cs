/*
 * Brings a race to a moving state with Riding, disturbs it through scripted input, and compares
 * clock, positions, sounds or the scene object before and after. Pausing is a state of the world
 * and not of a scene, so tests that leave a race also check that it has been lifted. Restarting is
 * seen by the scene object being replaced while its name stays the same. Two tests change the
 * world's input source: one takes over from the automatic player after the finish, the other wraps
 * that player in PauseAt to add pauses to a recorded race.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Storage;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.replay;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.level;

/// <summary>The pause of a race and the runner, and the restart key, played through scripted keys and pad buttons.</summary>
public class PauseTests
{
    [Theory]
    [InlineData("escape")]
    [InlineData("pause key")]
    [InlineData("start")]
    [InlineData("focus lost")]
    [InlineData("pad pulled out")]
    public void Race_Paused_StopsTheClockThePhysicsAndTheSounds_AndResumesWhereItStopped(string how)
    {
        var game = Riding();
        if (how == "pad pulled out")
        {
            // The pad has to be seen connected for a frame first, since it is the change to
            // disconnected that pauses.
            game.Input.Held.PadConnected = true;
            game.Frames(1);
        }
        var bike = game.Level.PlayerBike.Transform;
        // The loops (engine, wind, music) play all race long; a short one-shot may end on its own before the pause.
        var sounds = game.World.Audio.Playing.Where(s => s.IsPlaying && s.Loop).ToList();
        // Without a loop playing, the Assert.All checks on the sounds would pass without testing
        // anything.
        Assert.NotEmpty(sounds);

        // Press runs a frame itself, so the values read next belong to the paused world and can be
        // compared exactly.
        Press(game, how);
        double time = game.World.Clock.Time;
        var at = bike.Position;
        double soundAt = sounds[0].Elapsed;
        game.Frames(120);

        Assert.True(game.World.Paused);
        Assert.True(game.Scene.Find(PausePanel.Name)!.ActiveSelf);
        Assert.Equal(time, game.World.Clock.Time);
        Assert.Equal(at, bike.Position);
        Assert.All(sounds, s => Assert.True(s.IsPaused));
        Assert.Equal(soundAt, sounds[0].Elapsed);

        // Esc again resumes, and the race goes on from where it stood.
        game.Input.Held.KeysHeld.Clear();
        // Takes back what caused the pause, so that the Esc below resumes with the window focused
        // and no pad connected.
        game.Input.Held.PadConnected = false;
        game.Input.Held.Focused = true;
        game.Input.TapKey(Key.Escape);
        game.Frames(2);
        Assert.False(game.World.Paused);
        Assert.False(game.Scene.FindObjectOfType<PauseMenu>()!.panel.GameObject.ActiveSelf);
        Assert.All(sounds, s => Assert.False(s.IsPaused));
        game.Frames(30);
        Assert.True(game.World.Clock.Time > time);
        Assert.True(bike.Position.X > at.X);
    }

    [Fact]
    public void PausePanelSettings_ColourSafeGatesTurnedOn_ShowEveryGatesSigns_OnClosing()
    {
        var game = Riding();
        // Taken before the pause, so that the same two objects are checked before and after the
        // setting changes.
        var signs = game.Scene.All<PedalBridge.Game.look.ColourSafeSigns>();
        Assert.Equal(2, signs.Count);
        Assert.All(signs, s => Assert.False(s.signs.ActiveSelf));
        game.Input.TapKey(Key.Escape);
        game.Frames(2);

        game.Scene.Find(PausePanel.SettingsButton)!.GetComponent<Button>()!.Click();
        game.Scene.Find("settings_colour_safe")!.GetComponent<Button>()!.Click();
        game.Scene.Find(SettingsPanel.BackButton)!.GetComponent<Button>()!.Click();

        // The back button returns to the pause panel, not to the race, and the signs appear
        // although the clock stands still.
        Assert.True(game.World.Paused);
        Assert.All(signs, s => Assert.True(s.signs.ActiveSelf));
        Assert.True(DisplaySettings.ColourSafeGates(game.Store));
    }

    [Fact]
    public void PausePanel_MainMenu_LeavesTheRace_AndTheMenuRunsUnpaused()
    {
        var game = Riding();
        game.Input.TapKey(Key.Escape);
        game.Frames(2);

        game.Scene.Find(PausePanel.MainMenuButton)!.GetComponent<Button>()!.Click();
        game.Frames(2);

        Assert.Equal(Names.MainMenuScene, game.Scene.Name);
        Assert.False(game.World.Paused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RestartKey_FromTheRaceOrThePausePanel_OpensTheLevelAgain_BankingNothing(bool paused)
    {
        var game = Riding();
        // Waits for a first coin, so that there is something to lose; otherwise the zero checks at
        // the end would prove nothing.
        game.RunUntil(() => coin.coins_number > 0, 30);
        if (paused)
        {
            game.Input.TapKey(Key.Escape);
            game.Frames(2);
        }
        // Kept because the reopened level has the same name: only a different scene object shows
        // that it was opened again.
        var before = game.Scene;

        game.Input.TapKey(Key.R);
        game.Frames(3);

        Assert.NotSame(before, game.Scene);
        Assert.Equal(before.Name, game.Scene.Name);
        Assert.False(game.World.Paused);
        Assert.Equal(0, game.Store.GetInt(StoreKeys.Coins));
        Assert.Equal(0, coin.coins_number);
    }

    [Fact]
    public void PadBack_Restarts_AndTheReboundKeyDoes_WhileTheOldOneNoLonger()
    {
        // The store holds a key as its number plus one, so T is written as (int)Key.T + 1.
        var game = Riding(store => store.SetInt(Controls.StoreKey(Control.Restart), (int)Key.T + 1));
        var first = game.Scene;
        game.Input.TapKey(Key.R);
        game.Frames(3);
        Assert.Same(first, game.Scene);

        game.Input.TapKey(Key.T);
        game.Frames(3);
        var second = game.Scene;
        Assert.NotSame(first, second);

        // The reopened level waits behind its start screen, so it is started before the pad button
        // is tried.
        game.PressStart();
        game.Input.PadHeld.Add(PadButton.Back);
        game.Frames(3);
        Assert.NotSame(second, game.Scene);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("key on the pause panel")]
    [InlineData("pause panel's button")]
    public void Restart_AfterTheFinish_DoesNothing_SoAWinIsNotThrownAway(string how)
    {
        var game = new GameFixture(autoplay: true, levelJson: GameFixture.FlatLevel(finish: 60));
        game.RunUntil(() => GameLogic.level_succeded, 60);
        var scene = game.Scene;
        var keys = new ScriptedInput();
        // Replaces the automatic player, so that from here on the only input is what the test taps
        // or clicks.
        game.World.InputSource = keys;
        if (how != "key")
        {
            keys.TapKey(Key.Escape);
            game.Frames(2);
            Assert.True(game.World.Paused);
            var restart = game.Scene.Find(PausePanel.RestartButton)!.GetComponent<Button>()!;
            // The panel offers no restart then, and its line names none.
            Assert.False(restart.Interactable);
            Assert.DoesNotContain("restart", game.Scene.Find("pause_keys")!.GetComponent<TextLabel>()!.Text);
            if (how == "pause panel's button")
            {
                // Clicks at the button's place on screen instead of calling Click(), so the press
                // takes the way a player's would and meets the disabled button.
                keys.Click(game.World.Ui.RectOf(restart).Center);
                game.Frames(4);
                Assert.Same(scene, game.Scene);
                return;
            }
        }
        // Reached by the first two rows: R is tapped with the finished race running in one and
        // paused in the other.
        keys.TapKey(Key.R);
        game.Frames(3);
        Assert.Same(scene, game.Scene);
    }

    [Fact]
    public void Runner_Escape_Pauses_AndTheRunWaits()
    {
        var game = new GameFixture(startScene: Names.RunnerScene);
        game.Frames(1);
        game.Scene.Find("start_button")!.GetComponent<Button>()!.Click();
        game.Frames(30);
        var player = game.Scene.FindWithTag(Tags.Player)!.Transform;

        game.Input.TapKey(Key.Escape);
        game.Frames(2);
        // Read once the pause holds, so that 60 further frames must leave the runner on exactly
        // this spot.
        var at = player.Position;
        game.Frames(60);

        Assert.True(game.World.Paused);
        Assert.Equal(at, player.Position);
        game.Input.TapKey(Key.Escape);
        game.Frames(30);
        Assert.NotEqual(at, player.Position);
    }

    [Fact]
    public void Replay_OfARacePausedAndResumed_PlaysBackToTheSameEnd()
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), 1);
        // Attached before GameSetup.Install, so that it is already listening when the race is set
        // up.
        using var recorder = new PedalBridge.Game.replay.ReplayRecorder(world);
        Replay? replay = null;
        // Keeps the first race that ends, which also stops the loop below.
        recorder.RaceEnded += (r, _) => replay ??= r;
        GameSetup.Install(world, new GameLaunch(StartScene: "1", Seed: 1));
        // Esc toggles, so the entries work in pairs: paused from 200 to 320 and again from 700 to
        // 705, one long pause and one of a few frames.
        var pauses = new PauseAt(GameSetup.CreateAutoplay(world)!, [200, 320, 700, 705]);
        world.InputSource = pauses;
        bool sawPause = false;
        // Gives up after 10,800 frames, three minutes at 60 a second, so a race that never ends
        // fails the null check instead of hanging.
        for (int i = 0; i < 60 * 180 && replay is null; i++)
        {
            world.Frame(1f / 60f);
            sawPause |= world.Paused;
        }

        // Makes sure a pause really happened; an uninterrupted race would replay just as well and
        // prove nothing.
        Assert.True(sawPause);
        Assert.NotNull(replay);
        Assert.Equal("won", replay!.End.Outcome);
        // Plays back a copy of the recording. Status 0 is the match, and the line serves as the
        // failure message.
        var (status, line) = PedalBridge.Game.Tests.replay.ReplayRig.Play(PedalBridge.Game.Tests.replay.ReplayRig.Copy(replay));
        Assert.True(status == 0, line);
    }

    /// <summary>The scripted player, with an Esc tapped at the given frames.</summary>
    private sealed class PauseAt(IInputSource player, int[] frames) : IInputSource
    {
        /// <summary>
        /// Counts polls from 0, paused ones included, so the given frames are not race time.
        /// </summary>
        private int frame;

        public void Poll(RawInput raw)
        {
            // The player fills in its own input first and Esc is added to it, so the player's
            // input for that frame is kept.
            player.Poll(raw);
            if (Array.IndexOf(frames, frame++) >= 0)
            {
                raw.KeysTapped.Add(Key.Escape);
            }
        }
    }

    /// <summary>
    /// A race on classic01, started and 60 frames under way, with the store seeded by the caller if
    /// needed.
    /// </summary>
    private static GameFixture Riding(Action<Engine.Storage.ProgressStore>? store = null)
    {
        var game = new GameFixture(store: store, level: "classic01");
        game.PressStart();
        game.Frames(60);
        return game;
    }

    /// <summary>
    /// Turns a case name into input, with "pad pulled out" as the default branch. Lost focus and
    /// the missing pad stay as they are until the caller restores them.
    /// </summary>
    private static void Press(GameFixture game, string how)
    {
        switch (how)
        {
            case "escape":
                game.Input.TapKey(Key.Escape);
                break;
            case "pause key":
                // Looks the key up in the store, so the case follows the current binding.
                game.Input.TapKey(Controls.KeyOf(game.Store, Control.Pause));
                break;
            case "start":
                game.Input.PadHeld.Add(PadButton.Start);
                break;
            case "focus lost":
                game.Input.Held.Focused = false;
                break;
            default:
                game.Input.Held.PadConnected = false;
                break;
        }
        // The input has to last for a frame to be seen. Start is released after it, so that it is
        // not still held when the race resumes.
        game.Frames(1);
        game.Input.PadHeld.Clear();
    }
}
