using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>
/// The level controller: opens the level paused behind its start screen, shows the ride's distance and
/// coins, the end screen once the race is decided and the retry screen after a death, leaves the level
/// through its buttons, and banks the run's coins when the level is left after a win.
/// </summary>
public sealed class GameLogic : Component
{
    public static bool level_succeded;
    public static bool won;
    public static bool gameStarted;

    static GameLogic() => RaceState.Owns(() =>
    {
        level_succeded = false;
        won = false;
        gameStarted = false;
    });

    public GameObject ingamecanvas = null!;
    public GameObject start_canvas = null!;
    public GameObject end_canvas = null!;
    public GameObject retry_canvas = null!;
    public TextLabel coins_text = null!;
    public TextLabel levelcount_text = null!;
    public TextLabel end_canvas_coins = null!;
    public TextLabel level_win_lose_status_txt = null!;
    public FillImage distance_fill = null!;

    /// <summary>The start screen's button, which holds the focus as the level opens: Space, Enter or the pad's A starts.</summary>
    public Button? start_button;

    /// <summary>The end screen's NEXT and the retry screen's RETRY: each takes the focus as its screen shows, so the ring is on it for a keyboard or pad player.</summary>
    public Button? next_button;
    public Button? retry_button;
    public Transform end = null!;
    public AudioClip? celebration_sound;

    public Transform player = null!;
    public float total_dist;
    public float dist;
    public bool alldone;
    public int level_to_load_next;

    /// <summary>Coins the start screen's speed upgrade costs; its button shows and greys by this too.</summary>
    public const int SpeedUpgradeCost = 30;

    /// <summary>Coins the start screen's handling upgrade costs; its button shows and greys by this too.</summary>
    public const int HandlingUpgradeCost = 17;

    private int? shownCoins;

    /// <summary>
    /// Whether this level is one of the campaign's, set by the level's builder: a level off the campaign
    /// (a level file, the daily level) banks no coins and leaves the stored level alone.
    /// </summary>
    public bool Campaign { get; init; } = true;

    /// <summary>What the start screen calls a level off the campaign ("DAILY 3 JAN", a file's name); set by the level's builder.</summary>
    public string? Title { get; init; }

    /// <summary>Set by the level's builder: asks that the next race of this level shows its ghost (RACE GHOST).</summary>
    public Action? RequestGhost { get; init; }

    // The count's texts from the balance at the start up to every coin of the level taken, made at the
    // first update (every coin is awake by then): a coin taken changes the display without making a string.
    private string[]? coinTexts;
    private int coinTextsFrom;

    /// <summary>The unclamped linear map of <paramref name="value"/> from one range onto another, in double precision.</summary>
    public static float ConvertRange(double originalStart, double originalEnd, double newStart, double newEnd, double value)
    {
        double scale = (newEnd - newStart) / (originalEnd - originalStart);
        return (float)(newStart + (value - originalStart) * scale);
    }

    protected override void OnEnable()
    {
        World.TargetFrameRate = -1;
        try
        {
            World.Analytics.StartSession();
        }
        catch (Exception)
        {
            // Analytics never interrupts a level.
        }
        gameStarted = false;
        Clock.TimeScale = 0;
        level_succeded = false;
        alldone = false;
        // The run's count starts at the banked balance here, not only in each coin's start: a level
        // without coins would otherwise bank whatever the count held before, or 0 on a fresh launch.
        coin.coins_number = Store.GetInt(StoreKeys.Coins);
        shownCoins = null;
        coinTexts = null;
        // A level off the campaign has no place in the stored level's count: its start screen names it.
        levelcount_text.Text = Campaign || Title is null ? "LEVEL " + Store.GetInt(StoreKeys.LevelIndex).ToString(System.Globalization.CultureInfo.InvariantCulture) : Title;
        level_to_load_next = Scene.BuildIndex + 1;
        player = Scene.FindWithTag(Tags.Player)!.Transform;
        total_dist = end.Position.X - player.Position.X;
    }

    protected override void Start() => World.Ui.Focus(start_button);

