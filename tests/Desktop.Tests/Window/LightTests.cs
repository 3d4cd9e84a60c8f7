/*
 * Renders small scenes in a real window and judges the lighting by the mean colour of small
 * patches of the screenshot. For shadows, Pole builds the scene and Shot draws it, handing back
 * the picture and a function that turns a world point into its pixel, so the test can name its
 * patches in world units. The sky test builds its own scene, with nothing in it but a camera, and
 * reads strips across the full width. Thresholds are colour distances, loose enough for shading
 * and filtering to vary a little.
 */
using System.Numerics;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Rendering;
using PedalBridge.Desktop.Tests.Hosting;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.level;
using Camera = PedalBridge.Engine.Rendering.Camera;
using Color = PedalBridge.Engine.Rendering.Color;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>The sun's shadows and the sky, read off screenshots of a small scene seen from straight above.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LightTests : IDisposable
{
    /// <summary>
    /// A new instance, and so a new folder, serves each test case.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pb-light-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A grey floor, a tall pole at the origin, a sun straight down the given way, a camera looking down.</summary>
    private static void Pole(Scene scene, Vector3 sun)
    {
        var cam = scene.CreateObject("cam", new Vector3(0, 30, 0));
        cam.Tag = Camera.MainCameraTag;
        // The view is almost straight down, so UnitZ serves as the up direction: UnitY would lie
        // nearly along the view and leave no sideways axis to build from.
        cam.Transform.Rotation = CameraController.LookRotation(new Vector3(0, -1, -0.0001f), Vector3.UnitZ);
        cam.AddComponent(new Camera { FieldOfView = 50 });
        var light = scene.CreateObject("sun");
        light.Transform.Rotation = CameraController.LookRotation(sun, Vector3.UnitY);
        light.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(200, 200, 200) });
        // The box is 1 thick and centred at -0.5, so the floor's surface is y = 0, the height at
        // which the test picks its points. The pole, centred at 3 and 6 tall, stands on it.
        scene.CreateObject("floor").AddComponent(new MeshRenderer()).Add(MeshKind.Box, Color.Gray, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        scene.CreateObject("pole").AddComponent(new MeshRenderer()).Add(MeshKind.Box, Color.White, new Vector3(0, 3, 0), new Vector3(0.8f, 6, 0.8f));
    }

    /// <summary>
    /// Saves the second frame and returns it loaded, with a projection for the same view.
    /// </summary>
    private ScreenImage Shot(string quality, Vector3 sun, out Func<Vector3, (int X, int Y)> screen)
    {
        var session = GameSession.Open(new LaunchOptions { Scene = "main_menu", DataDir = dir, Quality = quality }, TextWriter.Null);
        session.World.Scenes.OpenNew("light", s => Pole(s, sun));
        using var host = new WindowHost(session, frameRate: 0);
        var probe = new RenderProbe();
        host.Renderer.Probe = probe;
        var path = Path.Combine(dir, $"{quality}.png");
        host.RunFrame();
        host.RunFrame(path);
        // Read after the frames, since the probe gets its view from the drawing. The lambda keeps
        // this one, so its pixels match the saved picture.
        var view = probe.View;
        screen = p =>
        {
            var v = Raylib_cs.Raylib.GetWorldToScreen(p, view);
            return ((int)v.X, (int)v.Y);
        };
        return ScreenImage.Load(path);
    }

    [WindowTheory]
    [InlineData("high")]
    [InlineData("low")]
    public void Pole_CastsItsShadowAwayFromTheSun_OntoTheFloor_TouchingItsFoot(string quality)
    {
        // The sun travels towards +x: the shadow lies along +x from the pole's foot, 6 units long.
        var shot = Shot(quality, Vector3.Normalize(new Vector3(1, -1, 0)), out var screen);

        var lit = screen(new Vector3(-3, 0, 0));
        var shaded = screen(new Vector3(3, 0, 0));
        // The pole reaches x = 0.4, but its top is 6 nearer to a camera 30 up and hides the floor
        // out to 0.4 * 30 / 24 = 0.5. At 0.75 the patch shows floor just past the pole, not the
        // pole itself.
        var near = screen(new Vector3(0.75f, 0, 0));
        // The shadow is as wide as the pole, 0.4 to either side of z = 0, so z = 3 is well clear
        // of it.
        var beside = screen(new Vector3(3, 0, 3));
        var litFloor = shot.Mean(lit.X - 3, lit.Y - 3, 6, 6);
        var shadow = shot.Mean(shaded.X - 3, shaded.Y - 3, 6, 6);
        var foot = shot.Mean(near.X - 1, near.Y - 1, 3, 3);
        var side = shot.Mean(beside.X - 3, beside.Y - 3, 6, 6);

        Assert.True(ScreenImage.Distance(litFloor, shadow) > 30, $"no shadow: lit floor {litFloor}, shadow side {shadow}");
        // A distance does not tell which patch is the darker, so that is checked apart.
        Assert.True(shadow.R < litFloor.R, $"the shadow is not darker: {shadow} against {litFloor}");
        // Right at the foot the shadow starts: no gap of light between a caster and its shadow.
        Assert.True(ScreenImage.Distance(foot, shadow) < 20, $"a lit gap at the foot: {foot} against {shadow}");
        Assert.True(ScreenImage.Distance(side, litFloor) < 12, $"the floor beside the shadow is not lit like the rest: {side} against {litFloor}");
    }

    [WindowFact]
    public void Sky_ShadesFromTheFogColourAtTheHorizonToTheBackgroundAbove()
    {
        var session = GameSession.Open(new LaunchOptions { Scene = "main_menu", DataDir = dir, Quality = "low" }, TextWriter.Null);
        var zenith = new Color(40, 90, 200);
        var horizon = new Color(230, 230, 200);
        session.World.Scenes.OpenNew("sky", s =>
        {
            var cam = s.CreateObject("cam", Vector3.Zero);
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent(new Camera { Background = zenith, FogColor = horizon });
        });
        using var host = new WindowHost(session, frameRate: 0);
        var path = Path.Combine(dir, "sky.png");
        host.RunFrame();
        host.RunFrame(path);
        var shot = ScreenImage.Load(path);

        // Level camera: the horizon crosses the middle of the screen.
        var top = shot.Mean(0, 0, shot.Width, 4);
        // Four rows ending just above the middle, where the sky has barely begun to turn; hence a
        // wider tolerance than for the bottom strip.
        var middle = shot.Mean(0, shot.Height / 2 - 6, shot.Width, 4);
        var bottom = shot.Mean(0, shot.Height - 4, shot.Width, 4);
        Assert.True(ScreenImage.Distance(middle, (horizon.R, horizon.G, horizon.B)) < 12, $"horizon {middle}");
        Assert.True(ScreenImage.Distance(bottom, (horizon.R, horizon.G, horizon.B)) < 6, $"below the horizon {bottom}");
        // A level camera does not see straight up, so the top row need not reach the zenith's
        // colour, just lie nearer to it than to the horizon's.
        Assert.True(ScreenImage.Distance(top, (zenith.R, zenith.G, zenith.B)) < ScreenImage.Distance(top, (horizon.R, horizon.G, horizon.B)), $"the top {top} is nearer the horizon's colour than the zenith's");
        Assert.True(top.B > top.R + 40, $"the top of the sky is not the blue above: {top}");
    }
}
