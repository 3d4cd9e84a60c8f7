using System.Globalization;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Game.state;

/// <summary>
/// Each level's records in the stored progress, under the level's key (such as "level_3"): its three
/// best won times in milliseconds ("level_3_best_ms_1" the fastest, then _2 and _3) and how many of its
/// races have ended ("level_3_races"). A value a damaged store holds that no race could have set (0 or
/// less) is passed over.
/// </summary>
public static class LevelRecords
{
    /// <summary>Best times kept for each level.</summary>
    public const int Kept = 3;

    public static string BestKey(string level, int rank) => level + "_best_ms_" + rank.ToString(CultureInfo.InvariantCulture);

    public static string RacesKey(string level) => level + "_races";

    /// <summary>The level's best times in milliseconds, fastest first; empty when it was never won.</summary>
    public static List<int> BestTimes(ProgressStore store, string level)
    {
        var times = new List<int>(Kept);
        for (int rank = 1; rank <= Kept; rank++)
        {
            if (store.GetInt(BestKey(level, rank)) is var ms and > 0)
            {
                times.Add(ms);
            }
        }
        times.Sort();
        return times;
    }

    /// <summary>The fastest won time in milliseconds, or null.</summary>
    public static int? Best(ProgressStore store, string level) => BestTimes(store, level) is [var best, ..] ? best : null;

    /// <summary>Adds a won time; returns its place among the kept times (1 to 3), or 0 when it is slower than all three.</summary>
    public static int AddWin(ProgressStore store, string level, int milliseconds)
    {
        if (milliseconds <= 0)
        {
            return 0;
        }
        var times = BestTimes(store, level);
        int rank = times.FindIndex(t => milliseconds < t) is var at and >= 0 ? at : times.Count;
        if (rank >= Kept)
        {
            return 0;
        }
        times.Insert(rank, milliseconds);
        for (int i = 0; i < Kept; i++)
        {
            if (i < times.Count)
            {
                store.SetInt(BestKey(level, i + 1), times[i]);
            }
            else
            {
                store.DeleteKey(BestKey(level, i + 1));
            }
        }
        return rank + 1;
    }

    /// <summary>Races of the level that ended (a finish or a death).</summary>
    public static int Races(ProgressStore store, string level) => Math.Max(0, store.GetInt(RacesKey(level)));

    public static void CountRace(ProgressStore store, string level)
    {
        int races = Races(store, level);
        if (races < int.MaxValue)
        {
            store.SetInt(RacesKey(level), races + 1);
        }
    }

    /// <summary>Milliseconds of a race's time in seconds, as the store keeps them.</summary>
    public static int Milliseconds(double seconds) => (int)Math.Clamp(Math.Round(seconds * 1000), 0, int.MaxValue);

    /// <summary>A kept time as the game shows it: "21.34 s".</summary>
    public static string Show(int milliseconds) => (milliseconds / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
