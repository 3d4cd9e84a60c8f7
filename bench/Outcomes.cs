using System.Globalization;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

/// <summary>
/// The scripted player's race on every shipped level, from a fresh store: outcome, place, coins and
/// the frames it took. Speed work must leave these lines as they were.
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

    public static Line Run(int level, int seed = 1)
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), seed);
        GameSetup.Install(world, new GameLaunch(StartScene: level.ToString(CultureInfo.InvariantCulture), Seed: seed));
        world.InputSource = GameSetup.CreateAutoplay(world)!;
        long frames = 0;
        while (RaceOutcome.Last == "none" && frames < 60 * 180)
        {
            world.Frame(1f / 60f);
            frames++;
        }
        return new Line(level, RaceOutcome.Last, RaceOutcome.Place, coin.coins_number, frames);
    }

    public static int Print()
    {
        foreach (var l in RunAll())
        {
            Console.WriteLine($"level {l.Level}: outcome {l.Outcome}, place {l.Place}, coins {l.Coins}, frames {l.Frames}");
        }
        return 0;
    }
}
