using System.Globalization;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.race;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>
/// On the end screen: when the level controller shows it, fills in the player's place and race time
/// beside the coins it writes, shows the coin icon only beside a count of coins (a lost race writes
/// "retry" there), and on a won race with no ghost of an earlier win says that it is the first.
/// </summary>
public sealed class FinishPanel : Component
{
    public TextLabel place_txt = null!;
    public TextLabel time_txt = null!;
    public GameObject coin_icon = null!;

    /// <summary>Shown instead of the time against the best run when there is no best run yet.</summary>
    public GameObject first_win = null!;

    public get_my_pos? player_rank;
    public RaceRecorder? recorder;

    /// <summary>The race time as the end screen shows it: seconds to the tenth.</summary>
    public static string TimeText(double seconds) =>
        (double.IsFinite(seconds) ? Math.Max(0, seconds) : 0).ToString("0.0", CultureInfo.InvariantCulture) + " s";

    // The end screen opens in the level controller's update of the frame the race is decided, so
    // this runs before that frame is drawn.
    protected override void OnEnable()
    {
        place_txt.Text = get_my_pos.PlaceText(player_rank?.MyRank ?? 0);
        time_txt.Text = TimeText(recorder?.RaceSeconds ?? 0);
        coin_icon.SetActive(GameLogic.won);
        // A ghost is kept for every won run, so a won race without one, while ghosts are on, is the first.
        bool ghost = Scene.FindWithTag(Tags.Ghost) is not null;
        first_win.SetActive(GameLogic.won && !ghost && GhostSetting.Enabled(Store));
    }
}
