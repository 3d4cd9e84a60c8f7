using System.Diagnostics;
using System.Numerics;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Rendering;
using PedalBridge.Desktop.Window;
using Raylib_cs;
using Camera = PedalBridge.Engine.Rendering.Camera;

namespace PedalBridge.Bench;

/// <summary>
/// One race level played in the window on fixed 1/60 s frames with the scripted player up to a fixed
/// frame, that frame saved as a picture, then drawn again and again without running the game, in
/// interleaved rounds: the renderer as it was (every mesh, one call each), the renderer as it is (culled
/// and batched), and a bare Raylib loop handing Raylib only what the renderer handed it. Wall and
/// processor time (every thread, the software rasteriser's included) per drawn frame.
/// </summary>
public static class LevelDraw
{
    /// <summary>One loop's cost per frame and what it drew.</summary>
    public sealed record Loop(string Name, double WallMs, double CpuMs, int Meshes, int Casters, int Calls);

    /// <summary>What <see cref="Measure"/> found, the loops in the order printed.</summary>
    public sealed record Figures(string Level, int AtFrame, int Rounds, int FramesPerRound, Loop Before, Loop After, Loop Bare);

    public static int Run(string[] args)
    {
        string level = BenchArgs.Value(args, "--level") ?? "15";
        int at = BenchArgs.Number(args, "--at", 600);
        int rounds = BenchArgs.Number(args, "--rounds", 8);
        int frames = BenchArgs.Number(args, "--frames", 30);
        var f = Measure(level, at, rounds, frames, BenchArgs.Value(args, "--shot"), BenchArgs.Value(args, "--shot-before"), BenchArgs.Value(args, "--quality") ?? "high");
        string quality = BenchArgs.Value(args, "--quality") ?? "high";
        Console.WriteLine($"level {f.Level} drawn at frame {f.AtFrame} (fixed 1/60 s frames, scripted player, seed 2, quality {quality}, 1280x720), {f.Rounds} rounds of {f.FramesPerRound} frames each loop, interleaved; load {WindowFps.Load()}");
        Console.WriteLine("| loop | shadow casters | meshes drawn | draw calls | wall ms per frame | processor ms per frame | processor ratio to before | wall ratio to bare |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var l in new[] { f.Before, f.After, f.Bare })
        {
            Console.WriteLine($"| {l.Name} | {l.Casters} | {l.Meshes} | {l.Calls} | {l.WallMs:F2} | {l.CpuMs:F2} | {l.CpuMs / f.Before.CpuMs:F2} | {l.WallMs / f.Bare.WallMs:F2} |");
        }
        return 0;
    }

    public static Figures Measure(string level, int at, int rounds, int framesPerRound, string? shot = null, string? shotBefore = null, string quality = "high")
    {
        var data = Directory.CreateTempSubdirectory("pb-bench-").FullName;
        try
        {
            var session = GameSession.Open(new LaunchOptions { DataDir = data, Scene = level, Autoplay = true, Seed = 2, Quality = quality }, Console.Error);
            using var host = new WindowHost(session, frameRate: 0);
            var world = session.World;
            var renderer = host.Renderer;
            var probe = new RenderProbe();
            renderer.Probe = probe;
            for (int i = 0; i < at; i++)
            {
                world.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                session.Frame(1f / 60f);
                if (i == at - 1 && shotBefore is not null)
                {
                    probe.AsItWas = true;
                    host.DrawOnly(shotBefore);
                }
                probe.AsItWas = false;
                host.DrawOnly(i == at - 1 ? shot : null);
            }
            var (list, drew) = DrawBench.CaptureFrame(host);
            renderer.Probe = probe;
            var camera = Camera.Main(world.ActiveScene!)!;
            using var shader = new LitShader();
            using var shadow = new ShadowMap(renderer.Quality.ShadowMapSize);
            var bare = DrawBench.BareLoop(list, drew, renderer, camera, shader, shadow);

            var before = new Timing();
            var after = new Timing();
            var alone = new Timing();
            (int Meshes, int Casters, int Calls) beforeDrew = default, afterDrew = default;
            for (int r = -1; r < rounds; r++)
            {
                // Round -1 warms every loop up and is not counted.
                probe.AsItWas = true;
                before.Time(framesPerRound, r >= 0, () => host.DrawOnly(null));
                beforeDrew = (probe.MeshesDrawn, probe.ShadowCasters, probe.DrawCalls);
                probe.AsItWas = false;
                after.Time(framesPerRound, r >= 0, () => host.DrawOnly(null));
                afterDrew = (probe.MeshesDrawn, probe.ShadowCasters, probe.DrawCalls);
                alone.Time(framesPerRound, r >= 0, bare);
            }
            int bareCalls = list.Casters.Count + list.CasterBatches.Count + list.Solid.Count + list.SolidBatches.Count + list.SeeThrough.Count;
            int frames = rounds * framesPerRound;
            var result = new Figures(level, at, rounds, framesPerRound,
                new Loop("renderer as it was: every mesh, one call each, one shader", before.WallMs / frames, before.CpuMs / frames, beforeDrew.Meshes, beforeDrew.Casters, beforeDrew.Calls),
                new Loop("renderer: culled, batched, a shader variant per case", after.WallMs / frames, after.CpuMs / frames, afterDrew.Meshes, afterDrew.Casters, afterDrew.Calls),
                new Loop("bare Raylib loop: only what is in view, batched", alone.WallMs / frames, alone.CpuMs / frames, afterDrew.Meshes, afterDrew.Casters, bareCalls));
            session.Close(Console.Error);
            return result;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>Wall and processor milliseconds summed over the counted rounds of one loop.</summary>
    private sealed class Timing
    {
        private readonly Process process = Process.GetCurrentProcess();

        public double WallMs { get; private set; }

        public double CpuMs { get; private set; }

        public void Time(int frames, bool counted, Action frame)
        {
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                frame();
            }
            if (!counted)
            {
                return;
            }
            WallMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            process.Refresh();
            CpuMs += (process.TotalProcessorTime - cpu).TotalMilliseconds;
        }
    }
}
