using PedalBridge.Game.scenes;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>The level checker on courses written for the test, and on the example level of the format's documentation.</summary>
public class LevelCheckerTests
{
    private static LevelFile Level(string gaps, string entries = "") => LevelFile.Parse($$"""
        { "start": 0, "finish": 400, "ground": [ {{gaps}} ]{{(entries.Length > 0 ? ", " : "")}}{{entries}} }
        """, "t.json");

    [Theory]
    // One gap of 30 needs 12; 20 lying blocks are enough.
    [InlineData("{ \"from\": -20, \"to\": 100 }, { \"from\": 130, \"to\": 420 }", "\"blocks\": [ { \"x\": 10, \"count\": 10, \"rows\": 2 } ]", 20, 12, null)]
    // A doubling gate makes 20 more; two minus gates after it take 30 of the 40.
    [InlineData("{ \"from\": -20, \"to\": 100 }, { \"from\": 130, \"to\": 420 }", "\"blocks\": [ { \"x\": 10, \"count\": 10, \"rows\": 2 } ], \"gates\": [ { \"x\": 50, \"value\": 1 }, { \"x\": 80, \"kind\": \"minus\", \"value\": 15 }, { \"x\": 85, \"kind\": \"minus\", \"value\": 15 } ]", 40, 12, "gap 1 (30 units) needs 12 blocks, but the course offers only 10")]
    // Blocks lying after the gap do not help it.
    [InlineData("{ \"from\": -20, \"to\": 100 }, { \"from\": 130, \"to\": 420 }", "\"blocks\": [ { \"x\": 200, \"count\": 20 } ]", 20, 12, "only 0 on the pile")]
    // The second gap takes what the first left: 20 − 12 = 8 of the 12 it needs.
    [InlineData("{ \"from\": -20, \"to\": 100 }, { \"from\": 130, \"to\": 250 }, { \"from\": 280, \"to\": 420 }", "\"blocks\": [ { \"x\": 10, \"count\": 20 } ]", 20, 24, "gap 2 (30 units) needs 12 blocks, but the course offers only 8")]
    [InlineData("{ \"from\": -20, \"to\": 100 }, { \"from\": 105, \"to\": 420 }", "\"blocks\": [ { \"x\": 10, \"count\": 20 } ]", 20, 6, "gap 1 is 5 units wide; a bike jumps 9 without a bridge")]
    // A crate is jumped with a ramp like a gap, and takes its blocks.
    [InlineData("{ \"from\": -20, \"to\": 420 }", "\"blocks\": [ { \"x\": 10, \"count\": 4 } ], \"explosives\": [ { \"x\": 100 } ]", 4, 6, "the crate at x 100 (9 units) needs 6 blocks")]
    public void Course_WalksThePileAlongTheCourse(string gaps, string entries, int offered, int needed, string? fault)
    {
        var course = LevelChecker.Course.Read(Level(gaps, entries));

        Assert.Equal(offered, course.BlocksOffered);
        Assert.Equal(needed, course.BlocksNeeded);
        if (fault is null)
        {
            Assert.Null(course.Fault);
        }
        else
        {
            Assert.Contains(fault, course.Fault);
        }
    }

    /// <summary>
    /// Scenery is refused in a gap's crossing (from where the hold starts to where the bike comes
    /// down, across the water), measured by the ground it covers, not by its middle alone.
    /// </summary>
    [Theory]
    [InlineData("house", 115, -12, 1, "roadside entry 1 (house at x 115) stands in gap 1's crossing, x 95 to 142")]
    [InlineData("house", 91, -12, 1, "roadside entry 1 (house at x 91)")]
    [InlineData("house", 90, -12, 1, null)]
    [InlineData("house", 147.5, -12, 1, null)]
    [InlineData("tree", 60, 9, 5, "(tree at x 100)")]
    [InlineData("tree", 115, 30, 1, null)]
    [InlineData("spectators", 120, -7, 10, "(spectators at x 120)")]
    public void Course_RefusesSceneryInAGapsCrossing(string kind, float x, float z, int count, string? fault)
    {
        string spot = FormattableString.Invariant($$"""{ "x": {{x}}, "z": {{z}}, "kind": "{{kind}}", "count": {{count}}, "spacing": 10 }""");
        var course = LevelChecker.Course.Read(Level("{ \"from\": -20, \"to\": 100 }, { \"from\": 130, \"to\": 420 }", $"\"blocks\": [ {{ \"x\": 10, \"count\": 10, \"rows\": 2 }} ], \"roadside\": [ {spot} ]"));

        if (fault is null)
        {
            Assert.Null(course.Fault);
        }
        else
        {
            Assert.Contains(fault, course.Fault);
        }
    }

