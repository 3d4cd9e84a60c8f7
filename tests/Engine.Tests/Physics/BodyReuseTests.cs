using System.Numerics;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

public class BodyReuseTests
{
    /// <summary>
    /// A crate rests on a plank; the plank goes (its body is given back) and the crate falls to the
    /// ground. Then a block is placed in the air as a static collider and, two steps later, turned
    /// loose (on the body a post far away gave back), as a laid block is. Every step: where the block and the crate are and how fast they move.
    /// </summary>
    private static (List<string> Trace, bool Reused, bool SameShape) Run(bool reuse, bool loosen, bool grow)
    {
        Rigidbody crate = null!;
        BoxCollider plank = null!, post = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            scene.Ground();
            plank = scene.Box("plank", new Vector3(0, 1, 0), new Vector3(4, 0.2f, 4));
            crate = scene.Body("crate", new Vector3(0, 1.6f, 0), Vector3.One, mass: 2f);
            post = scene.Box("post", new Vector3(50, 1, 0), new Vector3(0.3f, 2, 0.3f));
        });
        var scene = world.ActiveScene!;
        scene.Physics.ReusesSpares = reuse;
        world.Steps(40);
        var plankBody = plank.StaticBody;
        scene.Destroy(plank.GameObject);
        world.Steps(1);

        var block = scene.Box("block", new Vector3(0.3f, 4, 0.2f), new Vector3(1, 0.25f, 0.5f));
        block.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        world.Steps(2);
        var blockBody = block.StaticBody;
        var blockShape = block.Shape;
        var postBody = post.StaticBody;
        if (grow)
        {
            // As a laid block is: twice as wide and as long, so its shape is placed again at a new size.
            block.Transform.LocalScale = new Vector3(2, 1, 2);
        }
        Rigidbody? loose = null;
        if (loosen)
        {
            scene.Destroy(post.GameObject);
            world.Steps(1);
            loose = block.GameObject.AddComponent(new Rigidbody { Mass = 0.5f });
        }
        var trace = new List<string>();
        for (int i = 0; i < 80; i++)
        {
            world.Steps(1);
            trace.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"block {block.Transform.Position:F5} {block.Transform.Rotation:F5} {loose?.Velocity:F5} {loose?.AngularVelocity:F5} asleep {loose?.IsSleeping}, crate {crate.Transform.Position:F5} {crate.Velocity:F5}"));
        }
        bool reused = loosen ? ReferenceEquals(loose!.Body, postBody) : ReferenceEquals(blockBody, plankBody);
        return (trace, reused, ReferenceEquals(block.Shape, blockShape));
    }

    [Theory]
    // turned loose, grown before
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void BodyGivenBack_ServesTheNextCollider_AsANewBodyWould(bool loosen, bool grow)
    {
        var fresh = Run(reuse: false, loosen, grow);
        var reused = Run(reuse: true, loosen, grow);

        Assert.False(fresh.Reused);
        Assert.True(reused.Reused, "the plank's body was not used again");
        // The block keeps its one shape through every change only when shapes are used again.
        Assert.Equal((!(loosen || grow), true), (fresh.SameShape, reused.SameShape));
        Assert.Equal(fresh.Trace, reused.Trace);
    }
}
