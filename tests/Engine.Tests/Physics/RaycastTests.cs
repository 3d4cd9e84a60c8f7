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

    public static TheoryData<string, float[], float[], float[]> BoxRays => new()
    {
        // name, box (size x y z, yaw/pitch/roll degrees, offset x y z), ray origin, ray direction
        { "straight down on the top", [2, 1, 2, 0, 0, 0, 0, 0, 0], [0.3f, 4, -0.2f], [0, -1, 0] },
        { "turned box, slanted ray", [1, 0.5f, 3, 30, 10, -20, 0.5f, 0.2f, -1], [3, 2, 2], [-0.7f, -0.4f, -0.8f] },
        { "long ray along the road", [0.5f, 0.5f, 40, 0, 5, 0, 0, 0, 10], [0, 0.1f, -20], [0, 0, 1] },
        { "passes beside", [1, 1, 1, 45, 0, 0, 0, 0, 0], [2, 0, 3], [0, 0, -1] },
        { "parallel to a face, outside it", [1, 1, 1, 0, 0, 0, 0, 0, 0], [0, 0.6f, 3], [0, 0, -1] },
        { "pointing away", [1, 1, 1, 0, 0, 0, 0, 0, 0], [0, 3, 0], [0, 1, 0] },
        { "starts inside", [2, 2, 2, 20, 30, 0, 0, 0, 0], [0.1f, 0.2f, 0], [1, 0.2f, 0] },
        { "rolled wheel ray onto a ramp block", [2, 0.4f, 1, 0, -12, 0, 0, -0.3f, 0], [0.2f, 0.6f, 0.1f], [0.05f, -1, 0.2f] },
    };

    /// <summary>
    /// The exact box ray agrees with Jitter2's general cast on the box's support points: the same hits
    /// and misses, the same distance and normal to within that cast's own tolerance.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoxRays))]
    public void BoxRay_AgreesWithTheGeneralRayCast(string name, float[] box, float[] from, float[] towards)
    {
        var rotation = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(
            Quaternion.CreateFromYawPitchRoll(box[3] * MathF.PI / 180, box[4] * MathF.PI / 180, box[5] * MathF.PI / 180));
        var primitive = new Jitter2.Collision.Shapes.BoxShape(new Vector3(box[0], box[1], box[2]));
        var placed = new Jitter2.Collision.Shapes.TransformedShape(primitive, new Vector3(box[6], box[7], box[8]), rotation);
        Jitter2.LinearMath.JVector origin = new Vector3(from[0], from[1], from[2]);
        Jitter2.LinearMath.JVector direction = new Vector3(towards[0], towards[1], towards[2]);

        bool expected = Jitter2.Collision.NarrowPhase.RayCast(placed, origin, direction, out float expectedLambda, out var expectedNormal);
        bool exact = BoxRay.Cast(placed, primitive, origin, direction, out var normal, out float lambda);

        Assert.True(expected == exact, $"{name}: general cast {(expected ? "hits" : "misses")}, exact cast {(exact ? "hits" : "misses")}");
        if (expected)
        {
            Assert.True(MathF.Abs(expectedLambda - lambda) < 1e-3f, $"{name}: lambda {lambda} against {expectedLambda}");
            if (expectedLambda > 0)
            {
                Assert.True(Vector3.Distance(Vector3.Normalize(expectedNormal), normal) < 1e-2f, $"{name}: normal {(Vector3)normal} against {(Vector3)expectedNormal}");
            }
        }
    }

    /// <summary>
    /// A field of boxes, solid and trigger, lying and riding on bodies: every ray finds the same collider
    /// at the same distance whether the query walks the tree itself or hands over to the library's walk,
    /// slanting or along an axis.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void RayWalk_AgreesWithTheLibrarysWalk(int seed)
    {
        var random = new Random(seed);
        Rigidbody? rider = null;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            Scatter(scene, random, height: 6, depth: 10, lowest: 0.3f);
            rider = scene.Body("rider", new Vector3(0, 3, 0), new Vector3(1, 1, 2), gravity: false, kinematic: true);
        });
        world.Steps(1);
        var physics = world.ActiveScene!.Physics;

        for (int i = 0; i < 200; i++)
        {
            var origin = new Vector3(random.NextSingle() * 44 - 22, 1 + random.NextSingle() * 8, random.NextSingle() * 12 - 6);
            // Every third ray runs along an axis (a wheel looking straight down), from a point on a whole or
            // half unit, where box faces lie: the walk's slab test then divides by zero.
            var direction = (i % 3) switch
            {
                0 => Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -random.NextSingle(), random.NextSingle() - 0.5f)),
                1 => -Vector3.UnitY,
                _ => i % 2 == 0 ? Vector3.UnitX : -Vector3.UnitZ,
            };
            if (i % 3 != 0)
            {
                origin = new Vector3(MathF.Round(origin.X * 2) / 2, MathF.Round(origin.Y * 2) / 2, MathF.Round(origin.Z * 2) / 2);
            }
            bool triggers = i % 2 == 0;
            var ignore = i % 3 == 0 ? rider : null;

            physics.RayStackLimit = 128;
            bool own = physics.Raycast(origin, direction, 12, out var ownHit, ignore, triggers);
            physics.RayStackLimit = 2;
            bool library = physics.Raycast(origin, direction, 12, out var libraryHit, ignore, triggers);

            Assert.Equal(library, own);
            Assert.Same(libraryHit.Collider, ownHit.Collider);
            Assert.Equal(libraryHit.Distance, ownHit.Distance);
        }
    }

    /// <summary>Sixty boxes turned at random over 40 units of road, every fourth a trigger, up to <paramref name="height"/> high and <paramref name="depth"/> across.</summary>
    private static void Scatter(PedalBridge.Engine.Core.Scene scene, Random random, float height, float depth, float lowest)
    {
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * height, random.NextSingle() * depth - depth / 2);
            var size = new Vector3(0.3f + random.NextSingle() * 2, lowest + random.NextSingle(), 0.3f + random.NextSingle() * 2);
            var box = scene.Box($"box{i}", at, size, trigger: i % 4 == 0);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 3, random.NextSingle() * 0.5f, 0);
        }
    }

    /// <summary>
    /// A bike's two wheel rays cast in one walk find what each would find alone, past the rider's own
    /// colliders and every trigger: among boxes lying, turned, stacked and riding on bodies, for rays a
    /// wheel base apart or far apart, slanted, starting inside a box or meeting nothing.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void WheelRayPair_AgreesWithEachRayAlone(int seed)
    {
        var random = new Random(seed);
        Rigidbody rider = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            Scatter(scene, random, height: 3, depth: 6, lowest: 0.2f);
            for (int i = 0; i < 4; i++)
            {
                scene.Body($"crate{i}", new Vector3(-6 + i * 4, 2, 0), new Vector3(1, 1, 1), gravity: false, kinematic: i % 2 == 0);
            }
            rider = scene.Body("rider", new Vector3(0, 1.5f, 0), new Vector3(1, 1, 2), gravity: false);
            scene.Box("rider's pile", new Vector3(0, 2.5f, 0), new Vector3(1, 1, 1), parent: rider.GameObject);
        });
        world.Steps(1);
        var physics = world.ActiveScene!.Physics;

        for (int i = 0; i < 200; i++)
        {
            var hub = new Vector3(random.NextSingle() * 44 - 22, 0.2f + random.NextSingle() * 4, random.NextSingle() * 8 - 4);
            if (i % 6 == 1)
            {
                // From over the rider, down through its pile and its own box.
                hub = new Vector3(random.NextSingle() * 0.8f - 0.4f, 4, random.NextSingle() * 1.6f - 0.8f);
            }
            var up = i % 3 == 0 ? Vector3.UnitY : Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, 2, random.NextSingle() - 0.5f));
            // A wheel base apart along the heading, or anywhere on the field.
            var other = i % 5 == 4 ? new Vector3(random.NextSingle() * 44 - 22, hub.Y, hub.Z) : hub + new Vector3(1.2f, 0, 0);
            float length = i % 7 == 0 || i % 6 == 1 ? 6f : 0.4f + random.NextSingle();
            var a = new WheelRay(rider, hub, up, length);
            var b = new WheelRay(rider, other, up * 2, length);

            Assert.True(physics.RaycastPair(a, b, out var hitA, out bool foundA, out var hitB, out bool foundB));

            foreach (var (ray, found, hit) in new[] { (a, foundA, hitA), (b, foundB, hitB) })
            {
                bool alone = physics.Raycast(ray.Hub, -ray.Up, ray.Length, out var aloneHit, rider, false);
                Assert.Equal(alone, found);
                Assert.Same(aloneHit.Collider, hit.Collider);
                Assert.Equal(aloneHit.Distance, hit.Distance);
                Assert.Equal(aloneHit.Point, hit.Point);
                Assert.Equal(aloneHit.Normal, hit.Normal);
            }
        }
    }

    [Fact]
    public void WheelRayPair_TooDeepOrNoRay_LeavesTheCastToEachWheel()
    {
        Rigidbody rider = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            for (int i = 0; i < 20; i++)
            {
                scene.Box($"step{i}", new Vector3(-10 + i, 0.1f, 0), new Vector3(0.5f, 0.2f, 2));
            }
            rider = scene.Body("rider", new Vector3(0, 1, 0), new Vector3(1, 1, 2), gravity: false);
        });
        world.Steps(1);
        var physics = world.ActiveScene!.Physics;
        var wheel = new WheelRay(rider, new Vector3(0, 0.3f, 0), Vector3.UnitY, 1);

        Assert.False(physics.RaycastPair(wheel, wheel with { Length = 0 }, out _, out _, out _, out _));
        Assert.False(physics.RaycastPair(wheel, wheel with { Hub = new Vector3(float.NaN, 0, 0) }, out _, out _, out _, out _));
        physics.RayStackLimit = 2;
        Assert.False(physics.RaycastPair(wheel, wheel, out _, out _, out _, out _));
    }

    /// <summary>
    /// A static box two levels down under a root, standing still for a while among other still boxes;
    /// then its ancestors are moved, or it is taken to another root which moves, or only a sibling moves.
    /// A ray down where it should now be finds it, and none finds it where it was.
    /// </summary>
    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("taken to another root, which moved")]
    [InlineData("made a root, then moved")]
    [InlineData("a sibling moved")]
    [InlineData("moved itself after standing still")]
    public void StaticBox_IsFoundWhereItsAncestorsPutIt(string how)
    {
        PedalBridge.Engine.Core.GameObject root = null!, parent = null!, other = null!;
        BoxCollider box = null!, sibling = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            root = scene.CreateObject("root");
            parent = scene.CreateObject("parent", root);
            box = scene.Box("box", new Vector3(0, 1, 0), Vector3.One, parent: parent);
            sibling = scene.Box("sibling", new Vector3(20, 1, 0), Vector3.One, parent: root);
            other = scene.CreateObject("other");
            other.Transform.Position = new Vector3(0, 0, 40);
            for (int i = 0; i < 10; i++)
            {
                scene.Box($"still{i}", new Vector3(-30 + i * 3, 1, 0), Vector3.One, parent: root);
            }
        });
        world.Steps(20);
        var physics = world.ActiveScene!.Physics;
        Vector3 expected = new(0, 1, 0);
        switch (how)
        {
            case "grandparent moved":
                root.Transform.Position = new Vector3(5, 0, 0);
                expected = new Vector3(5, 1, 0);
                break;
            case "taken to another root, which moved":
                parent.Transform.SetParent(other.Transform);
                world.Steps(1);
                other.Transform.Position += new Vector3(7, 0, 0);
                expected = new Vector3(7, 1, 0);
                break;
            case "made a root, then moved":
                parent.Transform.SetParent(null);
                world.Steps(1);
                parent.Transform.Position += new Vector3(0, 0, 6);
                expected = new Vector3(0, 1, 6);
                break;
            case "a sibling moved":
                sibling.Transform.Position += new Vector3(0, 0, 3);
                break;
            case "moved itself after standing still":
                box.Transform.Position += new Vector3(-4, 0, 0);
                expected = new Vector3(-4, 1, 0);
                break;
        }
        world.Steps(1);

        Assert.True(physics.Raycast(expected + new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Same(box, hit.Collider);
        if (expected != new Vector3(0, 1, 0))
        {
            Assert.False(physics.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, 10, out var stale) && stale.Collider == box);
        }
    }
}