    protected override void Update()
    {
        // The restart key (R unless rebound) on the retry screen is its button: the pause menu reads it.
        if (alldone)
        {
            return;
        }
        if (level_succeded)
        {
            alldone = true;
            ingamecanvas.SetActive(false);
            string status;
            if (won)
            {
                OneShotSound.Play(Scene, celebration_sound, 0.2f, 5f);
                end_canvas_coins.Text = "+" + Decimal(coin.coins_number - Store.GetInt(StoreKeys.Coins));
                status = "LEVEL COMPLETED";
            }
            else
            {
                end_canvas_coins.Text = "retry";
                status = "TRY AGAIN";
            }
            level_win_lose_status_txt.Text = status;
            RaceOutcome.Finished(won, player.GameObject.GetComponent<race.get_my_pos>()?.MyRank ?? 0);
            end_canvas.SetActive(true);
            World.Ui.Focus(next_button);
            return;
        }
        if (shownCoins != coin.coins_number)
        {
            // Only a changed count makes a new string: the ride display runs every frame.
            shownCoins = coin.coins_number;
            if (coinTexts is null)
            {
                coinTextsFrom = coin.coins_number;
                coinTexts = new string[Scene.All<coin>().Count + 1];
                for (int i = 0; i < coinTexts.Length; i++)
                {
                    coinTexts[i] = Decimal(coinTextsFrom + i);
                }
            }
            int taken = coin.coins_number - coinTextsFrom;
            coins_text.Text = taken >= 0 && taken < coinTexts.Length ? coinTexts[taken] : Decimal(coin.coins_number);
        }
        dist = end.Position.X - player.Position.X;
        distance_fill.Fill = ConvertRange(total_dist, 0, 0, 1, dist);
    }

    protected override void OnDestroy()
    {
        if (level_succeded && won && Campaign)
        {
            Store.SetInt(StoreKeys.Coins, coin.coins_number);
        }
        try
        {
            World.Analytics.EndSession();
        }
        catch (Exception)
        {
            // Analytics never interrupts a level.
        }
    }

    /// <summary>Start button: hides the start screen and runs the game clock.</summary>
    public void strat_game()
    {
        start_canvas.SetActive(false);
        Clock.TimeScale = 1;
        gameStarted = true;
    }

    public void retry_btn() => World.Scenes.LoadScene(Scene.Name);

    /// <summary>
    /// After a win: advances the stored level and opens the next level; after a loss: this level again.
    /// A level off the campaign has no next level: it is raced again, and the stored level stays.
    /// </summary>
    public void load_next_level()
    {
        if (!won || !Campaign)
        {
            World.Scenes.LoadScene(Scene.BuildIndex);
            return;
        }
        int level = AdvanceStoredLevel();
        if (level <= 4)
        {
            World.Scenes.LoadScene(level_to_load_next);
        }
        else
        {
            World.Scenes.LoadScene(Random.Range(1, 5));
        }
    }

    public void open_shop() => World.Scenes.LoadScene(Names.ShopScene);

    /// <summary>
    /// The finish panel's LEVELS: opens the level select. After a won campaign race the stored level
    /// advances first, as NEXT advances it, so the level the panel says is open is open there.
    /// </summary>
    public void open_levels()
    {
        if (level_succeded && won && Campaign)
        {
            AdvanceStoredLevel();
        }
        World.Scenes.LoadScene(Names.LevelSelectScene);
    }

    /// <summary>The finish panel's RACE GHOST: this level again, against the ghost of its best run.</summary>
    public void race_ghost()
    {
        RequestGhost?.Invoke();
        World.Scenes.LoadScene(Scene.Name);
    }

    /// <summary>Stores the stored level + 1 and returns the level it was.</summary>
    private int AdvanceStoredLevel()
    {
        int level = Store.GetInt(StoreKeys.LevelIndex);
        Store.SetInt(StoreKeys.LevelIndex, level + 1);
        return level;
    }

    public void add_speed() => Spend(SpeedUpgradeCost);

    public void add_hanlde() => Spend(HandlingUpgradeCost);

    /// <summary>Shows the retry screen; the rider schedules it <see cref="rider.PlayerMovement.RetryDelay"/> after its death.</summary>
    public void die()
    {
        retry_canvas.SetActive(true);
        World.Ui.Focus(retry_button);
    }

    private void Spend(int amount)
    {
        if (!Campaign)
        {
            // A level off the campaign never banks, so coins spent here would never come back.
            return;
        }
        int balance = Store.GetInt(StoreKeys.Coins);
        if (balance >= amount)
        {
            Store.SetInt(StoreKeys.Coins, balance - amount);
        }
    }

    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
