using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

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

            MeasureRaces(figures, standard);
            MeasureReplay(figures, standard, log);
            MeasureAllocation(figures, standard, log);
            MeasureMemory(figures, log);
            MeasureScaling(figures, standard, temp, log);
            string publish = MeasurePublishedRun(figures, root, temp, log);

            bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (display)
            {
                MeasureDrawing(figures, log);
                MeasureStartup(figures, root, publish, temp, log);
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
