/*
 * Checks that scene copies built ahead of need behave like fresh ones, and that a retired object
 * goes back to its pool switched off but alive. Crate describes a two-object tree whose root
 * carries a Witness and whose lid carries a Recorder, both writing to one shared list, so the
 * order of entries shows the order of wake-up across the tree. The first test asks for copies
 * through Instantiate and compares that list and the scene's contents. The Retire tests run a
 * one-second delay frame by frame and then look at the pool's count.
 */
using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

public class ObjectPoolTests
{
    /// <summary>Logs what it sees when it wakes: where its object stands, under whom, and whether the rest of its tree is there.</summary>
    private sealed class Witness : Component
    {
        public List<string> Log { get; set; } = [];

        /// <summary>
        /// Reads place, parent and lid at the moment of waking, so a copy woken before it was
        /// placed, parented or fully built would log different text. A dash stands for a missing
        /// parent or lid.
        /// </summary>
        protected internal override void Awake() =>
            Log.Add($"awake at {Transform.Position} under {Transform.Parent?.GameObject.Name ?? "-"}, lid {GetComponentInChildren<Recorder>()?.Label ?? "-"}");

        /// <summary>
        /// Needs a first child, which Crate provides as the lid; without one the index throws.
        /// </summary>
        protected internal override void OnEnable() => Log.Add($"enable, lid active {Transform.Children[0].GameObject.ActiveInHierarchy}");

        protected internal override void Start() => Log.Add("start");
    }

    /// <summary>
    /// The root gets its Witness before the lid exists, and the expected log follows that order:
    /// the root's awake and enable come ahead of the lid's.
    /// </summary>
    private static Prefab Crate(List<string> log) => new("crate", s =>
    {
        var root = s.CreateObject("crate");
        root.AddComponent(new Witness { Log = log });
        s.CreateObject("lid", root).AddComponent(new Recorder { Log = log, Label = "lid" });
        return root;
    });

    /// <summary>
    /// The rows cover an empty pool (0, 1), a pool used up exactly (1, 1), one with a copy left
    /// over (3, 2), and one that runs dry so that the second copy must be built on demand (1, 2).
    /// </summary>
    [Theory]
    // copies built ahead, copies asked for: the last one asked for is watched
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(1, 2)]
    public void Instantiate_OfACopyBuiltAhead_WakesAsAFreshCopyDoes(int ahead, int asked)
    {
        var log = new List<string>();
        var crate = Crate(log);
        var (world, scene) = TestWorld.With(s =>
        {
            s.CreateObject("shelf", new Vector3(10, 0, 0));
            s.Prebuild(crate, ahead);
        });
        world.Frame(TestWorld.Frame);
        // Copies built ahead neither wake nor show.
        Assert.Empty(log);
        Assert.Null(scene.Find("crate"));
        Assert.Empty(scene.All<Witness>());

        var shelf = scene.Find("shelf")!.Transform;
        GameObject made = null!;
        for (int i = 0; i < asked; i++)
        {
            // Cleared on each pass so that the last copy's entries remain. Earlier copies still
            // run in this frame but add nothing, because Witness has no update and Recorder logs
            // just its first step and update.
            log.Clear();
            // The shelf stands at (10, 0, 0), yet the copy is expected at (1, 2, 3): the position
            // given is a world place, not an offset from the parent.
            made = scene.Instantiate(crate, new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), shelf);
            world.Frame(TestWorld.Frame);
        }

        Assert.Equal(["awake at <1, 2, 3> under shelf, lid lid", "enable, lid active True", "lid.awake", "lid.enable", "start", "lid.start", "lid.fixed", "lid.update", "lid.late"], log);
        Assert.Same(shelf, made.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
        // A new copy comes last among the scene's objects, its tree in build order.
        Assert.Equal(["crate", "lid"], scene.Objects.Skip(scene.Objects.Count - 2).Select(o => o.Name));
        Assert.Equal(asked, scene.All<Witness>().Count);
        // Three built and two asked for leave 1; one built and two asked for leave 0, not -1.
        Assert.Equal(Math.Max(0, ahead - asked), scene.Pool(crate).Count);
    }

    [Fact]
    public void Retire_SwitchesOffAtTheDelayedDestroysMoment_WithoutDestroying()
    {
        var log = new List<string>();
        GameObject spark = null!;
        var (world, scene) = TestWorld.With(s => spark = s.CreateObject("spark"));
        spark.AddComponent(new Recorder { Log = log });
        var pool = scene.Pool("sparks");

        scene.Retire(spark, 1f, pool);
        // 59 frames are about 0.98 s, just short of the delay; the two more below make about 1.02
        // s, so rounding in the clock cannot decide the result.
        world.Frames(59);
        Assert.True(spark.ActiveInHierarchy);
        Assert.Equal(0, pool.Count);
        world.Frames(2);

        Assert.False(spark.ActiveInHierarchy);
        Assert.False(spark.IsDestroyed);
        Assert.Null(scene.Find("spark"));
        Assert.Equal(1, pool.Count);
        Assert.Contains("r.disable", log);
        Assert.DoesNotContain("r.destroy", log);
    }

    [Fact]
    public void Retire_OfAnObjectDestroyedMeanwhile_PutsNothingBack()
    {
        GameObject spark = null!;
        var (world, scene) = TestWorld.With(s => spark = s.CreateObject("spark"));
        var pool = scene.Pool("sparks");

        scene.Retire(spark, 1f, pool);
        world.Frame(TestWorld.Frame);
        scene.Destroy(spark);
        // 90 frames are 1.5 s, well past the moment at which the retirement would have put the
        // object into the pool.
        world.Frames(90);

        Assert.True(spark.IsDestroyed);
        Assert.Equal(0, pool.Count);
    }
}
