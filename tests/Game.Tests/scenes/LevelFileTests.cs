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
        var level = LevelFile.Parse(Good, "good.json");
        Assert.Equal([(50f, 70f)], level.Gaps);
        Assert.Equal(5, level.Blocks[0].Count);
    }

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
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "levels/bad.json"));
        Assert.StartsWith("levels/bad.json: ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void MissingFile_IsRefusedAsLaunchError()
    {
        var world = new GameWorld();
        var e = Assert.Throws<LaunchException>(() => GameSetup.Install(world, new GameLaunch(LevelFile: "/nonexistent/level.json")));
        Assert.Equal("/nonexistent/level.json: no such file", e.Message);
    }

    [Fact]
    public void EveryShippedLevel_ParsesAndIsWinnableOnPaper()
    {
        var names = LevelCatalog.ShippedLevels();
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var level = LevelCatalog.Get(name);
            Assert.True(level.Finish > level.Start, name);
        }
    }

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
