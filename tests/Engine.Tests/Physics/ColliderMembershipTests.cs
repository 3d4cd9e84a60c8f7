/*
 * Checks which body a collider belongs to as its scene changes at run time: the static world or a
 * moving Rigidbody. A test opens a small scene through PhysicsFixture, steps it, changes one thing
 * between two steps, steps on, and then reads positions, sleep state and raycasts. Steps last 0.02
 * s, so 50 of them make one second. The ground's top face lies at y = 0, so a box resting on it
 * has its centre at half its height.
 */
using System.Numerics;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

public class ColliderMembershipTests
{
    [Fact]
    public void StaticCollider_GivenRigidbodyAtRunTime_FallsAndLandsOnTheGround()
    {
        BoxCollider block = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            block = scene.Box("block", new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f));
        });
        // Without a Rigidbody the block is static, so the height is compared exactly: gravity must
        // not have touched it at all.
        world.Steps(25);
        Assert.Equal(4f, block.Transform.Position.Y);

        var rb = block.GameObject.AddComponent<Rigidbody>();
        Assert.Same(rb, block.AttachedRigidbody);
        world.Steps(25);
        // 25 steps are half a second of free fall, about 1.2 units at ordinary gravity, so the
        // block should be near 2.8. The range shows it is falling from rest and has not jumped or
        // landed.
        Assert.InRange(block.Transform.Position.Y, 2.5f, 3.2f);
        world.Steps(100);

        Assert.Equal(0.25f, block.Transform.Position.Y, 1);
        Assert.True(world.ActiveScene!.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit));
        // The ray must report the same collider as before, which shows that it moved over to the
        // new body along with its shape.
        Assert.Same(block, hit.Collider);
    }

    [Fact]
    public void DestroyedObject_LeavesTheWorld_AndWhatRestedOnItFalls()
    {
        BoxCollider shelf = null!;
        Rigidbody box = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            shelf = scene.Box("shelf", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
            // The shelf's top is at 2 + 0.1 = 2.1, so a box of height 1 starts right at its
            // resting height of 2.6.
            box = scene.Body("box", new Vector3(0, 2.6f, 0), Vector3.One);
        });
        world.Steps(150);
        // The box has to be asleep before the shelf goes: a sleeping body is not moved, so it
        // falls later only if the removal wakes it.
        Assert.True(box.IsSleeping, "the box came to rest on the shelf");
        var physics = world.ActiveScene!.Physics;
        int colliders = physics.ColliderCount;

        world.ActiveScene.Destroy(shelf.GameObject);
        world.Steps(100);

        Assert.Equal(colliders - 1, physics.ColliderCount);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit));
        // The ray meets the fallen box at its top, y = 1. A shelf left behind in the world would
        // be hit first, at 2.1.
        Assert.Same(box.GameObject, hit.GameObject);
    }

    [Fact]
    public void ObjectParentedUnderMovingBody_RidesWithIt_AndFallsBackToStaticWhenDetached()
    {
        Rigidbody bike = null!;
        BoxCollider block = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            bike = scene.Body("bike", new Vector3(0, 1, 0), new Vector3(1, 0.5f, 0.5f), gravity: false);
            block = scene.Box("block", new Vector3(0, 3, 0), new Vector3(0.5f), trigger: true);
        });
        bike.Velocity = new Vector3(5, 0, 0);

        // The block has no Rigidbody of its own, so its new parent's body takes it over. Passing
        // true keeps its world position at the moment of parenting.
        block.Transform.SetParent(bike.Transform, true);
        world.Steps(50);

        Assert.Same(bike, block.AttachedRigidbody);
        // 50 steps of 0.02 s at 5 units/s carry the bike, and the block with it, from x = 0 to 5.
        Assert.Equal(5f, block.Transform.Position.X, 2);
        var physics = world.ActiveScene!.Physics;
        // Cast from above, the ray reaches the block (top at 3.25) before the bike (top at 1.25),
        // so the hit proves that the block's shape moved too and not just its Transform.
        Assert.True(physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(block, hit.Collider);

        block.Transform.SetParent(null, true);
        world.Steps(50);

        Assert.Null(block.AttachedRigidbody);
        // The bike flies on for another second, while the block must stay at x = 5, now static
        // again.
        Assert.Equal(5f, block.Transform.Position.X, 2);
        Assert.True(physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, 20, out hit));
        Assert.Same(block, hit.Collider);
    }

    [Fact]
    public void DeactivatedBody_StopsColliding_AndComesBackWhereItWas()
    {
        Rigidbody box = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            box = scene.Body("box", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        world.Steps(10);
        var physics = world.ActiveScene!.Physics;

        box.GameObject.SetActive(false);
        // No step runs between the deactivation and this query, so the box must be gone at once.
        // The ray ends at y = 0.6: it would hit the box's top at y = 1, but stops short of the
        // ground, which would otherwise give a hit of its own.
        Assert.False(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.4f));
        // The ground has no Rigidbody and does not count here, so the only body was the box.
        Assert.Equal(0, physics.BodyCount);

        box.GameObject.SetActive(true);
        world.Steps(10);
        // This ray ends at y = 0.4, still above the ground, so a hit can only come from the box
        // standing in its old place.
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.6f, out var hit));
        Assert.Same(box.GameObject, hit.GameObject);
    }

    [Fact]
    public void StaticCollider_FollowsItsTransform_AndWakesWhatRestedOnIt()
    {
        BoxCollider shelf = null!;
        Rigidbody box = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            shelf = scene.Box("shelf", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
            box = scene.Body("box", new Vector3(0, 2.6f, 0), Vector3.One);
        });
        world.Steps(150);
        Assert.True(box.IsSleeping);

        // The shelf is 2 wide, so a move of 10 takes it wholly out from under the box. The
        // sleeping box falls only if the move wakes it.
        shelf.Transform.Position = new Vector3(10, 2, 0);
        world.Steps(100);

        var physics = world.ActiveScene!.Physics;
        Assert.True(physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Same(shelf, hit.Collider);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
    }

    /// <summary>A wall 2 wide moves onto a sleeping box: by less than its width (old and new places overlap) or by more.</summary>
    [Theory]
    [InlineData(1.4f)]
    [InlineData(3.5f)]
    public void StaticCollider_MovedIntoASleepingBody_WakesIt(float move)
    {
        BoxCollider wall = null!;
        Rigidbody box = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            // Whatever the move, the wall ends with its centre at 0.7, covering x from -0.3 to 1.7
            // and so cutting into the box, which reaches 0.5. With a move of 1.4 it starts at 1.1
            // to 3.1, clear of the box but overlapping its own later place; with 3.5 it starts at
            // 3.2 to 5.2.
            wall = scene.Box("wall", new Vector3(0.7f + move, 1, 0), new Vector3(2, 2, 2));
            box = scene.Body("box", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        world.Steps(150);
        Assert.True(box.IsSleeping);

        wall.Transform.Position -= new Vector3(move, 0, 0);
        // One step must be enough to wake the box.
        world.Steps(1);

        Assert.False(box.IsSleeping);
    }

    [Fact]
    public void IgnoredPair_PassesThroughEachOther_WhileOthersStillCollide()
    {
        Rigidbody a = null!, b = null!;
        BoxCollider wall = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            wall = scene.Box("wall", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 2));
            // The two bodies fly side by side at z = 0.6 and -0.6, each 0.5 wide, so they don't
            // touch each other, yet both are headed for the wall, which spans z from -1 to 1.
            a = scene.Body("a", new Vector3(-3, 1, 0.6f), new Vector3(0.5f), gravity: false);
            b = scene.Body("b", new Vector3(-3, 1, -0.6f), new Vector3(0.5f), gravity: false);
        });
        world.ActiveScene!.Physics.IgnoreCollision(a.GetComponent<BoxCollider>()!, wall);
        a.Velocity = b.Velocity = new Vector3(4, 0, 0);

        world.Steps(100);

        // Unhindered, a body covers 8 units in these 2 seconds, from -3 to 5. The one that still
        // collides is stopped near x = -0.5, where its front meets the wall's face at -0.25.
        Assert.True(a.Transform.Position.X > 3f, $"a stopped at {a.Transform.Position.X}");
        Assert.True(b.Transform.Position.X < 0f, $"b went through to {b.Transform.Position.X}");
    }
}
