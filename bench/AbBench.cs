using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;

namespace PedalBridge.Bench;

/// <summary>
/// Two builds of the game raced by turns in one process, each in an assembly load context of its own:
/// this build's and the one in a folder given (another revision's bench output). On this shared
/// machine a whole bench run drifts by more than a change of a few per cent; races of the two builds
/// side by side a few hundred milliseconds apart see the same machine, so the median of their paired
/// differences resolves that much. Each build is driven through the names its engine has long had
/// (the world, the launch, the frame, the race's outcome), so an older revision compares as well.
/// </summary>
public static class AbBench
{
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
    private const int LeastWarmUpPairs = 12, MostWarmUpPairs = 150;

    public static int Run(string[] args)
    {
        if (args.Length == 0 || !File.Exists(Path.Combine(args[0], "PedalBridge.Engine.dll")) || !File.Exists(Path.Combine(args[0], "PedalBridge.Game.dll")))
        {
            Console.Error.WriteLine("usage: ab OTHER_BUILD_DIR [--rounds N] [--phases] [--level FILE], where OTHER_BUILD_DIR holds another revision's built bench (PedalBridge.Engine.dll and PedalBridge.Game.dll)");
            return 2;
        }
        string other = Path.GetFullPath(args[0]);
        int rounds = OptionValue(args, "--rounds", 150);
        bool phases = args.Contains("--phases");
        string level = OptionText(args, "--level") is { } chosen ? Path.GetFullPath(chosen) : Path.Combine(AllBench.RepositoryRoot(), "bench", "levels", "standard.json");
        if (!File.Exists(level))
        {
            Console.Error.WriteLine($"ab --level {level}: no such level file");
            return 2;
        }

        var a = new Build("this", AppContext.BaseDirectory);
        var b = new Build("other", other);
        // Warm up as the whole bench does, until the JIT has compiled nothing for half a second of racing
        // (an older build that compiles something each race stops at the most).
        int warmUp = 0;
        for (var quiet = new JitQuiet(); warmUp < MostWarmUpPairs && (warmUp < LeastWarmUpPairs || !quiet.Settled); warmUp++)
        {
            long start = Stopwatch.GetTimestamp();
            a.Race(level, phases);
            b.Race(level, phases);
            quiet.After(Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        var pairs = new List<(Lap A, Lap B)>();
        for (int i = 0; i < rounds; i++)
        {
            // Which build goes first alternates, so neither always races on the warmer machine.
            bool aFirst = i % 2 == 0;
            var first = (aFirst ? a : b).Race(level, phases);
            var second = (aFirst ? b : a).Race(level, phases);
            pairs.Add(aFirst ? (first, second) : (second, first));
        }

        var diffs = pairs.Select(p => p.B.FrameUs - p.A.FrameUs).ToList();
        Console.WriteLine($"races: {pairs.Count} pairs after {warmUp} warm-up pairs; frames {pairs[0].A.Frames} (this) / {pairs[0].B.Frames} (other)");
        Console.WriteLine($"us a frame: this {Median(pairs.Select(p => p.A.FrameUs)):0.00}, other {Median(pairs.Select(p => p.B.FrameUs)):0.00}");
        Console.WriteLine($"other - this, median of pairs: {Median(diffs):+0.000;-0.000} us; other faster in {diffs.Count(d => d < 0)} of {diffs.Count}");
        if (phases)
        {
            string[] names = ["sync", "wheels", "forces", "jitter", "poses", "contacts", "dispatch"];
            Console.WriteLine("per race, to Jitter2's step (this / other): " + string.Join(", ", Enumerable.Range(0, names.Length).Where(k => k != 3)
                .Select(k => $"{names[k]} {Median(pairs.Select(p => p.A.ToJitter(k))):0.000} / {Median(pairs.Select(p => p.B.ToJitter(k))):0.000}"))
                + $", layer outside Jitter2 {Median(pairs.Select(p => p.A.LayerToJitter)):0.000} / {Median(pairs.Select(p => p.B.LayerToJitter)):0.000}");
        }
        return 0;
    }

    private static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int OptionValue(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private sealed record Lap(double FrameUs, long Frames, long[] StepPhaseTicks)
    {
        public double ToJitter(int phase) => StepPhaseTicks.Length > phase ? StepPhaseTicks[phase] / (double)StepPhaseTicks[3] : 0;

        public double LayerToJitter => StepPhaseTicks.Length > 3 ? (StepPhaseTicks.Sum() - StepPhaseTicks[3]) / (double)StepPhaseTicks[3] : 0;
    }

    /// <summary>One build's engine and game, loaded apart from every other copy, and the handles a race needs.</summary>
    private sealed class Build
    {
        private readonly Type gameWorld, progressStore;
        private readonly Type? timingProbe;
        private readonly ConstructorInfo launch;
        private readonly MethodInfo reset, install, createAutoplay, frameMethod;
        private readonly PropertyInfo inputSource, activeScene;
        private readonly Func<string> lastOutcome;

        public Build(string name, string folder)
        {
            var context = new FolderLoadContext(name, folder);
            var engine = context.LoadFromAssemblyName(new AssemblyName("PedalBridge.Engine"));
            var game = context.LoadFromAssemblyName(new AssemblyName("PedalBridge.Game"));
            gameWorld = engine.GetType("PedalBridge.Engine.Core.GameWorld", true)!;
            progressStore = engine.GetType("PedalBridge.Engine.Storage.ProgressStore", true)!;
            timingProbe = engine.GetType("PedalBridge.Engine.Core.TimingProbe", false);
            // The launch record's constructor takes every field; the race needs only three of them.
            launch = game.GetType("PedalBridge.Game.scenes.GameLaunch", true)!.GetConstructors().OrderByDescending(c => c.GetParameters().Length).First();
            var gameSetup = game.GetType("PedalBridge.Game.scenes.GameSetup", true)!;
            install = gameSetup.GetMethod("Install", Any)!;
            createAutoplay = gameSetup.GetMethod("CreateAutoplay", Any)!;
            reset = game.GetType("PedalBridge.Game.state.RaceState", true)!.GetMethod("Reset", Any, Type.EmptyTypes)!;
            frameMethod = gameWorld.GetMethod("Frame", Any, [typeof(float)])!;
            inputSource = gameWorld.GetProperty("InputSource", Any)!;
            activeScene = gameWorld.GetProperty("ActiveScene", Any)!;
            lastOutcome = game.GetType("PedalBridge.Game.state.RaceOutcome", true)!.GetProperty("Last", Any)!.GetMethod!.CreateDelegate<Func<string>>();
        }

        public Lap Race(string level, bool phases)
        {
            reset.Invoke(null, null);
            var world = Activator.CreateInstance(gameWorld, New(progressStore), 1)!;
            var values = launch.GetParameters().Select(p => p.Name switch
            {
                "StartScene" => "1",
                "LevelFile" => level,
                "Seed" => (object?)1,
                _ => p.HasDefaultValue ? p.DefaultValue : null,
            }).ToArray();
            install.Invoke(null, [world, launch.Invoke(values)]);
            var autoplayArgs = createAutoplay.GetParameters().Select(p => p.HasDefaultValue ? p.DefaultValue : world).ToArray();
            autoplayArgs[0] = world;
            inputSource.SetValue(world, createAutoplay.Invoke(null, autoplayArgs));
            var frame = frameMethod.CreateDelegate<Action<float>>(world);
            frame(1f / 60f);
            var scene = activeScene.GetValue(world)!;
            var physics = scene.GetType().GetProperty("Physics", Any)!.GetValue(scene)!;
            // A build with the one timing probe hangs it on the world; an older one switches its physics' own timing on.
            object? probe = null;
            if (phases && timingProbe is not null)
            {
                probe = Activator.CreateInstance(timingProbe, nonPublic: true)!;
                timingProbe.GetProperty("PerPhase", Any)!.SetValue(probe, true);
                gameWorld.GetProperty("Probe", Any)!.SetValue(world, probe);
            }
            else if (phases)
            {
                physics.GetType().GetProperty("MeasureTime", Any)!.SetValue(physics, true);
            }
            long frames = 0;
            long start = Stopwatch.GetTimestamp();
            while (lastOutcome() == "none" && frames < 60 * 180)
            {
                frame(1f / 60f);
                frames++;
            }
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Math.Max(1, frames);
            long[] ticks = [];
            var timings = probe is not null ? timingProbe!.GetProperty("Step", Any)!.GetValue(probe)
                : phases ? physics.GetType().GetProperty("Timings", Any)!.GetValue(physics) : null;
            if (timings is not null)
            {
                ticks = (long[])timings.GetType().GetProperty("Ticks", Any)!.GetValue(timings)!;
            }
            return new Lap(us, frames, ticks);
        }
    }

    /// <summary>An object made by its shortest constructor, every argument left at its default.</summary>
    private static object New(Type type)
    {
        var ctor = type.GetConstructors().OrderBy(c => c.GetParameters().Length).First();
        return ctor.Invoke(ctor.GetParameters().Select(p => p.HasDefaultValue ? p.DefaultValue : null).ToArray());
    }

    private sealed class FolderLoadContext(string name, string folder) : AssemblyLoadContext(name)
    {
        // The game's own assemblies and Jitter2 come from the folder; the framework from the default context.
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            string path = Path.Combine(folder, assemblyName.Name + ".dll");
            return File.Exists(path) && !assemblyName.Name!.StartsWith("System.", StringComparison.Ordinal) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
