/*
 * Turns the JSON figures of one bench run into markdown and splices it into two READMEs. Run
 * parses the file, has Full and Summary build their tables, then replaces what stands between the
 * two markers in each README. Both builders take their cells from the small readers at the end,
 * which look figures up by key and put a placeholder where one is absent. Nothing is measured
 * here, and no value is compared with its target: targets are plain text in the last column.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace PedalBridge.Bench;

/// <summary>
/// The figures of one <c>bench -- all --json</c> run as markdown tables: the whole table for the bench's
/// own README and five rows for the game's. <c>bench -- figures FILE</c> writes both into their READMEs
/// between <see cref="Begin"/> and <see cref="End"/>, so a figure quoted in prose cannot drift from the
/// run it came from: the prose names rows, the tables hold the numbers.
/// </summary>
public static class FiguresTable
{
    /// <summary>
    /// Run searches for this exact text in both READMEs, so changing it here means changing it
    /// there too, or the markers are no longer found.
    /// </summary>
    public const string Begin = "<!-- figures: written by `bench -- figures`; edit the bench, not this table -->";
    public const string End = "<!-- end of figures -->";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 0 once both READMEs are written, and 2 for a wrong argument count, an unreadable or
    /// unsuitable figures file, or a README without its markers.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: bench -- figures FIGURES.json   (the output of bench -- all --json)");
            return 2;
        }
        JsonObject figures;
        try
        {
            // Parse gives null for the JSON text "null", which becomes a FormatException; AsObject
            // throws InvalidOperationException for an array or a bare number. The catch below
            // turns both into the same message.
            figures = JsonNode.Parse(File.ReadAllText(args[0]))?.AsObject() ?? throw new FormatException("null");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine($"{args[0]}: not the JSON object of bench -- all --json ({e.Message.Split('\n')[0]})");
            return 2;
        }
        string root = AllBench.RepositoryRoot();
        // The array is filled before the loop body first runs, so both tables exist before either
        // README is touched, and a figure that cannot be formatted stops the run with both
        // unchanged.
        foreach (var (file, table) in new[] { (Path.Combine(root, "bench", "README.md"), Full(figures)), (Path.Combine(root, "README.md"), Summary(figures)) })
        {
            var text = File.ReadAllText(file);
            int begin = text.IndexOf(Begin, StringComparison.Ordinal), end = text.IndexOf(End, StringComparison.Ordinal);
            // IndexOf gives -1 for absent text, so a missing end marker is caught by the second
            // test: with begin at 120, -1 < 120.
            if (begin < 0 || end < begin)
            {
                Console.Error.WriteLine($"{file}: has no figures markers ({Begin} ... {End})");
                return 2;
            }
            // Both markers are kept, so the next run finds them again. The table ends with a line
            // break, which leaves the end marker on a line of its own.
            File.WriteAllText(file, text[..(begin + Begin.Length)] + "\n" + table + text[end..]);
            Console.WriteLine($"wrote the figures into {Path.GetRelativePath(root, file)}");
        }
        return 0;
    }

    /// <summary>Five rows for players and contributors: the targets a player feels, with the bench's README for the rest.</summary>
    public static string Summary(JsonObject f)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| figure | value | target |");
        sb.AppendLine("|---|---|---|");
        sb.AppendLine($"| headless race, simulated s per wall s | {S(f, "sim_per_wall")} | >= 300 |");
        // The targets here are repeated as text in Full; a changed target has to be changed in
        // both.
        sb.AppendLine($"| whole frame / raw Jitter2 step | {S(f, "frame_over_raw")} | <= 1.5 |");
        sb.AppendLine($"| bytes allocated per race frame | {S(f, "bytes_per_frame")} | 0 |");
        sb.AppendLine($"| first drawn frame, s (published build) | {S(f, "first_frame_s")} | < 1 |");
        sb.AppendLine($"| peak resident memory over 200 races, MB | {S(f, "peak_rss_mb")} | < 200 |");
        return sb.ToString();
    }

    /// <summary>Every figure of the run, with its spread over rounds and its target.</summary>
    public static string Full(JsonObject f)
    {
        var sb = new StringBuilder();
        void Row(string figure, string value, string spread, string target) => sb.AppendLine($"| {figure} | {value} | {spread} | {target} |");
        // A figure without a recorded spread leaves its cell empty instead of saying "not
        // measured".
        string Spread(string key) => S(f, key + "_spread", "");
        string load = f["load_at_start"] is { } a ? $" (load average {a.ToJsonString()} at the start, {S(f, "load_at_end", "?")} at the end)" : "";
        // The number of rounds comes from AllBench, not from the figures file, so it describes the
        // run only if that was made with the same setting. Keys read directly with f[...] print as
        // nothing when absent.
        sb.AppendLine($"Machine: {f["cores"]} cores{load}; {f["warmup_races"]} warm-up races; medians of {AllBench.Rounds} interleaved rounds, [min, max] after; frame costs in microseconds.");
        // The blank line ends the paragraph, so that markdown reads the next lines as a table.
        sb.AppendLine();
        sb.AppendLine("| figure | value | spread | target |");
        sb.AppendLine("|---|---|---|---|");
        Row("standard level race, scripted player", $"{f["standard_outcome"]}, {f["standard_frames"]} frames", "", "won");
        Row("simulated s per wall s", S(f, "sim_per_wall"), Spread("sim_per_wall"), ">= 300");
        Row("published build, ten minutes of headless autoplay from its start: simulated s per wall s", S(f, "headless_10min_sim_per_wall"), Spread("headless_10min_sim_per_wall"), ">= 300");
        Row("whole frame / raw Jitter2 step", S(f, "frame_over_raw"), Spread("frame_over_raw"), "<= 1.5");
        Row("physics layer / raw Jitter2 step", S(f, "layer_over_raw"), Spread("layer_over_raw"), "<= 1.3");
        Row("physics layer without the game's contact callbacks / raw", S(f, "layer_without_callbacks_over_raw"), Spread("layer_without_callbacks_over_raw"), "");
        Row("frame, us (raw Jitter2 step, us)", $"{S(f, "frame_us")} ({S(f, "raw_step_us")})", "", "");
        Row($"where a frame goes, us a frame (timed in other races, each phase timed: that adds {S(f, "phase_timing_us")} us)", Phases(f, "frame_us_by_phase"), "", "");
        Row("where the physics phase goes, us a frame", Phases(f, "physics_us_by_phase"), "", "");
        Row($"costliest component steps, us a frame (calls a frame); each includes its timing, {S(f, "component_timing_ns")} ns a call", Phases(f, "costliest_components_us"), "", "");
        Row("the race's Jitter2 world replayed by a loop that only steps Jitter2, us a step: as Jitter2 ships / pair table fitted as the game's", $"{S(f, "raw_replay_step_us")} / {S(f, "raw_replay_fitted_step_us")}",
            $"awake bodies, live contacts against the race's: {S(f, "replay_awake_over_race")}, {S(f, "replay_contacts_over_race")}", "");
        Row("whole frame / replay as Jitter2 ships", S(f, "frame_over_replay"), Spread("frame_over_replay"), "");
        Row("physics layer / replay as Jitter2 ships", S(f, "layer_over_replay"), Spread("layer_over_replay"), "");
        Row("whole frame / replay with the fitted pair table", S(f, "frame_over_fitted_replay"), Spread("frame_over_fitted_replay"), "");
        Row("physics layer / replay with the fitted pair table", S(f, "layer_over_fitted_replay"), Spread("layer_over_fitted_replay"), "");
        Row("bytes allocated per frame (share of frames allocating nothing)", $"{S(f, "bytes_per_frame")} ({S(f, "frames_allocating_nothing")})", "", "0");
        Row("where a frame's bytes are allocated, bytes a frame", Phases(f, "bytes_per_frame_by_phase"), "", "");
        Row("where the physics phase's bytes are allocated, bytes a frame", Phases(f, "bytes_per_frame_by_physics_phase"), "", "");
        Row("bytes per block made / pickup with its sound / laid block turning loose", $"{S(f, "bytes_per_block_made")} / {S(f, "bytes_per_pickup")} / {S(f, "bytes_per_block_loosened")}", "", "");
        // In the three scaling rows the spread column holds the growth from the smallest to the
        // largest case, and the target speaks of that growth, not of the microseconds.
        Row("frame us with pile 10 / 100 / 1000", Series(f, "pile_us"), $"1000 vs 10: {Ratio(f, "pile_us", "10", "1000")}", "flat");
        Row("frame us on course 1x / 4x", Series(f, "course_us"), $"4x vs 1x: {Ratio(f, "course_us", "1", "4")}", "<= 4x");
        Row("frame us with 4 / 12 bots", Series(f, "bots_us"), $"12 vs 4: {Ratio(f, "bots_us", "4", "12")}", "<= 3x");
        Row("draw: renderer / bare Raylib (only what is in view, batched)", S(f, "draw_over_raylib"), "", "<= 1.1");
        Row("draw: level 15's frame, processor time / as it was (every mesh, one call each)", S(f, "draw_level15_cpu_over_before"), "", "<= 0.5");
        Row("draw: level 15's frame, renderer / bare Raylib", S(f, "draw_level15_over_bare"), "", "<= 1.1");
        // The spread belongs to the published build alone; the plain build's time in parentheses
        // has none.
        Row("first drawn frame, s (published; plain build)", $"{S(f, "first_frame_s")} ({S(f, "first_frame_jit_only_s")})", Spread("first_frame_s"), "< 1");
        Row("peak resident memory over 200 races, MB", S(f, "peak_rss_mb"), "", "< 200");
        return sb.ToString();
    }

    /// <summary>
    /// An absent key and a JSON null both give the fallback. ToJsonString writes numbers with a
    /// decimal point whatever the machine's culture.
    /// </summary>
    private static string S(JsonObject f, string key, string missing = "not measured") =>
        f[key] is { } value ? value.ToJsonString() : missing;

    /// <summary>
    /// Divides b's figure by a's: with 50 at "10" and 60 at "1000", Ratio(f, series, "10", "1000")
    /// gives "1.20x". An absent series gives "-", but a series that is there must hold both keys as
    /// numbers.
    /// </summary>
    private static string Ratio(JsonObject f, string series, string a, string b) =>
        f[series] is JsonObject o ? ((double)o[b]! / (double)o[a]!).ToString("0.00", Inv) + "x" : "-";

    /// <summary>
    /// Joins name and value in the object's own order: {"x": 12.5, "y": "3 (2)"} becomes "x 12.5, y
    /// 3 (2)". Strings are taken out as text because ToJsonString would leave their quotes on.
    /// </summary>
    private static string Phases(JsonObject f, string key) =>
        f[key] is JsonObject o ? string.Join(", ", o.Select(kv => $"{kv.Key} {(kv.Value is JsonValue v && v.TryGetValue(out string? text) ? text : kv.Value?.ToJsonString())}")) : "not measured";

    /// <summary>
    /// Only the values are printed, in the object's order, so the file must list them in the order
    /// the row's label names them, such as 10, 100, 1000.
    /// </summary>
    private static string Series(JsonObject f, string name) =>
        f[name] is JsonObject o ? string.Join(" / ", o.Select(kv => kv.Value!.ToJsonString())) : "-";
}
