using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PedalBridge.Demo;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Rendering;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using Raylib_cs;
using Camera = PedalBridge.Engine.Rendering.Camera;

namespace PedalBridge.Bench;

/// <summary>
/// Frame time of lit boxes drawn through the engine and the window host, against a bare Raylib loop
/// drawing the same boxes with the same shader and camera. Unthrottled 1280×720 frames; run it under
/// xvfb-run on a machine without a screen.
/// </summary>
public static class DrawBench
{
    /// <summary>
    /// Untimed frames drawn before the clock starts, so first-use costs stay out of the averages.
    /// Race uses a quarter of it, 15 passes of each loop.
    /// </summary>
    private const int Warmup = 60;

    /// <summary>
    /// Camera position and angles shared by BoxesOnly and Bare, so the engine and the plain loop
    /// see the boxes from the same place.
    /// </summary>
    private static readonly Vector3 cameraPosition = new(0, 5.2f, 12.5f);
    private static readonly Vector3 cameraEuler = new(17, 180, 0);

    public static int Run(string[] args)
    {
        int boxes = Option(args, "--boxes", 600);
        int frames = Option(args, "--frames", 300);
        if (args.Contains("--level"))
        {
            return LevelDraw.Run(args);
        }
        if (args.Contains("--race"))
        {
            var race = Race(Option(args, "--rounds", 8), Math.Max(10, frames / 8));
            Console.WriteLine($"race draw benchmark: level 2 at {race.Seconds:0.0} s with the scripted player, 1280x720, shadows high, {race.Rounds} rounds of {race.FramesPerRound} frames each way, interleaved");
            Console.WriteLine("| loop | shadow casters | meshes per frame | ms per frame | ratio to bare |");
            Console.WriteLine("|---|---|---|---|---|");
            Console.WriteLine($"| race scene, renderer (sky, shadow pass, meshes, particles, labels, screen widgets) | {race.Casters} | {race.Meshes} | {race.RendererMs:F2} | {race.Ratio:F2} |");
            Console.WriteLine($"| same meshes, bare Raylib loop (sky, same shadow pass, same meshes) | {race.Casters} | {race.Meshes} | {race.BareMs:F2} | 1.00 |");
            return 0;
        }
        var data = Directory.CreateTempSubdirectory("pb-bench-").FullName;
        try
        {
            double demo = Engine(data, frames, scene => DemoScene.Build(scene, boxes), out int demoMeshes);
            double demoAlone = Engine(data, frames, scene => DemoScene.Build(scene, 0), out int aloneMeshes);
            double onlyBoxes = Engine(data, frames, scene => BoxesOnly(scene, boxes), out int boxMeshes);
            double bare = Bare(frames, boxes);

            Console.WriteLine($"draw benchmark: {boxes} lit boxes, 1280x720, {frames} frames after {Warmup} warm-up frames");
            Console.WriteLine($"| loop | meshes per frame | ms per frame | ratio to bare |");
            Console.WriteLine($"|---|---|---|---|");
            Console.WriteLine($"| demo scene + boxes, engine + renderer | {demoMeshes} | {demo:F2} | {demo / bare:F2} |");
            Console.WriteLine($"| demo scene alone, engine + renderer | {aloneMeshes} | {demoAlone:F2} | {demoAlone / bare:F2} |");
            Console.WriteLine($"| boxes only, engine + renderer | {boxMeshes} | {onlyBoxes:F2} | {onlyBoxes / bare:F2} |");
            Console.WriteLine($"| boxes only, bare Raylib loop | {boxes} | {bare:F2} | 1.00 |");
            Console.WriteLine();
            // And level 15's frame as it was against the renderer as it is, in the same run.
            return LevelDraw.Run(["--level", "15"]);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>The figure: the race scene's frame through the renderer over the bare loop drawing the same meshes with the same shadow pass.</summary>
    public static double Ratio() => Race().Ratio;

    /// <summary>What <see cref="Race"/> measured.</summary>
    public sealed record RaceDraw(double RendererMs, double BareMs, int Casters, int Meshes, int Rounds, int FramesPerRound, double Seconds)
    {
        /// <summary>Renderer time over bare-loop time for the same frame: the figure to keep at or below 1.3.</summary>
        public double Ratio => RendererMs / BareMs;
    }

    /// <summary>
    /// The race scene's frame drawn by the renderer against a bare Raylib loop drawing the very meshes
    /// the renderer handed to Raylib in that frame (same shadow map pass, same lit shader, same camera),
    /// in interleaved rounds in one window, so both see the same machine load.
    /// </summary>
    public static RaceDraw Race(int rounds = 8, int framesPerRound = 40, int raceFrames = 60 * 7)
    {
        var data = Directory.CreateTempSubdirectory("pb-bench-").FullName;
        try
        {
            var session = GameSession.Open(new LaunchOptions { DataDir = data, Scene = "2", Autoplay = true, Seed = 2, Quality = "high" }, Console.Error);
            using var host = new WindowHost(session, frameRate: 0);
            var world = session.World;
            for (int i = 0; i < raceFrames; i++)
            {
                world.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                session.Frame(1f / 60f);
                host.DrawOnly(null);
            }
            var renderer = host.Renderer;
            var (list, drew) = CaptureFrame(host);
            var camera = Camera.Main(world.ActiveScene!)!;

            using var shader = new LitShader();
            using var shadow = new ShadowMap(renderer.Quality.ShadowMapSize);
            var bare = BareLoop(list, drew, renderer, camera, shader, shadow);
            void Bare() => bare();

            for (int i = 0; i < Warmup / 4; i++)
            {
                host.DrawOnly(null);
                Bare();
            }
            double rendererMs = 0, bareMs = 0;
            for (int r = 0; r < rounds; r++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < framesPerRound; i++)
                {
                    host.DrawOnly(null);
                }
                rendererMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                start = Stopwatch.GetTimestamp();
                for (int i = 0; i < framesPerRound; i++)
                {
                    Bare();
                }
                bareMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            int frames = rounds * framesPerRound;
            var result = new RaceDraw(rendererMs / frames, bareMs / frames, drew.ShadowCasters, drew.MeshesDrawn, rounds, framesPerRound, world.Clock.Time);
            session.Close(Console.Error);
            return result;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>One more drawing of the host's frame with every mesh handed to Raylib written down, and the probe that saw it.</summary>
    internal static (DrawList List, RenderProbe Drew) CaptureFrame(WindowHost host)
    {
        var probe = new RenderProbe { Capture = new DrawList() };
        host.Renderer.Probe = probe;
        host.DrawOnly(null);
        host.Renderer.Probe = null;
        return (probe.Capture, probe);
    }

    /// <summary>
    /// A bare Raylib frame that hands Raylib exactly what the renderer handed it in the captured frame
    /// <paramref name="list"/> (the same casters into the same shadow map, the same meshes and batches with
    /// the same lit shader and camera), with none of the renderer's own work around it.
    /// </summary>
    internal static Action BareLoop(DrawList list, RenderProbe drew, SceneRenderer renderer, Camera camera, LitShader shader, ShadowMap shadow)
    {
        var view = drew.View;
        var focus = drew.ShadowFocus;
        var sun = drew.SunDirection;
        int kernel = renderer.Quality.ShadowKernel;
        var fog = camera.FogColor.ToRaylib();
        var sky = camera.Background.ToRaylib();
        return () =>
        {
            Raylib.BeginDrawing();
            shadow.Begin(focus, sun, SceneRenderer.ShadowExtent);
            foreach (var (mesh, model) in list.Casters)
            {
                shadow.DrawCaster(mesh, model);
            }
            foreach (var (mesh, transforms) in list.CasterBatches)
            {
                shadow.DrawCasters(mesh, transforms, transforms.Length);
            }
            shadow.End();
            Raylib.ClearBackground(fog);
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight() / 2, sky, fog);
            Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
            Raylib.BeginMode3D(view);
            shader.SetScene(camera.AmbientColor.ToVector(), sun, new Vector3(0.78f, 0.76f, 0.7f), view.Position, camera.FogDensity, camera.FogColor.ToVector(), 1f);
            shader.SetPointLights([], [], []);
            shader.SetShadows(shadow, kernel);
            foreach (var (mesh, color, model) in list.Solid)
            {
                shader.Draw(mesh, color, model);
            }
            foreach (var (mesh, emissive, transforms) in list.SolidBatches)
            {
                shader.SetEmissive(emissive ? 1 : 0);
                shader.DrawInstanced(mesh, transforms, transforms.Length);
            }
            shader.SetEmissive(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (mesh, emissive, transforms) in list.SeeThrough)
            {
                shader.SetEmissive(emissive ? 1 : 0);
                if (transforms.Length == 1)
                {
                    var (model, color) = MeshBatches.Unpack(transforms[0]);
                    shader.Draw(mesh, color, model);
                }
                else
                {
                    shader.DrawInstanced(mesh, transforms, transforms.Length);
                }
            }
            shader.SetEmissive(0);
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Raylib.EndDrawing();
        };
    }

    /// <summary>Meshes in one more drawing of the host's frame, counted after the timed frames so they ran without the probe.</summary>
    internal static int MeshesDrawn(WindowHost host)
    {
        var probe = new RenderProbe();
        host.Renderer.Probe = probe;
        host.DrawOnly(null);
        host.Renderer.Probe = null;
        return probe.MeshesDrawn;
    }

    /// <summary>Milliseconds per frame of the window host running the engine on a scene.</summary>
    private static double Engine(string data, int frames, Action<Scene> build, out int meshes)
    {
        var session = GameSession.Open(new LaunchOptions { DataDir = data, Quality = "high" }, Console.Error);
        session.World.Scenes.OpenNew("bench", build);
        using var host = new WindowHost(session, frameRate: 0);
        for (int i = 0; i < Warmup; i++)
        {
            host.RunFrame();
        }
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
        }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        meshes = MeshesDrawn(host);
        return ms;
    }

    /// <summary>
    /// The engine's counterpart to Bare: same positions, colours, 0.6 box size, camera and 55
    /// degree field of view. The camera carries the main camera tag.
    /// </summary>
    private static void BoxesOnly(Scene scene, int boxes)
    {
        var cam = scene.CreateObject("Main Camera", cameraPosition);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.EulerAngles = cameraEuler;
        cam.AddComponent<Camera>().FieldOfView = 55f;
        for (int i = 0; i < boxes; i++)
        {
            scene.CreateObject($"Box {i}", DemoScene.BoxPosition(i)).AddComponent<MeshRenderer>()
                .Add(MeshKind.Box, DemoScene.BoxColor(i), Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f));
        }
    }

    /// <summary>Milliseconds per frame of a plain Raylib loop: clear, the boxes with the lit shader, swap.</summary>
    private static double Bare(int frames, int boxes)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags only affect window creation if set before InitWindow. A target of 0 leaves
        // the frame rate uncapped, so the timing isn't padded with waiting.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bare Raylib");
        Raylib.SetTargetFPS(0);
        double ms;
        // This block ends before CloseWindow, so shader, meshes and shadow map are released while
        // the graphics context still exists.
        using (var shader = new LitShader())
        using (var meshes = new MeshLibrary())
        {
            var models = new Matrix4x4[boxes];
            var colors = new Raylib_cs.Color[boxes];
            for (int i = 0; i < boxes; i++)
            {
                // Scale comes first, then translation. In the other order the position would
                // shrink too, and a box meant for x = 10 would land at x = 6.
                models[i] = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(DemoScene.BoxPosition(i));
                colors[i] = DemoScene.BoxColor(i).ToRaylib();
            }
            var q = Rotations.FromEuler(cameraEuler);
            // Raylib wants a target point, not angles, so the shared angles are turned into a
            // rotation and the target is set one forward vector ahead of the camera.
            var view = new Camera3D(cameraPosition, cameraPosition + Vector3.Transform(Rotations.Forward, q), Vector3.Transform(Rotations.Up, q), 55f, CameraProjection.Perspective);
            var box = meshes[MeshKind.Box];
            var sky = new Raylib_cs.Color(135, 196, 235, 255);
            // The renderer's shadow pass, done the plain way: every box into the sun's map, then the lit pass reading it.
            var quality = RenderQuality.High();
            using var shadow = new ShadowMap(quality.ShadowMapSize);
            var sun = Vector3.Normalize(new Vector3(0.75f, -1f, -0.18f));
            // Centres the shadowed area ahead of the camera along its line of sight, at 0.7 of the
            // shadow extent: an extent of 10 would put it 7 units away.
            var focus = view.Position + Vector3.Normalize(view.Target - view.Position) * (SceneRenderer.ShadowExtent * 0.7f);

            void Frame()
            {
                Raylib.BeginDrawing();
                shadow.Begin(focus, sun, SceneRenderer.ShadowExtent);
                for (int i = 0; i < boxes; i++)
                {
                    shadow.DrawCaster(box, models[i]);
                }
                shadow.End();
                Raylib.ClearBackground(sky);
                Rlgl.SetClipPlanes(0.1, 1000);
                Raylib.BeginMode3D(view);
                shader.SetScene(new Vector3(0.43f), sun, new Vector3(0.78f, 0.76f, 0.7f), view.Position, 0f, Vector3.One);
                shader.SetPointLights([], [], []);
                shader.SetShadows(shadow, quality.ShadowKernel);
                for (int i = 0; i < boxes; i++)
                {
                    shader.Draw(box, colors[i], models[i]);
                }
                Raylib.EndMode3D();
                Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
                Raylib.EndDrawing();
            }

            for (int i = 0; i < Warmup; i++)
            {
                Frame();
            }
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                Frame();
            }
            ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        }
        Raylib.CloseWindow();
        return ms;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // Only the first occurrence of the name counts. A missing name, a name with nothing after
        // it or a value that isn't an integer gives the fallback, so "--boxes abc" yields 600.
        // Negative numbers parse and are passed on unchanged.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
