using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

public class BodyMoverTests
{
    private const float Dt = 0.02f;

    /// <summary>A box resting on a static floor in a world of its own, stepped until its contact is made.</summary>
    private static (World World, RigidBody Box) Resting(MotionAxes axes)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40, 1, 40));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1, 0.5f, 2));
        box.AddShape(new TransformedShape(new SphereShape(0.3f), new JVector(0, 0.6f, 0)));
        box.Position = new JVector(0, 0.3f, 0);
        box.AllowedMotion = axes;
        for (int i = 0; i < 20; i++)
        {
            world.Step(Dt, false);
        }
        return (world, box);
    }

    public static TheoryData<string, float, float, MotionAxes> Moves => new()
    {
        // A bike's heading written each step: a small turn and a slight shift.
        { "nudge, free", 0.02f, 0.01f, MotionAxes.All },
        { "nudge, rotation locked", 0.02f, 0.01f, MotionAxes.Linear },
        // A reset: far off, turned round.
        { "teleport, free", 3f, 30f, MotionAxes.All },
        { "teleport, rotation locked", 3f, 30f, MotionAxes.Linear },
    };

    /// <summary>
    /// The same move made through the setters and through the mover leaves the two bodies in the same
    /// state, and the two worlds step on alike: inertia, contacts dropped, bounds, wake-up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void AMoveLeavesTheBodyAsTheSettersDo(string name, float turn, float shift, MotionAxes axes)
    {
        _ = name;
        Assert.True(BodyMover.InPlace, "this Jitter2 build lacks what the mover needs; it falls back on the setters");
        var (setWorld, bySetters) = Resting(axes);
        var (moveWorld, byMover) = Resting(axes);
        var position = bySetters.Position + new JVector(shift, 0.01f, 0);
        var orientation = JQuaternion.CreateRotationY(turn) * bySetters.Orientation;

        bySetters.Position = position;
        bySetters.Orientation = orientation;
        BodyMover.Move(byMover, position, orientation);

        Assert.Equal(bySetters.Data.InverseInertiaWorld, byMover.Data.InverseInertiaWorld);
        for (int i = 0; i < bySetters.Shapes.Count; i++)
        {
            Assert.Equal(bySetters.Shapes[i].WorldBoundingBox, byMover.Shapes[i].WorldBoundingBox);
        }
        var setContacts = bySetters.Contacts.Select(a => a.Handle.Data.UsageMask).ToList();
        var moveContacts = byMover.Contacts.Select(a => a.Handle.Data.UsageMask).ToList();
        Assert.NotEmpty(setContacts);
        Assert.Equal(setContacts, moveContacts);
        for (int i = 0; i < 30; i++)
        {
            setWorld.Step(Dt, false);
            moveWorld.Step(Dt, false);
            Assert.Equal(bySetters.Position, byMover.Position);
            Assert.Equal(bySetters.Orientation, byMover.Orientation);
        }
    }

    /// <summary>
    /// A nudge keeps the shape's leaf in the broadphase tree, whose padded box still holds it; a far
    /// move takes it to a new leaf, where a ray cast at once finds it.
    /// </summary>
    [Fact]
    public void AShapeKeepsItsLeafOnlyWhileItsBoxHoldsIt()
    {
        var (world, box) = Resting(MotionAxes.All);
        var shape = (IDynamicTreeProxy)box.Shapes[0];
        int leaf = shape.NodePtr;

        BodyMover.Move(box, box.Position + new JVector(0.01f, 0, 0), box.Orientation);
        Assert.Equal(leaf, shape.NodePtr);
        Assert.True(world.DynamicTree.Nodes[leaf].ExpandedBox.Contains(box.Shapes[0].WorldBoundingBox));

        var far = new JVector(25, 3, 0);
        BodyMover.Move(box, far, box.Orientation);
        Assert.True(world.DynamicTree.Nodes[shape.NodePtr].ExpandedBox.Contains(box.Shapes[0].WorldBoundingBox));
        bool hit = world.DynamicTree.RayCast(new JVector(25, 10, 0), -JVector.UnitY, null, null, out var proxy, out _, out _);
        Assert.True(hit);
        Assert.Same(box, ((RigidBodyShape)proxy!).RigidBody);
    }
}
