using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void DelayedDestroy_RemovesObjectAfterGameDelay_WithChildren()
    {
        var log = new List<string>();
        GameObject parent = null!;
        var (world, scene) = TestWorld.With(s =>
        {
            parent = s.CreateObject("parent");
            s.CreateObject("child", parent).AddComponent(new Recorder { Log = log, Label = "c" });
        });
        scene.Destroy(parent, 1f);

        world.Frames(59);
        Assert.NotNull(scene.Find("parent"));
        world.Frames(2);

        Assert.Null(scene.Find("parent"));
        Assert.Null(scene.Find("child"));
        Assert.Contains("c.destroy", log);
        Assert.True(parent.IsDestroyed);
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame()
    {
        var (world, scene) = TestWorld.With(s => s.CreateObject("a"));
        var a = scene.Find("a")!;
        scene.Destroy(a);
        Assert.False(a.IsDestroyed);
        world.Frame(TestWorld.Frame);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Prefab_BuildsFreshTreesThatWakeTogether()
    {
        var prefab = new Prefab("block", s =>
        {
            var root = s.CreateObject("block");
            s.CreateObject("label", root).Tag = "label";
            root.AddComponent(new Recorder());
            return root;
        });
        var (world, scene) = TestWorld.With(_ => { });

        var a = scene.Instantiate(prefab, new Vector3(1, 2, 3), Quaternion.Identity);
        var b = scene.Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        world.Frame(TestWorld.Frame);

        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Children[0].Position);
        Assert.Contains("r.start", a.GetComponent<Recorder>()!.Log);
    }
}
