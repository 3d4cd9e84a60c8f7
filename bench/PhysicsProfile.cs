/*
 * Runs one scripted race twice in this process and prints only the second run's figures. While the
 * race advances frame by frame, the loop adds up Jitter2's stage timings and counts bodies,
 * contacts and pairs whenever the physics has stepped, and a probe on the world gathers the time
 * of the surrounding layer. For a level file the race is then recorded and replayed by Jitter2
 * alone, so the stage table can set both costs side by side. Race state is static, so it is reset
 * before each world is built.
 */
using System.Diagnostics;
using System.Globalization;
using Jitter2;
using Jitter2.Dynamics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

/// <summary>
/// Where a race's physics time goes: Jitter2's own stages summed over the scripted player's race,
/// with the bodies awake, swept and touching along the way. For finding what to make cheaper.
/// </summary>
public static class PhysicsProfile
{
    public static int Run(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "bench/levels/standard.json";
        // Anything that does not parse as an integer is taken as a level file path: "15" starts
        // scene 15, "bench/levels/standard.json" loads that file.
        bool file = !int.TryParse(which, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        if (file)
        {
            AllBench.WarmUp(which, Console.Error);
        }
        // Pass 0 plays the whole race and prints nothing, so that JIT compilation and first-use
        // costs stay out of the figures of pass 1.
        for (int pass = 0; pass < 2; pass++)
        {
            RaceState.Reset();
            var world = new GameWorld(new ProgressStore(), 1);
            GameSetup.Install(world, file ? new GameLaunch(StartScene: "1", LevelFile: which) : new GameLaunch(StartScene: which));
            world.InputSource = GameSetup.CreateAutoplay(world)!;
            // One frame is run before anything is measured, because the scene and its physics are
            // read from the world just below. The step baseline and the probe come after it, so
            // its steps are in neither.
            world.Frame(1f / 60f);
            var physics = world.ActiveScene!.Physics;
            var jitter = physics.JitterWorld;
            // Sized by the enum's last member, so an index here casts back to its stage name when
            // the table is printed.
            var stages = new double[(int)World.Timings.Last];
            var awakeBy = new Dictionary<string, long>();
            long activeSet = 0, pairs = 0, updated = 0, slots = 0, proxiesAll = 0;
            long frames = 0, steps0 = physics.StepCount, awake = 0, swept = 0, arbiters = 0, samples = 0;
            var probe = new TimingProbe { PerPhase = true };
            world.Probe = probe;
            long lastStep = physics.StepCount;
            var wall = Stopwatch.StartNew();
            // Ends at the first outcome, or after 60 * 180 = 10800 frames, three simulated
            // minutes, if the race never finishes.
            while (RaceOutcome.Last == "none" && frames < 60 * 180)
            {
                world.Frame(1f / 60f);
                frames++;
                // DebugTimings keeps the latest step's values, so a frame without a step would add
                // the same ones again. The samples counter moves only here and is the divisor for
                // the body and contact means.
                if (physics.StepCount != lastStep)
                {
                    lastStep = physics.StepCount;
                    var t = jitter.DebugTimings;
                    for (int i = 0; i < stages.Length; i++)
                    {
                        stages[i] += t[i];
                    }
                    foreach (var b in jitter.RigidBodies)
                    {
                        if (b.IsActive && b.MotionType != MotionType.Static)
                        {
                            awake++;
                            // Runs of digits become "#", so that "block 7" and "block 12" share
                            // one "block #" row. A body whose tag is not a Rigidbody goes under
                            // "?".
                            string n = b.Tag is PedalBridge.Engine.Physics.Rigidbody r ? System.Text.RegularExpressions.Regex.Replace(r.GameObject.Name, "[0-9]+", "#") + (r.IsKinematic ? " (kinematic)" : "") : "?";
                            awakeBy[n] = awakeBy.GetValueOrDefault(n) + 1;
                        }
                        if (b.EnableCcd)
                        {
                            swept++;
                        }
                    }
                    arbiters += jitter.ArbiterCount();
                    // Jitter2's own awake partition, static bodies it holds there included.
                    activeSet += jitter.RigidBodies.ActiveCount;
                    pairs += jitter.DynamicTree.HashSetInfo.Count;
                    // Slots and proxies are overwritten rather than summed: the report shows their
                    // last values, not means.
                    slots = jitter.DynamicTree.HashSetInfo.TotalSize;
                    proxiesAll = jitter.DynamicTree.Proxies.Count;
                    updated += jitter.DynamicTree.UpdatedProxyCount;
                    samples++;
                }
            }
            if (pass == 0)
            {
                continue;
            }
            long steps = physics.StepCount - steps0;
            // The stopwatch is still running and is read here, so work added between the loop and
            // this line would count as race time. It also covers the sampling done in the loop.
            // 5400 ms over 10800 frames prints as 500.0 us.
            Console.WriteLine($"{which}: {RaceOutcome.Last}, {frames} frames, {steps} steps, {wall.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us a frame");
            Console.WriteLine($"bodies {jitter.RigidBodies.Count}; active set {activeSet / (double)samples:0.0}; a step: awake {awake / (double)samples:0.0}, swept {swept / (double)samples:0.0}, contacts {arbiters / (double)samples:0.0}, potential pairs {pairs / (double)samples:0.0}, proxies updated {updated / (double)samples:0.0}, pair slots {slots}, proxies {proxiesAll}");
            // The same race's world replayed by a loop that only steps Jitter2 (pair table fitted as the
            // game's), stage by stage: what Jitter2 costs inside the race beyond what it costs alone.
            var replayed = new double[stages.Length];
            int replayedSteps = 0;
            if (file)
            {
                var recording = AllBench.RecordRace(which);
                // Five replays without a timing array warm the replay code up; only the sixth
                // fills the array that is printed.
                for (int i = 0; i < 5; i++)
                {
                    JitterReplay.Replay(recording, fitsPairTable: true);
                }
                JitterReplay.Replay(recording, fitsPairTable: true, replayed);
                replayedSteps = recording.StepCount;
            }
            Console.WriteLine($"layer {probe.StepTicks * 1e6 / Stopwatch.Frequency / steps:0.0} us a step, Jitter2 {probe.JitterTicks * 1e6 / Stopwatch.Frequency / steps:0.0} us a step, of which (in the race{(file ? " / replayed alone" : "")}):");
            for (int i = 0; i < stages.Length; i++)
            {
                // For a numbered level replayedSteps stays 0, so this division, like the one in
                // the totals row, must stay behind the file check. Stage sums are in milliseconds,
                // hence the factor of 1000.
                string alone = file ? $" / {replayed[i] * 1000 / replayedSteps,5:0.0}" : "";
                Console.WriteLine($"  {(World.Timings)i,-18} {stages[i] * 1000 / steps,7:0.0}{alone} us");
            }
            if (file)
            {
                Console.WriteLine($"  {"all stages",-18} {stages.Sum() * 1000 / steps,7:0.0} / {replayed.Sum() * 1000 / replayedSteps,5:0.0} us");
            }
            // Busiest names first. A name counted 300 times over 100 samples prints 3.00, the mean
            // number of such bodies awake at once.
            foreach (var kv in awakeBy.OrderByDescending(kv => kv.Value))
            {
                Console.WriteLine($"  awake {kv.Key,-30} {kv.Value / (double)samples:0.00}");
            }

        }
        return 0;
    }

    /// <summary>
    /// Takes the length of Jitter2's active contact data, so nothing is walked or copied for the
    /// count.
    /// </summary>
    private static int ArbiterCount(this World world) => world.RawData.ActiveContacts.Length;
}
