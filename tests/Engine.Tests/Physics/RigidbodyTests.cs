/*
 * Checks how a Rigidbody answers forces, gravity, pushes, frozen axes, teleports and added
 * colliders over whole physics steps. The tests open a world through PhysicsFixture, keep the
 * bodies made in its scene callback, run a number of fixed steps and then read velocity and
 * transform. A step lasts 0.02 s, so 50 steps make one second, and the expected numbers follow
 * from that. Velocities, poses and constraints are written between calls to Steps, and the next
 * step has to pick them up.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>Adds one force in its first physics step, the way game code does.</summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force { get; set; }

        public ForceMode Mode { get; set; }

        public bool Done { get; private set; }

        /// <summary>
        /// Done limits the push to a single step; without it each further step would add the force
        /// again and the expected speeds would hold for one step only.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            if (!Done)
            {
                GetComponent<Rigidbody>()!.AddForce(Force, Mode);
                Done = true;
            }
        }
    }

    /// <summary>
    /// The speeds come from a force of 10 on a mass of 2 over 0.02 s: Force gives 10 / 2 × 0.02 =
    /// 0.1, Acceleration leaves out the mass and gives 0.2, Impulse leaves out the time and gives
    /// 10 / 2 = 5, VelocityChange leaves out both and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_ChangesVelocityInTheSameStep_ByMode(ForceMode mode, float expectedSpeed)
    {
        Rigidbody rb = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            rb = scene.Body("body", new Vector3(0, 5, 0), Vector3.One, mass: 2f, gravity: false);
            var pusher = rb.GameObject.AddComponent<Pusher>();
            pusher.Force = new Vector3(10, 0, 0);
            pusher.Mode = mode;
        });

        world.Steps(1);

        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Y, 4);
        // The pose after the step already holds the new velocity (Δx = v·Δt).
        Assert.Equal(expectedSpeed * GameClock.FixedDeltaTime, rb.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gravity_PullsBodyDown_OnlyWhenUsed(bool useGravity)
    {
        Rigidbody rb = null!;
        var world = PhysicsFixture.Open(scene => rb = scene.Body("body", new Vector3(0, 10, 0), Vector3.One, gravity: useGravity));

        world.Steps(50);

        float fallen = 10f - rb.Transform.Position.Y;
        if (useGravity)
        {
            // One second of free fall: about g/2, and no drag slows it.
            Assert.InRange(fallen, 4.8f, 5.1f);
            Assert.Equal(-9.81f, rb.Velocity.Y, 2);
        }
        else
        {
            Assert.Equal(0f, fallen, 5);
            Assert.Equal(Vector3.Zero, rb.Velocity);
        }
    }

    [Fact]
    public void KinematicBody_MovedByVelocity_PushesDynamicBody()
    {
        Rigidbody mover = null!, pushed = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            mover = scene.Body("mover", new Vector3(0, 1, 0), Vector3.One, mass: 1f, gravity: false, kinematic: true);
            pushed = scene.Body("pushed", new Vector3(2, 1, 0), Vector3.One, mass: 1f, gravity: false);
        });
        // At 3 units a second for two seconds the mover covers 6. The facing sides start 1 apart,
        // so contact comes after about a third of a second.
        mover.Velocity = new Vector3(3, 0, 0);

        world.Steps(100);

        // The kinematic body keeps its velocity whatever it hits, and the dynamic one stays ahead of it.
        Assert.Equal(6f, mover.Transform.Position.X, 2);
        Assert.Equal(3f, mover.Velocity.X, 3);
        // Two unit boxes that just touch have centres 1 apart; 0.95 leaves room for a slight
        // overlap in the contact.
        Assert.True(pushed.Transform.Position.X >= mover.Transform.Position.X + 0.95f, $"pushed at {pushed.Transform.Position.X}, mover at {mover.Transform.Position.X}");
        Assert.True(pushed.Velocity.X > 2.5f);
    }

    [Fact]
    public void FrozenRotation_HoldsUnderOffCentreHit_ThenTopplesOnceReleased()
    {
        Rigidbody pole = null!;
        Scene scene = null!;
        var world = PhysicsFixture.Open(s =>
        {
            scene = s;
            s.Ground();
            pole = s.Body("pole", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 0.5f), mass: 1f);
            pole.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        // Half a second lets the pole settle on the ground before it is hit.
        world.Steps(25);

        // Takes the pole's position at the time of the call, so the second shot is aimed at
        // wherever the first one left it.
        Rigidbody Fire()
        {
            // A heavy block flying at the pole's top: the hit pushes high above the centre of mass.
            var shot = scene.Body("shot", pole.Transform.Position + new Vector3(-3, 1.2f, 0), new Vector3(0.4f), mass: 5f, gravity: false);
            shot.Velocity = new Vector3(12, 0, 0);
            return shot;
        }

        Fire();
        world.Steps(50);
        Assert.True(PhysicsFixture.AngleFromIdentity(pole.Transform.Rotation) < 0.01f, $"turned {PhysicsFixture.AngleFromIdentity(pole.Transform.Rotation)}°");
        // Without this the angle check would also pass for a shot that missed, since an untouched
        // pole stays upright.
        Assert.True(pole.Transform.Position.X > 0.2f, "the hit moved the pole");

        pole.Constraints = RigidbodyConstraints.None;
        Fire();
        world.Steps(100);
        Assert.True(PhysicsFixture.AngleFromIdentity(pole.Transform.Rotation) > 45f, $"turned only {PhysicsFixture.AngleFromIdentity(pole.Transform.Rotation)}°");
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 2)]
    public void FrozenPositionAxis_StaysPut_WhileOtherAxesMove(RigidbodyConstraints freeze, int axis)
    {
        Rigidbody rb = null!;
        var start = new Vector3(1, 2, 3);
        var world = PhysicsFixture.Open(scene =>
        {
            rb = scene.Body("body", start, Vector3.One, gravity: false);
            rb.Constraints = freeze;
        });
        // Set after the constraint, so the frozen axis must hold against a velocity that points
        // along it. Half a second at 4 moves each free axis by 2.
        rb.Velocity = new Vector3(4, 4, 4);

        world.Steps(25);

        var moved = rb.Transform.Position - start;
        for (int i = 0; i < 3; i++)
        {
            if (i == axis)
            {
                Assert.Equal(0f, moved[i], 5);
            }
            else
            {
                Assert.Equal(2f, moved[i], 3);
            }
        }
    }

    [Fact]
    public void TeleportByTransform_MovesBody_BeforeNextStep()
    {
        Rigidbody rb = null!;
        var world = PhysicsFixture.Open(scene => rb = scene.Body("body", new Vector3(0, 5, 0), Vector3.One, gravity: false));
        rb.Velocity = new Vector3(1, 0, 0);
        world.Steps(5);

        rb.Transform.Position = new Vector3(50, 5, 0);
        world.Steps(1);

        // 50 from the teleport plus 1 × 0.02 from the step: the velocity survives the move. Had
        // the body's old pose won over the transform, x would be near 0.12.
        Assert.Equal(50.02f, rb.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void TriggerChild_LeavesMassAndCentreOfMass_Unchanged()
    {
        Rigidbody rb = null!;
        var world = PhysicsFixture.Open(scene =>
        {
            rb = scene.Body("body", new Vector3(0, 5, 0), Vector3.One, mass: 3f, gravity: false);
        });
        // The body does not turn during the test, so its world-space inertia can be compared
        // before and after.
        var before = rb.Body!.Data.InverseInertiaWorld;

        var child = world.ActiveScene!.Box("rider", new Vector3(0, 7, 0), new Vector3(1, 3, 1), trigger: true, parent: rb.GameObject);
        world.Steps(1);
        Assert.Same(rb, child.AttachedRigidbody);
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        Assert.Equal(before, rb.Body!.Data.InverseInertiaWorld);

        // A solid child does count: the centre of mass moves towards it.
        child.IsTrigger = false;
        // Read without a step in between, so the switch to solid must count at once. The child has
        // three times the body's volume and sits 2 higher; at even density the centre lies 2 × 3/4
        // = 1.5 up.
        Assert.True(rb.CenterOfMass.Y > 1f);
        Assert.Equal(3f, rb.Mass);
    }
}
