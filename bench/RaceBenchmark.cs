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
    /// <summary>
    /// One race's figures. BytesPerFrame is the mean over 1000 frames of a running race, pickups and
    /// sounds included; QuietFrameBytes the median of the same frames; ZeroFrames the share of them
    /// that allocated nothing.
    /// </summary>
    public sealed record Result(double SimulatedSeconds, double WallSeconds, long Frames, double BytesPerFrame, double QuietFrameBytes, double ZeroFrames, string Outcome);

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

        // Allocation over 1000 frames of the running race, frame by frame.
        var perFrame = new long[1000];
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < perFrame.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Frame(frame);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)perFrame.Length;
        Array.Sort(perFrame);
        double quiet = perFrame[perFrame.Length / 2];
        double zeroShare = perFrame.Count(b => b == 0) / (double)perFrame.Length;

        // Speed: fresh races from start to end, once the JIT has settled (as the whole bench waits for it);
        // the best of five, since this machine's timing is noisy.
        AllBench.WarmUp(Path.Combine(AllBench.RepositoryRoot(), "bench", "levels", "standard.json"), TextWriter.Null);
        Result? best = null;
        for (int run = 0; run < 5; run++)
        {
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
            var result = new Result(world.Clock.Time - simStart, wall.Elapsed.TotalSeconds, frames, bytesPerFrame, quiet, zeroShare, RaceOutcome.Last);
            if (best is null || result.WallSeconds < best.WallSeconds)
            {
                best = result;
            }
        }
        return best!;
    }
}
