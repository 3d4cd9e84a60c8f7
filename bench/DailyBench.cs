/*
 * Makes the level for each of --days consecutive dates from --from on and sums them up in a
 * Markdown table. A date that passes adds to the tally of draws, while one that fails keeps its
 * reason for the rows at the end. The exit code is 0 only if no date failed, so a script can rely
 * on it.
 */
using System.Diagnostics;
using System.Globalization;
using PedalBridge.Game.scenes;

namespace PedalBridge.Bench;

/// <summary>
/// The daily level over a run of dates: how many of them give a level the checker passes within the
/// generator's bounded draws, and how many draws they took. One line a date with --lines.
/// </summary>
public static class DailyBench
{
    public static int Run(string[] args)
    {
        var from = DailyLevel.Parse(Value(args, "--from") ?? "2027-01-01") ?? throw new ArgumentException("--from: give a date as YYYY-MM-DD");
        int days = int.Parse(Value(args, "--days") ?? "365", CultureInfo.InvariantCulture);
        bool lines = args.Contains("--lines");
        // Indexed by the draw number itself, counted from 1, hence the extra slot: a level kept at
        // draw MaxDraws still fits.
        var draws = new int[DailyLevel.MaxDraws + 1];
        int passed = 0;
        var failed = new List<string>();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < days; i++)
        {
            var date = from.AddDays(i);
            var made = DailyLevel.Make(date);
            if (made.Ok)
            {
                passed++;
                draws[made.Draws]++;
            }
            else
            {
                failed.Add($"{DailyLevel.Text(date)}: {made.Why}");
            }
            if (lines)
            {
                // Without a check result to print, the date still gets a line, marked as not ok.
                Console.WriteLine(made.Check?.JsonLine() ?? $"{{\"daily\":\"{DailyLevel.Text(date)}\",\"ok\":false}}");
            }
        }
        Console.WriteLine("| figure | value |");
        Console.WriteLine("|---|---|");
        // The first date counts as a day, so 365 days from 2027-01-01 end on 2027-12-31.
        Console.WriteLine($"| daily levels that pass --check-levels | {passed} of {days} ({DailyLevel.Text(from)} to {DailyLevel.Text(from.AddDays(days - 1))}) |");
        for (int d = 1; d <= DailyLevel.MaxDraws; d++)
        {
            if (draws[d] > 0)
            {
                Console.WriteLine($"| dates kept at draw {d} | {draws[d]} |");
            }
        }
        Console.WriteLine($"| wall s | {clock.Elapsed.TotalSeconds:0.0} |");
        foreach (var f in failed)
        {
            Console.WriteLine($"| refused | {f} |");
        }
        return passed == days ? 0 : 1;
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
