using System.Numerics;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

public class RaycastTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RayFromAbove_HitsTheBoxTop_TriggerOrSolid(bool trigger)
    {
        BoxCollider box = null!;
        var world = PhysicsFixture.Open(scene => box = scene.Box("pad", new Vector3(2, 0, 3), new Vector3(2, 1, 2), trigger));
        var physics = world.ActiveScene!.Physics;

        Assert.True(physics.Raycast(new Vector3(2.5f, 5, 3), new Vector3(0, -2, 0), 10, out var hit));

        Assert.Same(box, hit.Collider);
        Assert.Same(box.GameObject, hit.GameObject);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0.5f, 3), hit.Point) < 1e-4f, $"hit at {hit.Point}");
        Assert.Equal(1f, hit.Normal.Y, 4);
    }

    [Theory]
    [InlineData(4.6f, true)]
    [InlineData(4.4f, false)]
    public void Ray_StopsAtItsMaximumDistance(float maxDistance, bool hits)
    {
        var world = PhysicsFixture.Open(scene => scene.Box("pad", Vector3.Zero, Vector3.One));

        Assert.Equal(hits, world.ActiveScene!.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, maxDistance, out _));
    }

    [Fact]
    public void RayStartingInsideACollider_PassesOverIt_AndHitsTheNextOne()
    {
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Box("zone", new Vector3(0, 2, 0), new Vector3(4, 4, 4), trigger: true);
            scene.Ground();
        });

        Assert.True(world.ActiveScene!.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, 10, out var hit));

        Assert.Equal("ground", hit.GameObject.Name);
        Assert.Equal(2f, hit.Distance, 4);
    }

    [Fact]
    public void Ray_SeesRotatedBodyWhereTheLastStepLeftIt()
    {
        Rigidbody rb = null!;
        var world = PhysicsFixture.Open(scene => rb = scene.Body("box", new Vector3(0, 5, 0), new Vector3(2, 1, 2), gravity: false));
        rb.Velocity = new Vector3(10, 0, 0);
        world.Steps(10);

        var physics = world.ActiveScene!.Physics;
        Assert.False(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out _));
        Assert.True(physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(4.5f, hit.Distance, 3);
    }
}
