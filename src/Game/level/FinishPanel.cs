using System.Globalization;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.race;

namespace PedalBridge.Game.level;

/// <summary>
/// On the end screen: when the level controller shows it, fills in the player's place and race time
/// beside the coins it writes, shows the coin icon only beside a count of coins (a lost race writes
/// "retry" there), and on a won race of a level never won before says that it is the first.
/// </summary>
public sealed class FinishPanel : Component
{
    public TextLabel place_txt = null!;
    public TextLabel time_txt = null!;
    public GameObject coin_icon = null!;

    /// <summary>Shown instead of the time against the best run when there is no best run yet.</summary>
    public GameObject first_win = null!;

    /// <summary>Whether the level had been won before this race, as its kept best times say when it opens.</summary>
    public bool won_before;

    public get_my_pos? player_rank;
    public RaceRecorder? recorder;

    /// <summary>The race time as the end screen shows it: seconds to the hundredth, as the best times show.</summary>
    public static string TimeText(double seconds) =>
        (double.IsFinite(seconds) ? Math.Max(0, seconds) : 0).ToString("0.00", CultureInfo.InvariantCulture) + " s";

    // The end screen opens in the level controller's update of the frame the race is decided, so
    // this runs before that frame is drawn.
    protected override void OnEnable()
    {
        place_txt.Text = get_my_pos.PlaceText(player_rank?.MyRank ?? 0);
        time_txt.Text = TimeText(recorder?.RaceSeconds ?? 0);
        coin_icon.SetActive(GameLogic.won);
        first_win.SetActive(GameLogic.won && !won_before);
    }
}
