/*
 * Checks the gates that multiply or shrink the player's pile, the bound on how many blocks a
 * level's gates can make, and that blocks built ahead behave like fresh ones. Helpers put a gate
 * and a tagged collider into a BlockFixture, and Contacts.Enter hands the pair over directly, so
 * nothing has to move or overlap. Results are read from the static pile in CubeManager and from
 * the gate's interactionDone flag, which marks it as spent.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.blocks;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.blocks;

public class GateTests
{
    /// <summary>
    /// A pileCap of 0 leaves the pile without a limit, which the tests that omit it count on. The
    /// frame run before returning gives the gate time to set its label, which is read straight
    /// afterwards.
    /// </summary>
    private static multiplier Multiplier(BlockFixture f, int factor, int pileCap = 0)
    {
        var gate = f.Scene.CreateObject("gate", new Vector3(50, 0, 0));
        var label = f.Scene.CreateObject("label", gate).AddComponent(new WorldText());
        var at = f.Scene.CreateObject("at", gate);
        var m = gate.AddComponent(new multiplier { block = BlockBuilder.Template, instantiatePos = at.Transform, MultiplierCount = factor, multiplierText = label, pileCap = pileCap });
        f.World.Frames(1);
        return m;
    }

    private static minimizer Minus(BlockFixture f, int count)
    {
        var gate = f.Scene.CreateObject("gate", new Vector3(50, 0, 0));
        var label = f.Scene.CreateObject("label", gate).AddComponent(new WorldText());
        var m = gate.AddComponent(new minimizer { MinusCount = count, MinimiserText = label });
        f.World.Frames(1);
        return m;
    }

    private static Collider ColliderOn(BlockFixture f, string tag)
    {
        var rider = f.Scene.CreateObject(tag + "_rider");
        rider.Tag = tag;
        return rider.AddComponent(new BoxCollider());
    }

    /// <summary>
    /// The gate adds factor times the pile but stops at the cap: 5 + 20 × 5 would be 105 and ends
    /// at 12. A pile already at or over the cap keeps its size, such as 15 with a cap of 12, while
    /// 3 + 2 × 3 = 9 is far from 100.
    /// </summary>
    [Theory]
    [InlineData(20, 5, 12, 12)]
    [InlineData(20, 12, 12, 12)]
    [InlineData(20, 15, 12, 15)]
    [InlineData(2, 3, 100, 9)]
    public void Multiplier_StopsCreatingBlocksAtThePileCap_AndIsSpentAllTheSame(int factor, int stacked, int cap, int after)
    {
        var f = new BlockFixture();
        f.Stack(stacked);
        var gate = Multiplier(f, factor, cap);

        Contacts.Enter(gate, ColliderOn(f, Tags.Player));

        Assert.Equal(after, CubeManager.PlayerCubes);
        Assert.Equal(after, CubeManager.CubeList.Count);
        Assert.True(gate.interactionDone);
    }

    [Theory]
    // blocks built ahead: all taken by the pickups before the gate, some left for the gate, more than it needs
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(40)]
    public void Multiplier_WithBlocksBuiltAhead_StacksAndLaysThemAsFreshOnes(int ahead)
    {
        var fresh = Burst(0, out _);
        var built = Burst(ahead, out int left);

        Assert.Equal(fresh, built);
        // A run uses 15 blocks, 5 stacked and 10 made by the gate, so 3 or 10 built ahead are used
        // up and 40 leaves 25.
        Assert.Equal(Math.Max(0, ahead - 15), left);
    }

    /// <summary>
    /// The bound comes from the best pile size, not the largest: with a factor of 2 and a cap of
    /// 12, a pile of 4 makes 8 but one of 5 only 7. In the last row a pile of 167 makes 333. Gates
    /// are taken by X whatever their order in the file, and a gate at 5 has just the five blocks at
    /// 0 to 4 before it, which make 10.
    /// </summary>
    [Theory]
    // blocks lying before the gates (row at 0, spacing 1), gates "x:value" in file order, cap, most made
    [InlineData(10, "50:2", 500, 20)]
    [InlineData(10, "50:2", 12, 8)]
    [InlineData(10, "50:3 60:2", 500, 30 + 80)]
    [InlineData(10, "60:2 50:3", 500, 30 + 80)]
    [InlineData(10, "5:2", 500, 10)]
    [InlineData(0, "50:2", 500, 0)]
    [InlineData(400, "500:2", 500, 333)]
    public void GateBlocksAtMost_IsTheMostTheGatesCanMakeInCourseOrder(int lying, string gates, int cap, int most)
    {
        var level = new PedalBridge.Game.scenes.LevelFile { PileCap = cap };
        level.Blocks.Add(new PedalBridge.Game.scenes.BlockRow { X = 0, Count = lying, Spacing = 1 });
        foreach (var g in gates.Split(' '))
        {
            var parts = g.Split(':');
            level.Gates.Add(new PedalBridge.Game.scenes.GateSpot { X = float.Parse(parts[0]), Kind = "multiply", Value = int.Parse(parts[1]) });
        }
        // This minus gate must not lower the bound: if it were counted, the first row would come
        // out below 20.
        level.Gates.Add(new PedalBridge.Game.scenes.GateSpot { X = 1, Kind = "minus", Value = 3 });

        Assert.Equal(most, PedalBridge.Game.scenes.LevelBuilder.GateBlocksAtMost(level));
    }

    /// <summary>Five blocks stacked, a ×2 gate, the pile laid as a bridge and left to fall loose: what every block was at each stage.</summary>
    private static List<string> Burst(int ahead, out int left)
    {
        var f = new BlockFixture();
        f.Scene.Prebuild(BlockBuilder.Template, ahead);
        f.Stack(5);
        var gate = Multiplier(f, 2);
        Contacts.Enter(gate, ColliderOn(f, Tags.Player));
        left = f.Scene.Pool(BlockBuilder.Template).Count;

        var seen = new List<string>();
        seen.AddRange(CubeManager.CubeList.Select(b => "made " + Describe(b)));
        f.Steps(1);
        seen.AddRange(CubeManager.CubeList.Select(b => "stacked " + Describe(b)));
        f.Hold(true);
        // Fifteen steps lay the whole pile, one block each. The 50 steps after the release last 1
        // s, longer than the 0.7 s a laid block stays fixed.
        f.Steps(15);
        f.Hold(false);
        seen.AddRange(generateTiles.pathList.Select(b => "laid " + Describe(b)));
        f.Steps(50);
        seen.AddRange(generateTiles.pathList.Select(b => "loose " + Describe(b)));
        seen.Add($"pile {CubeManager.PlayerCubes}, sounds {f.World.Audio.Playing.Count}");
        return seen;
    }

    /// <summary>
    /// Puts the state a reused block could carry over into text, so that two runs compare as lists
    /// of strings. The invariant culture and fixed decimals keep the numbers alike under any
    /// locale; a missing parent shows as a dash and a missing body as blanks.
    /// </summary>
    private static string Describe(GameObject b)
    {
        var cube = b.GetComponent<CubeManager>()!;
        var collider = b.GetComponent<BoxCollider>()!;
        var body = b.GetComponent<Rigidbody>();
        var t = b.Transform;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{b.Name} under {t.Parent?.GameObject.Name ?? "-"} at {t.Position:F4} turned {t.Rotation:F4} scaled {t.LocalScale:F3}, " +
            $"{cube.State} taken {cube.interactionDone} gate {cube.isMultiplierPickup} sound {cube.sm is not null}, " +
            $"trigger {collider.IsTrigger} on {collider.AttachedRigidbody?.GameObject.Name ?? "-"}, body {body?.Velocity:F4} asleep {body?.IsSleeping}");
    }

    [Theory]
    [InlineData(2, 5, 15, "X2")]
    [InlineData(3, 4, 16, "X3")]
    [InlineData(2, 0, 0, "X2")]
    public void Multiplier_AddsFactorTimesPile_OnceAndShowsLabel(int factor, int stacked, int after, string label)
    {
        var f = new BlockFixture();
        f.Stack(stacked);
        var gate = Multiplier(f, factor);
        Assert.Equal(label, gate.multiplierText.Text);
        int soundsBefore = f.World.Audio.Playing.Count;

        Contacts.Enter(gate, ColliderOn(f, Tags.Player));

        Assert.Equal(after, CubeManager.PlayerCubes);
        Assert.Equal(after, CubeManager.CubeList.Count);
        // Each block made by the gate starts one sound; the difference leaves out those already
        // playing.
        Assert.Equal(after - stacked, f.World.Audio.Playing.Count - soundsBefore);
        Assert.All(CubeManager.CubeList, b => Assert.Equal(f.Player.Transform, b.Transform.Parent));
        // New blocks join the end of the list, so skipping the stacked ones leaves those the gate
        // made.
        Assert.All(CubeManager.CubeList.Skip(stacked), b => Assert.True(b.GetComponent<CubeManager>()!.isMultiplierPickup));
        Assert.True(gate.interactionDone);

        Contacts.Enter(gate, ColliderOn(f, Tags.Player));
        Assert.Equal(after, CubeManager.PlayerCubes);
    }

    /// <summary>
    /// Taking 3 from a pile of 2 stops at 0. The first row is the one that would show a second
    /// charge, as it has blocks left to lose.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2, "-3")]
    [InlineData(2, 3, 0, "-3")]
    public void Minus_ThrowsCountOffThePile(int stacked, int count, int after, string label)
    {
        var f = new BlockFixture();
        f.Stack(stacked);
        var gate = Minus(f, count);
        Assert.Equal(label, gate.MinimiserText.Text);

        Contacts.Enter(gate, ColliderOn(f, Tags.Player));

        Assert.Equal(after, CubeManager.PlayerCubes);
        Assert.True(gate.interactionDone);

        // Spent: riding through again takes nothing more.
        Contacts.Enter(gate, ColliderOn(f, Tags.Player));
        Assert.Equal(after, CubeManager.PlayerCubes);
    }

    /// <summary>
    /// Had both gates worked, the four blocks would have become 12 and then 10.
    /// </summary>
    [Theory]
    [InlineData(Tags.Bot)]
    [InlineData(Tags.Enemy)]
    [InlineData("Untagged")]
    public void AnythingButThePlayerThroughGates_DoesNothingAndLeavesThemArmed(string tag)
    {
        var f = new BlockFixture();
        f.Stack(4);
        var times = Multiplier(f, 2);
        var minus = Minus(f, 2);
        var bot = ColliderOn(f, tag);

        Contacts.Enter(times, bot);
        Contacts.Enter(minus, bot);

        Assert.Equal(4, CubeManager.PlayerCubes);
        Assert.False(times.interactionDone);
        Assert.False(minus.interactionDone);
    }
}
