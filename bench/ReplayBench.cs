/*
 * Measures what replay recording costs a race, by playing the same scripted race with and without
 * a recorder and comparing speed, allocation and the recorder's own time. Report calls Run, which
 * plays pairs of races through Race, drops the first pair and reduces the rest to the figures that
 * Report prints. Every race gets a new world, but the race state and its outcome are static, so
 * Race resets them first and races have to run one after another.
 */
using System.Diagnostics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.replay;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

/// <summary>
/// The headless race with recording off and on, from one run: the same scripted race of one level,
/// the two kinds taking turns so the machine's noise falls on both alike. "On" includes encoding the
/// finished race into its file's bytes.
/// </summary>
public static class ReplayBench
{
    /// <summary>
    /// The rates and the two microsecond figures are medians over the counted rounds. Bytes per
    /// frame and replay size come from the last race of their kind, Frames and Outcome from the
    /// last race of either kind.
    /// </summary>
    public sealed record Result(double OffSimulatedPerWall, double OnSimulatedPerWall, double OffBytesPerFrame, double OnBytesPerFrame, int ReplayBytes, long Frames, string Outcome, double RecorderMicroseconds, double FrameMicroseconds);

    /// <summary>
    /// Rounds must be at least 1: with 0 the lists stay empty and the median lookups throw. The
    /// default 7 plays 16 races and counts 14, and index 7 / 2 = 3 is the middle of seven sorted
    /// values.
    /// </summary>
    public static Result Run(int level = 1, int rounds = 7)
    {
        var off = new List<double>();
        var on = new List<double>();
        double bytesPerFrame = 0, offBytesPerFrame = 0;
        int replayBytes = 0;
        long frames = 0;
        string outcome = "";
        var recorderUs = new List<double>();
        var frameUs = new List<double>();
        for (int round = 0; round < rounds + 1; round++)
        {
            // Round 0 records first, round 1 records second, and so on, so neither kind keeps the
            // place right after the other.
            foreach (bool recording in new[] { round % 2 == 0, round % 2 != 0 })
            {
                var r = Race(level, recording);
                // The first round warms the JIT and is not counted.
                if (round == 0)
                {
                    continue;
                }
                (recording ? on : off).Add(r.Simulated / r.Wall);
                if (recording)
                {
                    recorderUs.Add(r.RecorderSeconds * 1e6 / r.Frames);
                    // Taken from recording races only, so the recorder's share is set against
                    // frames that contain it.
                    frameUs.Add(r.Wall * 1e6 / r.Frames);
                    bytesPerFrame = r.Bytes / (double)r.Frames;
                    replayBytes = r.ReplayBytes;
                }
                else
                {
                    offBytesPerFrame = r.Bytes / (double)r.Frames;
                }
                frames = r.Frames;
                outcome = r.Outcome;
            }
        }
        off.Sort();
        on.Sort();
        recorderUs.Sort();
        frameUs.Sort();
        return new Result(off[off.Count / 2], on[on.Count / 2], offBytesPerFrame, bytesPerFrame, replayBytes, frames, outcome, recorderUs[recorderUs.Count / 2], frameUs[frameUs.Count / 2]);
    }

    private static (double Simulated, double Wall, long Frames, long Bytes, int ReplayBytes, string Outcome, double RecorderSeconds) Race(int level, bool recording)
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), 1);
        // Handlers run in the order they were added: these two bracket the recorder's own work at each frame's end.
        long before = 0, inRecorder = 0;
        if (recording)
        {
            world.FrameEnding += () => before = Stopwatch.GetTimestamp();
        }
        // Built between the two subscriptions so that its own frame-end handler falls inside the
        // bracket; moved above or below them, its time would be missed. It is null when not
        // recording, which using accepts.
        using var recorder = recording ? new ReplayRecorder(world) : null;
        if (recording)
        {
            world.FrameEnding += () => inRecorder += Stopwatch.GetTimestamp() - before;
        }
        int replayBytes = 0;
        if (recorder is not null)
        {
            recorder.RaceEnded += (replay, _) => replayBytes = ReplayFile.ToBytes(replay).Length;
        }
        GameSetup.Install(world, new GameLaunch(StartScene: level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        world.InputSource = GameSetup.CreateAutoplay(world)!;
        const float frame = 1f / 60f;
        long frames = 0;
        // Counting starts after the world and scene are set up, so their cost stays out. The
        // counter covers this thread's allocations only.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        // The cap of 180 simulated seconds ends a race that reaches no outcome, which is then
        // reported as "none".
        while (RaceOutcome.Last == "none" && world.Clock.Time < 180)
        {
            world.Frame(frame);
            frames++;
        }
        // Stopped before the clock and the byte counter are read, so whatever it does here is
        // charged to the recording race.
        recorder?.Stop();
        wall.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (world.Clock.Time, wall.Elapsed.TotalSeconds, frames, bytes, replayBytes, RaceOutcome.Last, inRecorder / (double)Stopwatch.Frequency);
    }

    /// <summary>Prints the figures as the benchmark's table rows.</summary>
    public static int Report()
    {
        var r = Run();
        Console.WriteLine("| figure | value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| race outcome | {r.Outcome} after {r.Frames} frames |");
        Console.WriteLine($"| simulated s per wall s, recording off | {r.OffSimulatedPerWall:0} |");
        Console.WriteLine($"| simulated s per wall s, recording on | {r.OnSimulatedPerWall:0} ({r.OnSimulatedPerWall / r.OffSimulatedPerWall:0.000} of off) |");
        // P2 multiplies by 100: 0.5 us of a 50 us frame prints as 1 percent.
        Console.WriteLine($"| the recorder's own time per frame | {r.RecorderMicroseconds:0.00} us of a {r.FrameMicroseconds:0} us frame ({r.RecorderMicroseconds / r.FrameMicroseconds:P2}) |");
        Console.WriteLine($"| bytes allocated per frame over the race, off / on | {r.OffBytesPerFrame:0.0} / {r.OnBytesPerFrame:0.0} |");
        Console.WriteLine($"| replay file of the race | {r.ReplayBytes} bytes |");
        return 0;
    }
}
