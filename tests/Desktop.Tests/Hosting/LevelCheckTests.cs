/*
 * Drives the level checker, the autoplay policies and the run report through Program.Run, then
 * reads the JSON they print. The checker prints one line per level and its status sums them up: 0
 * when all pass, 1 when a level fails, 2 when an argument is bad. Level writes small courses whose
 * gap and block count decide the verdict, and the report tests race on the same kind of course.
 * Races use the game's static state, so the class takes turns with the others of its collection.
 */
using System.Text.Json;

namespace PedalBridge.Desktop.Tests.Hosting;

/// <summary>--check-levels, --autoplay's policies and the report's races, run through the whole command line.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelCheckTests(ITestOutputHelper log, LevelCheckTests.RunnerLog runner) : IDisposable, IClassFixture<LevelCheckTests.RunnerLog>
{
    /// <summary>
    /// The runner's own message sink: what goes to it shows in the console of a plain test run (with
    /// diagnostic messages on for this project), passing or failing, so CI's log holds every level's line.
    /// </summary>
    public sealed class RunnerLog(IMessageSink sink)
    {
        public void WriteLine(string line) => sink.OnMessage(new Xunit.Sdk.DiagnosticMessage(line));
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so the folder and both writers start empty
    /// and hold one run's output.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pb-check-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void CheckLevels_EveryShippedLevel_IsOk()
    {
        int status = Program.Run(["--check-levels"], output, error);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Logged before the first assertion, so that a failing run still leaves each level's line
        // to read.
        foreach (var line in lines)
        {
            log.WriteLine(line);
            runner.WriteLine(line);
        }
        Assert.Equal("", error.ToString());
        Assert.Equal(15, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var root = doc.RootElement;
            // Lines come in level order: the first, at index 0, is level 1 and the last, at index
            // 14, is level 15.
            Assert.Equal(i + 1, root.GetProperty("level").GetInt32());
            Assert.True(root.GetProperty("ok").GetBoolean(), lines[i]);
            Assert.Equal("won", root.GetProperty("good").GetProperty("outcome").GetString());
            Assert.Equal(1, root.GetProperty("good").GetProperty("place").GetInt32());
            // Every shipped level brings its own par times; the good player reaches gold, the careless none.
            var par = root.GetProperty("par");
            Assert.Equal("file", par.GetProperty("from").GetString());
            // Par times are upper limits, so the better medal has the smaller one.
            Assert.True(par.GetProperty("gold").GetDouble() < par.GetProperty("silver").GetDouble(), lines[i]);
            Assert.Equal("gold", root.GetProperty("good").GetProperty("medal").GetString());
            Assert.Equal("none", root.GetProperty("careless").GetProperty("medal").GetString());
        }
        // Checked last: a failing level is then reported with its own line rather than as a bare
        // status.
        Assert.Equal(0, status);
    }

    [Fact]
    public void CheckLevels_Daily_ProvesTheDatesLevelAndSaysHowManyDrawsItTook()
    {
        int status = Program.Run(["--check-levels", "--daily", "2027-01-03"], output, error);

        Assert.Equal(0, status);
        using var doc = JsonDocument.Parse(Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var root = doc.RootElement;
        Assert.Equal("2027-01-03", root.GetProperty("daily").GetString());
        // At least one draw is always needed, and the search must end within its limit.
        Assert.InRange(root.GetProperty("draws").GetInt32(), 1, Game.scenes.DailyLevel.MaxDraws);
        Assert.True(root.GetProperty("ok").GetBoolean());
        // A drawn level has no par times in a file, so they are taken from the good player's run;
        // the shipped levels above say "file" here.
        Assert.Equal("good run", root.GetProperty("par").GetProperty("from").GetString());
        Assert.Equal("gold", root.GetProperty("good").GetProperty("medal").GetString());
        Assert.Equal("none", root.GetProperty("careless").GetProperty("medal").GetString());
    }

    /// <summary>A small course: one gap of <c>{gap}</c> units after x 100, blocks lying before it.</summary>
    private string Level(string name, float gapWidth, int blocks)
    {
        // The first stretch of ground ends at x 100 and the next begins at 100 plus the gap: a gap
        // of 30 gives ground again from 130 to 300, with the finish at 260 on it. Twenty blocks at
        // a spacing of 1.5 take up 28.5 units.
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, $$"""
            {
              "start": 0, "finish": 260,
              "ground": [ { "from": -20, "to": 100 }, { "from": {{100 + gapWidth}}, "to": 300 } ],
              "blocks": [ { "x": 20, "count": {{blocks}}, "spacing": 1.5 } ]
            }
            """);
        return path;
    }

    /// <summary>
    /// The first course is sound. The second fails because a gap of 4 can be jumped without
    /// building, and the third because a gap of 40 needs 25 blocks and is offered 5.
    /// </summary>
    [Theory]
    [InlineData(30, 20, 0, true, null)]
    [InlineData(4, 20, 1, false, "a bike jumps")]
    [InlineData(40, 5, 1, false, "needs 25 blocks")]
    public void CheckLevels_OwnFile_JudgesItsCourse(float gap, int blocks, int expectedStatus, bool ok, string? why)
    {
        var path = Level("own.json", gap, blocks);

        int status = Program.Run(["--check-levels", path], output, error);

        log.WriteLine(output.ToString());
        Assert.Equal(expectedStatus, status);
        using var doc = JsonDocument.Parse(output.ToString());
        var root = doc.RootElement;
        Assert.Equal(path, root.GetProperty("file").GetString());
        Assert.Equal(ok, root.GetProperty("ok").GetBoolean());
        Assert.Equal(gap, root.GetProperty("gaps")[0].GetSingle());
        Assert.Equal(blocks, root.GetProperty("blocks_offered").GetInt32());
        if (why is null)
        {
            // A passing level still carries the "why" property, holding a JSON null; leaving it
            // out would make GetProperty throw. The careless player's death shows that the gap
            // does need bridging.
            Assert.Equal(JsonValueKind.Null, root.GetProperty("why").ValueKind);
            Assert.Equal("died", root.GetProperty("careless").GetProperty("outcome").GetString());
        }
        else
        {
            Assert.Contains(why, root.GetProperty("why").GetString());
        }
    }

    [Fact]
    public void CheckLevels_DamagedFileAmongGoodOnes_IsOneFailedLineAndTheOthersStillRun()
    {
        var good = Level("good.json", 30, 20);
        var damaged = Path.Combine(dir, "damaged.json");
        // Cut off in the middle of an object, so it cannot be parsed as JSON.
        File.WriteAllText(damaged, "{ \"ground\": [ { \"from\": 0, ");

        // The damaged file goes first, so the good one's result proves that the checker carried on
        // after a failure.
        int status = Program.Run(["--check-levels", damaged, good], output, error);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One failed level is enough for status 1, although the last one checked was fine.
        Assert.Equal(1, status);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.False(first.RootElement.GetProperty("ok").GetBoolean());
        Assert.Contains("not a valid level file", first.RootElement.GetProperty("why").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.True(second.RootElement.GetProperty("ok").GetBoolean());
    }

    [Theory]
    [InlineData("--check-levels /no/such/level.json")]
    [InlineData("--autoplay sometimes --headless --frames 1")]
    public void CheckLevelsOrAutoplay_BadArgument_ExitsWithTwoAndOneLine(string line)
    {
        // Splitting at spaces means that no argument in these rows may contain one.
        int status = Program.Run(line.Split(' '), output, error);

        // A missing file is a bad argument and gives 2, unlike a damaged file, which is judged as
        // a failed level and gives 1. Nothing may reach the normal output, where a caller expects
        // JSON.
        Assert.Equal(2, status);
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", output.ToString());
    }

    [Theory]
    [InlineData("good", "won", 1)]
    [InlineData("careless", "died", 1)]
    public void Report_ListsTheRacesOfTheRun(string policy, string outcome, int races)
    {
        var path = Level("race.json", 30, 20);

        int status = Program.Run(["--headless", "--level-file", path, "--autoplay", policy, "--frames", "1200", "--report", "--data-dir", dir], output, error);

        Assert.Equal(0, status);
        using var doc = JsonDocument.Parse(output.ToString());
        var list = doc.RootElement.GetProperty("races");
        // A lower bound, because autoplay may fit further races into the 1200 frames. The details
        // are checked on the first race.
        Assert.True(list.GetArrayLength() >= races, output.ToString());
        var first = list[0];
        // A level file's races are named by the file, not by a shipped level's scene.
        Assert.Equal(path, first.GetProperty("scene").GetString());
        Assert.Equal(outcome, first.GetProperty("outcome").GetString());
        // The place is 1 under both policies, so dying does not by itself cost the place in the
        // report.
        Assert.Equal(1, first.GetProperty("place").GetInt32());
        Assert.InRange(first.GetProperty("time_s").GetDouble(), 1, 20);
        Assert.True(first.GetProperty("coins").GetInt32() >= 0);
    }

    [Fact]
    public void LevelFile_LeavesTheCampaignsCoinsAndLevelAlone_AndKeepsItsOwnBestTime()
    {
        var path = Level("own.json", 30, 20);
        // Values other than the defaults, so a reset to 0 or 1 would be noticed as well as an
        // added reward.
        File.WriteAllText(Path.Combine(dir, "progress.json"), """{ "coins": 40, "level_index": 3 }""");

        // No policy follows --autoplay here, and the races below must all be won, so the default
        // has to be a winning one. The 2400 frames leave time for at least two races.
        int status = Program.Run(["--headless", "--level-file", path, "--autoplay", "--frames", "2400", "--report", "--data-dir", dir], output, error);

        Assert.Equal(0, status);
        using var doc = JsonDocument.Parse(output.ToString());
        var root = doc.RootElement;
        // Also keeps the next assertion from passing on an empty list.
        Assert.True(root.GetProperty("races").GetArrayLength() >= 2, output.ToString());
        Assert.All(root.GetProperty("races").EnumerateArray(), r => Assert.Equal("won", r.GetProperty("outcome").GetString()));
        Assert.Equal(40, root.GetProperty("coins").GetInt32());
        Assert.Equal(3, root.GetProperty("level_index").GetInt32());
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json")));
        var keys = stored.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // The middle of the key is left open; the start shows that the time belongs to a level
        // file and the end that it is a best time. No key of the shipped level 1 may appear beside
        // it.
        Assert.Contains(keys, k => k.StartsWith("file_", StringComparison.Ordinal) && k.EndsWith("_best_ms_1", StringComparison.Ordinal));
        Assert.DoesNotContain(keys, k => k.StartsWith("level_1_", StringComparison.Ordinal));
    }
}
