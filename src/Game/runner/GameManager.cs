/*
 * Switches the runner between waiting, running and ended by toggling panels and the components
 * that drive the run. Start looks up its partners in the scene, then shows the start panel with
 * the follower and spawner disabled until StartButton enables them. Collision calls
 * EndPanelActivation when a hit ends the run, and has by then set its own flag, which stops the
 * score and the spawn timers. RestartButton reloads the scene. The best score and the mute setting
 * live in Store, so both are read back at each Start.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.runner;

/// <summary>
/// The runner's flow: the start panel until the start button, the run, then the end panel with the
/// final and best score; also the stored best score and the sound switch.
/// </summary>
public sealed class GameManager : Component
{
    public Panel? startPanel;
    public Panel? endPanel;
    public GameObject? muteImage;
    public TextLabel? scoreText;
    public TextLabel? highScoreText;
    public TextLabel? endScoreText;
    public TextLabel? endHighScoreText;
    /// <summary>
    /// ScoreManager refuses tokens once this is set; scoring and spawning watch the separate flag
    /// of the same name in Collision.
    /// </summary>
    public bool gameIsOver;

    /// <summary>The end panel's RESTART, which takes the focus as the panel shows (the ring for a keyboard or pad player).</summary>
    public Button? restartButton;

    private ScoreManager? scoreManager;
    private AudioManager? audioManager;
    private FollowPath? follower;
    private Spawner? spawner;

    protected override void Start()
    {
        // These lookups must come before the calls below, which skip a partner that is still null.
        scoreManager = First(Scene.All<ScoreManager>());
        audioManager = First(Scene.All<AudioManager>());
        spawner = First(Scene.All<Spawner>());
        follower = Scene.FindWithTag(Tags.Player)?.GetComponent<FollowPath>();
        StartPanelActivation();
        Initialize();
        HighScoreCheck();
        AudioCheck();
    }

    public void StartPanelActivation()
    {
        startPanel?.GameObject.SetActive(true);
        endPanel?.GameObject.SetActive(false);
    }

    public void Initialize()
    {
        scoreText?.GameObject.SetActive(false);
        SetRunning(false);
    }

    /// <summary>The run has ended: the player bursts, and the end panel shows the final and best score.</summary>
    public void EndPanelActivation()
    {
        gameIsOver = true;
        audioManager?.DeathSound();
        var player = Scene.FindWithTag(Tags.Player);
        if (player?.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Visible = false;
        }
        player?.GetComponent<ParticleEffect>()?.Play();
        startPanel?.GameObject.SetActive(false);
        endPanel?.GameObject.SetActive(true);
        World.Ui.Focus(restartButton);
        scoreText?.GameObject.SetActive(false);
        if (endScoreText is not null && scoreText is not null)
        {
            // Copies the label's last text rather than the score field, so without a score label
            // the end label keeps its old text.
            endScoreText.Text = scoreText.Text;
        }
        HighScoreCheck();
    }

    public void HighScoreCheck()
    {
        // Only a strictly higher score is written: with 900 stored, 1240 replaces it and 700
        // leaves "BEST 900" on both labels.
        int score = scoreManager?.score ?? 0;
        if (Store.GetInt(StoreKeys.HighScore) < score)
        {
            Store.SetInt(StoreKeys.HighScore, score);
        }
        string best = "BEST " + Store.GetInt(StoreKeys.HighScore).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (highScoreText is not null)
        {
            highScoreText.Text = best;
        }
        if (endHighScoreText is not null)
        {
            endHighScoreText.Text = best;
        }
    }

    public void AudioCheck()
    {
        // Zero means sound on and any other value means muted; the mute image follows this even
        // without an audio manager.
        bool muted = Store.GetInt(StoreKeys.Audio) != 0;
        muteImage?.SetActive(muted);
        if (audioManager is null)
        {
            return;
        }
        audioManager.soundIsOn = !muted;
        if (muted)
        {
            audioManager.StopBackgroundMusic();
        }
        else
        {
            audioManager.PlayBackgroundMusic();
        }
    }

    public void StartButton()
    {
        scoreText?.GameObject.SetActive(true);
        startPanel?.GameObject.SetActive(false);
        audioManager?.ButtonClickSound();
        SetRunning(true);
    }

    public void RestartButton()
    {
        audioManager?.ButtonClickSound();
        World.Scenes.LoadScene(Scene.Name);
    }

    public void AudioButton()
    {
        // Asked for before the setting flips, so the click is played under the old one.
        audioManager?.ButtonClickSound();
        Store.SetInt(StoreKeys.Audio, Store.GetInt(StoreKeys.Audio) == 0 ? 1 : 0);
        AudioCheck();
    }

    /// <summary>
    /// Disabling the follower also stops steering, since PlayerSteer returns early without an
    /// active follower.
    /// </summary>
    private void SetRunning(bool running)
    {
        if (follower is not null)
        {
            follower.Enabled = running;
        }
        if (spawner is not null)
        {
            spawner.Enabled = running;
        }
    }

    private static T? First<T>(IReadOnlyList<T> list) where T : Component => list.Count > 0 ? list[0] : null;
}
