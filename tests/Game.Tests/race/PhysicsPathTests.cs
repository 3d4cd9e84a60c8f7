using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.race;

namespace PedalBridge.Game.Tests.race;

public class PhysicsPathTests
{
    private static (GameWorld World, physics_path Mover, Transform Model) Mover(Vector3 at, float speed, float rotSpeed, params Vector3[] points) =>
        TurnedMover(at, 0, speed, rotSpeed, points);

    /// <summary>A mover placed at <paramref name="at"/>, turned <paramref name="yaw"/> degrees about y.</summary>
    private static (GameWorld World, physics_path Mover, Transform Model) TurnedMover(Vector3 at, float yaw, float speed, float rotSpeed, params Vector3[] points)
    {
        var world = new GameWorld();
        physics_path mover = null!;
        Transform model = null!;
        world.Scenes.OpenNew("ring", s =>
        {
            var ring = new Transform[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                ring[i] = s.CreateObject($"p{i}", points[i]).Transform;
            }
            var go = s.CreateObject("mover", at);
            go.Transform.Rotation = Rotations.FromEuler(0, yaw, 0);
            model = s.CreateObject("model", go).Transform;
            s.CreateObject("second", go);
            mover = go.AddComponent(new physics_path { points = ring, speed = speed, rot_speed = rotSpeed });
        });
        return (world, mover, model);
    }

    [Fact]
    public void Ring_FromDestPointZero_VisitsOneTwoZeroOneTwo()
    {
        var (world, mover, _) = Mover(Vector3.Zero, 20, 1, new(0, 0, 0), new(50, 0, 0), new(50, 0, 50));
        var visits = new List<int>();
        world.Frame(0);
        visits.Add(mover.destPoint);

        for (int i = 0; i < 60 * 40 && visits.Count < 5; i++)
        {
            world.Frame(1f / 60f);
            if (mover.destPoint != visits[^1])
            {
                visits.Add(mover.destPoint);
            }
        }

        Assert.Equal([1, 2, 0, 1, 2], visits);
    }

    [Theory]
    [InlineData(0f, 0.6f, 0.8f)]
    // Turned 90 degrees, the move is made along its own axes: its x is world −z, its z world +x.
    [InlineData(90f, 0.8f, -0.6f)]
    public void Move_AlongTheLineToTheTarget_InItsOwnAxes_AtItsSpeed(float yaw, float alongX, float alongZ)
    {
        var (world, mover, _) = TurnedMover(Vector3.Zero, yaw, 6, 1, new(0, 0, 0), new(30, 0, 40));
        world.Frame(0);

        // One frame: a turned mover drifts off the line and re-aims from where it got to.
        world.Frame(1f / 3f);

        var p = mover.Transform.Position;
        Assert.Equal(2, p.Length(), 3);
        Assert.Equal(alongX, p.X / p.Length(), 4);
        Assert.Equal(alongZ, p.Z / p.Length(), 4);
    }

    [Fact]
    public void Overshoot_KeepsHeadingForThePointUntilAFrameBeginsNearIt()
    {
        // 40 units a frame (the longest frame is 1/3 s): from 30 short of the point to 10 past it.
        var (world, mover, _) = Mover(new(-30, 0, 0), 120, 1, new(200, 0, 0), new(0, 0, 0));
        world.Frame(0);
        Assert.Equal(1, mover.destPoint);

        world.Frame(1f / 3f);
        Assert.Equal(10, mover.Transform.Position.X, 3);
        Assert.Equal(1, mover.destPoint);

        // That frame began 10 from the point: it turns back towards it, and only then moves on.
        world.Frame(1f / 3f);
        Assert.Equal(-30, mover.Transform.Position.X, 3);
        Assert.Equal(0, mover.destPoint);
    }

    [Fact]
    public void Model_TurnsTowardsTheTarget_ObjectItselfNeverTurns()
    {
        var (world, mover, model) = Mover(Vector3.Zero, 1, 2, new(0, 0, 0), new(100, 0, 0));
        world.Frame(0);

        world.Frames(120, 1f / 60f);

        Assert.Equal(Quaternion.Identity, mover.Transform.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, model.Rotation);
        Assert.True(forward.X > 0.99f, $"model faces {forward}");
    }

    [Fact]
    public void NoPoints_StandsStill()
    {
        var (world, mover, _) = Mover(new(5, 0, 0), 10, 1);
        world.Frame(0);

        world.Frames(30, 1f / 60f);

        Assert.Equal(new Vector3(5, 0, 0), mover.Transform.Position);
        Assert.Equal(0, mover.destPoint);
    }
}
