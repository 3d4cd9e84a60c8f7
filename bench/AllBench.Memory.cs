using System.Diagnostics;
using System.Text.Json.Nodes;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

public static partial class AllBench
{
    /// <summary>Races the shipped levels in turn, scene after scene in one world as a player would, and reads the process's peak resident set.</summary>
    private static double PeakRssOverRaces(int races)
    {
        int levels = LevelCatalog.ShippedLevels().Count;
        var world = Open("", scene: "1");
        for (int i = 0; i < races; i++)
        {
            RaceState.Reset();
            world.Scenes.LoadScene(1 + i % levels);
            for (int f = 0; f < 60 * 180 && RaceOutcome.Last == "none"; f++)
            {
                world.Frame(FrameTime);
            }
        }
        GC.Collect();
        return PeakRssMb();
    }

    private static double PeakRssMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return double.Parse(line[6..].Trim().Split(' ')[0], Inv) / 1024.0;
            }
        }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Peak resident memory over 200 races, level after level.</summary>
    private static void MeasureMemory(JsonObject figures, TextWriter log)
    {
        log.WriteLine("200 races for resident memory ...");
        figures["peak_rss_mb"] = Math.Round(PeakRssOverRaces(200), 0);
    }
}
