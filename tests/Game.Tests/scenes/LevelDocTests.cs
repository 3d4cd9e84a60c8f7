/*
 * Keeps docs/levels.md in step with the code by searching its text for values built from the
 * code's own constants. The file is read once into a static string; Section cuts out one heading's
 * text, Table splits its table into cells, and Column, Row and Rows pick from those. The theories
 * feed headings and expected fragments through these helpers, while prose is searched in a copy
 * with its line breaks flattened. Changing a constant, a default, a heading or a column title on
 * one side alone therefore fails a test here.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using PedalBridge.Game.scenes;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>
/// The level format's documentation (docs/levels.md) held to the level reader: its limits against the
/// reader's constants, every literal default in its tables against a fresh entry of that kind, and the
/// laying rule's worked examples against the scripted player's rule.
/// </summary>
public class LevelDocTests
{
    private static readonly string doc = File.ReadAllText(Path.Combine(Repository.Root, "docs", "levels.md"));

    /// <summary>
    /// The invariant culture keeps the decimal point a point on machines that write a comma.
    /// </summary>
    private static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Floats need their own overload: widened to double, 0.1f would print as 0.10000000149011612
    /// instead of 0.1.
    /// </summary>
    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Each entry gives a section heading, a field and a fragment its Limits cell must contain. A
    /// field appears more than once when its cell states several limits, as for ground and gates.
    /// Ranges use the doc's typographic minus, so a plain hyphen would not match.
    /// </summary>
    public static TheoryData<string, string, string> Limits => new()
    {
        { "Top level", "pile_cap", $"1 to {LevelFile.MaxPileCap}" },
        { "Top level", "ground", $"1 to {LevelFile.MaxPieces} pieces" },
        { "Top level", "ground", $"at most {Num(LevelFile.MaxCourseLength)} long" },
        { "Top level", "blocks", $"at most {LevelFile.MaxPieces} rows, {LevelFile.MaxBlocks} blocks in all" },
        { "Top level", "coins", $"at most {LevelFile.MaxPieces} rows, {LevelFile.MaxCoins} coins in all" },
        { "Top level", "gates", $"at most {LevelFile.MaxPieces}" },
        { "Top level", "gates", $"at most {LevelFile.MaxRaceBlocks} blocks in a race" },
        { "Top level", "nitro", $"at most {LevelFile.MaxPieces}" },
        { "Top level", "planks", $"at most {LevelFile.MaxPieces}" },
        { "Top level", "explosives", $"at most {LevelFile.MaxPieces}" },
        { "Top level", "roadside", $"at most {LevelFile.MaxPieces} entries, {LevelFile.MaxRoadside} things in all" },
        { "Top level", "bots", $"at most {LevelFile.MaxBots}" },
        { "Top level", "crossings", $"at most {LevelFile.MaxCrossings}" },
        { "Top level", "blimps", $"at most {LevelFile.MaxBlimps}" },
        { "`blocks`", "count", $"1 to {LevelFile.MaxObjectsPerRow}" },
        { "`blocks`", "rows", $"1 to {LevelFile.MaxBlockRows}" },
        { "`coins`", "count", $"1 to {LevelFile.MaxObjectsPerRow}" },
        { "`gates`", "value", $"1 to {LevelFile.MaxGateValue}" },
        { "`bots`", "z", $"−{Num(LevelFile.MaxBotLane)} to {Num(LevelFile.MaxBotLane)}" },
        { "`planks`", "z", $"{Num(LevelFile.MinPlankLane)} to {Num(LevelFile.MaxBotLane)} off the middle" },
        { "`explosives`", "x", $"{Num(ExplosiveSpot.RunUp)} units of road before it" },
        { "`explosives`", "z", $"±{Num(LevelBuilder.CourseWidth / 2 - 0.5f)}" },
        { "`roadside`", "count", $"1 to {LevelFile.MaxRoadsideRow}" },
        { "`roadside`", "z", $"at least {Num(LevelBuilder.CourseWidth / 2 + 2)} off the middle" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void LimitsColumn_SaysWhatTheReaderChecks(string section, string field, string limit)
    {
        var row = Row(section, field);

        Assert.Contains(limit, row[Column(section, "Limits")]);
    }

    /// <summary>
    /// Sentences from the running text, with their numbers filled in from the constants. The
    /// wording counts as well: rephrasing one in the doc means changing it here.
    /// </summary>
    public static TheoryData<string> Sentences => new()
    {
        $"further than {Num(LevelFile.MaxCoordinate)} from 0",
        $"at most {LevelFile.MaxFileBytes / (1 << 20)} MiB",
        $"A gap must be wider than {Num(LevelChecker.BareJump)} for the checker",
        $"every gap is wider than {Num(LevelChecker.BareJump)}",
        $"did not end within {Num(LevelChecker.MaxRaceSeconds)} s",
        $"lays {Autoplay.WastefulSpare} blocks more than each gap",
        $"from {Num(Autoplay.DefaultHoldLead)} units before the edge",
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void Prose_StatesTheReadersAndCheckersLimits(string sentence)
    {
        Assert.Contains(sentence, Flat(doc));
    }

    [Fact]
    public void LayingRuleExamples_AreTheScriptedPlayersRule()
    {
        var rule = Flat(doc);
        // The formula is matched literally, its numbers included, and the group takes the examples
        // up to the first full stop. For a width of 30 the rule gives 3 / 0.8 = 3.75, rounded up
        // to 4, plus 8 = 12 blocks; for a width of 5 the term is negative and the minimum of 6
        // applies.
        var examples = Regex.Match(rule, @"lays max\(6, ⌈\(width − 27\) / 0\.8⌉ \+ 8\) blocks from \d+ units before the edge: ([^.]*)\.");
        Assert.True(examples.Success, "the laying rule and its examples are not in the ground section");
        // Each pair reads blocks first and width second, as in "12 for a gap of 30".
        var pairs = Regex.Matches(examples.Groups[1].Value, @"(\d+) for (?:a gap of )?(\d+)");

        // Assert.All passes on an empty collection, so finding no pairs has to fail separately.
        Assert.NotEmpty(pairs);
        Assert.All(pairs, m => Assert.Equal(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Autoplay.BlocksFor(float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))));
    }

    /// <summary>The kind of entry each table describes, by its section's heading.</summary>
    public static TheoryData<string, Type> Tables => new()
    {
        { "Top level", typeof(LevelFile) },
        { "`ground`", typeof(GroundPiece) },
        { "`blocks`", typeof(BlockRow) },
        { "`gates`", typeof(GateSpot) },
        { "`coins`", typeof(CoinRow) },
        { "`nitro`", typeof(NitroSpot) },
        { "`bots`", typeof(BotSpot) },
        { "`planks`", typeof(PlankSpot) },
        { "`explosives`", typeof(ExplosiveSpot) },
        { "`roadside`", typeof(RoadsideSpot) },
        { "`crossings`", typeof(CrossingSpot) },
        { "`blimps`", typeof(BlimpSpot) },
        { "`look`", typeof(LevelLook) },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void DefaultColumn_IsWhatAnEntryLeftOutGets(string section, Type kind)
    {
        // Made with the parameterless constructor, so its properties hold what an entry gets when
        // the level file leaves them out.
        var entry = Activator.CreateInstance(kind)!;
        int defaults = Column(section, "Default");
        int literal = 0;
        foreach (var row in Rows(section))
        {
            // One row may describe several fields. Two names with "0, 5" are paired in order; when
            // the counts differ, the whole cell applies to each name. That also restores a single
            // field's quoted default that contains a comma, which the split had cut in two.
            var names = Regex.Matches(row[0], "`([a-z_0-9]+)`").Select(m => m.Groups[1].Value).ToList();
            var values = row[defaults].Split(", ");
            if (values.Length != names.Count)
            {
                values = Enumerable.Repeat(row[defaults], names.Count).ToArray();
            }
            for (int i = 0; i < names.Count; i++)
            {
                // Prose defaults ("the game's own", "empty") say more than a value; literals are held to the code.
                if (Literal(values[i].Trim()) is not { } expected)
                {
                    continue;
                }
                // Maps the doc's name to the property through the snake case policy, so pile_cap
                // finds PileCap. Single throws when a documented field has no matching property.
                var property = kind.GetProperties(BindingFlags.Public | BindingFlags.Instance).Single(p => JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name) == names[i]);
                // The code's value is lowercased so that True reads as true. The doc's value is
                // not, so a quoted default must be written in lower case to match.
                Assert.True(Equals(expected, Convert.ToString(property.GetValue(entry), CultureInfo.InvariantCulture)?.ToLowerInvariant()), $"{section} {names[i]}: the doc says {values[i]}, a fresh entry has {property.GetValue(entry)}");
                literal++;
            }
        }
        // Without this count, a table whose cells all read as prose would pass with nothing
        // compared.
        Assert.True(literal > 0, $"{section}: no literal default found; has the table's layout changed?");
    }

    /// <summary>A default written as a number, a quoted text or true/false, as the code would print it; null for prose.</summary>
    private static string? Literal(string cell)
    {
        // Only a cell that is entirely a quoted text inside backticks counts; the quotes and
        // backticks are dropped and the bare text is compared.
        if (Regex.Match(cell, "^`\"([^\"]*)\"`$") is { Success: true } text)
        {
            return text.Groups[1].Value;
        }
        if (cell is "true" or "false")
        {
            return cell;
        }
        // The doc's typographic minus is turned into a hyphen before parsing. Printing the number
        // again through Num makes spellings such as 1.0 and 1 compare equal.
        if (double.TryParse(cell.Replace('−', '-'), NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
        {
            return Num(number);
        }
        return null;
    }

    /// <summary>The text of the section whose heading starts with <paramref name="heading"/>, up to the next heading.</summary>
    private static string Section(string heading)
    {
        // The leading line break ties the match to the start of a line, and the heading may run on
        // after the given text.
        int start = doc.IndexOf("\n## " + heading, StringComparison.Ordinal);
        Assert.True(start >= 0, $"docs/levels.md has no section \"{heading}\"");
        // The search starts 4 characters on, past this heading's own line break, two hashes and
        // space, or it would find itself. Deeper headings with three hashes do not end the
        // section, and the last section runs to the end of the text.
        int end = doc.IndexOf("\n## ", start + 4, StringComparison.Ordinal);
        return doc[start..(end < 0 ? doc.Length : end)];
    }

    /// <summary>
    /// Takes the section's lines that begin with a pipe and splits them into trimmed cells. Index 0
    /// is the header and index 1 the rule beneath it, which is why Rows skips two.
    /// </summary>
    private static List<string[]> Table(string heading) =>
        Section(heading).Split('\n').Where(l => l.StartsWith('|')).Select(l => l.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray()).ToList();

    /// <summary>
    /// Columns are found by their title in the header row, so they may be reordered in the doc
    /// without changes here.
    /// </summary>
    private static int Column(string heading, string name)
    {
        int column = Array.IndexOf(Table(heading)[0], name);
        Assert.True(column >= 0, $"the table of {heading} has no column {name}");
        return column;
    }

    /// <summary>The table's rows under its header and rule.</summary>
    private static IEnumerable<string[]> Rows(string heading) => Table(heading).Skip(2);

    /// <summary>
    /// The backticks are part of the pattern, so looking for z cannot hit a longer name that
    /// contains it. The first matching row wins, and a missing one fails with the section and field
    /// named.
    /// </summary>
    private static string[] Row(string heading, string field) =>
        Rows(heading).FirstOrDefault(r => Regex.IsMatch(r[0], $"`{field}`")) ?? throw new Xunit.Sdk.XunitException($"the table of {heading} has no row for `{field}`");

    /// <summary>The text with its line breaks as spaces, so a sentence wrapped over two lines still reads as one.</summary>
    private static string Flat(string text) => Regex.Replace(text, @"\s*\n\s*", " ");
}
