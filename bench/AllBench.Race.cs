using System.Diagnostics;
using System.Text.Json.Nodes;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

public static partial class AllBench
{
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

    /// <summary>The standard level's races: speed, the frame and the physics layer against Jitter2's step, where a frame's time goes, the costliest component steps.</summary>
    private static void MeasureRaces(JsonObject figures, string standard)
    {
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
    }
}
