using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.race;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>
/// A small showcase of the four-wheel vehicle and its camera: a buggy rolling straight down a long
/// striped road under motor torque (it has no steering), watched by the orbit camera, with buttons for
/// its five modes; the three fixed viewpoints stand beside the road ahead of the buggy.
/// </summary>
public static class OffroadBuilder
{
    /// <summary>
    /// Handed unchanged to the car controller, as is MaxSpeed.
    /// </summary>
    public const float MotorPower = 30f;

    public const float MaxSpeed = 12f;

    /// <summary>
    /// Sizes the collider, the grass and the road together. The stripe loop has a fixed count of
    /// 400 at 10 units apart, which fills exactly 4000, so change both together.
    /// </summary>
    public const float RoadLength = 4000f;

    public static void Build(Scene scene)
    {
        var sun = scene.CreateObject("sun", new Vector3(0, 30, 0));
        sun.Transform.Rotation = Rotations.FromEuler(50, 140, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 0.95f });

        var ground = scene.CreateObject("ground", new Vector3(0, -0.5f, RoadLength / 2 - 20));
        ground.Tag = Tags.Ground;
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, RoadLength) });
        var look = ground.AddComponent(new MeshRenderer());
        look.Add(MeshKind.Box, Palette.Grass, Vector3.Zero, new Vector3(120, 0.98f, RoadLength));
        look.Add(MeshKind.Box, Palette.Road, new Vector3(0, 0.01f, 0), new Vector3(8, 1, RoadLength));
        // Stripes and posts every few units, so the camera shows the buggy moving.
        for (int i = 0; i < 400; i++)
        {
            float z = -RoadLength / 2 + i * 10;
            look.Add(MeshKind.Box, Palette.RoadEdge, new Vector3(0, 0.52f, z), new Vector3(0.3f, 0.02f, 3));
            look.Add(MeshKind.Box, i % 2 == 0 ? Palette.Block : Palette.Cliff, new Vector3(i % 2 == 0 ? 6 : -6, 1, z), new Vector3(0.4f, 2, 0.4f));
        }

        var car = BuildVehicle(scene);

        // Trackside viewpoints: beside the road ahead, high on the other side, and low at the verge
        // the buggy rolls towards; each moves on ahead once the buggy has passed it.
        var point1 = Viewpoint(scene, "view_1", car, new Vector2(-7, 3), lead: 30, behind: 15);
        var point2 = Viewpoint(scene, "view_2", car, new Vector2(9, 10), lead: 12, behind: 24);
        var point3 = Viewpoint(scene, "view_3", car, new Vector2(3.2f, 1.2f), lead: 28, behind: 4);
        var camera = scene.CreateObject("orbit_camera", new Vector3(0, 4, -8));
        camera.Tag = Tags.MainCamera;
        camera.AddComponent(new Camera { Background = Palette.Sky, FogDensity = 0.004f, FogColor = Palette.Fog });
        var orbit = camera.AddComponent(new OffroadCameraController { Target = car, Point1 = point1, Point2 = point2, Point3 = point3 });

        var canvas = UiKit.Canvas(scene, "offroad_canvas");
        UiKit.Label(canvas, "title", "BUGGY", UiKit.Top, new Vector2(0, 20), 56, new Vector2(500, 70));
        // A shade behind the lines of help, so white text reads over a bright sky in every view.
        UiKit.Box(canvas, "help_back", UiKit.Top, new Vector2(0, 84), new Vector2(1180, 112), Palette.UiDark.WithAlpha(140), 0.3f);
        UiKit.Label(canvas, "about", "A camera showcase: the buggy rolls down the road by itself and cannot be steered", UiKit.Top, new Vector2(0, 88), 26, new Vector2(1100, 36));
        // Under the title, not over the buggy: the orbit keeps the buggy in the lower middle of the screen.
        UiKit.Label(canvas, "hint", "FREE / ROTATE: drag with the right button or the right stick to turn, wheel to zoom", UiKit.Top, new Vector2(0, 124), 24, new Vector2(1200, 34));
        UiKit.Label(canvas, "hint_views", "VIEW 1-3: trackside cameras", UiKit.Top, new Vector2(0, 156), 24, new Vector2(1200, 34));
        string[] captions = ["FREE", "ROTATE", "VIEW 1", "VIEW 2", "VIEW 3"];
        Action[] modes = [orbit.SetFreeCamera, orbit.SetRotatingCamera, orbit.SetPoint1Camera, orbit.SetPoint2Camera, orbit.SetPoint3Camera];
        var buttons = new Button[captions.Length];
        var marks = new GameObject[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            buttons[i] = UiKit.Button(canvas, "cam_" + i, captions[i], UiKit.Bottom, new Vector2((i - 2) * 190, -40), modes[i], new Vector2(170, 64));
            marks[i] = UiKit.Box(canvas, "cam_mark_" + i, UiKit.Bottom, new Vector2((i - 2) * 190, -22), new Vector2(120, 8), Color.White, 1f).GameObject;
            buttons[i].FocusFirst = i == 0;
        }
        canvas.GameObject.AddComponent(new CamTypeButtons { camera = orbit, buttons = buttons, marks = marks, plain = Palette.Ui });
        var world = scene.World;
        var back = UiKit.Button(canvas, "back_button", "BACK", UiKit.TopLeft, new Vector2(24, 22), () => world.Scenes.LoadScene(Names.MainMenuScene), new Vector2(180, 64), Palette.UiGreen);
        back.Cancel = true;
        back.TextColor = Palette.UiText;
    }

    /// <summary>
    /// Creates an object with no position of its own, since TracksideView gets the car and the
    /// offsets to work from, and returns the Transform for the camera controller to use as a
    /// viewpoint.
    /// </summary>
    private static Transform Viewpoint(Scene scene, string name, Transform car, Vector2 side, float lead, float behind)
    {
        var view = scene.CreateObject(name);
        view.AddComponent(new TracksideView { target = car, side = side, lead = lead, behind = behind });
        return view.Transform;
    }

    /// <summary>The buggy: a body on four wheels heading along +z, its centre of mass held low on a marker.</summary>
    private static Transform BuildVehicle(Scene scene)
    {
        var car = scene.CreateObject("buggy", new Vector3(0, 1.1f, 0));
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 3.2f) });
        // Sleep is turned off so that the body stays in the simulation even while it is barely
        // moving, as at the start.
        car.AddComponent(new Rigidbody { Mass = 20, CanSleep = false });
        var model = car.AddComponent(new MeshRenderer());
        model.Add(MeshKind.Box, Palette.GateMinus, Vector3.Zero, new Vector3(1.8f, 0.6f, 3.2f));
        model.Add(MeshKind.Box, Palette.Rider, new Vector3(0, 0.55f, -0.3f), new Vector3(1.4f, 0.5f, 1.4f));
        model.Add(MeshKind.Box, Palette.NitroBand, new Vector3(0, 0.6f, 0.45f), new Vector3(1.3f, 0.4f, 0.1f));

        // A child of the car, so it moves and turns with the body. Set 0.4 below the body's
        // centre, it makes the buggy harder to tip over.
        var marker = scene.CreateObject("center_of_mass", car);
        marker.Transform.LocalPosition = new Vector3(0, -0.4f, 0);

        var wheels = new Offroad_Wheel[4];
        // A quarter turn about z lays the cylinder's upright axis along x, so the tyre stands on
        // its rim and faces sideways.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        for (int i = 0; i < 4; i++)
        {
            // The index sets the corner: 0 and 1 are the front pair at z = 1.2, 2 and 3 the rear
            // pair at -1.2, with even indices at negative x.
            float x = i % 2 == 0 ? -1.0f : 1.0f;
            float z = i < 2 ? 1.2f : -1.2f;
            var hub = scene.CreateObject("wheel_" + i, car);
            hub.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var wheel = hub.AddComponent(new WheelCollider { Radius = 0.45f, SuspensionDistance = 0.4f, Spring = 900, Damper = 120 });
            var tyre = scene.CreateObject("tyre_" + i, hub);
            // Drawn below the hub to show the suspension let down: from the body's start at 1.1
            // the tyre's centre is at 0.55 and its lowest point at 0.1, just above the road. Its
            // diameter of 0.9 is twice the collider's radius, so change the two together.
            tyre.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
            tyre.AddComponent(new MeshRenderer()).Add(new MeshPart(MeshKind.Cylinder, Palette.Tyre, Vector3.Zero, new Vector3(0.9f, 0.4f, 0.9f), spin));
            wheels[i] = new Offroad_Wheel { wheelCollider = wheel };
        }
        // Added last, once the wheel array is full and the marker is in place.
        car.AddComponent(new OffroadCarController { Wheels = wheels, MotorPower = MotorPower, MaxSpeed = MaxSpeed, CenterOfMass = marker.Transform });
        return car.Transform;
    }
}
