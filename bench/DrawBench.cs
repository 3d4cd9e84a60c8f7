using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PedalBridge.Desktop.Demo;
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
    private const int Warmup = 60;

    private static readonly Vector3 cameraPosition = new(0, 5.2f, 12.5f);
    private static readonly Vector3 cameraEuler = new(17, 180, 0);

    public static int Run(string[] args)
    {
        int boxes = Option(args, "--boxes", 600);
        int frames = Option(args, "--frames", 300);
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
            return 0;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>Milliseconds per frame of the window host running the engine on a scene.</summary>
    private static double Engine(string data, int frames, Action<Scene> build, out int meshes)
    {
        var session = GameSession.Open(new LaunchOptions { Scene = DemoScene.Name, DataDir = data }, Console.Error);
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
        meshes = host.MeshesDrawn;
        return ms;
    }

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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bare Raylib");
        Raylib.SetTargetFPS(0);
        double ms;
        using (var shader = new LitShader())
        using (var meshes = new MeshLibrary())
        {
            var models = new Matrix4x4[boxes];
            var colors = new Raylib_cs.Color[boxes];
            for (int i = 0; i < boxes; i++)
            {
                models[i] = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(DemoScene.BoxPosition(i));
                colors[i] = DemoScene.BoxColor(i).ToRaylib();
            }
            var q = Rotations.FromEuler(cameraEuler);
            var view = new Camera3D(cameraPosition, cameraPosition + Vector3.Transform(Rotations.Forward, q), Vector3.Transform(Rotations.Up, q), 55f, CameraProjection.Perspective);
            var box = meshes[MeshKind.Box];
            var sky = new Raylib_cs.Color(135, 196, 235, 255);

            void Frame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(sky);
                Raylib.BeginMode3D(view);
                shader.SetScene(new Vector3(0.43f), new Vector3(-0.35f, -1f, -0.45f), new Vector3(0.78f, 0.76f, 0.7f), view.Position, 0f, Vector3.One);
                shader.SetPointLights([], [], []);
                for (int i = 0; i < boxes; i++)
                {
                    shader.Draw(box, colors[i], models[i]);
                }
                Raylib.EndMode3D();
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
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
