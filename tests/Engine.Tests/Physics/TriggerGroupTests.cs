/*
 * Runs a carrier with a column of trigger blocks past a post, with GroupChildTriggers on and off,
 * and checks that contacts and ray hits come out the same. Build makes the world, hangs a
 * ContactLog on the carrier, the blocks and the post, and sets the carrier moving; the tests then
 * step the world and read the logs, cast rays or count the body's shapes. Where two piles are
 * compared, the ungrouped one is the reference, and Logs turns each run into one string. Other
 * tests rearrange the pile between steps to see that the group follows.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

/// <summary>
/// A carrier body with a column of child triggers (a pile on a bike): grouped into one covering box or
/// kept one shape each, every member must see, and be seen by, exactly the same things.
/// </summary>
public class TriggerGroupTests
{
    /// <summary>
    /// Blocks are 0.25 high, so this spacing leaves a gap of 0.02 between neighbours, which a ray
    /// can pass through.
    /// </summary>
    private const float Step = 0.27f;
    private static readonly Vector3 BlockSize = new(1f, 0.25f, 0.5f);

    private sealed class Pile
    {
        public GameWorld World = null!;
        public Rigidbody Carrier = null!;
        public ContactLog CarrierLog = null!;
        /// <summary>
        /// Index 0 holds block_1, so Blocks[3] is block_4, the one level with the post by default.
        /// </summary>
        public List<ContactLog> Blocks = [];
        public ContactLog Post = null!;
    }

    /// <summary>A carrier at x −3 with <paramref name="count"/> blocks stacked 0.27 apart, and a small post at the height of block <paramref name="postAt"/>.</summary>
    private static Pile Build(bool grouped, bool kinematic, int count = 6, int postAt = 4, bool postIsTrigger = false)
    {
        var p = new Pile();
        p.World = PhysicsFixture.Open(scene =>
        {
            var carrierBox = scene.Box("carrier", new Vector3(-3, 0, 0), new Vector3(0.4f, 0.2f, 0.4f));
            p.Carrier = carrierBox.GameObject.AddComponent<Rigidbody>();
            p.Carrier.UseGravity = false;
            p.Carrier.IsKinematic = kinematic;
            p.Carrier.GroupChildTriggers = grouped;
            p.CarrierLog = carrierBox.GameObject.AddComponent<ContactLog>();
            for (int i = 1; i <= count; i++)
            {
                var block = scene.Box($"block_{i}", Vector3.Zero, BlockSize, trigger: true, parent: carrierBox.GameObject);
                // Counted from the carrier, so block 4 stands at y 1.08 and spans 0.955 to 1.205.
                // The post there is only 0.05 high and touches no other block.
                block.Transform.LocalPosition = new Vector3(0, Step * i, 0);
                p.Blocks.Add(block.GameObject.AddComponent<ContactLog>());
            }
            p.Post = scene.Box("post", new Vector3(0, Step * postAt, 0), new Vector3(0.3f, 0.05f, 0.3f), trigger: postIsTrigger).GameObject.AddComponent<ContactLog>();
        });
        // In 100 steps the carrier travels 10, from x −3 to 7. Blocks overlap the post while x is
        // between −0.65 and 0.65, so a full run holds both the enter and the exit.
        p.Carrier.Velocity = new Vector3(5, 0, 0);
        return p;
    }

    /// <summary>
    /// Distinct keeps the first of each repeated entry, so two runs compare by what was reported
    /// and in which order, not by how often.
    /// </summary>
    private static string Logs(Pile p) =>
        string.Join(" | ", p.Blocks.Select(b => b.GameObject.Name + "[" + string.Join(",", b.Entries.Distinct()) + "]"))
        + " | carrier[" + string.Join(",", p.CarrierLog.Entries.Distinct()) + "] | post[" + string.Join(",", p.Post.Entries.Distinct()) + "]";

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Pile_ThroughAPost_OnlyTheBlockAtItsHeightReports_ToItselfAndTheCarrier(bool kinematic, bool postIsTrigger)
    {
        var grouped = Build(grouped: true, kinematic, postIsTrigger: postIsTrigger);
        var single = Build(grouped: false, kinematic, postIsTrigger: postIsTrigger);

        grouped.World.Steps(100);
        single.World.Steps(100);

        Assert.Equal(Logs(single), Logs(grouped));
        var hit = grouped.Blocks[3];
        // Counted apart from the log comparison, because Distinct would hide a second enter or
        // exit.
        Assert.Equal(1, hit.Count("enter"));
        Assert.Equal(1, hit.Count("exit"));
        Assert.Equal("enter:post", hit.Entries[0]);
        Assert.All(grouped.Blocks.Where(b => b != hit), b => Assert.Empty(b.Entries));
        Assert.Equal(1, grouped.CarrierLog.Count("enter"));
        // The post must be told of the block itself, not of the carrier or the covering box.
        Assert.Equal(["enter:block_4"], grouped.Post.Entries.Where(e => e.StartsWith("enter", StringComparison.Ordinal)));
        // Triggers push nothing.
        Assert.Equal(5f, grouped.Carrier.Velocity.X, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(1000)]
    public void GroupedPile_IsOneShapeInTheWorld_WhateverItsSize(int count)
    {
        var p = Build(grouped: true, kinematic: false, count: count);
        p.World.Steps(1);

        // The carrier's own box and the one covering box.
        Assert.Equal(2, p.Carrier.Body!.Shapes.Count);
    }

    /// <summary>
    /// Levels are in units of Step. 4.5 gives y 1.215, in the gap between block 4 (top 1.205) and
    /// block 5 (bottom 1.225); 7 gives 1.89, above block 6's top at 1.745. At 4.5 the ray does
    /// cross the covering box, which must not count as a hit.
    /// </summary>
    [Theory]
    [InlineData(4, "block_4")]
    [InlineData(4.5f, null)]
    [InlineData(6, "block_6")]
    [InlineData(7, null)]
    public void Ray_AcrossThePile_HitsTheBlockAtItsHeight_AndPassesBetweenBlocks(float level, string? expected)
    {
        foreach (bool grouped in new[] { true, false })
        {
            var p = Build(grouped, kinematic: false);
            // Stopped before the first step, so the pile is still at x −3 where the ray crosses
            // it.
            p.Carrier.Velocity = Vector3.Zero;
            p.World.Steps(1);
            var physics = p.World.ActiveScene!.Physics;

            bool found = physics.Raycast(new Vector3(-3, Step * level, -5), Vector3.UnitZ, 20, out var hit);

            Assert.Equal(expected is not null, found);
            if (expected is not null)
            {
                Assert.Equal(expected, hit.GameObject.Name);
                Assert.Equal(5 - BlockSize.Z / 2, hit.Distance, 3);
            }
        }
    }

    [Fact]
    public void StaticColliderMadeThisFrame_IsSeenByARayAtOnce()
    {
        var p = Build(grouped: true, kinematic: false);
        p.World.Steps(1);
        var scene = p.World.ActiveScene!;
        scene.Box("wall", new Vector3(10, 0, 0), new Vector3(1, 4, 4));

        // No step runs between making the wall and casting, so the query itself must take in the
        // new collider. Its near face is at x 9.5, 4.5 from the origin.
        Assert.True(scene.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, 20, out var hit));
        Assert.Equal("wall", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void BlockMovedOnThePile_ReportsFromItsNewPlace()
    {
        var p = Build(grouped: true, kinematic: false);
        p.World.Steps(1);
        p.Blocks[0].Transform.LocalPosition = new Vector3(0, Step * 4, 0);
        // Lifted to y 1.68, clear of the post but overlapping blocks 5 and 6, so its empty log
        // also shows that members do not report each other.
        p.Blocks[3].Transform.LocalPosition = new Vector3(0, Step * 4 + 0.6f, 0);

        p.World.Steps(100);

        Assert.Empty(p.Blocks[3].Entries);
        Assert.Equal(1, p.Blocks[0].Count("enter"));
    }

    [Fact]
    public void BlockTakenOffThePile_LeavesTheGroup_AndStandsOnItsOwn()
    {
        var p = Build(grouped: true, kinematic: false);
        p.World.Steps(1);
        var top = p.Blocks[5].GameObject;

        top.Transform.SetParent(null);
        top.AddComponent<Rigidbody>().UseGravity = false;
        top.GetComponent<BoxCollider>()!.IsTrigger = false;
        p.World.Steps(1);

        // The five blocks left still share one covering box. Had the top block, now solid, stayed
        // on this body, it would have added a third shape.
        Assert.Equal(2, p.Carrier.Body!.Shapes.Count);
        var own = top.GetComponent<BoxCollider>()!;
        Assert.Equal(top.GetComponent<Rigidbody>(), own.AttachedRigidbody);
        Assert.Equal(p.Carrier, p.Blocks[0].GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CarrierCentreOfMassMoving_LeavesEveryMemberWhereItStands(bool weightLeavesAgain)
    {
        // A solid weight on the carrier moves its centre of mass up among the blocks; taken off again
        // before the next step, as a laid block is, it moves it there and back.
        var grouped = Build(grouped: true, kinematic: false);
        var single = Build(grouped: false, kinematic: false);
        foreach (var p in new[] { grouped, single })
        {
            var scene = p.World.ActiveScene!;
            // The weight's top is at y 1.7, just under block 6's at 1.745, so the downward ray
            // below meets the block first, at 5 − 1.745 = 3.255.
            var weight = scene.Box("weight", new Vector3(-3, 1.2f, 0), Vector3.One, parent: p.Carrier.GameObject);
            Assert.True(p.Carrier.CenterOfMass.Y > 1f);
            // Straight down onto the top block, before any step has placed the pile again: met at its top face.
            Assert.True(scene.Physics.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, 10, out var hit));
            Assert.Equal("block_6", hit.Collider.GameObject.Name);
            Assert.Equal(5 - (Step * 6 + BlockSize.Y / 2), hit.Distance, 3);
            if (weightLeavesAgain)
            {
                weight.Transform.SetParent(null);
                // Dropped far below, so the freed weight cannot touch the post or the pile and add
                // entries to the logs.
                weight.Transform.Position = new Vector3(0, -50, 0);
            }
        }

        grouped.World.Steps(100);
        single.World.Steps(100);

        Assert.Equal(Logs(single), Logs(grouped));
        Assert.Equal("enter:post", grouped.Blocks[3].Entries[0]);
    }
}
