using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>
/// The finish panel's records: when the race ends it counts the race for its level, keeps a won time
/// among the level's three best, and shows the medal it earned, the time to the next medal, the best
/// times, a level the win has opened ("NEW LEVEL OPEN: …") and RACE GHOST when the level has a ghost.
/// </summary>
public sealed class FinishRecords : Component
{
    public TextLabel medal_text = null!;
    public TextLabel next_medal_text = null!;
    public TextLabel best_times_text = null!;
    public TextLabel new_level_text = null!;
    public Button levels_button = null!;
    public Button ghost_button = null!;

    /// <summary>The medal the race earned; None until a won race ends.</summary>
    public Medal Medal { get; private set; }

    /// <summary>Where the won time ranks among the level's best (1 to 3), or 0.</summary>
    public int BestRank { get; private set; }

    /// <summary>The level the win opened that the player has not raced yet, or null.</summary>
    public LevelEntry? Opened { get; private set; }

    public static Color ColorOf(Medal medal) => medal switch
    {
        Medal.Gold => new Color(255, 204, 51),
        Medal.Silver => new Color(205, 212, 222),
        Medal.Bronze => new Color(214, 137, 72),
        _ => content.Palette.UiText,
    };

    public static string NameOf(Medal medal) => medal.ToString().ToUpperInvariant();

    protected override void Awake()
    {
        medal_text.Text = "";
        next_medal_text.Text = "";
        best_times_text.Text = "";
        new_level_text.Text = "";
        ghost_button.GameObject.SetActive(false);
        if (GetComponent<RaceRecorder>() is { } recorder)
        {
            recorder.Ended += RaceEnded;
        }
    }

    /// <summary>Called through the race's recorder in the frame the race ends, with how it ended.</summary>
    public void RaceEnded(RaceRecord race)
    {
        var info = Scene.Find("level_info")?.GetComponent<LevelInfo>();
        if (info?.Entry is not { } entry)
        {
            return;
        }
        var library = LevelLibrary.Of(World);
        bool won = race.Outcome == "won";
        LevelRecords.CountRace(Store, entry.Key);
        if (won)
        {
            BestRank = LevelRecords.AddWin(Store, entry.Key, LevelRecords.Milliseconds(race.TimeS));
            ShowMedal(entry.Par, race.TimeS);
            if (entry.IsCampaign)
            {
                ShowOpened(library);
            }
        }
        var best = LevelRecords.BestTimes(Store, entry.Key);
        best_times_text.Text = best.Count == 0 ? "" : "BEST   " + string.Join("   ", best.Select(LevelRecords.Show));
        ghost_button.GameObject.SetActive(library.HasGhost is { } has && (won || has(entry.Hash)));
    }

    private void ShowMedal(ParTimes? par, double seconds)
    {
        // The panel's row above shows the time; this line says what it earned.
        Medal = par?.MedalFor(seconds) ?? Medal.None;
        medal_text.Text = Medal == Medal.None ? "" : NameOf(Medal) + " MEDAL";
        medal_text.Color = ColorOf(Medal);
        var lines = new List<string>(2);
        if (BestRank == 1)
        {
            lines.Add("NEW BEST TIME");
        }
        if (par?.Next(seconds) is var (next, faster))
        {
            lines.Add($"{ParTimes.Seconds(Math.Max(0.01, faster))} faster for {NameOf(next)}");
        }
        next_medal_text.Text = string.Join("   ", lines);
    }

    private void ShowOpened(LevelLibrary library)
    {
        // The win moves the stored level on to the next number as the panel is left (NEXT or LEVELS).
        int next = Store.GetInt(StoreKeys.LevelIndex) + 1;
        if (next < 2 || next > LevelCatalog.LevelCount)
        {
            return;
        }
        var entry = library.Campaign(next);
        if (LevelRecords.Races(Store, entry.Key) > 0)
        {
            return;
        }
        Opened = entry;
        new_level_text.Text = "NEW LEVEL OPEN: " + entry.Title;
    }
}
