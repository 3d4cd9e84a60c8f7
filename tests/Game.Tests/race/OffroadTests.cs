/*
 * Checks the buggy's motor controller and its camera, some tests in small hand-made worlds and
 * others in the full offroad scene. Vehicle builds a floating two-wheeled car whose motor torque
 * can be read at a chosen speed. Orbit builds a camera, a target and one viewpoint, steered
 * through a ScriptedInput. Both reset RaceState before building and return the pieces, which a
 * test changes between frames. Results appear as frames run, so each is read after at least one.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.race;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.race;

public class OffroadTests
{
    private const float Power = 40;
    private const float Top = 10;

    /// <summary>A floating body with two wheels and the controller, no gravity and nothing under it.</summary>
    private static (GameWorld World, OffroadCarController Car, Rigidbody Body, WheelCollider[] Wheels) Vehicle(bool withBody = true, bool missingWheel = false, Vector3? marker = null)
    {
        // RaceState is static, so anything an earlier test left in it would otherwise carry over
        // into this world.
        RaceState.Reset();
        var world = new GameWorld();
        OffroadCarController car = null!;
        Rigidbody body = null!;
        var wheels = new WheelCollider[2];
        world.Scenes.OpenNew("car", s =>
        {
            var o = s.CreateObject("car", new Vector3(0, 50, 0));
            o.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 3) });
            if (withBody)
            {
                body = o.AddComponent(new Rigidbody { UseGravity = false, CanSleep = false });
            }
            var records = new Offroad_Wheel[2];
            for (int i = 0; i < 2; i++)
            {
                wheels[i] = s.CreateObject("wheel_" + i, o).AddComponent(new WheelCollider());
                // A missing wheel is null only in the controller's record. The collider still
                // exists in the wheels array, so a test can check that it received no torque.
                records[i] = new Offroad_Wheel { wheelCollider = missingWheel && i == 1 ? null : wheels[i] };
            }
            Transform? com = null;
            if (marker is Vector3 m)
            {
                com = s.CreateObject("com", o).Transform;
                com.LocalPosition = m;
            }
            // Added last, once the body, wheels and marker it refers to exist. Without a marker
            // CenterOfMass stays null.
            car = o.AddComponent(new OffroadCarController { Wheels = records, MotorPower = Power, MaxSpeed = Top, CenterOfMass = com });
        });
        return (world, car, body, wheels);
    }

    /// <summary>
    /// Expected torque is Power * (1 - speed / Top), held at zero from below. At speed 5 that is 40
    /// * 0.5 = 20; at 30 the bare formula would give -80, which would drive the wheels backwards.
    /// </summary>
    [Theory]
    [InlineData(0f, Power)]
    [InlineData(Top / 2, Power / 2)]
    [InlineData(Top, 0f)]
    [InlineData(Top * 3, 0f)]
    public void Torque_FadesLinearlyWithSpeed_AndNeverTurnsNegative(float speed, float torque)
    {
        var (world, _, body, wheels) = Vehicle();
        // A zero-length frame lets the car start up before its speed is set. With no gravity and
        // no ground, nothing in the set-up slows it before the torque is worked out.
        world.Frame(0);
        body.Velocity = new Vector3(0, 0, speed);
        world.Frame(0.02f);
        Assert.All(wheels, w => Assert.Equal(torque, w.MotorTorque, 3));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void SetUpFaults_SwitchTheControllerOff(bool withBody, bool missingWheel)
    {
        var (world, car, _, wheels) = Vehicle(withBody, missingWheel);
        world.Frames(3, 0.02f);
        Assert.False(car.Enabled);
        Assert.All(wheels, w => Assert.Equal(0, w.MotorTorque));
    }

    [Fact]
    public void CentreOfMass_FollowsTheMarker()
    {
        // The marker is a child of the car, so its local position can be compared directly with
        // the body's centre of mass, although the car itself stands at y = 50.
        var (world, _, body, _) = Vehicle(marker: new Vector3(0, -0.4f, 0.2f));
        world.Frames(3, 0.02f);
        Assert.True(Vector3.Distance(new Vector3(0, -0.4f, 0.2f), body.CenterOfMass) < 1e-4f);
    }

    [Fact]
    public void Buggy_RollsAheadOnItsWheels_UpToItsTopSpeed()
    {
        var game = new GameFixture(startScene: "offroad");
        var car = game.Scene.Find("buggy")!;
        game.Frames(600);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(car.Transform.Position.Z > 30, $"z {car.Transform.Position.Z}");
        // The lower bound shows that the buggy is still rolling after 600 frames; the upper one
        // allows half a unit of overshoot.
        Assert.InRange(body.Velocity.Length(), 5, PedalBridge.Game.scenes.OffroadBuilder.MaxSpeed + 0.5f);
    }

    private static (GameWorld World, OffroadCameraController Cam, ScriptedInput Input, Transform Target) Orbit()
    {
        RaceState.Reset();
        var input = new ScriptedInput();
        var world = new GameWorld { InputSource = input };
        OffroadCameraController cam = null!;
        Transform target = null!;
        world.Scenes.OpenNew("orbit", s =>
        {
            target = s.CreateObject("target", new Vector3(3, 1, 2)).Transform;
            var p1 = s.CreateObject("p1", new Vector3(10, 5, 2)).Transform;
            // Only Point1 is given. The viewpoint test relies on Point2 being unset.
            cam = s.CreateObject("camera").AddComponent(new OffroadCameraController { Target = target, Point1 = p1 });
        });
        return (world, cam, input, target);
    }

    [Fact]
    public void Orbit_EasesOutFromTheTarget_ToTheWantedDistance()
    {
        var (world, cam, _, target) = Orbit();
        world.Frames(1);
        Assert.True(cam.SmoothedDistance < 1);
        world.Frames(300);
        Assert.Equal(5, Vector3.Distance(cam.Transform.Position, target.Position), 2);
        // Pitched down 30° at a yaw of 45: above and behind the target, looking at it.
        var toTarget = Vector3.Normalize(target.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(toTarget, cam.Transform.Forward) > 0.999f);
        Assert.True(cam.Transform.Position.Y > target.Position.Y);
    }

    [Fact]
    public void UpwardDrag_LowersThePitch_WithinZeroAndSeventy_OnlyWithTheRightButton()
    {
        var (world, cam, input, _) = Orbit();
        // Without the right button held, five frames of dragging must leave the pitch at its
        // starting 30.
        input.Held.LookAxes = new Vector2(0, 2);
        world.Frames(5);
        Assert.Equal(30, cam.Pitch);

        input.Held.SecondaryHeld = true;
        // One frame of drag 2 takes off 8 degrees, from 30 to 22. Twenty more would reach -138, so
        // 0 shows the lower limit; dragging the other way passes 70 by the ninth frame and is held
        // there.
        world.Frames(1);
        Assert.Equal(22, cam.Pitch, 3);
        world.Frames(20);
        Assert.Equal(0, cam.Pitch);
        input.Held.LookAxes = new Vector2(0, -2);
        world.Frames(40);
        Assert.Equal(70, cam.Pitch);
    }

    /// <summary>
    /// Scrolling forward brings the camera in to 3 at the nearest. Scrolling back stops at 5, the
    /// distance the orbit also settles at when left alone.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f)]
    [InlineData(-10f, 5f)]
    public void Scrolling_HoldsTheDistanceWithinItsLimits(float scroll, float distance)
    {
        var (world, cam, input, _) = Orbit();
        input.Held.Scroll = scroll;
        world.Frames(10);
        Assert.Equal(distance, cam.Distance);
    }

    [Fact]
    public void RotatingOrbit_TurnsByItself()
    {
        var (world, cam, _, _) = Orbit();
        cam.SetRotatingCamera();
        world.Frames(60);
        // The yaw starts at 45, so 60 frames of turning add about 10 degrees.
        Assert.Equal(55, cam.Yaw, 1);
    }

    [Fact]
    public void Viewpoints_JumpAndLook_AndAMissingOneLeavesTheCameraWhereItIs()
    {
        var (world, cam, _, target) = Orbit();
        world.Frames(10);
        cam.SetPoint1Camera();
        world.Frames(1);
        Assert.Equal(new Vector3(10, 5, 2), cam.Transform.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(target.Position - cam.Transform.Position), cam.Transform.Forward) > 0.9999f);

        // Point2 has no transform, so the mode changes while the camera keeps the position it took
        // from Point1.
        cam.SetPoint2Camera();
        world.Frames(5);
        Assert.Equal(new Vector3(10, 5, 2), cam.Transform.Position);
        Assert.Equal(CamType.Point2, cam.camType);
    }

    [Theory]
    [InlineData(CamType.Point1)]
    [InlineData(CamType.Point2)]
    [InlineData(CamType.Point3)]
    public void BuggyScene_EveryViewpoint_KeepsShowingTheBuggyAlongItsRoute(CamType view)
    {
        var game = new GameFixture(startScene: Names.OffroadScene);
        var cam = game.Scene.FindObjectOfType<OffroadCameraController>()!;
        var buggy = game.Scene.Find("buggy")!.Transform;
        cam.camType = view;
        float start = buggy.Position.Z;

        // The view is sampled every 60 frames, 60 times over, so one that only frames the buggy
        // near its start fails on the way. A dot product of 0.99 allows the aim to be off by about
        // 8 degrees.
        for (int second = 0; second < 60; second++)
        {
            game.Frames(60);
            var toBuggy = buggy.Position - cam.Transform.Position;
            Assert.True(toBuggy.Length() < 60, $"at {second + 1} s the buggy is {toBuggy.Length():0} units from the view");
            Assert.True(Vector3.Dot(Vector3.Normalize(toBuggy), cam.Transform.Forward) > 0.99f, $"at {second + 1} s the view looks away from the buggy");
        }
        // A buggy that stood still would pass every check above, so the distance it covered is
        // checked as well.
        Assert.True(buggy.Position.Z - start > 300, "the buggy should have rolled far past where the views started");
    }
}
