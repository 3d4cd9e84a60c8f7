using System.Diagnostics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

/// <summary>
/// Headless race figures: simulated seconds per wall second with the scripted player, and managed
/// bytes allocated per frame once the race runs.
/// </summary>
public static class RaceBenchmark
{
    public sealed record Result(double SimulatedSeconds, double WallSeconds, long Frames, double BytesPerFrame, string Outcome, double PhysicsShare);

    public static Result Run(int level = 1, int seed = 1, double maxSimulatedSeconds = 120)
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), seed);
        GameSetup.Install(world, new GameLaunch(StartScene: level.ToString(System.Globalization.CultureInfo.InvariantCulture), Seed: seed));
        world.InputSource = GameSetup.CreateAutoplay(world)!;
        const float frame = 1f / 60f;

        // Warm up: JIT, the start button, the first pickups.
        for (int i = 0; i < 120; i++)
        {
            world.Frame(frame);
        }

        // Allocation over 1000 frames of the running race.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            world.Frame(frame);
        }
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;

        // Speed: a fresh race from its start to its end.
        RaceState.Reset();
        world.Scenes.LoadScene(level);
        world.Frame(frame);
        long frames = 0;
        double simStart = world.Clock.Time;
        var wall = Stopwatch.StartNew();
        while (RaceOutcome.Last == "none" && world.Clock.Time - simStart < maxSimulatedSeconds)
        {
            world.Frame(frame);
            frames++;
        }
        wall.Stop();
        return new Result(world.Clock.Time - simStart, wall.Elapsed.TotalSeconds, frames, bytesPerFrame, RaceOutcome.Last, 0);
    }
}
