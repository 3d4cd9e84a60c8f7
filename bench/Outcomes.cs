using System.Globalization;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

/// <summary>
/// The scripted player's race on every shipped level and the bench's standard level, from a fresh
/// store: outcome, place, coins and the frames it took, for each policy and seed asked for. Speed work
/// must leave outcome, place and coins as they were.
/// </summary>
public static class Outcomes
{
    public sealed record Line(int Level, string Outcome, int Place, int Coins, long Frames);

    public static IReadOnlyList<Line> RunAll(int seed = 1)
    {
        var lines = new List<Line>();
        int count = LevelCatalog.ShippedLevels().Count;
        for (int level = 1; level <= count; level++)
        {
            lines.Add(Run(level, seed));
        }
        return lines;
    }

    public static Line Run(int level, int seed = 1, AutoplayPolicy policy = AutoplayPolicy.Good, string? levelFile = null)
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), seed);
        GameSetup.Install(world, new GameLaunch(StartScene: level.ToString(CultureInfo.InvariantCulture), LevelFile: levelFile, Seed: seed));
        world.InputSource = GameSetup.CreateAutoplay(world, policy)!;
        long frames = 0;
        while (RaceOutcome.Last == "none" && frames < 60 * 180)
        {
            world.Frame(1f / 60f);
            frames++;
        }
        return new Line(level, RaceOutcome.Last, RaceOutcome.Place, coin.coins_number, frames);
    }

    /// <summary>Prints one line a race; <c>--seeds 1,2,3</c> and <c>--policies good,wasteful</c> widen the set (default: seed 1, the good player).</summary>
    public static int Print(string[] args)
    {
        var seeds = Option(args, "--seeds", "1").Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToList();
        var policies = Option(args, "--policies", "good").Select(t => Enum.Parse<AutoplayPolicy>(t, ignoreCase: true)).ToList();
        string standard = Path.Combine(AllBench.RepositoryRoot(), "bench", "levels", "standard.json");
        int count = LevelCatalog.ShippedLevels().Count;
        foreach (var policy in policies)
        {
            foreach (int seed in seeds)
            {
                string tail = policies.Count > 1 || seeds.Count > 1 ? $" ({policy.ToString().ToLowerInvariant()}, seed {seed})" : "";
                for (int level = 1; level <= count + 1; level++)
                {
                    var l = level <= count ? Run(level, seed, policy) : Run(1, seed, policy, standard);
                    string name = level <= count ? $"level {l.Level}" : "standard";
                    Console.WriteLine($"{name}{tail}: outcome {l.Outcome}, place {l.Place}, coins {l.Coins}, frames {l.Frames}");
                }
            }
        }
        return 0;
    }

    private static string[] Option(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return (i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
