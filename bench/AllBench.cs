using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.blocks;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

/// <summary>
/// Every figure the game must reach, in one run and one table (or one JSON object): headless race
/// speed on the standard level, frame and physics-layer cost against Jitter2's own step, allocation per
/// frame, cost as the pile, the course and the field grow, drawing against bare Raylib, startup and
/// resident memory. Everything warms up before it is timed; comparisons run interleaved, round by
/// round, and report the median with the spread over rounds.
/// </summary>
public static class AllBench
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

    /// <summary>The standard race recorded step by step for <see cref="JitterReplay"/>: the scripted player's race, untimed.</summary>
    internal static JitterReplay.Recording RecordRace(string level)
    {
        var world = Open(level);
        world.Frame(FrameTime);
        var (recording, stop) = JitterReplay.Record(world.ActiveScene!.Physics, GameClock.FixedDeltaTime);
        long frames = 0;
        while (RaceOutcome.Last == "none" && frames < 60 * 180)
        {
            world.Frame(FrameTime);
            frames++;
        }
        stop();
        return recording;
    }

    private sealed record RaceFigures(string Outcome, long Frames, long Steps, double SimulatedSeconds, double WallSeconds, long FrameTicks, long StepTicks, long JitterTicks, long DispatchTicks,
        long[] FramePhaseTicks, long[] StepPhaseTicks);

    /// <summary>
    /// One more race with each component's steps timed by type: the twelve that cost a frame most, in
    /// microseconds a frame, with the calls a frame after them. Each figure includes the stopwatch's own
    /// cost a call, <paramref name="timingNs"/> in nanoseconds; this race is not in the figures above.
    /// </summary>
    private static JsonObject Costliest(string level, out double timingNs)
    {
        var world = Open(level);
        world.Frame(FrameTime);
        var scene = world.ActiveScene!;
        var ticks = new Dictionary<(Type Type, StepMask Step), (long Ticks, long Calls)>();
        world.Probe = new TimingProbe { Components = ticks };
        long frames = 0;
        while (RaceOutcome.Last == "none" && frames < 60 * 180)
        {
            world.Frame(FrameTime);
            frames++;
        }
        world.Probe = null;
        // What a timed call that does nothing costs: two timestamps and the booking.
        const int probes = 200_000;
        long p0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < probes; i++)
        {
            long a = Stopwatch.GetTimestamp();
            _ = Stopwatch.GetTimestamp() - a;
        }
        double overhead = (Stopwatch.GetTimestamp() - p0) / (double)probes;
        var result = new JsonObject();
        timingNs = Math.Round(Us((long)(overhead * 1000)), 1);
        foreach (var (key, (t, calls)) in ticks.OrderByDescending(kv => kv.Value.Ticks).Take(12))
        {
            result[$"{key.Type.Name}.{key.Step.ToString().ToLowerInvariant()}"] = $"{Us(t) / frames:0.00} ({calls / (double)frames:0.#})";
        }
        return result;
    }

    private static JsonObject ByPhase<TPhase>(List<RaceFigures> races, Func<RaceFigures, long[]> ticks) where TPhase : struct, Enum
    {
        var result = new JsonObject();
        var phases = Enum.GetValues<TPhase>();
        for (int i = 0; i < phases.Length; i++)
        {
            result[phases[i].ToString().ToLowerInvariant()] = Math.Round(Median(races.Select(r => Us(ticks(r)[i]) / r.Frames)), 2);
        }
        return result;
    }

    private static GameWorld Open(string level, bool laysBridges = true, string? scene = null)
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), 1);
        GameSetup.Install(world, scene is null ? new GameLaunch(StartScene: "1", LevelFile: level, Seed: 1) : new GameLaunch(StartScene: scene, Seed: 1));
        var autoplay = (Autoplay)GameSetup.CreateAutoplay(world)!;
        autoplay.LaysBridges = laysBridges;
        world.InputSource = autoplay;
        return world;
    }

    private enum Timing
    {
        None,

        /// <summary>The frame, the physics step, Jitter2's step and the contact reports: a few stopwatch reads a step.</summary>
        Light,

        /// <summary>Every phase of the frame and of its physics steps.</summary>
        Phases,
    }

    /// <summary>One race of the scripted player from the start screen to its end.</summary>
    private static RaceFigures Race(string level, Timing timing, int maxFrames = 60 * 180, bool fitsPairTable = true)
    {
        var world = Open(level);
        world.Frame(FrameTime);
        var physics = world.ActiveScene!.Physics;
        physics.FitsPairTable = fitsPairTable;
        var probe = timing == Timing.None ? null : new TimingProbe { PerPhase = timing == Timing.Phases };
        world.Probe = probe;
        long steps0 = physics.StepCount;
        double sim0 = world.Clock.Time;
        long frames = 0, frameTicks = 0;
        long wall0 = Stopwatch.GetTimestamp();
        while (RaceOutcome.Last == "none" && frames < maxFrames)
        {
            long t = Stopwatch.GetTimestamp();
            world.Frame(FrameTime);
            frameTicks += Stopwatch.GetTimestamp() - t;
            frames++;
        }
        double wall = Stopwatch.GetElapsedTime(wall0).TotalSeconds;
        world.Probe = null;
        return new RaceFigures(RaceOutcome.Last, frames, physics.StepCount - steps0, world.Clock.Time - sim0, wall, frameTicks, probe?.StepTicks ?? 0, probe?.JitterTicks ?? 0, probe?.DispatchTicks ?? 0,
            probe?.Frame.Ticks ?? [], probe?.Step.Ticks ?? []);
    }

    /// <summary>
    /// Races until the JIT has settled: until it has compiled nothing new for half a second of racing
    /// (and at least twelve races). Speed alone is a poor sign of that: the runtime promotes hot code in
    /// waves, each after a quiet spell, and races held one speed for a dozen races on end before the next
    /// wave made them a third faster again; a race settled only after some fifty races, about three
    /// seconds in. Timed figures taken before then were up to twice the settled ones, and varied as much
    /// from one run to the next.
    /// </summary>
    internal static int WarmUp(string level, TextWriter log)
    {
        const int least = 12, most = 400;
        var quiet = new JitQuiet();
        for (int i = 1; i <= most; i++)
        {
            var r = Race(level, Timing.None);
            quiet.After(r.WallSeconds);
            if (i <= 3 || i % 10 == 0)
            {
                log.WriteLine($"  warm-up race {i}: {r.WallSeconds * 1000:0} ms, {quiet.Compiled} methods compiled");
            }
            if (i >= least && quiet.Settled)
            {
                log.WriteLine($"  warm-up race {i}: {r.WallSeconds * 1000:0} ms; nothing compiled for {quiet.Seconds:0.0} s");
                return i;
            }
        }
        return most;
    }

    /// <summary>
    /// Mean managed bytes allocated per frame over 1000 frames of a running race, after 300 frames of
    /// warm-up; with the mean per phase of the frame and of its physics steps, to say where any is made.
    /// </summary>
    private static double BytesPerFrame(string level, out double quietShare, out JsonObject byPhase, out JsonObject byStepPhase)
    {
        var world = Open(level);
        for (int i = 0; i < 300; i++)
        {
            world.Frame(FrameTime);
        }
        var probe = new TimingProbe { PerPhase = true, CountsBytes = true };
        world.Probe = probe;
        var perFrame = new long[1000];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < perFrame.Length; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            world.Frame(FrameTime);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - b;
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Probe = null;
        quietShare = perFrame.Count(b => b == 0) / (double)perFrame.Length;
        byPhase = PerFrame(probe.Frame, perFrame.Length);
        byStepPhase = PerFrame(probe.Step, perFrame.Length);
        return total / (double)perFrame.Length;
    }

    private static JsonObject PerFrame<TPhase>(PhaseTimes<TPhase> bytes, int frames) where TPhase : struct, Enum
    {
        var result = new JsonObject();
        var phases = Enum.GetValues<TPhase>();
        for (int i = 0; i < phases.Length; i++)
        {
            result[phases[i].ToString().ToLowerInvariant()] = Math.Round(bytes.Ticks[i] / (double)frames, 1);
        }
        return result;
    }

    /// <summary>
    /// What the events of a race allocate, each measured alone in a running race: a block made (as a
    /// multiplier gate makes them), a pickup (with its sound), a laid block turning loose (its body).
    /// </summary>
    private static (long Made, long Stacked, long Loosened) EventBytes(string level)
    {
        var world = Open(level, laysBridges: false);
        for (int i = 0; i < 120; i++)
        {
            world.Frame(FrameTime);
        }
        var scene = world.ActiveScene!;
        // Medians: now and then one event also grows a scene-wide list, which says nothing about the event.
        const int n = 20;
        long[] made = new long[n], stacked = new long[n], loosened = new long[n];
        for (int i = 0; i < n; i++)
        {
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            var block = scene.Instantiate(BlockBuilder.Template, new System.Numerics.Vector3(0, -500, 0), System.Numerics.Quaternion.Identity);
            long t1 = GC.GetAllocatedBytesForCurrentThread();
            block.GetComponent<CubeManager>()!.pickUp();
            long t2 = GC.GetAllocatedBytesForCurrentThread();
            made[i] = t1 - t0;
            stacked[i] = t2 - t1;
            world.Frame(FrameTime);
            var loose = scene.Instantiate(BlockBuilder.Template, new System.Numerics.Vector3(-10, 3, 0), System.Numerics.Quaternion.Identity);
            loose.GetComponent<PedalBridge.Engine.Physics.BoxCollider>()!.IsTrigger = false;
            // As a laid block turns loose: with the body it was built with.
            var body = loose.GetComponent<rigidEnabler>()!.TakeBody();
            long t3 = GC.GetAllocatedBytesForCurrentThread();
            loose.AddComponent(body);
            loosened[i] = GC.GetAllocatedBytesForCurrentThread() - t3;
        }
        static long Typical(long[] values) => values.Order().ElementAt(values.Length / 2);
        return (Typical(made), Typical(stacked), Typical(loosened));
    }

    /// <summary>Races the shipped levels in turn, scene after scene in one world as a player would, and reads the process's peak resident set.</summary>
    private static double PeakRssOverRaces(int races)
    {
        int levels = LevelCatalog.ShippedLevels().Count;
        var world = Open("", scene: "1");
        for (int i = 0; i < races; i++)
        {
            RaceState.Reset();
            world.Scenes.LoadScene(1 + i % levels);
            for (int f = 0; f < 60 * 180 && RaceOutcome.Last == "none"; f++)
            {
                world.Frame(FrameTime);
            }
        }
        GC.Collect();
        return PeakRssMb();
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

    private static double PeakRssMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return double.Parse(line[6..].Trim().Split(' ')[0], Inv) / 1024.0;
            }
        }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Microseconds per frame riding with <paramref name="size"/> blocks on the pile (the player never lays them).</summary>
    private static double PileFrameUs(string level, int size)
    {
        var world = Open(level, laysBridges: false);
        for (int i = 0; i < 30; i++)
        {
            world.Frame(FrameTime);
        }
        var scene = world.ActiveScene!;
        for (int i = 0; i < size; i++)
        {
            scene.Instantiate(BlockBuilder.Template, new System.Numerics.Vector3(0, -500, 0), System.Numerics.Quaternion.Identity).GetComponent<CubeManager>()!.pickUp();
        }
        // The pickup sounds of the stacking are gone after 2 s.
        for (int i = 0; i < 150; i++)
        {
            world.Frame(FrameTime);
        }
        // Short of the first crossing, so the pile rides through all of it.
        const int frames = 360;
        long t = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            world.Frame(FrameTime);
        }
        double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds / frames;
        if (RaceOutcome.Last != "none" || CubeManager.PlayerCubes < size)
        {
            throw new InvalidOperationException($"the pile of {size} did not ride through its measurement ({RaceOutcome.Last}, {CubeManager.PlayerCubes} left)");
        }
        return us;
    }

    /// <summary>The standard level as one stretch of ground with nothing to pick up or lose: the pile stays as it was made.</summary>
    private static string PileLevel(string level)
    {
        var result = JsonNode.Parse(File.ReadAllText(level))!.AsObject();
        var ground = result["ground"]!.AsArray();
        result["ground"] = new JsonArray(new JsonObject { ["from"] = (float)ground[0]!["from"]!, ["to"] = (float)ground[^1]!["to"]! });
        result["blocks"] = new JsonArray();
        result["gates"] = new JsonArray();
        return result.ToJsonString();
    }

    /// <summary>Microseconds per frame over the first 25 simulated seconds of the scripted player's race (or the whole race if shorter).</summary>
    private static double RaceFrameUs(string level)
    {
        var world = Open(level);
        for (int i = 0; i < 60; i++)
        {
            world.Frame(FrameTime);
        }
        int frames = 0;
        long t = Stopwatch.GetTimestamp();
        while (frames < 1500 && RaceOutcome.Last == "none")
        {
            world.Frame(FrameTime);
            frames++;
        }
        return Stopwatch.GetElapsedTime(t).TotalMicroseconds / Math.Max(1, frames);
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

    /// <summary>The standard level's course <paramref name="times"/> times over, end to end with a gap between copies, and the same riders.</summary>
    private static string Tiled(string level, int times)
    {
        var source = JsonNode.Parse(File.ReadAllText(level))!.AsObject();
        var ground = source["ground"]!.AsArray();
        float length = (float)ground[^1]!["to"]! - (float)ground[0]!["from"]! + 30;
        var result = source.DeepClone().AsObject();
        result["name"] = $"Bench standard x{times}";
        result["finish"] = (float)source["finish"]! + (times - 1) * length;
        // The field stays as it is: only the course and what lies on it grow.
        foreach (var key in new[] { "ground", "blocks", "gates", "coins", "nitro", "explosives", "roadside", "crossings" })
        {
            if (source[key] is not JsonArray items)
            {
                continue;
            }
            var tiled = new JsonArray();
            for (int k = 0; k < times; k++)
            {
                foreach (var item in items)
                {
                    var copy = item!.DeepClone().AsObject();
                    foreach (var field in new[] { "x", "from", "to" })
                    {
                        if (copy[field] is JsonValue v && (key == "ground" || field == "x"))
                        {
                            copy[field] = (float)v + k * length;
                        }
                    }
                    tiled.Add(copy);
                }
            }
            result[key] = tiled;
        }
        return result.ToJsonString();
    }

    /// <summary>The standard level with <paramref name="count"/> bots spread along its first 700 units.</summary>
    private static string WithBots(string level, int count)
    {
        var result = JsonNode.Parse(File.ReadAllText(level))!.AsObject();
        var ground = result["ground"]!.AsArray().Select(g => ((float)g!["from"]!, (float)g["to"]!)).ToList();
        var bots = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            float x = 30 + i * 650f / count;
            // A bot starts on the ground: one that would start over a gap starts just past it.
            for (int k = 1; k < ground.Count; k++)
            {
                if (x > ground[k - 1].Item2 - 5 && x < ground[k].Item1 + 5)
                {
                    x = ground[k].Item1 + 5;
                }
            }
            bots.Add(new JsonObject { ["x"] = x, ["z"] = (i % 3) - 1 });
        }
        result["bots"] = bots;
        return result.ToJsonString();
    }

    /// <summary>
    /// The race scene drawn by the renderer against a bare Raylib loop drawing the same meshes with the
    /// same shadow pass (<see cref="DrawBench.Ratio"/>), the figure the target names. A window that fails
    /// to open leaves the figure out and the rest of the run standing.
    /// </summary>
    private static double? DrawRatio(TextWriter log)
    {
        try
        {
            return Math.Round(DrawBench.Ratio(), 2);
        }
        catch (Exception e) when (e is PedalBridge.Desktop.Hosting.HostException or InvalidOperationException)
        {
            log.WriteLine($"draw benchmark gave no figure: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Seconds from starting the desktop host's process to its exit after one drawn frame of level 1
    /// (so the close is included): the published, precompiled host, and the plain build that
    /// <c>dotnet run</c> starts.
    /// </summary>
    /// <summary>The desktop host published as players get it (precompiled, its runtime settings); the folder it is in.</summary>
    private static string Publish(string root, string temp)
    {
        string publish = Path.Combine(temp, "desktop");
        var pub = Process.Start(new ProcessStartInfo("dotnet", ["publish", Path.Combine(root, "src", "Desktop"), "-c", "Release", "-o", publish, "--nologo", "-v", "q"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        pub.StandardOutput.ReadToEnd();
        pub.StandardError.ReadToEnd();
        pub.WaitForExit();
        return publish;
    }

    /// <summary>
    /// Wall seconds of the published game playing ten simulated minutes headless with the scripted
    /// player, from the process's start to its end (level after level, as the autoplay goes on): a
    /// whole run, its start and the JIT's settling included. One untimed run first, then three.
    /// </summary>
    private static List<double> HeadlessTenMinutes(string publish, string temp, TextWriter log)
    {
        var data = Path.Combine(temp, "data-headless");
        Directory.CreateDirectory(data);
        string game = Path.Combine(publish, "PedalBridge.Desktop");
        string[] args = ["--headless", "--autoplay", "--frames", "36000", "--data-dir", data];
        Time(game, args);
        var runs = Enumerable.Range(0, 3).Select(_ => Time(game, args)).ToList();
        log.WriteLine($"ten minutes headless, published: {string.Join(" ", runs.Select(s => s.ToString("0.00", Inv)))} s");
        return runs;
    }

    private static (List<double> Published, List<double> Built) FirstFrame(string root, string publish, string temp, TextWriter log)
    {
        string built = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "PedalBridge.Desktop.dll");
        var published = new List<double>();
        var plain = new List<double>();
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        string[] game = ["--scene", "1", "--frames", "1", "--data-dir", data];
        // One untimed start of each fills the disk cache.
        Time(Path.Combine(publish, "PedalBridge.Desktop"), game);
        Time("dotnet", [built, .. game]);
        for (int i = 0; i < 5; i++)
        {
            published.Add(Time(Path.Combine(publish, "PedalBridge.Desktop"), game));
            plain.Add(Time("dotnet", [built, .. game]));
        }
        log.WriteLine($"first frame, published: {string.Join(" ", published.Select(s => s.ToString("0.00", Inv)))} s; plain build: {string.Join(" ", plain.Select(s => s.ToString("0.00", Inv)))} s");
        return (published, plain);
    }

    private static double Time(string file, string[] args)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        long t = Stopwatch.GetTimestamp();
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return Stopwatch.GetElapsedTime(t).TotalSeconds;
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
