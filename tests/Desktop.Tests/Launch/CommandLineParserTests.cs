/*
 * Pins down how command-line words become a LaunchOptions, an error line or a help text. Most
 * cases are one-line strings in which {dir} stands for a temporary folder; Split fills it in and
 * cuts the line into arguments for CommandLineParser.Parse. Tests of good lines expect no Error,
 * while tests of bad lines expect no Options and a message. Files a case needs on disk are written
 * by the test before it parses.
 */
using PedalBridge.Desktop.Launch;

namespace PedalBridge.Desktop.Tests.Launch;

public sealed class CommandLineParserTests : IDisposable
{
    /// <summary>
    /// New for each test case, since xUnit builds a new instance every time, so files written by
    /// one case cannot affect another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pb-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Parse_NoArguments_GivesTheDefaults()
    {
        var parsed = CommandLineParser.Parse([]);

        Assert.Null(parsed.Error);
        // Both sides take their defaults from LaunchOptions, so this shows that the parser changes
        // nothing, not what the defaults are. It relies on LaunchOptions comparing by value.
        Assert.Equal(new LaunchOptions(), parsed.Options);
    }

    [Theory]
    [InlineData("--headless", "Headless", "True")]
    [InlineData("--frames 120", "Frames", "120")]
    [InlineData("--frames=7", "Frames", "7")]
    [InlineData("--scene demo", "Scene", "demo")]
    [InlineData("--scene 3", "Scene", "3")]
    [InlineData("--scene main_menu", "Scene", "main_menu")]
    [InlineData("--data-dir {dir}", "DataDir", "{dir}")]
    [InlineData("--data-dir {dir}/not-yet", "DataDir", "{dir}/not-yet")]
    [InlineData("--seed 42", "Seed", "42")]
    [InlineData("--seed -5", "Seed", "-5")]
    [InlineData("--autoplay", "Autoplay", "True")]
    [InlineData("--screenshot {dir}/shot.png", "Screenshot", "{dir}/shot.png")]
    [InlineData("--report", "Report", "True")]
    [InlineData("--quality low", "Quality", "low")]
    [InlineData("--quality high", "Quality", "high")]
    [InlineData("--level-file {dir}/level.json", "LevelFile", "{dir}/level.json")]
    public void Parse_GoodOption_SetsIt(string line, string property, string expected)
    {
        // A level file must exist to be accepted, so it is written first. The not-yet folder and
        // shot.png are deliberately left missing: those options accept a path that is still to be
        // created.
        File.WriteAllText(Path.Combine(dir, "level.json"), "{}");

        var parsed = CommandLineParser.Parse(Split(line));

        Assert.Null(parsed.Error);
        // The property is found by name, so a row must spell it exactly as LaunchOptions does;
        // otherwise GetProperty gives null and this line throws.
        var value = typeof(LaunchOptions).GetProperty(property)!.GetValue(parsed.Options);
        // Turning the value into invariant text lets one string column cover flags, numbers and
        // paths: true becomes "True" and -5 becomes "-5" on any machine.
        Assert.Equal(expected.Replace("{dir}", dir), Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The same two files and seed in three arrangements. In the first, the seed stands between the
    /// files, so the parser has to go on collecting files after another option and its value.
    /// </summary>
    [Theory]
    [InlineData("--check-levels {dir}/a.json --seed 7 {dir}/b.json")]
    [InlineData("--check-levels --seed 7 {dir}/a.json {dir}/b.json")]
    [InlineData("--seed 7 --check-levels {dir}/a.json {dir}/b.json")]
    public void Parse_CheckLevelsFiles_AreTakenInAnyOrderWithOtherOptions(string line)
    {
        File.WriteAllText(Path.Combine(dir, "a.json"), "{}");
        File.WriteAllText(Path.Combine(dir, "b.json"), "{}");

        var parsed = CommandLineParser.Parse(Split(line));

        Assert.Null(parsed.Error);
        // Compares the lists in sequence, so the files must also keep the order in which they were
        // typed.
        Assert.Equal([Path.Combine(dir, "a.json"), Path.Combine(dir, "b.json")], parsed.Options!.CheckLevels!);
        Assert.Equal(7, parsed.Options.Seed);
    }

    [Fact]
    public void Parse_EveryOptionAtOnce_KeepsThemAll()
    {
        var parsed = CommandLineParser.Parse(Split("--headless --frames 600 --scene 1 --data-dir {dir} --seed 9 --autoplay --report"));

        // Comparing the whole object also catches an option that disturbs a property no one asked
        // for. --screenshot is absent because it is refused together with --headless.
        Assert.Equal(
            new LaunchOptions { Headless = true, Frames = 600, Scene = "1", DataDir = dir, Seed = 9, Autoplay = true, Report = true },
            parsed.Options);
    }

    /// <summary>
    /// The second column is only a fragment the message must contain, so a row may give the full
    /// sentence or just the telling part. {dir} is filled in on both sides.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames abc", "--frames abc: not a whole number")]
    [InlineData("--frames 0", "--frames 0")]
    [InlineData("--frames -3", "--frames -3")]
    [InlineData("--seed 1.5", "--seed 1.5: not a whole number")]
    [InlineData("--scene", "--scene")]
    [InlineData("--level-file {dir}/missing.json", "no such file")]
    [InlineData("--level-file {dir}", "is a folder")]
    [InlineData("--data-dir {dir}/file.txt", "is a file, not a folder")]
    [InlineData("--headless --screenshot {dir}/a.png", "--screenshot needs the window")]
    [InlineData("--screenshot {dir}/a.jpg", "must end in .png")]
    [InlineData("--screenshot {dir}/nowhere/a.png", "no folder")]
    [InlineData("--quality medium", "medium")]
    [InlineData("--quality", "--quality")]
    [InlineData("stray", "stray")]
    [InlineData("--daily 2027-13-01", "--daily 2027-13-01: give a date as YYYY-MM-DD")]
    [InlineData("--daily today", "--daily today: give a date as YYYY-MM-DD")]
    [InlineData("--daily 2027-01-03 --level-file {dir}/file.txt", "--daily races the daily level; leave out --level-file")]
    [InlineData("--ghost {dir}/missing.replay", "--ghost {dir}/missing.replay: no such file")]
    [InlineData("--ghost {dir}", "is a folder, not a replay or ghost file")]
    [InlineData("--seed 7 {dir}/file.txt", "{dir}/file.txt: not an option; only --check-levels takes files")]
    // The build numbers past the levels are named scenes: a number opens the loading screen or a level.
    [InlineData("--scene 16", "--scene 16: the numbers are 0 (loading) and 1 to 15 (the levels)")]
    [InlineData("--scene -1", "--scene -1: the numbers are 0")]
    // The checker races with its own scripted players for as long as each race takes: nothing it would ignore is taken.
    [InlineData("--check-levels --frames 5", "--check-levels races each level with its own scripted players; leave out --frames")]
    [InlineData("--check-levels --autoplay careless", "leave out --autoplay")]
    [InlineData("--check-levels --scene 3", "leave out --scene")]
    public void Parse_BadOption_FailsWithOneLine(string line, string expected)
    {
        // Must exist so that rows naming it fail for the intended reason, such as being a file
        // where a folder is wanted, and not for being missing.
        File.WriteAllText(Path.Combine(dir, "file.txt"), "x");

        var parsed = CommandLineParser.Parse(Split(line));

        // A failed parse gives no Options at all, so a caller cannot go on with a half-read
        // command line.
        Assert.Null(parsed.Options);
        Assert.NotNull(parsed.Error);
        Assert.Contains(expected.Replace("{dir}", dir), parsed.Error);
        Assert.DoesNotContain('\n', parsed.Error);
    }

    /// <summary>
    /// A number too large for an int is told apart from text that is no number. The sign picks the
    /// bound named, and the lower bound is the option's own: -99999999999 is below 1 for --frames
    /// but below -2147483648 for --seed.
    /// </summary>
    [Theory]
    [InlineData("--frames 99999999999", "--frames 99999999999: too big (at most 2147483647)")]
    [InlineData("--frames +99999999999", "--frames +99999999999: too big (at most 2147483647)")]
    [InlineData("--frames -99999999999", "--frames -99999999999: too small (at least 1)")]
    [InlineData("--seed 99999999999", "--seed 99999999999: too big (at most 2147483647)")]
    [InlineData("--seed 2147483648", "--seed 2147483648: too big (at most 2147483647)")]
    [InlineData("--seed -99999999999", "--seed -99999999999: too small (at least -2147483648)")]
    [InlineData("--seed -2147483649", "--seed -2147483649: too small (at least -2147483648)")]
    public void Parse_NumberOutOfRange_NamesTheBoundItCrossed(string line, string expected)
    {
        var parsed = CommandLineParser.Parse(Split(line));

        Assert.Null(parsed.Options);
        // Equal rather than Contains: the message must be exactly this, with the number repeated
        // as typed, plus sign included.
        Assert.Equal(expected, parsed.Error);
    }

    /// <summary>
    /// The partner of the out-of-range rows: 2147483647 is kept while 2147483648 is refused, so a
    /// bound that is off by one fails on one side or the other.
    /// </summary>
    [Theory]
    [InlineData("--seed -2147483648", -2147483648)]
    [InlineData("--seed 2147483647", 2147483647)]
    public void Parse_SeedAtItsBounds_IsKept(string line, int seed)
    {
        var parsed = CommandLineParser.Parse(Split(line));

        Assert.Null(parsed.Error);
        Assert.Equal(seed, parsed.Options!.Seed);
    }

    /// <summary>
    /// The last row shows that help still wins when it comes after another valid option.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames 3 --help")]
    public void Parse_Help_ListsEveryOption(string line)
    {
        var parsed = CommandLineParser.Parse(Split(line));

        Assert.Null(parsed.Error);
        Assert.NotNull(parsed.Help);
        // This list is kept by hand, so a new option is checked only once its name is added here.
        foreach (var option in new[] { "--headless", "--frames", "--scene", "--level-file", "--data-dir", "--seed", "--autoplay", "--screenshot", "--report", "--version", "--help" })
        {
            Assert.Contains(option, parsed.Help);
        }
    }

    [Fact]
    public void Version_PrintsTheNumberInTheRepositorysVersionFile()
    {
        // Trimmed, so a line break at the end of the file makes no difference; the parser's answer
        // must end in exactly one. The version text comes back through Help, like the help text.
        var expected = File.ReadAllText(Path.Combine(RepoRoot(), "VERSION")).Trim();

        var parsed = CommandLineParser.Parse(["--version"]);

        Assert.Null(parsed.Error);
        Assert.Equal(expected + Environment.NewLine, parsed.Help);
    }

    [Fact]
    public void Help_NamesTheScenes_AndSaysHeadlessRunsUntilStopped()
    {
        var help = CommandLineParser.Parse(["--help"]).Help!;

        foreach (var scene in new[] { "main_menu", "shop", "runner", "offroad", "buggy", "level_1", "level_15", "loading" })
        {
            Assert.Contains(scene, help);
        }
        // These phrases are matched word for word, so rewording the help means changing them here
        // too.
        Assert.Contains("without --frames it runs until Ctrl+C", help);
        Assert.Contains("--autoplay <good|careless|wasteful>", help);
        Assert.Contains("0 the loading screen, 1 to 15 the levels", help);
    }

    /// <summary>
    /// The folder goes in before the line is cut at spaces, so no argument, the temporary path
    /// included, may contain a space.
    /// </summary>
    private string[] Split(string line) => line.Replace("{dir}", dir).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Climbs from the test binaries' folder until one holds the solution file. GetDirectoryName
    /// gives null above the root, which ends the search with an exception instead of an endless
    /// loop.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "PedalBridge.sln")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("the tests run outside the repository");
        }
        return dir;
    }
}
