using PedalBridge.Game.scenes;

namespace PedalBridge.Desktop.Hosting;

/// <summary>--check-levels: one JSON line per level on the output, status 0 when every level is ok, 1 otherwise.</summary>
public static class LevelCheckRun
{
    /// <summary>Checks the files named, or with <paramref name="daily"/> that date's daily level, or else every shipped level.</summary>
    public static int Run(IReadOnlyList<string> files, int seed, TextWriter output, string? daily = null)
    {
        bool allOk = true;
        if (daily is not null && DailyLevel.Parse(daily) is { } date)
        {
            var made = DailyLevel.Make(date);
            output.WriteLine(made.Check?.JsonLine() ?? LevelCheck.Unreadable(null, DailyLevel.Source(date), made.Why ?? ""));
            output.Flush();
            allOk = made.Ok;
        }
        else if (files.Count == 0)
        {
            for (int n = 1; n <= LevelCatalog.LevelCount; n++)
            {
                var resource = LevelCatalog.ResourceFor(n);
                allOk &= Report(() => LevelChecker.Check(LevelCatalog.Get(resource), resource, n, seed), n, resource, output);
            }
        }
        foreach (var file in files)
        {
            allOk &= Report(() => LevelChecker.Check(LevelFile.Load(file), file, null, seed), null, file, output);
        }
        return allOk ? 0 : 1;
    }

    private static bool Report(Func<LevelCheck> check, int? number, string source, TextWriter output)
    {
        try
        {
            // Loading happens inside the delegate, so a LevelFileException becomes a failed line
            // and the loop goes on; other exceptions leave Run.
            var result = check();
            output.WriteLine(result.JsonLine());
            output.Flush();
            return result.Ok;
        }
        catch (LevelFileException e)
        {
            output.WriteLine(LevelCheck.Unreadable(number, source, e.Fault));
            return false;
        }
    }
}
