using System.Text.Json.Nodes;
namespace PedalBridge.Bench;

public static partial class AllBench
{
    /// <summary>
    /// The race scene drawn by the renderer against a bare Raylib loop drawing the same meshes with the
    /// same shadow pass (<see cref="DrawBench.Ratio"/>), the figure the target names. A window that fails
    /// to open leaves the figure out and the rest of the run standing.
    /// </summary>
    private static double? DrawRatio(TextWriter log)
    {
        try
        {
            return Math.Round(DrawBench.Ratio(), 2);
        }
        catch (Exception e) when (e is PedalBridge.Desktop.Hosting.HostException or InvalidOperationException)
        {
            log.WriteLine($"draw benchmark gave no figure: {e.Message}");
            return null;
        }
    }

    /// <summary>Level 15's frame drawn as it was and as it is, and by the bare loop (<see cref="LevelDraw.Measure"/>); null when no window opens.</summary>
    private static LevelDraw.Figures? LevelFrame(TextWriter log)
    {
        try
        {
            return LevelDraw.Measure("15", 600, 8, 30);
        }
        catch (Exception e) when (e is PedalBridge.Desktop.Hosting.HostException or InvalidOperationException)
        {
            log.WriteLine($"level draw benchmark gave no figure: {e.Message}");
            return null;
        }
    }

    /// <summary>The race scene drawn by the renderer against a bare Raylib loop, and level 15's frame as it was against the renderer as it is.</summary>
    private static void MeasureDrawing(JsonObject figures, TextWriter log)
    {
        log.WriteLine("drawing ...");
        figures["draw_over_raylib"] = DrawRatio(log);
        log.WriteLine("level 15's frame, as it was and as it is ...");
        if (LevelFrame(log) is { } level)
        {
            figures["draw_level15_cpu_over_before"] = Math.Round(level.After.CpuMs / level.Before.CpuMs, 2);
            figures["draw_level15_over_bare"] = Math.Round(level.After.WallMs / level.Bare.WallMs, 2);
        }
    }
}
