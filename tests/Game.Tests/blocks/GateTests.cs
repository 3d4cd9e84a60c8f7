using System.Numerics;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.blocks;

public class GateTests
{
    private static multiplier Multiplier(BlockFixture f, int factor, int pileCap = 0)
    {
        var gate = f.Scene.CreateObject("gate", new Vector3(50, 0, 0));
        var label = f.Scene.CreateObject("label", gate).AddComponent(new WorldText());
        var at = f.Scene.CreateObject("at", gate);
        var m = gate.AddComponent(new multiplier { block = Blocks.Template, instantiatePos = at.Transform, MultiplierCount = factor, multiplierText = label, pileCap = pileCap });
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
        Assert.Equal(after - stacked, f.World.Audio.Playing.Count - soundsBefore);
        Assert.All(CubeManager.CubeList, b => Assert.Equal(f.Player.Transform, b.Transform.Parent));
        Assert.All(CubeManager.CubeList.Skip(stacked), b => Assert.True(b.GetComponent<CubeManager>()!.isMultiplierPickup));
        Assert.True(gate.interactionDone);

        Contacts.Enter(gate, ColliderOn(f, Tags.Player));
        Assert.Equal(after, CubeManager.PlayerCubes);
    }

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
