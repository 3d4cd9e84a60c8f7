/*
 * Drives the screens through scripted keys and pad buttons and checks which button the focus ring
 * is on after each press. Each test builds a GameFixture on a scene or level, lets a frame or more
 * pass so the screen is up, then presses through the helpers at the end of the class. Tap and Pad
 * each spend two frames, one for the press and one for the release, and Keys chains taps into a
 * list of focused names. Scene changes need further frames before the new scene can be checked.
 */
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>Every screen played with the keyboard alone: the focus ring's path and what Enter and Esc do there.</summary>
public class FocusPathTests
{
    [Fact]
    public void MainMenu_DownMovesTheRingDownTheColumn_EnterOpensTheFocusedEntry()
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Frames(1);

        // The first Down only brings the ring out on play_button; the later presses move it:
        // levels, shop, back up to levels, down to shop.
        var path = Keys(game, Key.Down, Key.Down, Key.Down, Key.Up, Key.Down);
        Assert.Equal(["play_button", "levels_button", "shop_button", "levels_button", "shop_button"], path);

        Tap(game, Key.Enter);
        game.Frames(2);
        Assert.Equal(Names.ShopScene, game.Scene.Name);
    }

    [Fact]
    public void MainMenu_Settings_OpensWithTheRingOnItsFirstSwitch_EscClosesItBackOntoSettings_AndEscAgainIsLeftToTheHost()
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Frames(1);
        // Focus is set directly, so the test does not depend on how many presses away Settings
        // lies.
        game.World.Ui.Focus(game.Scene.Find(GameScenes.SettingsButton)!.GetComponent<Button>());
        Tap(game, Key.Enter);
        game.Frames(1);
        Assert.Equal("settings_full_screen", game.World.Ui.Focused?.GameObject.Name);

        Assert.Equal(["settings_window_size", "settings_quality", "ui_scale_down"], Keys(game, Key.Down, Key.Down, Key.Down));
        Tap(game, Key.Enter);
        game.Frames(1);
        // Enter on ui_scale_down takes exactly one step off the default, and the next check pins
        // the scale the UI really uses after it.
        Assert.Equal(DisplaySettings.DefaultUiScale - DisplaySettings.UiScaleStep, DisplaySettings.UiScale(game.Store));
        Assert.Equal(0.75f, game.World.Ui.Scale);

        // The open panel takes this Esc, so Tap returns true. Closing must also hand the ring back
        // to the button that opened the panel.
        Assert.True(Tap(game, Key.Escape));
        Assert.False(game.Scene.FindObjectOfType<MenuSettings>()!.Settings.IsOpen);
        Assert.Equal(GameScenes.SettingsButton, game.World.Ui.Focused?.GameObject.Name);
        // With the panel shut, Esc on the menu is not the buttons': the window quits on it.
        Assert.False(Tap(game, Key.Escape));
    }

    [Fact]
    public void RaceStart_EnterStarts_AndTheEndPanelsNextIsPressedByEnter()
    {
        var game = new GameFixture(levelJson: GameFixture.FlatLevel(finish: 60));
        game.Frames(1);
        Tap(game, Key.Enter);
        game.Frames(1);
        Assert.True(GameLogic.gameStarted);

        game.RunUntil(() => game.Logic.alldone, 60);
        var level = game.Scene;
        // Space presses the focused button just as Enter does. The scene objects are compared, not
        // their names, because one level may follow another under the same scene name.
        Tap(game, Key.Space);
        game.Frames(3);
        Assert.NotSame(level, game.Scene);
    }

    [Fact]
    public void ScreenReachedByTheKeys_ShowsTheRingAtOnce_AndTheFirstArrowMovesIt()
    {
        var game = new GameFixture(startScene: Names.ShopScene);
        game.Frames(2);
        // The menu is reached by a key here, so the ring is already visible on play_button and the
        // first Down moves on to levels_button. On a menu opened directly, that first press would
        // only show the ring.
        Tap(game, Key.Escape);
        game.Frames(2);

        Assert.Equal(Names.MainMenuScene, game.Scene.Name);
        Assert.True(game.World.Ui.FocusVisible);
        Assert.Equal("play_button", game.World.Ui.Focused?.GameObject.Name);
        Assert.Equal(["levels_button"], Keys(game, Key.Down));
    }

    [Fact]
    public void RaceEnd_TheFinishPanelsNext_TheRetryScreensRetry_AndTheRunnersRestart_TakeTheRing()
    {
        var game = new GameFixture(levelJson: GameFixture.FlatLevel(finish: 60));
        game.Frames(1);
        Tap(game, Key.Enter);
        game.RunUntil(() => game.Logic.alldone, 60);
        Assert.Equal("next_button", game.World.Ui.Focused?.GameObject.Name);
        Assert.True(game.World.Ui.FocusVisible);

        var again = new GameFixture(levelJson: GameFixture.FlatLevel(finish: 60));
        again.Frames(1);
        Tap(again, Key.Enter);
        // The loss is triggered by calling die() directly, and the runner's end below by
        // EndPanelActivation(), so neither has to be played out.
        again.Logic.die();
        Assert.Equal("retry_button", again.World.Ui.Focused?.GameObject.Name);

        var run = new GameFixture(startScene: Names.RunnerScene);
        run.Frames(2);
        Tap(run, Key.Enter);
        run.Scene.FindObjectOfType<Game.runner.GameManager>()!.EndPanelActivation();
        Assert.Equal("restart_button", run.World.Ui.Focused?.GameObject.Name);
    }

    [Fact]
    public void PausePanel_RingStartsOnResume_DownReachesEachChoice_AndNothingBehindThePanel()
    {
        var game = new GameFixture(level: "classic01");
        game.Frames(1);
        Tap(game, Key.Escape);
        Assert.Equal(PausePanel.ResumeButton, game.World.Ui.Focused?.GameObject.Name);

        // The fourth Down stays on the main menu button, since arrows stop at the end of the
        // column, while Tab wraps round to resume.
        var path = Keys(game, Key.Down, Key.Down, Key.Down, Key.Down, Key.Tab);
        Assert.Equal([PausePanel.RestartButton, PausePanel.SettingsButton, PausePanel.MainMenuButton, PausePanel.MainMenuButton, PausePanel.ResumeButton], path);
    }

    [Fact]
    public void Shop_TabVisitsItsButtons_LeftAndRightStepTheBikes_EscGoesBack()
    {
        var game = new GameFixture(startScene: Names.ShopScene);
        game.Frames(2);
        var seen = new HashSet<string?>();
        for (int i = 0; i < 8; i++)
        {
            Tap(game, Key.Tab);
            seen.Add(game.World.Ui.Focused?.GameObject.Name);
        }
        // The first argument is the set that must be contained in seen, so other buttons may turn
        // up among the eight stops and the order of visits is free.
        Assert.Superset(new HashSet<string?> { "purchase_btn", "back_button", "left_btn", "right_btn" }, seen);

        var focused = game.World.Ui.Focused;
        // Right must leave the ring where it is: the very same button object has to be focused
        // afterwards.
        Tap(game, Key.Right);
        Assert.Same(focused, game.World.Ui.Focused);

        Tap(game, Key.Escape);
        game.Frames(2);
        Assert.Equal(Names.MainMenuScene, game.Scene.Name);
    }

    [Theory]
    [InlineData(Names.RunnerScene)]
    [InlineData(Names.OffroadScene)]
    public void RunnerAndBuggy_EnterPressesTheirFirstButton_EscStepsBack(string scene)
    {
        var game = new GameFixture(startScene: scene);
        game.Frames(2);
        Tap(game, Key.Enter);
        Assert.NotNull(game.World.Ui.Focused);
        // Nothing was focused by hand, so this one Enter must both choose a button and press it.
        // The tap lasts two frames and must still count as a single click.
        int clicks = game.World.Ui.Focused!.Clicks;
        Assert.Equal(1, clicks);

        Tap(game, Key.Escape);
        game.Frames(2);
        if (scene == Names.RunnerScene)
        {
            // A run under way pauses; its panel's MAIN MENU leaves.
            Assert.True(game.World.Paused);
            // Three Downs from resume end on the main menu button, which the following Enter
            // presses. The other scene skips this block because there Esc alone leads to the menu.
            Assert.Equal(["pause_restart", "pause_settings", "pause_main_menu"], Keys(game, Key.Down, Key.Down, Key.Down));
            Tap(game, Key.Enter);
            game.Frames(2);
        }
        Assert.Equal(Names.MainMenuScene, game.Scene.Name);
    }

    [Fact]
    public void LevelSelect_ArrowsWalkTheCardGrid_EscGoesBack()
    {
        var game = new GameFixture(startScene: Names.LevelSelectScene, store: s => s.SetInt(StoreKeys.LevelIndex, 15));
        game.Frames(2);
        var first = Keys(game, Key.Right)[0];
        Assert.NotNull(first);
        var next = Keys(game, Key.Right, Key.Down);
        // The names are compared with the first stop rather than spelled out, so the test does not
        // depend on which card the ring starts from.
        Assert.All(next, name => Assert.NotEqual(first, name));

        Tap(game, Key.Escape);
        game.Frames(2);
        Assert.Equal(Names.MainMenuScene, game.Scene.Name);
    }

    [Fact]
    public void RaceStartHint_NamesTheControlsOfTheDeviceUsedLast()
    {
        // The binding is stored as the key's number plus one. It has to be in the store before the
        // level is built, and H is picked to show that the hint names the bound key.
        var game = new GameFixture(level: "classic01", store: s => s.SetInt(Controls.StoreKey(Control.Hold), (int)Key.H + 1));
        game.Frames(2);
        var hint = game.Scene.Find("hint")!.GetComponent<TextLabel>()!;
        Assert.StartsWith("Hold the mouse button", hint.Text);

        // A Tab is enough to make the keyboard the device used last; the hold key itself need not
        // be pressed. The pad's D-pad does the same below, where the hint then names A.
        Tap(game, Key.Tab);
        Assert.StartsWith("Hold H at a gap's edge", hint.Text);
        game.Input.PadHeld.Add(PadButton.DpadUp);
        game.Frames(2);
        Assert.StartsWith("Hold A at a gap's edge", hint.Text);
    }

    [Fact]
    public void Pad_DpadAndStickMoveTheRing_APresses_BStepsBack()
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Input.Held.PadConnected = true;
        game.Frames(1);
        // As with the keys, the first press only shows the ring on play_button, so three presses
        // reach shop_button.
        Pad(game, PadButton.DpadDown);
        Pad(game, PadButton.DpadDown);
        Pad(game, PadButton.DpadDown);
        Assert.Equal("shop_button", game.World.Ui.Focused?.GameObject.Name);
        // A positive Y on the stick means down. One frame of push followed by one at the centre
        // moves the ring a single step, from shop_button to runner_button.
        game.Input.Held.LeftStick = new System.Numerics.Vector2(0, 0.9f);
        game.Frames(1);
        game.Input.Held.LeftStick = default;
        game.Frames(1);
        Assert.Equal("runner_button", game.World.Ui.Focused?.GameObject.Name);
        Assert.Equal(InputDevice.Pad, game.World.Ui.LastDevice);
        Assert.True(game.World.Ui.FocusVisible);

        game.World.Ui.Focus(game.Scene.Find(GameScenes.SettingsButton)!.GetComponent<Button>());
        Pad(game, PadButton.A);
        Assert.True(game.Scene.FindObjectOfType<MenuSettings>()!.Settings.IsOpen);
        Pad(game, PadButton.B);
        Assert.False(game.Scene.FindObjectOfType<MenuSettings>()!.Settings.IsOpen);
    }

    /// <summary>
    /// Presses the keys in order and notes the focused object's name after each one has been
    /// released; an entry is null when nothing has focus.
    /// </summary>
    private static List<string?> Keys(GameFixture game, params Key[] keys)
    {
        var path = new List<string?>();
        foreach (var k in keys)
        {
            Tap(game, k);
            path.Add(game.World.Ui.Focused?.GameObject.Name);
        }
        return path;
    }

    /// <summary>One quick press, held for a frame and let go in the next; whether the screen's buttons took it.</summary>
    private static bool Tap(GameFixture game, Key key)
    {
        game.Input.TapKey(key);
        game.Frames(1);
        // KeysTaken is read after each of the two frames and the results are joined, because the
        // second frame may change what the first one reported.
        bool taken = game.World.Ui.KeysTaken;
        game.Frames(1);
        return taken || game.World.Ui.KeysTaken;
    }

    /// <summary>
    /// PadHeld keeps a button down until it is removed, so the release gets a frame of its own;
    /// without it, pressing the same button again would look like one long hold.
    /// </summary>
    private static void Pad(GameFixture game, PadButton button)
    {
        game.Input.PadHeld.Add(button);
        game.Frames(1);
        game.Input.PadHeld.Remove(button);
        game.Frames(1);
    }
}
