/*
 * Follows the optional values of a level file from the JSON into the built scene. Open parses a
 * small course, registers its scenes and runs one frame; the scene tests then look up objects by
 * generated names such as plane_1 and read their components. Defaults and refusals are checked on
 * the parsed level alone, without a world. The death camera test goes on stepping the world that
 * Open returns, with an autoplay policy as the rider, until the race is decided, while DeathFocus
 * is tested by itself with plain vectors.
 */
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.platform;
using PedalBridge.Game.race;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>The scene values a level file sets per item, the look it gives its course, and where the death camera turns.</summary>
public class LevelSceneValuesTests
{
    /// <summary>
    /// The two ground pieces leave one gap, from 100 to 130, which the plank tests span and the
    /// rider without hazards falls into.
    /// </summary>
    private const string Course = "\"start\": 0, \"finish\": 200, \"ground\": [ { \"from\": -20, \"to\": 100 }, { \"from\": 130, \"to\": 240 } ]";

    /// <summary>Builds the level's scene in a world of its own, as the game opens a race level.</summary>
    private static (GameWorld World, Scene Scene) Open(string entries, AutoplayPolicy? policy = null)
    {
        // The reset is static and takes no world, so it clears what an earlier test may have left
        // before the new world is built.
        RaceState.Reset();
        var level = LevelFile.Parse($"{{ {Course}{(entries.Length > 0 ? ", " : "")}{entries} }}", "test.json");
        var world = new GameWorld(new ProgressStore(), 1) { Analytics = new LocalAnalytics() };
        GameScenes.Register(world.Scenes, level, "test.json");
        var scene = world.Scenes.OpenNow(1);
        if (policy is AutoplayPolicy p)
        {
            world.InputSource = Autoplay.For(world, p);
        }
        // One frame lets the start routines run. The tests depend on it, for example for the
        // doubled launch distance of scenery.
        world.Frame(1f / 60);
        return (world, scene);
    }

    [Fact]
    public void ItemsWithoutSceneValues_KeepTheGamesOwn()
    {
        var level = LevelFile.Parse($$"""
            { {{Course}},
              "crossings": [ { "x": 60 } ], "blimps": [ { "x": 50 } ], "bots": [ { "x": 10 } ],
              "explosives": [ { "x": 50 } ], "roadside": [ { "x": 10, "kind": "tree" } ] }
            """, "t.json");

        var c = level.Crossings[0];
        Assert.Equal(("far", true, true, 1.3f), (c.Heading, c.LocalForward, c.Sound, c.Height));
        Assert.Equal((30, -5f, "near"), (c.AlarmDistance, c.AlarmX, c.AlarmSide));
        Assert.Equal(1.5f, level.Blimps[0].TurnRate);
        Assert.Equal(LevelBuilder.BotDrag, level.Bots[0].Drag);
        Assert.Equal(LevelBuilder.ExplosiveLaunchDistance, level.Explosives[0].LaunchDistance);
        // Zero stands for a distance the file did not give; the builder then falls back on the one
        // of the item's kind, as the flag shows in the scene test below.
        Assert.Equal(0, level.Roadside[0].LaunchDistance);
        Assert.Equal("hills", level.Look.Backdrop);
        Assert.Equal(Palette.Road, level.Look.RoadColor);
        Assert.Empty(level.Planks);
    }

