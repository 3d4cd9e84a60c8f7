using System.Diagnostics;
using System.Globalization;

namespace PedalBridge.Bench;

/// <summary>
/// The game itself in a window, played by the scripted player from the loading screen through level
/// after level for a long while (30 minutes unless told), with its resident memory read from outside
/// every half minute; ended as a player's SIGTERM ends it, so its report says what it played.
/// </summary>
public static class WindowSoak
{
    public static int Run(string[] args)
    {
        double minutes = BenchArgs.Real(args, "--minutes", 30);
        string quality = BenchArgs.Value(args, "--quality") ?? "auto";
        // The game beside the bench, or another build of it (a published one, as players get it).
        var game = BenchArgs.Value(args, "--game") ?? Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "PedalBridge.Desktop.exe" : "PedalBridge.Desktop");
        var data = Directory.CreateTempSubdirectory("pb-soak-").FullName;
        try
        {
            var start = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--autoplay", "--report", "--data-dir", data })
            {
                start.ArgumentList.Add(a);
            }
            if (quality != "auto")
            {
                start.ArgumentList.Add("--quality");
                start.ArgumentList.Add(quality);
            }
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{game} did not start");
            var report = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            Console.WriteLine($"window soak: {game} with --autoplay, quality {quality}, for {minutes:0.#} minutes; resident memory read every 30 s; load at start {WindowFps.Load()}");
            Console.WriteLine("| minutes | resident MiB | load |");
            Console.WriteLine("|---|---|---|");
            var clock = Stopwatch.StartNew();
            double peak = 0, last = 0;
            var samples = new List<(double Minutes, double Mib)>();
            while (clock.Elapsed.TotalMinutes < minutes && !process.HasExited)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(30, Math.Max(1, minutes * 60 - clock.Elapsed.TotalSeconds))));
                if (Resident(process.Id) is not double mib)
                {
                    break;
                }
                last = mib;
                peak = Math.Max(peak, mib);
                samples.Add((clock.Elapsed.TotalMinutes, mib));
                Console.WriteLine($"| {clock.Elapsed.TotalMinutes:F1} | {mib:F1} | {WindowFps.Load()} |");
            }
            if (!process.HasExited)
            {
                // SIGTERM: the game leaves its scene, flushes and prints its report, as at a player's exit.
                Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
            }
            if (!process.WaitForExit(30_000))
            {
                process.Kill();
            }
            Console.WriteLine($"resident MiB: first {samples.FirstOrDefault().Mib:F1}, last {last:F1}, peak {peak:F1}; exit status {process.ExitCode}");
            var line = report.Result.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            if (line is not null)
            {
                Console.WriteLine($"report: {(line.Length > 400 ? line[..400] + " ..." : line)}");
            }
            var err = errors.Result.Trim();
            if (err.Length > 0)
            {
                Console.WriteLine($"stderr: {err.ReplaceLineEndings(" | ")}");
            }
            return process.HasExited && samples.Count > 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>VmRSS of a process in MiB, or null once it has gone.</summary>
    private static double? Resident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
                }
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}
