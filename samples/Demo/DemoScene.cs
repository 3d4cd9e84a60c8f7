/*
 * Builds a self-contained showcase scene from code and wires its button to a controller that
 * animates the rest. Open registers the scene under its name and switches to it; the registered
 * callback runs Build, which calls one helper for each group of objects. Helpers whose result is
 * needed later return it: the camera's animation and the spark effect go to the controller, and
 * BuildScreen hands over the button, status text and bar. After that the scene runs by its
 * components, with DemoController answering clicks and Blinker switching the lamp.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Demo;

/// <summary>
/// A scene built in code that shows what the window draws: lit ground and shapes, a bike model, a
/// blinking lamp, a flame, 3D labels, a title, a fill bar and a button that answers a click. The window
/// tests click it; the benchmark adds rows of extra boxes. It is no part of the game a player gets.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The key for both the lookup in Register and the opening in Open.
    /// </summary>
    public const string Name = "demo";
    public const string ButtonName = "Demo button";
    public const string StatusName = "Demo status";
    /// <summary>
    /// Shown until the first click, when DemoController.OnClick replaces it, so any other text
    /// means that a click arrived.
    /// </summary>
    public const string StartText = "Click the button";

    /// <summary>Adds the demo to the build list (once), after the game's own scenes.</summary>
    public static void Register(GameWorld world, int extraBoxes = 0)
    {
        // A second call changes nothing, even with another extraBoxes: the callback keeps the
        // count from the call that added the scene.
        if (world.Scenes.IndexOf(Name) < 0)
        {
            world.Scenes.Add(Name, scene => Build(scene, extraBoxes));
        }
    }

    /// <summary>Adds the demo to <paramref name="world"/>'s build list if need be and opens it at once.</summary>
    public static void Open(GameWorld world, int extraBoxes = 0)
    {
        Register(world, extraBoxes);
        world.Scenes.OpenNow(Name);
    }

    /// <summary>
    /// Fills the given scene and can be called without registering it. An extraBoxes of 0 leaves
    /// out the benchmark's rows.
    /// </summary>
    public static void Build(Scene scene, int extraBoxes = 0)
    {
        var camera = BuildCamera(scene);
        // Its own sun, high over the viewer's left shoulder: the demo keeps its look whatever the game's default.
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = PedalBridge.Game.level.CameraController.LookRotation(new Vector3(-0.35f, -1f, -0.45f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(199, 194, 179) });
        BuildGround(scene);
        BuildShapes(scene);
        var sparks = BuildBike(scene);
        BuildLamp(scene, new Vector3(-1.6f, 0, -2.2f));
        BuildFlame(scene, new Vector3(6.2f, 0, -1.2f));
        BuildBoxes(scene, extraBoxes);

        // The controller's references are filled in by hand here and in BuildScreen. Button has to
        // be set before the controller's Start, which subscribes to it once and silently skips a
        // null; the other references are checked each time they are used.
        var controller = scene.CreateObject("Demo").AddComponent<DemoController>();
        controller.CameraAnimation = camera;
        controller.Sparks = sparks;
        controller.ClickSound = ToneSynth.Click();
        BuildScreen(scene, controller);
    }

    /// <summary>The positions of the benchmark's boxes: rows behind the demo's shapes, side 0.6.</summary>
    public static Vector3 BoxPosition(int index)
    {
        const int perRow = 30;
        int row = index / perRow;
        int col = index % perRow;
        // Columns are centred on x = 0 and 1.1 apart, rows step 1.2 further from the camera, and
        // heights cycle through 0.3, 1.0 and 1.7. Index 95 is row 3, column 5: x = (5 - 14.5) *
        // 1.1 = -10.45, y = 0.3, z = -7.6. At 0.3 a box of side 0.6 just rests on the ground.
        return new Vector3((col - (perRow - 1) / 2f) * 1.1f, 0.3f + (row % 3) * 0.7f, -4f - row * 1.2f);
    }

    /// <summary>
    /// Each index moves the hue on by 0.137 of a turn, so neighbours differ clearly. The remainder
    /// keeps it below 1: index 8 gives 1.096, which becomes 0.096.
    /// </summary>
    public static Color BoxColor(int index) => FromHue(index * 0.137f % 1f);

    private static Animation BuildCamera(Scene scene)
    {
        var go = scene.CreateObject("Main Camera", new Vector3(0, 5.2f, 12.5f));
        go.Tag = Camera.MainCameraTag;
        // Looking back along −z puts +x, the course direction, on the right of the screen.
        go.Transform.EulerAngles = new Vector3(17, 180, 0);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FogDensity = 0.022f;
        // Fog fades into the sky, so the far edge of the ground never shows as a line.
        camera.FogColor = camera.Background;
        var animation = go.AddComponent<Animation>();
        // DemoController.OnClick plays this clip by the name "shake", so the two strings must stay
        // equal.
        animation.AddClip(AnimationClip.Shake("shake", 0.22f, 0.35f));
        return animation;
    }

    private static void BuildGround(Scene scene)
    {
        scene.CreateObject("Ground").AddComponent<MeshRenderer>()
            .Add(MeshKind.Plane, new Color(92, 164, 78), Vector3.Zero, new Vector3(800, 1, 800));
        // Heights are stacked so that no two visible faces share a plane and flicker: the road's
        // top is at 0.08, and the side lines span 0.08 to 0.10. The lines reach z = 1.51, inside
        // the road's half width of 1.6.
        scene.CreateObject("Road").AddComponent<MeshRenderer>()
            .Add(MeshKind.Box, new Color(96, 96, 104), new Vector3(0, 0.04f, 0), new Vector3(800, 0.08f, 3.2f))
            .Add(MeshKind.Box, new Color(240, 240, 240), new Vector3(0, 0.09f, 1.45f), new Vector3(800, 0.02f, 0.12f))
            .Add(MeshKind.Box, new Color(240, 240, 240), new Vector3(0, 0.09f, -1.45f), new Vector3(800, 0.02f, 0.12f));
    }

    private static void BuildShapes(Scene scene)
    {
        var box = scene.CreateObject("Spinning box", new Vector3(0.8f, 1.0f, 0));
        box.AddComponent<MeshRenderer>().Add(MeshKind.Box, new Color(220, 60, 50), Vector3.Zero, new Vector3(1.3f, 1.3f, 1.3f));
        box.AddComponent<Spinner>().DegreesPerSecond = 40f;
        // The label is an object of its own, not a child of the box, so it does not turn with it.
        var label = scene.CreateObject("Box label", new Vector3(0.8f, 2.3f, 0)).AddComponent<WorldText>();
        label.Text = "BOX";
        label.FontSize = 34;

        scene.CreateObject("Cylinder", new Vector3(3.0f, 0.8f, 0.3f)).AddComponent<MeshRenderer>()
            .Add(MeshKind.Cylinder, new Color(50, 110, 220), Vector3.Zero, new Vector3(1.0f, 1.6f, 1.0f));
        scene.CreateObject("Sphere", new Vector3(4.8f, 0.65f, 0.6f)).AddComponent<MeshRenderer>()
            .Add(MeshKind.Sphere, new Color(250, 205, 40), Vector3.Zero, new Vector3(1.3f, 1.3f, 1.3f));
    }

    private static ParticleEffect BuildBike(Scene scene)
    {
        var bike = scene.CreateObject("Bike", new Vector3(-4.2f, 0, 0.4f));
        // The model is a child of the bike's root and carries the animator, so its bob leaves the
        // sparks, which hang from the root, where they are.
        var model = scene.CreateObject("Bike model", bike);
        var tyre = new Color(35, 35, 40);
        var frame = new Color(230, 70, 150);
        model.AddComponent<MeshRenderer>()
            .Add(MeshKind.Torus, tyre, new Vector3(-0.8f, 0.55f, 0), new Vector3(1.1f, 1.1f, 1.1f))
            .Add(MeshKind.Torus, tyre, new Vector3(0.8f, 0.55f, 0), new Vector3(1.1f, 1.1f, 1.1f))
            .Add(new MeshPart(MeshKind.Box, frame, new Vector3(0, 0.85f, 0), new Vector3(1.6f, 0.12f, 0.12f)))
            .Add(new MeshPart(MeshKind.Box, frame, new Vector3(-0.35f, 0.72f, 0), new Vector3(1.0f, 0.1f, 0.1f), Rotations.FromEuler(0, 0, 35)))
            .Add(MeshKind.Cylinder, frame, new Vector3(-0.25f, 1.05f, 0), new Vector3(0.08f, 0.45f, 0.08f))
            .Add(MeshKind.Box, tyre, new Vector3(-0.25f, 1.3f, 0), new Vector3(0.45f, 0.08f, 0.22f))
            .Add(MeshKind.Cylinder, frame, new Vector3(0.75f, 1.15f, 0), new Vector3(0.08f, 0.6f, 0.08f))
            .Add(new MeshPart(MeshKind.Cylinder, tyre, new Vector3(0.75f, 1.45f, 0), new Vector3(0.07f, 0.7f, 0.07f), Rotations.FromEuler(90, 0, 0)));
        // The idle bob is chosen by an integer parameter, as the game's idle animations are.
        var animator = model.AddComponent<Animator>();
        // The state is tied to "rnd" being 0, so the value set on the next line must match it.
        animator.AddState(AnimationClip.Bob("idle bob", 0.08f, 1.2f), "rnd", 0);
        animator.SetInteger("rnd", 0);

        var label = scene.CreateObject("Bike label", new Vector3(-4.2f, 2.1f, 0.4f)).AddComponent<WorldText>();
        label.Text = "BIKE";
        label.FontSize = 34;
        label.Color = new Color(255, 236, 140);

        var sparks = scene.CreateObject("Sparks", bike).AddComponent<ParticleEffect>();
        sparks.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        // With no steady emission and a duration of 0.01 s, one Play gives a single burst of 60. A
        // spark thrown straight up at 6 peaks after 6 / 9.81 = 0.61 s, about 1.8 above its start,
        // and is falling again when its 0.9 s life ends. The end colour's zero alpha fades it out.
        sparks.BurstCount = 60;
        sparks.EmissionRate = 0;
        sparks.Duration = 0.01f;
        sparks.ConeAngle = 70;
        sparks.StartSpeed = 6f;
        sparks.StartLifetime = 0.9f;
        sparks.StartSize = 0.22f;
        sparks.EndSize = 0.04f;
        sparks.Gravity = new Vector3(0, -9.81f, 0);
        sparks.StartColor = new Color(255, 255, 190);
        sparks.EndColor = new Color(255, 120, 20, 0);
        return sparks;
    }

    private static void BuildLamp(Scene scene, Vector3 at)
    {
        scene.CreateObject("Lamp post", at).AddComponent<MeshRenderer>()
            .Add(MeshKind.Cylinder, new Color(60, 60, 66), new Vector3(0, 1.6f, 0), new Vector3(0.16f, 3.2f, 0.16f))
            .Add(MeshKind.Box, new Color(60, 60, 66), new Vector3(0, 3.25f, 0), new Vector3(0.5f, 0.1f, 0.5f));
        var bulb = scene.CreateObject("Lamp", at + new Vector3(0, 3.0f, 0));
        var light = bulb.AddComponent<Light>();
        light.Color = new Color(255, 190, 90);
        light.Intensity = 1.8f;
        light.Range = 7f;
        light.LampSize = 0.38f;
        // Blinker looks for the light on its own object, so both must sit on the bulb. With a
        // period of 1 it toggles every second, a full cycle of two.
        bulb.AddComponent<Blinker>().Period = 1f;
    }

    private static void BuildFlame(Scene scene, Vector3 at)
    {
        scene.CreateObject("Brazier", at).AddComponent<MeshRenderer>()
            .Add(MeshKind.Cylinder, new Color(80, 70, 60), new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.6f, 0.9f));
        var fire = scene.CreateObject("Flame", at + new Vector3(0, 0.65f, 0));
        var flame = fire.AddComponent<ParticleEffect>();
        flame.Looping = true;
        flame.PlayOnAwake = true;
        flame.BurstCount = 0;
        // At 90 particles a second living 0.8 s each, about 72 are alive once the flame is steady.
        flame.EmissionRate = 90;
        flame.StartLifetime = 0.8f;
        flame.StartSpeed = 1.1f;
        flame.ConeAngle = 18;
        flame.ShapeRadius = 0.25f;
        // Gravity points up here, so the particles speed up as they rise: one going straight up
        // climbs 1.1 * 0.8 + 0.5 * 2.2 * 0.8² = 1.58 in its life.
        flame.Gravity = new Vector3(0, 2.2f, 0);
        flame.StartSize = 0.42f;
        flame.EndSize = 0.06f;
        flame.StartColor = new Color(255, 220, 90, 230);
        flame.EndColor = new Color(230, 40, 0, 0);
        // Light-adding blending washes a flame out against bright grass; plain blending keeps it orange.
        flame.Additive = false;
        var glow = fire.AddComponent<Light>();
        glow.Color = new Color(255, 130, 40);
        glow.Intensity = 1.4f;
        glow.Range = 5f;
        glow.ShowLamp = false;
    }

    /// <summary>
    /// Every box is a separate object with its own renderer, so the count raises the number of
    /// objects and not just of mesh parts.
    /// </summary>
    private static void BuildBoxes(Scene scene, int count)
    {
        for (int i = 0; i < count; i++)
        {
            scene.CreateObject($"Box {i}", BoxPosition(i)).AddComponent<MeshRenderer>()
                .Add(MeshKind.Box, BoxColor(i), Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f));
        }
    }

    private static void BuildScreen(Scene scene, DemoController controller)
    {
        var canvas = scene.CreateObject("Canvas");
        // The root panel stretches over the screen, and its children are placed by an anchor given
        // as a fraction, then an offset and a size. Anchors at y = 0 take positive offsets and
        // those at y = 1 negative ones, which keeps the elements inside whatever the window's
        // size.
        canvas.AddComponent<Panel>().Stretch();

        var title = scene.CreateObject("Title", canvas).AddComponent<TextLabel>();
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(900, 64));
        title.Text = "PEDAL BRIDGE";
        title.FontSize = 52;

        var status = scene.CreateObject(StatusName, canvas).AddComponent<TextLabel>();
        status.Place(new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(700, 48));
        status.Text = StartText;
        status.FontSize = 32;
        status.Color = new Color(255, 244, 200);
        // Must be on the status object itself, as the clip is meant to move that text; OnClick
        // plays it as "pop".
        var pop = status.GameObject.AddComponent<Animation>();
        pop.AddClip(AnimationClip.Pop());

        var barBack = scene.CreateObject("Bar caption", canvas).AddComponent<TextLabel>();
        barBack.Place(new Vector2(0, 1), new Vector2(28, -54), new Vector2(320, 30));
        barBack.Text = "DISTANCE";
        barBack.FontSize = 22;
        barBack.Align = TextAlign.Left;
        // Despite its caption the bar follows the game clock, refilling every 5 seconds: at 7 s
        // the controller sets it to 7 % 5 / 5 = 0.4.
        var bar = scene.CreateObject("Bar", canvas).AddComponent<FillImage>();
        bar.Place(new Vector2(0, 1), new Vector2(28, -28), new Vector2(320, 22));
        bar.Color = new Color(255, 196, 40);

        var button = scene.CreateObject(ButtonName, canvas).AddComponent<Button>();
        button.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(280, 76));
        button.Text = "PRESS ME";
        button.FontSize = 34;
        button.Order = 1;

        controller.Button = button;
        controller.Status = status;
        controller.StatusAnimation = pop;
        controller.Bar = bar;
    }

    /// <summary>
    /// Turns a hue into a colour by reading one curve at three points a third of a turn apart. Hue
    /// 0 gives green (60, 250, 60), 1/3 blue and 2/3 red. Channels run from 60 to 250, so the byte
    /// casts cannot overflow and no box comes out black.
    /// </summary>
    private static Color FromHue(float h)
    {
        float r = Channel(h + 1f / 3f), g = Channel(h), b = Channel(h - 1f / 3f);
        return new Color((byte)(60 + r * 190), (byte)(60 + g * 190), (byte)(60 + b * 190));
    }

    private static float Channel(float h)
    {
        // The remainder keeps the sign of a negative number, so 1 is added and the remainder taken
        // again: -1/3 becomes 2/3.
        h = (h % 1f + 1f) % 1f;
        // Gives 1 within a sixth of a turn of 0, 0 between 1/3 and 2/3, and a straight slope
        // between them: 0.25 gives |1.5 - 3| - 1 = 0.5.
        return Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
    }
}