    /// <summary>
    /// Several rows sit just outside what is accepted: the course has a single gap, so gap 2 is
    /// refused; a plank at z 0 or 3 is in no lane, while -1 is used below; and colours of four or
    /// five hex digits fail where six pass.
    /// </summary>
    [Theory]
    [InlineData("\"crossings\": [ { \"x\": 60, \"heading\": \"left\" } ]", "crossing 1 needs a heading and an alarm side")]
    [InlineData("\"crossings\": [ { \"x\": 60, \"alarm_side\": null } ]", "crossings 1: \"alarm_side\" is null")]
    [InlineData("\"crossings\": [ { \"x\": 60, \"kind\": \"plane\", \"height\": -1 } ]", "crossing 1 needs a height")]
    [InlineData("\"crossings\": [ { \"x\": 60, \"alarm_distance\": -1 } ]", "crossing 1 needs an alarm distance")]
    [InlineData("\"crossings\": [ { \"x\": 60, \"alarm_x\": 1000 } ]", "alarm x within 100")]
    [InlineData("\"blimps\": [ { \"x\": 50, \"turn_rate\": -2 } ]", "blimp 1 needs a turn rate")]
    [InlineData("\"bots\": [ { \"x\": 10, \"drag\": 9 } ]", "bot 1 needs a drag")]
    [InlineData("\"explosives\": [ { \"x\": 50, \"launch_distance\": -5 } ]", "explosive 1 needs a launch distance")]
    [InlineData("\"roadside\": [ { \"x\": 10, \"kind\": \"rock\", \"launch_distance\": 99999 } ]", "roadside entry 1 needs a launch distance")]
    [InlineData("\"planks\": [ { \"gap\": 2, \"z\": 1 } ]", "plank 1 spans gap 2; the course has gaps 1 to 1")]
    [InlineData("\"planks\": [ { \"gap\": 1, \"z\": 0 } ]", "plank 1 needs a lane")]
    [InlineData("\"planks\": [ { \"gap\": 1, \"z\": 3 } ]", "plank 1 needs a lane")]
    [InlineData("\"look\": { \"road\": \"grey\" }", "look.road \"grey\" is not a colour")]
    [InlineData("\"look\": { \"sky\": \"#12345\" }", "look.sky")]
    [InlineData("\"look\": { \"backdrop\": \"moon\" }", "look.backdrop \"moon\"")]
    [InlineData("\"look\": { \"fog_density\": 2 }", "look.fog_density")]
    [InlineData("\"look\": null", "\"look\" is null")]
    [InlineData("\"look\": { \"road\": \"#1020\" }", "look.road")]
    public void BadSceneValue_IsRefusedWithOneLine(string entries, string fault)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse($"{{ {Course}, {entries} }}", "levels/bad.json"));
        Assert.Contains(fault, e.Message);
        Assert.StartsWith("levels/bad.json: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Crossing_FromTheNearSide_Silent_WithItsOwnAlarm_IsBuiltAsWritten()
    {
        var (_, scene) = Open("""
            "crossings": [ { "x": 60, "kind": "plane", "from": 50, "heading": "near", "local_forward": false, "sound": false,
                             "height": 4.5, "alarm_distance": 55, "alarm_x": 8, "alarm_side": "far" } ]
            """);

        var plane = scene.Find("plane_1")!;
        var traffic = plane.GetComponent<train_traffic>()!;
        Assert.False(traffic.localForward);
        Assert.False(traffic.haveAudioAttached);
        // With sound off there is no AudioSource component at all, not one that is muted.
        Assert.Null(plane.GetComponent<AudioSource>());
        // It starts where the reset routine put it: on the near side, at its height, facing the course.
        Assert.Equal(new Vector3(60, 4.5f, 50), plane.Transform.Position);
        // The plane starts at z = 50 and faces the course at smaller z, so its forward Z is -1,
        // compared to three decimals.
        Assert.Equal(-1, plane.Transform.Forward.Z, 3);
        var alarm = scene.Find("crossing_alarm_1")!;
        Assert.Equal(55, alarm.GetComponent<train_alarm>()!.activationDistance);
        // alarm_x is an offset from the crossing: 60 + 8 = 68. The far side is the one with
        // negative z.
        Assert.Equal(68, alarm.Transform.Position.X);
        Assert.True(alarm.Transform.Position.Z < 0);
    }

    [Fact]
    public void BlimpBotCrateSceneryAndPlank_TakeTheirValuesFromTheFile()
    {
        var (_, scene) = Open("""
            "blimps": [ { "x": 50, "turn_rate": 3.5 } ],
            "bots": [ { "x": 10, "z": 1, "drag": 0.5 } ],
            "explosives": [ { "x": 50, "launch_distance": 90 } ],
            "roadside": [ { "x": 10, "kind": "pine", "launch_distance": 120 }, { "x": 30, "kind": "flag" } ],
            "planks": [ { "gap": 1, "z": -1 } ]
            """);

        Assert.Equal(3.5f, scene.Find("blimp_1")!.GetComponent<physics_path>()!.rot_speed);
        Assert.Equal(0.5f, scene.Find("bot_1")!.GetComponent<Rigidbody>()!.Drag);
        Assert.Equal(90, scene.Find("tnt_1")!.GetComponent<LerpEffect>()!.launchDistance);
        // Scenery doubles its launch distance when it starts; a flag keeps the kind's own.
        Assert.Equal(240, scene.Find("pine_1")!.GetComponent<LerpEffect>()!.launchDistance);
        // The number in a name is the item's place in the roadside list, not a count per kind, so
        // the only flag is flag_2.
        Assert.Equal(LevelBuilder.FlagLaunchDistance, scene.Find("flag_2")!.GetComponent<LerpEffect>()!.launchDistance);
        var plank = scene.Find("plank_1")!;
        // The plank is centred on the gap, (100 + 130) / 2 = 115. Its box is 32 long over a gap of
        // 30, so it overlaps the ground by one unit at each end, and as it is no trigger it is
        // solid to ride on.
        Assert.Equal(new Vector3(115, -0.1f, -1), plank.Transform.Position);
        var box = plank.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        Assert.Equal(32, box.Size.X);
    }

    [Fact]
    public void Look_ColoursTheCourseTheSkyAndTheScenery()
    {
        var (_, scene) = Open("""
            "roadside": [ { "x": 10, "kind": "tree" } ],
            "look": { "road": "#102030", "grass": "#405060", "cliff": "#708090", "water": "#a0b0c0", "sky": "#d0e0f0",
                      "fog": "#111111", "fog_density": 0.02, "backdrop": "city", "backdrop1": "#222222", "clouds": false }
            """);

        // Road is part 0 and grass part 1, so reordering the parts of the ground mesh breaks these
        // lines; the cliff is searched for by colour.
        var ground = scene.Find("ground_1")!.GetComponent<MeshRenderer>()!.Parts;
        Assert.Equal(Color.FromHex(0x102030), ground[0].Color);
        Assert.Equal(Color.FromHex(0x405060), ground[1].Color);
        Assert.Contains(ground, p => p.Color == Color.FromHex(0x708090));
        Assert.Equal(Color.FromHex(0xA0B0C0), scene.Find("die_zone_1")!.GetComponent<MeshRenderer>()!.Parts[0].Color);
        var camera = scene.FindWithTag(Tags.MainCamera)!.GetComponent<Camera>()!;
        Assert.Equal((Color.FromHex(0xD0E0F0), Color.FromHex(0x111111), 0.02f), (camera.Background, camera.FogColor, camera.FogDensity));
        // The object keeps the name hills with a city backdrop too; a box in the backdrop1 colour
        // tells that the city was built.
        Assert.Contains(scene.Find("hills")!.GetComponent<MeshRenderer>()!.Parts, p => p.Kind == MeshKind.Box && p.Color == Color.FromHex(0x222222));
        Assert.Null(scene.Find("clouds"));
        // The patch the tree stands on is the level's grass, not the game's.
        var tree = scene.Find("tree_1")!.GetComponent<MeshRenderer>()!.Parts;
        Assert.Contains(tree, p => p.Color == Color.FromHex(0x405060));
        Assert.DoesNotContain(tree, p => p.Color == Palette.Grass);
    }

    /// <summary>
    /// The race camera turns, after the death, to where the rider went down: a crate on the road before
    /// the gap, or the gap itself.
    /// </summary>
    [Theory]
    [InlineData("\"explosives\": [ { \"x\": 50, \"fly_in\": false } ]", 50f, 0.5f)]
    [InlineData("\"crossings\": [ { \"x\": 40, \"speed\": 40, \"from\": 30, \"restart_time\": 60, \"activation\": 15 } ]", 40f, 1f)]
    [InlineData("", 115f, LevelBuilder.WaterY)]
    public void DeathCamera_TurnsToWhereTheRiderFell(string hazards, float x, float y)
    {
        // Without a hazard the expected place is the middle of the gap, (100 + 130) / 2 = 115, at
        // water height; the other rows expect the x of their crate or crossing.
        var (world, scene) = Open(hazards, AutoplayPolicy.Careless);
        var camera = scene.FindWithTag(Tags.MainCamera)!.GetComponent<CameraController>()!;

        // The limit is 60 * 30 = 1800 frames, or 30 seconds of game time, so a rider who survives
        // ends the loop, and the check for "died" then fails.
        for (int i = 0; i < 60 * 30 && RaceOutcome.Last == "none"; i++)
        {
            world.Frame(1f / 60);
        }
        // The loop stops as soon as the outcome is set; one more frame lets the camera take up the
        // place of the fall.
        world.Frame(1f / 60);

        Assert.Equal("died", RaceOutcome.Last);
        Assert.Equal(x, camera.playerBody.X);
        Assert.Equal(y, camera.playerBody.Y);
    }

    [Fact]
    public void DeathFocus_Nearest_IsMeasuredAlongTheCourse_TiesKeepTheEarlier()
    {
        Vector3[] places = [new(100, -6, 0), new(50, 0.5f, 0), new(150, 1, 0)];

        // Along x the distances from 60 are 40, 10 and 90, so the second place wins.
        Assert.Equal(places[1], DeathFocus.Nearest(places, new Vector3(60, -30, 0)));
        // 125 is 25 away from both 100 and 150. Straight-line distance would pick the third place,
        // since the first lies lower at y = -6 (about 25.7 against 25.0), so this line also shows
        // that height is ignored.
        Assert.Equal(places[0], DeathFocus.Nearest(places, new Vector3(125, 0, 0)));
        Assert.Equal(places[2], DeathFocus.Nearest(places, new Vector3(400, 0, 0)));
    }
}
