using System.Text.Json.Nodes;

namespace PedalBridge.Bench;

public static partial class AllBench
{
    /// <summary>The standard race's Jitter2 world replayed alone, as Jitter2 ships and with the fitted pair table, against the race's frame and physics layer.</summary>
    private static void MeasureReplay(JsonObject figures, string standard, TextWriter log)
    {
        // The same race's Jitter2 world replayed by a loop that only steps Jitter2: as Jitter2 ships,
        // and with its table of potential pairs fitted as the game fits its own. Each round races once
        // untimed inside (the frame), once with the light timing (the layer), and replays both ways.
        log.WriteLine("replaying the race's Jitter2 world ...");
        var recording = RecordRace(standard);
        var shipped = new List<(long Frame, long Layer, JitterReplay.Outcome Stock, JitterReplay.Outcome Fitted)>();
        for (int round = 0; round <= ReplayRounds; round++)
        {
            var plain = Race(standard, Timing.None);
            var light = Race(standard, Timing.Light);
            var stock = JitterReplay.Replay(recording, fitsPairTable: false);
            var fitted = JitterReplay.Replay(recording, fitsPairTable: true);
            // The first round only warms the replay up.
            if (round > 0)
            {
                shipped.Add((plain.FrameTicks, light.StepTicks, stock, fitted));
            }
        }
        figures["raw_replay_step_us"] = Math.Round(Median(shipped.Select(r => Us(r.Stock.Ticks) / recording.StepCount)), 1);
        figures["raw_replay_fitted_step_us"] = Math.Round(Median(shipped.Select(r => Us(r.Fitted.Ticks) / recording.StepCount)), 1);
        Put(figures, "frame_over_replay", shipped.Select(r => r.Frame / (double)r.Stock.Ticks).ToList(), 2);
        Put(figures, "layer_over_replay", shipped.Select(r => r.Layer / (double)r.Stock.Ticks).ToList(), 2);
        Put(figures, "frame_over_fitted_replay", shipped.Select(r => r.Frame / (double)r.Fitted.Ticks).ToList(), 2);
        Put(figures, "layer_over_fitted_replay", shipped.Select(r => r.Layer / (double)r.Fitted.Ticks).ToList(), 2);
        // How faithful the replay is: the awake bodies and live contacts its steps leave, against the race's.
        var (awake, contacts) = shipped[0].Stock.Load;
        figures["replay_awake_over_race"] = Math.Round(awake / (double)recording.Load.Awake, 3);
        figures["replay_contacts_over_race"] = Math.Round(contacts / (double)recording.Load.Contacts, 3);
    }
}
