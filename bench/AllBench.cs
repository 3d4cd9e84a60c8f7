using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using PedalBridge.Engine.Core;

namespace PedalBridge.Bench;

/// <summary>
/// Every figure the game must reach, in one run and one table (or one JSON object): headless race
/// speed on the standard level, frame and physics-layer cost against Jitter2's own step, allocation per
/// frame, cost as the pile, the course and the field grow, drawing against bare Raylib, startup and
/// resident memory. Everything warms up before it is timed; comparisons run interleaved, round by
/// round, and report the median with the spread over rounds.
/// </summary>
public static partial class AllBench
{
    private const float FrameTime = 1f / 60f;
    internal const int Rounds = 3;

    /// <summary>Rounds of races and replays side by side: each is short, and the machine's slow spells decide single rounds.</summary>
    private const int ReplayRounds = 7;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        bool json = args.Contains("--json");
        var log = json ? Console.Error : Console.Out;
        string root = RepositoryRoot();
        string standard = Path.Combine(root, "bench", "levels", "standard.json");
        var temp = Directory.CreateTempSubdirectory("pb-bench-all-").FullName;
        try
        {
            var figures = new JsonObject { ["cores"] = Environment.ProcessorCount, ["load_at_start"] = LoadAverage() };

            log.WriteLine("warming up ...");
            figures["warmup_races"] = WarmUp(standard, log);

            // Races on the standard level: speed and the ratios, timed with a few stopwatch reads a step;
            // then as many races again with every phase timed, for where a frame's time goes.
            var races = new List<RaceFigures>();
            var phased = new List<RaceFigures>();
            for (int i = 0; i < Rounds; i++)
            {
                races.Add(Race(standard, Timing.Light));
                phased.Add(Race(standard, Timing.Phases));
            }
            var simPerWall = races.Select(r => r.SimulatedSeconds / r.WallSeconds).ToList();
            var frameOverRaw = races.Select(r => r.FrameTicks / (double)r.JitterTicks).ToList();
            var layerOverRaw = races.Select(r => r.StepTicks / (double)r.JitterTicks).ToList();
            figures["standard_outcome"] = races[0].Outcome;
            figures["standard_frames"] = races[0].Frames;
            Put(figures, "sim_per_wall", simPerWall, 0);
            Put(figures, "frame_over_raw", frameOverRaw, 2);
            Put(figures, "layer_over_raw", layerOverRaw, 2);
            // The same without the game's contact callbacks run from the step (a gate making blocks, a coin taken).
            Put(figures, "layer_without_callbacks_over_raw", races.Select(r => (r.StepTicks - r.DispatchTicks) / (double)r.JitterTicks).ToList(), 2);
            figures["frame_us"] = Math.Round(Median(races.Select(r => Us(r.FrameTicks) / r.Frames)), 1);
            figures["raw_step_us"] = Math.Round(Median(races.Select(r => Us(r.JitterTicks) / r.Steps)), 1);
            // Where a frame's time goes, in microseconds a frame: the frame's phases, and the physics phase's own parts.
            figures["frame_us_by_phase"] = ByPhase<FramePhase>(phased, r => r.FramePhaseTicks);
            figures["physics_us_by_phase"] = ByPhase<StepPhase>(phased, r => r.StepPhaseTicks);
            // What timing every phase adds to a frame, against the light timing of the ratios.
            figures["phase_timing_us"] = Math.Round(Median(phased.Select(r => Us(r.FrameTicks) / r.Frames)) - Median(races.Select(r => Us(r.FrameTicks) / r.Frames)), 2);
            figures["costliest_components_us"] = Costliest(standard, out double timingNs);
            figures["component_timing_ns"] = timingNs;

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

            log.WriteLine("allocation ...");
            figures["bytes_per_frame"] = Math.Round(BytesPerFrame(standard, out double quiet, out var byPhase, out var byStepPhase), 1);
            figures["frames_allocating_nothing"] = Math.Round(quiet, 3);
            figures["bytes_per_frame_by_phase"] = byPhase;
            figures["bytes_per_frame_by_physics_phase"] = byStepPhase;
            var (made, stacked, loosened) = EventBytes(standard);
            figures["bytes_per_block_made"] = made;
            figures["bytes_per_pickup"] = stacked;
            figures["bytes_per_block_loosened"] = loosened;

            log.WriteLine("200 races for resident memory ...");
            figures["peak_rss_mb"] = Math.Round(PeakRssOverRaces(200), 0);

            log.WriteLine("pile 10 / 100 / 1000 ...");
            string flat = Path.Combine(temp, "pile.json");
            File.WriteAllText(flat, PileLevel(standard));
            var pile = Interleaved([10, 100, 1000], n => PileFrameUs(flat, n));
            PutSeries(figures, "pile_us", pile);

            log.WriteLine("course 1x / 4x ...");
            string longCourse = Path.Combine(temp, "course4x.json");
            File.WriteAllText(longCourse, Tiled(standard, 4));
            var course = Interleaved([1, 4], k => RaceFrameUs(k == 1 ? standard : longCourse));
            PutSeries(figures, "course_us", course);

            log.WriteLine("4 / 12 bots ...");
            string bots4 = Path.Combine(temp, "bots4.json"), bots12 = Path.Combine(temp, "bots12.json");
            File.WriteAllText(bots4, WithBots(standard, 4));
            File.WriteAllText(bots12, WithBots(standard, 12));
            var bots = Interleaved([4, 12], n => RaceFrameUs(n == 4 ? bots4 : bots12));
            PutSeries(figures, "bots_us", bots);

            log.WriteLine("the published build's ten-minute headless autoplay ...");
            string publish = Publish(root, temp);
            var tenMinutes = HeadlessTenMinutes(publish, temp, log);
            Put(figures, "headless_10min_sim_per_wall", tenMinutes.Select(s => 600 / s).ToList(), 0);

            bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (display)
            {
                log.WriteLine("drawing ...");
                figures["draw_over_raylib"] = DrawRatio(log);
                log.WriteLine("startup ...");
                var (published, built) = FirstFrame(root, publish, temp, log);
                figures["first_frame_s"] = Math.Round(Median(published), 2);
                figures["first_frame_s_spread"] = Spread(published, 2);
                figures["first_frame_jit_only_s"] = Math.Round(Median(built), 2);
            }
            else
            {
                figures["draw_over_raylib"] = null;
                figures["first_frame_s"] = null;
                log.WriteLine("no display: drawing and startup not measured (run under xvfb-run -a)");
            }

            figures["load_at_end"] = LoadAverage();
            if (json)
            {
                Console.WriteLine(figures.ToJsonString());
            }
            else
            {
                Console.Write(FiguresTable.Full(figures));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }

    /// <summary>The machine's one-minute load average, which says how far to trust a run's timings; null where there is none to read.</summary>
    private static double? LoadAverage()
    {
        try
        {
            return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], Inv);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Runs <paramref name="measure"/> for every case in turn, <see cref="Rounds"/> rounds over, after one untimed round.</summary>
    private static Dictionary<int, List<double>> Interleaved(int[] cases, Func<int, double> measure)
    {
        var result = cases.ToDictionary(c => c, _ => new List<double>());
        foreach (var c in cases)
        {
            measure(c);
        }
        for (int r = 0; r < Rounds; r++)
        {
            foreach (var c in cases)
            {
                result[c].Add(measure(c));
            }
        }
        return result;
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PedalBridge.sln")))
            {
                return dir.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static JsonArray Spread(List<double> values, int digits) => [Math.Round(values.Min(), digits), Math.Round(values.Max(), digits)];

    private static void Put(JsonObject figures, string name, List<double> values, int digits)
    {
        figures[name] = Math.Round(Median(values), digits);
        figures[name + "_spread"] = Spread(values, digits);
    }

    private static void PutSeries(JsonObject figures, string name, Dictionary<int, List<double>> series)
    {
        var medians = new JsonObject();
        var spreads = new JsonObject();
        foreach (var (key, values) in series)
        {
            medians[key.ToString(Inv)] = Math.Round(Median(values), 1);
            spreads[key.ToString(Inv)] = Spread(values, 1);
        }
        figures[name] = medians;
        figures[name + "_spread"] = spreads;
    }
}
