/*
 * Assembles the pause overlay in one call: first a modal canvas with buttons that do nothing yet,
 * then the PauseMenu component that holds them, then the settings panel, and last the listeners
 * that join the three. The caller supplies the restart action and a test of whether restarting is
 * allowed, and gets the PauseMenu back. The canvas is left inactive, so nothing shows until it is
 * switched on.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>The pause panel of a race or the runner: RESUME, RESTART, SETTINGS, MAIN MENU over the stopped scene, hidden until paused.</summary>
public static class PausePanel
{
    public const string Name = "pause_canvas";
    public const string ResumeButton = "pause_resume";
    public const string RestartButton = "pause_restart";
    public const string SettingsButton = "pause_settings";
    public const string MainMenuButton = "pause_main_menu";

    /// <summary>Drawn over every other screen of the scene; the settings panel opens over it.</summary>
    public const int Order = 40;

    /// <summary>
    /// The test is passed as a function, not a value, because the answer changes during play: the
    /// runner's turns false once its game is over. The menu and the key hints below both hold it.
    /// </summary>
    public static PauseMenu Build(Scene scene, Func<bool> canRestart, Action restart)
    {
        var canvas = UiKit.Canvas(scene, Name, Palette.UiDark.WithAlpha(140), Order);
        canvas.Modal = true;
        UiKit.Box(canvas, "pause_card", UiKit.Center, new Vector2(0, 40), new Vector2(440, 560), Palette.UiDark.WithAlpha(220), 0.12f);
        UiKit.Label(canvas, "paused_text", "PAUSED", UiKit.Center, new Vector2(0, -180), 72, new Vector2(500, 90));
        // The buttons get null actions here because their handlers are methods of the PauseMenu,
        // which itself takes the buttons; the listeners are added once it exists.
        var resume = UiKit.Button(canvas, ResumeButton, "RESUME", UiKit.Center, new Vector2(0, -70), null, new Vector2(340, 80));
        resume.Cancel = true;
        resume.FocusFirst = true;
        var again = UiKit.Button(canvas, RestartButton, "RESTART", UiKit.Center, new Vector2(0, 26), null, new Vector2(340, 72), Palette.UiGreen);
        var settingsButton = UiKit.Button(canvas, SettingsButton, "SETTINGS", UiKit.Center, new Vector2(0, 114), null, new Vector2(340, 72), Palette.UiGreen);
        var menuButton = UiKit.Button(canvas, MainMenuButton, "MAIN MENU", UiKit.Center, new Vector2(0, 202), null, new Vector2(340, 72), Palette.UiRed);
        again.TextColor = Palette.UiText;
        settingsButton.TextColor = Palette.UiText;
        menuButton.TextColor = Palette.UiText;

        // The menu lives on an object of its own, outside the canvas, so switching the canvas off
        // below does not switch the menu off with it.
        var menu = scene.CreateObject("pause_menu").AddComponent(new PauseMenu
        {
            panel = canvas,
            resume = resume,
            restart = again,
            canRestart = canRestart,
            restartRun = restart,
        });
        var keys = UiKit.Label(canvas, "pause_keys", "", UiKit.Center, new Vector2(0, 272), 24, new Vector2(420, 34));
        var store = scene.World.Store;
        menu.prompt = keys.GameObject.AddComponent(new DevicePrompt
        {
            label = keys,
            text = device => device switch
            {
                InputDevice.Keyboard => canRestart() ? $"ESC resumes, {Controls.Name(Controls.KeyOf(store, Control.Restart))} restarts" : "ESC resumes",
                InputDevice.Pad => canRestart() ? "START resumes, BACK restarts, B goes back" : "START resumes, B goes back",
                _ => "",
            },
        });
        // Order + 10 is 50, above this canvas at 40. The callback uses the menu, so this has to
        // come after it is created.
        var settings = SettingsPanel.Build(scene, Order + 10, () =>
        {
            menu.Bind();
            look.ColourSafeSigns.Refresh(scene);
        });
        resume.AddListener(menu.Resume);
        again.AddListener(menu.Restart);
        settingsButton.AddListener(() => settings.Open(settingsButton));
        menuButton.AddListener(menu.MainMenu);
        canvas.GameObject.SetActive(false);
        return menu;
    }
}
