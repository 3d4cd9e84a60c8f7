using System.Globalization;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.state;

namespace PedalBridge.Game.runner;

/// <summary>
/// The run's score, which ticks up by one every 0.1 s until the run ends, the scored hits with their
/// bonus labels, and the stored token count.
/// </summary>
public sealed class ScoreManager : Component
{
    public TextLabel? scoreText;
    public TextLabel? tokenText;
    public TextLabel? bonusScoreText;
    public TextLabel? bonusScoreText2;
    public Animation? scoreTextAnim;
    public Animation? tokenTextAnim;
    public Animation? bonusScoreTextAnim;
    public Animation? bonusScoreTextAnim2;

    public int score;

    public string[] bonusTexts = ["Amazing", "Nice shot", "Rampage", "Great one", "Fantastic", "Unbelievable", "Great", "Nice", "Impressive"];

    /// <summary>Seconds between score ticks.</summary>
    public const float TickSeconds = 0.1f;

    private Collision? collision;
    private GameManager? gameManager;
    private AudioManager? audioManager;

    protected override void Awake() => ShowTokens();

    protected override void Start()
    {
        scoreTextAnim = scoreText?.GetComponent<Animation>();
        tokenTextAnim = tokenText?.GetComponent<Animation>();
        bonusScoreTextAnim = bonusScoreText?.GetComponent<Animation>();
        bonusScoreTextAnim2 = bonusScoreText2?.GetComponent<Animation>();
        collision = Scene.All<Collision>() is { Count: > 0 } c ? c[0] : null;
        gameManager = Scene.All<GameManager>() is { Count: > 0 } g ? g[0] : null;
        audioManager = Scene.All<AudioManager>() is { Count: > 0 } a ? a[0] : null;
        Invoke(nameof(IncrementScore), TickSeconds);
    }

    private bool RunOver => collision?.gameIsOver ?? false;

    /// <summary>The score tick: one point, then again 0.1 s later, until the run has ended.</summary>
    public void IncrementScore()
    {
        if (RunOver)
        {
            return;
        }
        score++;
        ShowScore();
        Invoke(nameof(IncrementScore), TickSeconds);
    }

    /// <summary>A scored enemy hit: the points and a praise word on the bonus label.</summary>
    public void IncrementScore(int value)
    {
        if (RunOver)
        {
            return;
        }
        score += value;
        ShowScore();
        scoreTextAnim?.Play();
        if (bonusScoreText is not null)
        {
            bonusScoreText.Text = bonusTexts[Random.Range(0, bonusTexts.Length)] + "\n+ " + value.ToString(CultureInfo.InvariantCulture);
        }
        bonusScoreTextAnim?.Play();
        audioManager?.ScoreSound();
    }

    /// <summary>A scored obstacle hit: the points, shown as a plain number on the second bonus label.</summary>
    public void IncrementScore(int value, int text)
    {
        _ = text;
        if (RunOver)
        {
            return;
        }
        score += value;
        ShowScore();
        scoreTextAnim?.Play();
        if (bonusScoreText2 is not null)
        {
            bonusScoreText2.Text = value.ToString(CultureInfo.InvariantCulture);
        }
        bonusScoreTextAnim2?.Play();
        audioManager?.ScoreSound();
    }

    public void IncrementToken() => IncrementToken(1);

    /// <summary>Adds to the stored token count, unless the run has ended.</summary>
    public void IncrementToken(int countOfToken)
    {
        if (gameManager?.gameIsOver ?? false)
        {
            return;
        }
        Store.SetInt(StoreKeys.Token, Store.GetInt(StoreKeys.Token) + countOfToken);
        ShowTokens();
        tokenTextAnim?.Play();
        audioManager?.TokenSound();
    }

    /// <summary>Spends tokens: no game-over test, no sound and no lower bound.</summary>
    public void DecrementToken(int decreaseValue)
    {
        Store.SetInt(StoreKeys.Token, Store.GetInt(StoreKeys.Token) - decreaseValue);
        ShowTokens();
    }

    private void ShowScore()
    {
        if (scoreText is not null)
        {
            scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowTokens()
    {
        if (tokenText is not null)
        {
            tokenText.Text = Store.GetInt(StoreKeys.Token).ToString(CultureInfo.InvariantCulture);
        }
    }
}
