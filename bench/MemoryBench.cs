using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using PedalBridge.Engine.Input;
using PedalBridge.Game.replay;
using PedalBridge.Game.scenes;

namespace PedalBridge.Bench;

/// <summary>
/// Peak resident memory of the game, each case in a process of its own (the Release build of the
/// desktop host, headless), as its --report gives it: the largest level the game accepts raced for ten
/// minutes by the scripted player (dying and retrying), the largest replay it accepts played back, and
/// a level and a replay just over their bounds, which are refused before they are read whole. The
/// bound for anything accepted is 200 MB.
/// </summary>
public static class MemoryBench
{
    public const double BoundMb = 200;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run()
    {
        var temp = Directory.CreateTempSubdirectory("pb-bench-memory-").FullName;
        try
        {
            var rows = Measure(temp, Console.Error);
            Console.WriteLine("| case | peak resident MB | bound |");
            Console.WriteLine("|---|---|---|");
            foreach (var (name, mb, accepted) in rows)
            {
                Console.WriteLine($"| {name} | {mb.ToString("0.0", Inv)} | {(accepted ? (mb < BoundMb ? "under 200 MB" : "OVER 200 MB") : "refused")} |");
            }
            return rows.Any(r => r.Accepted && r.Mb >= BoundMb) ? 1 : 0;
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }

    public static List<(string Name, double Mb, bool Accepted)> Measure(string temp, TextWriter log)
    {
        var rows = new List<(string, double, bool)>();
        string level = Path.Combine(temp, "largest.json");
        File.WriteAllText(level, LargestLevel());
        // The game's own reader says it is accepted, and how many blocks its gates can make.
        var parsed = LevelFile.Load(level);
        log.WriteLine($"largest level: {parsed.Ground.Count} pieces over {parsed.Ground[^1].To - parsed.Ground[0].From} units, {parsed.Blocks.Sum(b => b.Count * b.Rows)} blocks lying, gates making up to {LevelBuilder.GateBlocksAtMost(parsed)}, {parsed.Coins.Sum(c => c.Count)} coins, {parsed.Bots.Count} bots");
        rows.Add(("largest level, ten minutes of scripted races", Peak(temp, log, "--level-file", level, "--autoplay", "--frames", "36000"), true));

        string replay = Path.Combine(temp, "largest.replay");
        long bytes = WriteLargestReplay(temp, replay, log, "--scene", "1");
        log.WriteLine($"largest replay: {bytes} bytes of {ReplayFile.MaxBytes}");
        rows.Add(("largest replay (of level 1), played back", Peak(temp, log, "--replay", replay), true));

        // Both at once: the largest replay a race of the largest level makes.
        string both = Path.Combine(temp, "largest-level.replay");
        WriteLargestReplay(temp, both, log, "--level-file", level);
        rows.Add(("largest replay of the largest level, played back", Peak(temp, log, "--replay", both), true));

        string overLevel = Path.Combine(temp, "over.json");
        File.WriteAllText(overLevel, "{\"name\": \"" + new string('x', (int)LevelFile.MaxFileBytes) + "\"}");
        rows.Add(("level file one byte over 1 MiB", Peak(temp, log, "--level-file", overLevel), false));

        string overReplay = Path.Combine(temp, "over.replay");
        using (var f = File.Create(overReplay))
        {
            f.SetLength(ReplayFile.MaxBytes + 1);
        }
        rows.Add(("replay one byte over its bound", Peak(temp, log, "--replay", overReplay), false));
        return rows;
    }

    /// <summary>A level at every limit the reader sets: the longest course in the most pieces, every kind of object at its cap, gates making as many blocks as a race may hold.</summary>
    public static string LargestLevel()
    {
        const int pieces = LevelFile.MaxPieces;
        var ground = new JsonArray();
        for (int i = 0; i < pieces; i++)
        {
            ground.Add(new JsonObject { ["from"] = (i * 100) - 20, ["to"] = i == pieces - 1 ? LevelFile.MaxCourseLength - 50 : (i * 100) + 60 });
        }
        JsonArray Each(int count, Func<int, JsonObject> make) => [.. Enumerable.Range(0, count).Select(i => (JsonNode)make(i))];
        var level = new JsonObject
        {
            ["name"] = "largest accepted",
            ["start"] = 0,
            ["finish"] = LevelFile.MaxCourseLength - 70,
            ["pile_cap"] = LevelFile.MaxPileCap,
            ["ground"] = ground,
            ["blocks"] = Each(pieces, i => new JsonObject { ["x"] = i * 100, ["count"] = LevelFile.MaxBlocks / pieces }),
            ["gates"] = new JsonArray(),
            ["coins"] = Each(pieces, i => new JsonObject { ["x"] = (i * 100) + 30, ["count"] = LevelFile.MaxCoins / pieces, ["y"] = 1.2 }),
            ["nitro"] = Each(pieces, i => new JsonObject { ["x"] = (i * 100) + 40 }),
            ["bots"] = Each(LevelFile.MaxBots, i => new JsonObject { ["x"] = 5 + (i * 2), ["z"] = i % 2 == 0 ? -1.2 : 1.2 }),
            ["planks"] = Each(pieces - 1, i => new JsonObject { ["gap"] = i + 1 }),
            ["roadside"] = Each(LevelFile.MaxRoadside, i => new JsonObject { ["x"] = i * 100, ["kind"] = i % 2 == 0 ? "tree" : "spectators" }),
            ["crossings"] = Each(LevelFile.MaxCrossings, i => new JsonObject { ["x"] = 510 + (i * 1200) }),
            ["blimps"] = Each(LevelFile.MaxBlimps, i => new JsonObject { ["x"] = 500 + (i * 1200) }),
        };
        // ×20 gates spread over the course, as many as keep the blocks a race can make within its bound.
        for (int gates = 1; gates <= pieces; gates++)
        {
            int n = gates;
            level["gates"] = Each(n, i => new JsonObject { ["x"] = (i * (pieces / n) * 100) + 20, ["value"] = LevelFile.MaxGateValue });
            try
            {
                LevelFile.Parse(level.ToJsonString(), "largest");
            }
            catch (LevelFileException)
            {
                level["gates"] = Each(n - 1, i => new JsonObject { ["x"] = (i * (pieces / (n - 1)) * 100) + 20, ["value"] = LevelFile.MaxGateValue });
                break;
            }
        }
        return level.ToJsonString();
    }

    /// <summary>
    /// A replay the game records (of <paramref name="level"/>, the scripted player), grown to the limits the reader sets:
    /// the most frames a race keeps, each with touches moving, a stored progress near a store file's
    /// limit, as near the byte bound as that goes.
    /// </summary>
    private static long WriteLargestReplay(string temp, string path, TextWriter log, params string[] level)
    {
        string recorded = Path.Combine(temp, "recorded.replay");
        File.Delete(recorded);
        Game(temp, log, [.. level, "--autoplay", "--frames", "600", "--record", recorded]);
        var race = ReplayFile.Load(recorded);
        var store = new Dictionary<string, int>(race.Header.Store);
        for (int i = 0; store.Count < 40_000; i++)
        {
            store[$"bench_key_{i:D6}"] = i;
        }
        var frames = new List<FrameInput>(race.Frames);
        var last = frames[^1];
        for (int touches = ReplayFile.MaxTouchesPerFrame; touches > 0; touches--)
        {
            frames.RemoveRange(race.Frames.Count, frames.Count - race.Frames.Count);
            for (int i = frames.Count; i < ReplayRecorder.MaxFrames; i++)
            {
                var f = last;
                f.Touches = [.. Enumerable.Range(0, touches).Select(t => new Touch(t, TouchPhase.Moved, new Vector2(100 + (i % 500) + t, 200 + t), new Vector2(1, 0)))];
                f.PointerPosition = new Vector2(i % 1000, 300);
                frames.Add(f);
            }
            var big = new Replay { Header = race.Header with { Store = store }, Frames = frames, End = race.End };
            var bytes = ReplayFile.ToBytes(big);
            if (bytes.Length <= ReplayFile.MaxBytes)
            {
                File.WriteAllBytes(path, bytes);
                log.WriteLine($"largest replay: {frames.Count} frames, {touches} touches moving in each added one, {store.Count} stored keys");
                return bytes.Length;
            }
        }
        throw new InvalidOperationException("no replay fits the bound");
    }

    /// <summary>Runs the game headless with <paramref name="args"/> and --report; the peak resident memory it reports, or its own when it is refused before reporting.</summary>
    private static double Peak(string temp, TextWriter log, params string[] args)
    {
        var (status, output, error, sampled) = Game(temp, log, [.. args, "--report"]);
        var report = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        if (report is not null)
        {
            using var doc = JsonDocument.Parse(report);
            return doc.RootElement.GetProperty("peak_memory_mb").GetDouble();
        }
        // Refused at the start, before any report: the peak sampled while it ran.
        log.WriteLine($"  exit {status}: {error.Trim()}");
        return sampled;
    }

    private static (int Status, string Output, string Error, double SampledPeakMb) Game(string temp, TextWriter log, params string[] args)
    {
        string host = Path.Combine(AllBench.RepositoryRoot(), "src", "Desktop", "bin", "Release", "net10.0", "PedalBridge.Desktop.dll");
        if (!File.Exists(host))
        {
            throw new InvalidOperationException($"{host} is missing: dotnet build -c Release src/Desktop first");
        }
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[host, "--headless", "--data-dir", data, .. args])
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A refused start reports nothing: its peak is sampled while it runs, which for a refusal is the whole of it.
        long peak = 0;
        while (!p.WaitForExit(5))
        {
            try
            {
                p.Refresh();
                peak = Math.Max(peak, p.PeakWorkingSet64);
            }
            catch (InvalidOperationException)
            {
                break;
            }
        }
        log.WriteLine($"  {string.Join(' ', args)}: exit {p.ExitCode}");
        return (p.ExitCode, output.Result, error.Result, Math.Round(peak / (1024.0 * 1024.0), 1));
    }
}
