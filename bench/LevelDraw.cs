using System.Diagnostics;
using System.Numerics;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Window;
using Raylib_cs;

namespace PedalBridge.Bench;

/// <summary>
/// One race level played in the window on fixed 1/60 s frames with the scripted player up to a fixed
/// frame, that frame saved as a picture, then drawn again and again without running the game: wall and
/// processor time (every thread, the software rasteriser's included) per drawn frame.
/// </summary>
public static class LevelDraw
{
    /// <summary>What one drawn frame of the level cost.</summary>
    public sealed record Figures(string Level, int AtFrame, double WallMs, double CpuMs, int Meshes, int Casters, int Frames);

    public static int Run(string[] args)
    {
        string level = Value(args, "--level") ?? "15";
        int at = Number(args, "--at", 600);
        int frames = Number(args, "--frames", 240);
        string? shot = Value(args, "--shot");
        var f = Measure(level, at, frames, shot);
        Console.WriteLine($"level {f.Level} drawn at frame {f.AtFrame} (fixed 1/60 s frames, scripted player, seed 2, shadows high, 1280x720), {f.Frames} frames");
        Console.WriteLine("| loop | shadow casters | meshes drawn | wall ms per frame | processor ms per frame |");
        Console.WriteLine("|---|---|---|---|---|");
        Console.WriteLine($"| renderer | {f.Casters} | {f.Meshes} | {f.WallMs:F2} | {f.CpuMs:F2} |");
        if (shot is not null)
        {
            Console.WriteLine($"picture: {shot}");
        }
        return 0;
    }

    public static Figures Measure(string level, int at, int frames, string? shot)
    {
        var data = Directory.CreateTempSubdirectory("pb-bench-").FullName;
        try
        {
            var session = GameSession.Open(new LaunchOptions { DataDir = data, Scene = level, Autoplay = true, Seed = 2, Quality = "high" }, Console.Error);
            using var host = new WindowHost(session, frameRate: 0);
            var world = session.World;
            for (int i = 0; i < at; i++)
            {
                world.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                session.Frame(1f / 60f);
                host.DrawOnly(i == at - 1 ? shot : null);
            }
            for (int i = 0; i < 30; i++)
            {
                host.DrawOnly(null);
            }
            var process = Process.GetCurrentProcess();
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                host.DrawOnly(null);
            }
            double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
            process.Refresh();
            double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
            var result = new Figures(level, at, wall, cpuMs, host.MeshesDrawn, host.Renderer.ShadowCasters, frames);
            session.Close(Console.Error);
            return result;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static int Number(string[] args, string name, int fallback) =>
        int.TryParse(Value(args, name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
