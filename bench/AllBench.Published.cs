using System.Diagnostics;
using System.Text.Json.Nodes;

namespace PedalBridge.Bench;

public static partial class AllBench
{
    /// <summary>The desktop host published as players get it (precompiled, its runtime settings); the folder it is in.</summary>
    private static string Publish(string root, string temp)
    {
        string publish = Path.Combine(temp, "desktop");
        var pub = Process.Start(new ProcessStartInfo("dotnet", ["publish", Path.Combine(root, "src", "Desktop"), "-c", "Release", "-o", publish, "--nologo", "-v", "q"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        pub.StandardOutput.ReadToEnd();
        pub.StandardError.ReadToEnd();
        pub.WaitForExit();
        return publish;
    }

    /// <summary>
    /// Wall seconds of the published game playing ten simulated minutes headless with the scripted
    /// player, from the process's start to its end (level after level, as the autoplay goes on): a
    /// whole run, its start and the JIT's settling included. One untimed run first, then three.
    /// </summary>
    private static List<double> HeadlessTenMinutes(string publish, string temp, TextWriter log)
    {
        var data = Path.Combine(temp, "data-headless");
        Directory.CreateDirectory(data);
        string game = Path.Combine(publish, "PedalBridge.Desktop");
        string[] args = ["--headless", "--autoplay", "--frames", "36000", "--data-dir", data];
        Time(game, args);
        var runs = Enumerable.Range(0, 3).Select(_ => Time(game, args)).ToList();
        log.WriteLine($"ten minutes headless, published: {string.Join(" ", runs.Select(s => s.ToString("0.00", Inv)))} s");
        return runs;
    }

    /// <summary>
    /// Seconds from starting the desktop host's process to its exit after one drawn frame of level 1
    /// (so the close is included): the published, precompiled host, and the plain build that
    /// <c>dotnet run</c> starts.
    /// </summary>
    private static (List<double> Published, List<double> Built) FirstFrame(string root, string publish, string temp, TextWriter log)
    {
        string built = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "PedalBridge.Desktop.dll");
        var published = new List<double>();
        var plain = new List<double>();
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        string[] game = ["--scene", "1", "--frames", "1", "--data-dir", data];
        // One untimed start of each fills the disk cache.
        Time(Path.Combine(publish, "PedalBridge.Desktop"), game);
        Time("dotnet", [built, .. game]);
        for (int i = 0; i < 5; i++)
        {
            published.Add(Time(Path.Combine(publish, "PedalBridge.Desktop"), game));
            plain.Add(Time("dotnet", [built, .. game]));
        }
        log.WriteLine($"first frame, published: {string.Join(" ", published.Select(s => s.ToString("0.00", Inv)))} s; plain build: {string.Join(" ", plain.Select(s => s.ToString("0.00", Inv)))} s");
        return (published, plain);
    }

    private static double Time(string file, string[] args)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        long t = Stopwatch.GetTimestamp();
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return Stopwatch.GetElapsedTime(t).TotalSeconds;
    }

    /// <summary>The published build's ten minutes of headless autoplay; the folder it was published to.</summary>
    private static string MeasurePublishedRun(JsonObject figures, string root, string temp, TextWriter log)
    {
        log.WriteLine("the published build's ten-minute headless autoplay ...");
        string publish = Publish(root, temp);
        var tenMinutes = HeadlessTenMinutes(publish, temp, log);
        Put(figures, "headless_10min_sim_per_wall", tenMinutes.Select(s => 600 / s).ToList(), 0);
        return publish;
    }

    /// <summary>The first drawn frame of the published and the plain build.</summary>
    private static void MeasureStartup(JsonObject figures, string root, string publish, string temp, TextWriter log)
    {
        log.WriteLine("startup ...");
        var (published, built) = FirstFrame(root, publish, temp, log);
        figures["first_frame_s"] = Math.Round(Median(published), 2);
        figures["first_frame_s_spread"] = Spread(published, 2);
        figures["first_frame_jit_only_s"] = Math.Round(Median(built), 2);
    }
}
