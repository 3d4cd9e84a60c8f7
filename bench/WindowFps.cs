using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Window;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;

namespace PedalBridge.Bench;

/// <summary>
/// Frames a second in the window as a player gets them: each level opened at each quality, played by the
/// scripted player on real frame times with the 60 fps cap, and only the racing frames counted (from the
/// start press to the finish or a fall). Mean rate, the 99th-percentile frame, and the 99th percentile of
/// the game's own work in a frame (the wait for the next frame left out).
/// </summary>
public static class WindowFps
{
    public static int Run(string[] args)
    {
        var levels = BenchArgs.List(args, "--levels", "1,8,15");
        var qualities = BenchArgs.List(args, "--qualities", "high,low,auto");
        double seconds = BenchArgs.Real(args, "--seconds", 20);
        Console.WriteLine($"window frames: racing frames only, up to {seconds:0} s a race, scripted player, 1280x720, 60 fps cap; load at start: {Load()}");
        Console.WriteLine("| level | quality | frames | fps | p99 ms | work p99 ms | quality at end |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var level in levels)
        {
            foreach (var quality in qualities)
            {
                var (frames, fps, p99, work, end) = Measure(level, quality, seconds);
                Console.WriteLine($"| {level} | {quality} | {frames} | {fps:F1} | {p99:F1} | {work:F1} | {end} |");
            }
        }
        Console.WriteLine($"load at end: {Load()}");
        return 0;
    }

    private static (int Frames, double Fps, double P99, double WorkP99, int EndLevel) Measure(string level, string quality, double seconds)
    {
        var data = Directory.CreateTempSubdirectory("pb-bench-").FullName;
        try
        {
            var session = GameSession.Open(new LaunchOptions { DataDir = data, Scene = level, Autoplay = true, Seed = 2, Quality = quality == "auto" ? null : quality }, Console.Error);
            var intervals = new List<double>();
            var work = new List<double>();
            using (var host = new WindowHost(session))
            {
                bool racing = false;
                for (int frame = 0; frame < 60 * 90 && intervals.Sum() < seconds * 1000; frame++)
                {
                    host.RunFrame();
                    // The interval that ends at this frame's start belongs to the frame before it.
                    if (racing)
                    {
                        intervals.Add(host.LastFrameTime * 1000);
                        work.Add(host.LastWorkTime * 1000);
                    }
                    bool wasRacing = racing;
                    racing = GameLogic.gameStarted && !GameLogic.level_succeded && !PlayerMovement.playerDied;
                    if (wasRacing && !racing)
                    {
                        break;
                    }
                }
                session.Close(Console.Error);
                int end = host.Quality.Level;
                if (intervals.Count == 0)
                {
                    return (0, 0, 0, 0, end);
                }
                return (intervals.Count, intervals.Count / (intervals.Sum() / 1000), Percentile(intervals, 0.99), Percentile(work, 0.99), end);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    internal static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    internal static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
