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

    /// <summary>The race scene drawn by the renderer against a bare Raylib loop.</summary>
    private static void MeasureDrawing(JsonObject figures, TextWriter log)
    {
        log.WriteLine("drawing ...");
        figures["draw_over_raylib"] = DrawRatio(log);
    }
}
