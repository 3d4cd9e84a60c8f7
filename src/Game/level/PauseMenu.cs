using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>
/// The pause of a race or the runner: Esc, the pause key or the pad's Start opens the pause panel over
/// the stopped scene, and so does a window that loses the focus or a pad pulled out. The restart key
/// or the pad's Back restarts at once, as the retry button does, while the run is not yet decided.
/// The panel's own buttons (engine buttons, working while the world is paused) resume, restart, open
/// the settings or leave for the main menu.
/// </summary>
public sealed class PauseMenu : Component
{
    public Panel panel = null!;
    public Button resume = null!;
    public Button restart = null!;

    /// <summary>The panel's line naming the resume and restart keys of the device used last.</summary>
    public DevicePrompt? prompt;

    /// <summary>Whether a restart now would throw nothing away that the player has won (the race or run is still on).</summary>
    public Func<bool> canRestart = () => true;

    /// <summary>Opens the run again from its start, banking nothing.</summary>
    public Action restartRun = null!;

    public bool IsPaused => World.Paused;

    protected override void Awake() => Bind();

    protected override void Update()
    {
        if (Ui.KeysTaken)
        {
            return;
        }
        var input = Input;
        if (Controls.PausePressed(input, Store) || input.FocusLost || input.PadLost)
        {
            Ui.TakeKeys();
            Pause();
            return;
        }
        if (Controls.RestartPressed(input, Store) && canRestart())
        {
            Ui.TakeKeys();
            Restart();
        }
    }

    /// <summary>Stops the world and shows the panel, the focus on RESUME.</summary>
    public void Pause()
    {
        Bind();
        panel.GameObject.SetActive(true);
        World.Paused = true;
        // Once the race is decided (the finish panel is up) a restart would throw the result away.
        restart.Interactable = canRestart();
        Ui.Focus(resume);
        prompt?.Show();
    }

    public void Resume()
    {
        panel.GameObject.SetActive(false);
        World.Paused = false;
        Ui.Focus(null);
    }

    public void Restart()
    {
        World.Paused = false;
        restartRun();
    }

    public void MainMenu()
    {
        World.Paused = false;
        World.Scenes.LoadScene(Names.MainMenuScene);
    }

    /// <summary>Puts the stored keys on the panel's buttons: the pause key and Start resume, the restart key and Back restart.</summary>
    public void Bind()
    {
        resume.Shortcuts.Clear();
        resume.Shortcuts.Add(Controls.KeyOf(Store, Control.Pause));
        resume.PadShortcuts.Add(PadButton.Start);
        restart.Shortcuts.Clear();
        restart.Shortcuts.Add(Controls.KeyOf(Store, Control.Restart));
        restart.PadShortcuts.Add(PadButton.Back);
    }

    private UiLayout Ui => World.Ui;
}
