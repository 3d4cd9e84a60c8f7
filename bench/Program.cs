/*
 * Picks a benchmark by the first command line word and turns its result into the process exit
 * code. Main wraps Run, which hands the remaining words to the chosen bench, or prints the usage
 * and returns 2 when the word is missing or unknown. A HostException from any bench ends as one
 * line on standard error with the exit code it carries; other exceptions pass through.
 */
using PedalBridge.Desktop.Hosting;

namespace PedalBridge.Bench;

/// <summary>The benchmark's entry point: one measuring program per word on the command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (HostException e)
        {
            // No display, a bad folder: the game's own one line, not a stack trace.
            Console.Error.WriteLine(e.Message);
            return e.ExitCode;
        }
    }

    private static int Run(string[] args)
    {
        // With no arguments the mode is an empty string, which matches no case and so lands on the
        // usage. Matching is case-sensitive: "Draw" is unknown.
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "draw":
                return DrawBench.Run(args.Skip(1).ToArray());
            case "fps":
                return WindowFps.Run(args.Skip(1).ToArray());
            case "soak":
                return WindowSoak.Run(args.Skip(1).ToArray());
            case "race":
                // This mode, like replay and memory, takes no options: words after it are dropped
                // without a message.
                return RaceReport();
            case "trace":
                return RaceTrace.Run(args.Skip(1).ToArray());
            case "all":
                return AllBench.Run(args.Skip(1).ToArray());
            case "profile":
                return PhysicsProfile.Run(args.Skip(1).ToArray());
            case "outcomes":
                return Outcomes.Print(args.Skip(1).ToArray());
            case "caps":
                return CapsBench.Run(args.Skip(1).ToArray());
            case "tour":
                return ScreenshotTour.Run(args.Skip(1).ToArray());
            case "replay":
                return ReplayBench.Report();
            case "ghost-tour":
                return GhostTour.Run(args.Skip(1).ToArray());
            case "ab":
                return AbBench.Run(args.Skip(1).ToArray());
            case "memory":
                // Can return 1 as well as 0: it does so when an accepted case reaches the memory
                // bound, so a script can test the exit code.
                return MemoryBench.Run();
            case "daily":
                return DailyBench.Run(args.Skip(1).ToArray());
            case "figures":
                return FiguresTable.Run(args.Skip(1).ToArray());
            default:
                // Written by hand, not built from the switch: a new mode or option has to be added
                // here too.
                Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- all [--json] | outcomes [--seeds 1,2] [--policies good,careless,wasteful] | draw [--boxes N] [--frames N] [--race [--rounds N]] [--level N [--at FRAME] [--shot FILE] [--shot-before FILE] [--quality high|low]] | fps [--levels 1,8,15] [--qualities high,low,auto] [--seconds S] | soak [--minutes M] [--quality auto|high|low] [--game PATH] | race | profile [LEVEL_FILE] | trace LEVEL [--no-hold] | tour [DIR [win|fall|bots|menus]...] | replay | ghost-tour [DIR] | caps [--window] [--frames N] [--sizes 0,500,...] [--kinds coins,blocks,pile] | ab OTHER_BUILD_DIR [--rounds N] [--phases] [--level FILE] | daily [--from DATE] [--days N] [--lines] | figures FIGURES.json | memory");
                return 2;
        }
    }

    /// <summary>
    /// Prints one run of RaceBenchmark as a Markdown table. The outcome is only a row in it: the
    /// exit code is 0 however the race ended.
    /// </summary>
    private static int RaceReport()
    {
        var r = RaceBenchmark.Run();
        Console.WriteLine("| figure | value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| race outcome | {r.Outcome} |");
        // Above 1 means faster than real time: 90 simulated seconds in 0.3 wall seconds print as
        // 300.
        Console.WriteLine($"| simulated s per wall s | {r.SimulatedSeconds / r.WallSeconds:0} |");
        // Both times come from the same wall seconds: 0.5 s over 5000 frames prints 500 ms and 100
        // us per frame.
        Console.WriteLine($"| frames | {r.Frames} in {r.WallSeconds * 1000:0} ms ({r.WallSeconds * 1e6 / r.Frames:0} us per frame) |");
        Console.WriteLine($"| bytes allocated per frame, mean | {r.BytesPerFrame:0.0} |");
        Console.WriteLine($"| bytes allocated per frame, median | {r.QuietFrameBytes:0} |");
        // P0 multiplies by 100, so the value has to be a fraction: 0.98 shows as 98 percent.
        Console.WriteLine($"| frames allocating nothing | {r.ZeroFrames:P0} |");
        return 0;
    }
}
