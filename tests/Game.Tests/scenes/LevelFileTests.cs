/*
 * Checks how the JSON text of a level becomes a level object or is refused with a one-line fault.
 * The parsing tests hand text to LevelFile.Parse with a made-up path, which comes back as the
 * prefix of the message; the Load tests put real files and folders on disk. The refusal tables
 * pair a broken input with a fragment of its message, so rewording a message means updating rows
 * here. The last tests go one layer up, through GameSetup.Install and LevelCatalog, where a bad
 * launch argument surfaces as a LaunchException.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Game.scenes;

namespace PedalBridge.Game.Tests.scenes;

public class LevelFileTests
{
    private const string Good = """
        { "name": "t", "start": 0, "finish": 100,
          "ground": [ { "from": -10, "to": 50 }, { "from": 70, "to": 130 } ],
          "blocks": [ { "x": 10, "count": 5, "spacing": 1.5 } ],
          "gates": [ { "x": 30, "kind": "multiply", "value": 2 } ],
          "coins": [ { "x": 5, "count": 3 } ] }
        """;

    [Fact]
    public void GoodFile_ParsesWithGapsBetweenGround()
    {
        // Gaps are not written in the file. They are derived from neighbouring ground pieces: the
        // end of the first (50) and the start of the second (70).
        var level = LevelFile.Parse(Good, "good.json");
        Assert.Equal([(50f, 70f)], level.Gaps);
        Assert.Equal(5, level.Blocks[0].Count);
    }

    /// <summary>
    /// Two rows also have an empty ground list, yet the unknown field and the text given for a
    /// number are reported instead, so faults in reading come before the checks on content. Of the
    /// distances, a finish at 195 on ground ending at 200 leaves 5 units where 10 are needed, and a
    /// start at 55 falls in the hole between 50 and 60.
    /// </summary>
    [Theory]
    [InlineData("{ \"start\": 0, ", "not a valid level file")]
    [InlineData("[]", "not a valid level file")]
    [InlineData("null", "null instead of a level")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [], \"colour\": 3 }", "not a valid level file")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [] }", "no ground")]
    [InlineData("{ \"start\": 0, \"finish\": \"far\", \"ground\": [] }", "not a valid level file")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": 10, \"to\": 5 } ] }", "ground piece 1")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 60 }, { \"from\": 40, \"to\": 200 } ] }", "inside or touching piece 1")]
    [InlineData("{ \"start\": 55, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 50 }, { \"from\": 60, \"to\": 200 } ] }", "start x 55 is not over ground")]
    [InlineData("{ \"start\": 0, \"finish\": -3, \"ground\": [ { \"from\": -5, \"to\": 200 } ] }", "must lie beyond the start")]
    [InlineData("{ \"start\": 0, \"finish\": 195, \"ground\": [ { \"from\": -5, \"to\": 200 } ] }", "10 units of ground past it")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"blocks\": [ { \"x\": 10, \"count\": 100000 } ] }", "block row 1")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"gates\": [ { \"x\": 10, \"kind\": \"divide\" } ] }", "kind \"divide\"")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"gates\": [ { \"x\": 10, \"value\": 0 } ] }", "gate 1")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"bots\": [ { \"x\": 10, \"z\": 2 } ] }", "bot 1 must start over ground")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"bots\": [ { \"x\": 300 } ] }", "bot 1 must start over ground")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"crossings\": [ { \"x\": 50, \"kind\": \"bus\" } ] }", "kind \"bus\"")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"crossings\": [ { \"x\": 250 } ] }", "crossing 1 needs ground")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"crossings\": [ { \"x\": 50, \"speed\": 0 } ] }", "crossing 1 needs a speed")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"crossings\": [ { \"x\": 50, \"restart_time\": 0 } ] }", "crossing 1 needs a speed")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"crossings\": [ { \"x\": 50, \"from\": 5 } ] }", "crossing 1 needs a speed")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ], \"blimps\": [ { \"x\": 50, \"radius\": 5 } ] }", "blimp 1")]
    public void BadFile_IsRefusedWithOneLineNamingFileAndFault(string json, string fault)
    {
        // Assert.Throws accepts the exact exception type only, so a raw JSON exception escaping
        // from Parse fails the row too.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "levels/bad.json"));
        Assert.StartsWith("levels/bad.json: ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The fields of a valid course without the outer braces, so that a test can append entries,
    /// even a repeated field, and close the object itself.
    /// </summary>
    private const string Course = "\"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ]";

    [Theory]
    [InlineData("\"gatez\": []", "unknown field \"gatez\" (line 1)")]
    [InlineData("\"gates\": [ { \"x\": 10 },\n { \"x\": 20, \"valeu\": 3 } ]", "unknown field \"valeu\" in gate 2 (line 2)")]
    [InlineData("\"look\": { \"skyy\": \"#000000\" }", "unknown field \"skyy\" in the look")]
    [InlineData("\"gates\": [], \"gates\": []", "the field \"gates\" is given twice")]
    [InlineData("\"gates\": [ { \"x\": 10, \"value\": 2.5 } ]", "\"value\" of gate 1 must be a whole number")]
    [InlineData("\"name\": 3", "\"name\" must be a text in double quotes")]
    [InlineData("\"look\": { \"clouds\": 1 }", "\"clouds\" of the look must be true or false")]
    [InlineData("\"coins\": {}", "\"coins\" must be a list in [ ]")]
    [InlineData("\"coins\": [ 3 ]", "entry 1 of \"coins\" must be an object in { }")]
    public void ReaderFault_NamesTheFieldAndItsPlaceInPlainWords(string entries, string fault)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("{ " + Course + ", " + entries + " }", "my.json"));

        // Fault is the text without the path, so it can be compared from its first character, and
        // whatever follows the expected part is left open.
        Assert.StartsWith($"not a valid level file: {fault}", e.Fault);
        // Error text from a deserializer tends to name .NET types with their namespaces; these two
        // checks fail if such text is passed through.
        Assert.DoesNotContain("PedalBridge", e.Message);
        Assert.DoesNotContain("System.", e.Message);
    }

    /// <summary>
    /// The limits, worked from the rows: 500 coins from 99000 at 50 apart end at 99000 + 499 * 50 =
    /// 123950, past 100000; five rows of 500 make 2500 coins; three rows of 100 by 8 make 2400
    /// blocks; six rows of 40 make 240 things beside the road. The last three are refused for their
    /// sum, not for a single row.
    /// </summary>
    [Theory]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": null }", "\"ground\" is null")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ null ] }", "entry 1 of \"ground\" is null")]
    [InlineData("{ " + Course + ", \"coins\": null }", "\"coins\" is null")]
    [InlineData("{ " + Course + ", \"blocks\": [ { \"x\": 10 }, null ] }", "entry 2 of \"blocks\" is null")]
    [InlineData("{ " + Course + ", \"gates\": [ { \"x\": 10, \"kind\": null } ] }", "gates 1: \"kind\" is null")]
    [InlineData("{ " + Course + ", \"roadside\": [ { \"x\": 10, \"z\": 9, \"kind\": null } ] }", "roadside 1: \"kind\" is null")]
    [InlineData("{ " + Course + ", \"name\": null }", "\"name\" is null")]
    [InlineData("{ " + Course + ", \"look\": null }", "\"look\" is null")]
    [InlineData("{ " + Course + ", \"bots\": null, \"nitro\": null, \"explosives\": null, \"crossings\": null, \"blimps\": null }", "is null")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 3.4e38 } ] }", "within ±100000")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -1e9, \"to\": 200 } ] }", "within ±100000")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -3.4e38, \"to\": 200 } ] }", "within ±100000")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 1e999 } ] }", "not a finite number")]
    [InlineData("{ " + Course + ", \"coins\": [ { \"x\": 10, \"spacing\": 1e999 } ] }", "not a finite number")]
    [InlineData("{ " + Course + ", \"blocks\": [ { \"x\": 10, \"spacing\": -1e999 } ] }", "not a finite number")]
    [InlineData("{ " + Course + ", \"coins\": [ { \"x\": 10, \"z\": 1e30 } ] }", "within ±100000")]
    [InlineData("{ \"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 20000 } ] }", "the course runs 20005 units")]
    [InlineData("{ " + Course + ", \"coins\": [ { \"x\": 99000, \"count\": 500, \"spacing\": 50 } ] }", "coin row 1 reaches beyond")]
    [InlineData("{ " + Course + ", \"coins\": [ { \"x\": 1, \"count\": 500 }, { \"x\": 1, \"count\": 500 }, { \"x\": 1, \"count\": 500 }, { \"x\": 1, \"count\": 500 }, { \"x\": 1, \"count\": 500 } ] }", "2500 coins in all")]
    [InlineData("{ " + Course + ", \"blocks\": [ { \"x\": 1, \"count\": 100, \"spacing\": 0.1, \"rows\": 8 }, { \"x\": 1, \"count\": 100, \"spacing\": 0.1, \"rows\": 8 }, { \"x\": 1, \"count\": 100, \"spacing\": 0.1, \"rows\": 8 } ] }", "2400 blocks in all")]
    [InlineData("{ " + Course + ", \"roadside\": [ { \"x\": 1, \"z\": 9, \"count\": 40 }, { \"x\": 1, \"z\": 12, \"count\": 40 }, { \"x\": 1, \"z\": 15, \"count\": 40 }, { \"x\": 1, \"z\": 18, \"count\": 40 }, { \"x\": 1, \"z\": 21, \"count\": 40 }, { \"x\": 1, \"z\": 24, \"count\": 40 } ] }", "240 things beside the road in all")]
    [InlineData("{ " + Course + ", \"blocks\": [ { \"x\": 1, \"count\": 5 } ], \"gates\": [ { \"x\": 20, \"value\": 20 }, { \"x\": 30, \"value\": 20 }, { \"x\": 40, \"value\": 20 }, { \"x\": 50, \"value\": 20 }, { \"x\": 60, \"value\": 20 }, { \"x\": 70, \"value\": 20 }, { \"x\": 80, \"value\": 20 }, { \"x\": 90, \"value\": 20 } ] }", "with those lying on the course; at most 3000 in a race")]
    [InlineData("{ " + Course + ", \"pile_cap\": 0 }", "pile_cap 0 must be 1 to")]
    [InlineData("{ " + Course + ", \"pile_cap\": 1000000 }", "pile_cap 1000000 must be 1 to")]
    [InlineData("{ " + Course + ", \"gates\": [ { \"x\": 10, \"kind\": \"multi\\nply\\r\\u2028\" } ] }", "gate 1 has kind \"multi?ply??\"")]
    [InlineData("{ " + Course + ", \"crossings\": [ { \"x\": 10, \"kind\": \"\\udfff\" } ] }", "not a valid level file")]
    public void HostileFile_IsRefusedWithOneLine(string json, string fault)
    {
        // The path holds a line break as well, so the message stays on one line only if the file
        // name is cleaned along with the quoted values. In the kind row, the line feed, the
        // carriage return and U+2028 each become a question mark, which gives multi?ply??.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "levels/bad\nname.json"));
        Assert.Contains(fault, e.Message);
        // char.IsControl is false for U+2028 and U+2029, which are separators and not control
        // characters, hence the explicit test for them.
        Assert.DoesNotContain(e.Message, ch => char.IsControl(ch) || ch is '\u2028' or '\u2029');
    }

    [Fact]
    public void PileCap_DefaultsToTheLargest_AndReachesTheGates()
    {
        Assert.Equal(LevelFile.MaxPileCap, LevelFile.Parse("{ " + Course + " }", "t").PileCap);
        var level = LevelFile.Parse("{ " + Course + ", \"pile_cap\": 30, \"gates\": [ { \"x\": 10 } ] }", "t");

        var world = new GameWorld();
        // The scene is built straight from the parsed level, and the cap is then read off the
        // gate: 30 has to travel through LevelFile and LevelBuilder to the component.
        var scene = world.Scenes.OpenNew("capped", s => LevelBuilder.Build(s, level, "t"));

        Assert.Equal(30, scene.FindObjectOfType<PedalBridge.Game.blocks.multiplier>()!.pileCap);
    }

    /// <summary>Files a level path may name that are not level files; none of them is read to its end.</summary>
    [Theory]
    [InlineData("folder", "a folder, not a level file")]
    [InlineData("fifo", "a named pipe, not a level file")]
    [InlineData("link to /dev/zero", "a device, not a level file")]
    [InlineData("huge sparse file", "too large for a level file")]
    [InlineData("invalid UTF-8", "not UTF-8 text")]
    public void Load_FileThatIsNoLevel_IsRefusedWithOneLine(string kind, string fault)
    {
        // The rows rely on mkfifo and /dev/zero, so on other systems they return early and count
        // as passed with nothing checked.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var dir = Directory.CreateTempSubdirectory("pb-level-").FullName;
        try
        {
            var path = Path.Combine(dir, "level.json");
            switch (kind)
            {
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                // Nothing writes to this pipe. An ordinary open for reading would block for good,
                // so Load has to recognise the pipe without waiting on one.
                case "fifo":
                    using (var p = System.Diagnostics.Process.Start("mkfifo", path))
                    {
                        p.WaitForExit();
                    }
                    break;
                // Reading /dev/zero never reaches an end, and the path itself is a link, so the
                // refusal depends on what the link points to.
                case "link to /dev/zero":
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
                case "huge sparse file":
                    // SetLength gives the file a hundred times the allowed size without writing
                    // content, so the row stays quick.
                    using (var f = File.Create(path))
                    {
                        f.SetLength(LevelFile.MaxFileBytes * 100);
                    }
                    break;
                // Serves the invalid UTF-8 row. The bytes 0xFF and 0xFE occur in no valid UTF-8
                // text; they sit inside a string value, so the JSON around them is well formed.
                default:
                    File.WriteAllBytes(path, [.. "{ \"name\": \""u8, 0xFF, 0xFE, .. "\" }"u8]);
                    break;
            }

            var e = Assert.Throws<LevelFileException>(() => LevelFile.Load(path));

            Assert.StartsWith($"{path}: ", e.Message);
            Assert.EndsWith(fault, e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Load_ByteOrderMark_IsAccepted()
    {
        var path = Path.GetTempFileName();
        try
        {
            // This encoding writes the bytes EF BB BF ahead of the JSON. They are not JSON
            // whitespace, so Load has to cope with them before the parser proper.
            File.WriteAllText(path, Good, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            Assert.Equal("t", LevelFile.Load(path).Name);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void MissingFile_IsRefusedAsLaunchError()
    {
        var world = new GameWorld();
        // The missing file is reported as a LaunchException here, not as the LevelFileException of
        // the tests above, but keeps the form of path, colon, fault.
        var e = Assert.Throws<LaunchException>(() => GameSetup.Install(world, new GameLaunch(LevelFile: "/nonexistent/level.json")));
        Assert.Equal("/nonexistent/level.json: no such file", e.Message);
    }

    [Fact]
    public void EveryShippedLevel_ParsesAndIsWinnableOnPaper()
    {
        var names = LevelCatalog.ShippedLevels();
        // Without this check an empty catalog would skip the loop and pass.
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var level = LevelCatalog.Get(name);
            Assert.True(level.Finish > level.Start, name);
        }
    }

    /// <summary>
    /// A start scene can be given by name or by number, and the rows try one unknown value of each
    /// sort. The refusal repeats the argument as given.
    /// </summary>
    [Theory]
    [InlineData("nowhere")]
    [InlineData("99")]
    public void UnknownStartScene_IsRefused(string scene)
    {
        var world = new GameWorld();
        var e = Assert.Throws<LaunchException>(() => GameSetup.Install(world, new GameLaunch(StartScene: scene)));
        Assert.StartsWith("--scene " + scene, e.Message);
    }
}
