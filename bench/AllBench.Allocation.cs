using System.Text.Json.Nodes;
using PedalBridge.Engine.Core;
using PedalBridge.Game.blocks;
using PedalBridge.Game.scenes;

namespace PedalBridge.Bench;

public static partial class AllBench
{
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

    /// <summary>Bytes a race frame allocates, where, and what single events of a race allocate.</summary>
    private static void MeasureAllocation(JsonObject figures, string standard, TextWriter log)
    {
        log.WriteLine("allocation ...");
        figures["bytes_per_frame"] = Math.Round(BytesPerFrame(standard, out double quiet, out var byPhase, out var byStepPhase), 1);
        figures["frames_allocating_nothing"] = Math.Round(quiet, 3);
        figures["bytes_per_frame_by_phase"] = byPhase;
        figures["bytes_per_frame_by_physics_phase"] = byStepPhase;
        var (made, stacked, loosened) = EventBytes(standard);
        figures["bytes_per_block_made"] = made;
        figures["bytes_per_pickup"] = stacked;
        figures["bytes_per_block_loosened"] = loosened;
    }
}
