/*
 * Checks when destroyed objects go and what they leave behind. Scene.Destroy lets an object live
 * until the end of the frame, or for a given delay; DestroyImmediate removes it at once; opening
 * another scene destroys what the old one holds. The tests build a scene with TestWorld.With,
 * advance it by frames where needed, and then look at the scene's lookups or at the log a Recorder
 * keeps of its callbacks.
 */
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

        // One second is 60 frames: at 59 the parent is still found, at 61 it is gone and the child
        // with it.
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
        // The call alone changes nothing yet, so code later in the same frame still sees a live
        // object.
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
        // The child has no offset of its own, so its world position equals the root's and shows
        // that the placement reached the whole tree.
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Children[0].Position);
        Assert.Contains("r.start", a.GetComponent<Recorder>()!.Log);
    }

    /// <summary>Spawns an object from its OnDestroy, as a death effect might while its scene closes.</summary>
    private sealed class SpawnsOnDestroy : Component
    {
        public List<GameObject> Spawned { get; } = [];

        protected internal override void OnDestroy()
        {
            // The guard keeps this to one spawned object however often the callback runs.
            if (Spawned.Count == 0)
            {
                Spawned.Add(Scene.CreateObject("spawned"));
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyedObjects_LeaveEveryLookup_InOrder_WhetherDestroyedNowOrAtFrameEnd(bool immediate)
    {
        var (world, scene) = TestWorld.With(s =>
        {
            for (int i = 0; i < 6; i++)
            {
                s.CreateObject($"o{i}").AddComponent(new Recorder { Label = $"r{i}" });
            }
        });
        world.Frame(TestWorld.Frame);
        // One near the front and one near the back, so the survivors around each gap must keep
        // their order.
        var doomed = new[] { scene.Find("o1")!, scene.Find("o4")! };
        foreach (var go in doomed)
        {
            if (immediate)
            {
                scene.DestroyImmediate(go);
            }
            else
            {
                scene.Destroy(go);
            }
        }
        // The immediate case runs no frame, so its lookups must be right straight after the call.
        if (!immediate)
        {
            world.Frame(TestWorld.Frame);
        }

        Assert.Equal(["o0", "o2", "o3", "o5"], scene.Objects.Select(o => o.Name));
        Assert.Equal(["r0", "r2", "r3", "r5"], scene.All<Recorder>().Select(r => r.Label));
        Assert.Equal(["r0", "r2", "r3", "r5"], scene.All<Component>().Select(c => ((Recorder)c).Label));
        Assert.Null(scene.Find("o4"));
        Assert.Equal("r0", scene.FindObjectOfType<Recorder>()!.Label);

        // A later object still lands at the end, after the survivors.
        scene.CreateObject("late").AddComponent(new Recorder { Label = "late" });
        Assert.Equal("late", scene.Objects[^1].Name);
        Assert.Equal("late", scene.All<Recorder>()[^1].Label);
    }

    [Fact]
    public void ClosingAScene_DestroysWhatAnOnDestroyCreates()
    {
        var (world, scene) = TestWorld.With(s => s.CreateObject("spawner").AddComponent(new SpawnsOnDestroy()));
        world.Frame(TestWorld.Frame);
        var spawner = scene.All<SpawnsOnDestroy>()[0];

        // Opening the next scene closes this one, which calls OnDestroy; the object created there
        // arrives in the middle of the teardown and must be destroyed too. No frame runs before
        // the checks, so all of it has to happen inside OpenNew.
        world.Scenes.OpenNew("next", _ => { });

        Assert.True(scene.IsUnloaded);
        Assert.True(spawner.Spawned[0].IsDestroyed);
        Assert.Empty(scene.Objects);
    }
}