    [Theory]
    // The checker's bare jump is what a bike with no ramp really clears: a little narrower is ridden over, a little wider is fallen into.
    [InlineData(LevelChecker.BareJump - 1, "won")]
    [InlineData(LevelChecker.BareJump + 1, "died")]
    public void BareJump_IsTheWidestGapABikeClearsWithoutARamp(float width, string careless)
    {
        var level = Level($"{{ \"from\": -20, \"to\": 100 }}, {{ \"from\": {100 + width}, \"to\": 420 }}");

        Assert.Equal(careless, LevelChecker.Race(level, "t.json", AutoplayPolicy.Careless).Outcome);
    }

    [Fact]
    public void CourseWithoutGaps_IsOkEvenThoughTheCarelessPlayerWinsIt()
    {
        var check = LevelChecker.Check(Level("{ \"from\": -20, \"to\": 420 }"), "flat.json");

        Assert.Equal("won", check.Careless.Outcome);
        Assert.True(check.Ok, check.JsonLine());
        Assert.Contains("\"gaps\":[]", check.JsonLine());
    }

    [Fact]
    public void LevelWithoutParTimes_TakesThemFromTheGoodRun_AndTheGoodRunEarnsGold()
    {
        var check = LevelChecker.Check(Level("{ \"from\": -20, \"to\": 100 }, { \"from\": 130, \"to\": 420 }", "\"blocks\": [ { \"x\": 10, \"count\": 10, \"rows\": 2 } ]"), "t.json");

        Assert.True(check.Ok, check.JsonLine());
        Assert.False(check.ParFromFile);
        Assert.Equal(ParTimes.FromGoodRun(check.Good.TimeS).Gold, check.Par!.Gold);
        Assert.Contains("\"from\":\"good run\"", check.JsonLine());
        Assert.Contains("\"medal\":\"gold\"", check.JsonLine());
        Assert.Contains("\"careless\":{\"outcome\":\"died\"", check.JsonLine());
    }

    [Fact]
    public void LevelWhoseGoldTheGoodPlayerMisses_IsRefused()
    {
        var check = LevelChecker.Check(Level("{ \"from\": -20, \"to\": 420 }", "\"par\": { \"gold\": 5, \"silver\": 6, \"bronze\": 7 }"), "tight.json");

        Assert.False(check.Ok);
        Assert.Contains("misses gold (5.0 s)", check.Why);
        Assert.Contains("\"medal\":\"none\"", check.JsonLine());
    }

    [Fact]
    public void Documentation_GivesTheParMarginsTheCodeUses()
    {
        var doc = string.Join(' ', Doc().Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries));

        Assert.Contains($"gold is that run's time + {ParTimes.GoldMargin * 100:0} %, silver + {ParTimes.SilverMargin * 100:0} %, bronze + {ParTimes.BronzeMargin * 100:0} %", doc);
        Assert.Contains($"at most {ParTimes.MaxSeconds:0}", doc);
    }

    private static string Doc() => File.ReadAllText(Path.Combine(Repository.Root, "docs", "levels.md"));

    [Fact]
    public void DocumentationExample_IsAWellFormedLevelTheCheckerPasses()
    {
        var doc = Doc();
        int start = doc.IndexOf("```json\n", StringComparison.Ordinal) + "```json\n".Length;
        var json = doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)];

        var check = LevelChecker.Check(LevelFile.Parse(json, "docs/levels.md"), "docs/levels.md");

        Assert.True(check.Ok, check.JsonLine());
        Assert.Equal(2, check.Course.Bots);
        Assert.Equal("died", check.Careless.Outcome);
    }
}
