/*
 * Draws one crowded scene in a real window twice, with the probe's plain mode on and then off, and
 * compares the two saved pictures pixel by pixel along with their draw-call counts. Crowd fills
 * the scene; Shot opens a session and a window, steps two frames and returns the picture with the
 * probe's figures. The other two tests need the window for its GL context: one holds
 * MeshLibrary.Indexed against raylib's generated shapes, the other asks OpenGL for the shadow
 * map's depth size. The shared collection keeps xUnit from running these beside its other tests,
 * as raylib has one window per process.
 */
using System.Numerics;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Rendering;
using PedalBridge.Desktop.Tests.Hosting;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using Camera = PedalBridge.Engine.Rendering.Camera;
using Color = PedalBridge.Engine.Rendering.Color;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>The culled, batched frame against the frame drawn the plain way (every mesh, one call each, one shader): the same picture.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CullingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case finds this folder empty and
    /// Dispose removes it with its pictures and saved progress.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pb-cull-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A floor and rows of repeated shapes, turned and stretched unevenly, glowing and not, one of them
    /// half see-through, a lamp, a pond, and one model of two parts with one part out of view; many more
    /// behind the camera.
    /// </summary>
    private static void Crowd(Scene scene)
    {
        // The camera stands at z = -14 and is pitched 20 degrees down; the depths below are chosen
        // against that -14.
        var cam = scene.CreateObject("cam", new Vector3(0, 6, -14));
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.EulerAngles = new Vector3(20, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 55 });
        scene.CreateObject("floor").AddComponent(new MeshRenderer()).Add(MeshKind.Box, Color.Gray, new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var kinds = new[] { MeshKind.Box, MeshKind.Cylinder, MeshKind.Sphere, MeshKind.Torus };
        for (int i = 0; i < 120; i++)
        {
            // Twelve columns by ten rows. Things 0 to 59 stand at z = -12 to -2.4, in front of the
            // camera. From 60 on, 20 is taken off: thing 60 is in row 5, so 12 - 12 - 20 = -20,
            // behind the camera. These are what culling has to find.
            float x = (i % 12) * 2.2f - 12, z = (i / 12) * 2.4f - 12 - (i >= 60 ? 20 : 0);
            var o = scene.CreateObject($"thing {i}", new Vector3(x, 0.8f, z));
            o.Transform.EulerAngles = new Vector3(i * 7 % 40, i * 37 % 360, 0);
            var r = o.AddComponent(new MeshRenderer { Emissive = i % 17 == 0 });
            // The remainders keep the channels within a byte (at most 239, 239 and 249), so no
            // cast wraps. Kind, colour, glow and width repeat with different periods, so equal
            // meshes come with differing tints and transforms.
            r.Add(kinds[i % 4], new Color((byte)(40 + i * 13 % 200), (byte)(60 + i * 7 % 180), (byte)(90 + i * 11 % 160)), Vector3.Zero, new Vector3(0.6f + i % 3 * 0.3f, 1.2f, 0.5f));
        }
        var glass = scene.CreateObject("glass", new Vector3(2, 1.5f, -4)).AddComponent(new MeshRenderer { CastsShadows = false });
        glass.Add(MeshKind.Box, new Color(120, 200, 255, 110), Vector3.Zero, new Vector3(3, 3, 0.2f));
        // A faded stack, one see-through box over another: drawn as one run, they must blend as they do one by one.
        for (int i = 0; i < 6; i++)
        {
            scene.CreateObject($"faded_{i}", new Vector3(-1.5f + i * 0.35f, 2 + i * 0.5f, -3 - i * 0.4f)).AddComponent(new MeshRenderer { CastsShadows = false })
                .Add(MeshKind.Box, new Color((byte)(200 - i * 25), 150, (byte)(60 + i * 30), (byte)(80 + i * 20)), Vector3.Zero, new Vector3(1.4f, 0.6f, 1.4f));
        }
        var lamp = scene.CreateObject("lamp", new Vector3(-4, 2.5f, -8));
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = new Color(255, 180, 90), Intensity = 2, Range = 9 });
        scene.CreateObject("pond", new Vector3(6, 0.05f, -9)).AddComponent(new MeshRenderer { Water = true, CastsShadows = false })
            .Add(MeshKind.Box, new Color(40, 110, 170), Vector3.Zero, new Vector3(6, 0.1f, 4));
        var pair = scene.CreateObject("pair", new Vector3(-3, 1, -6)).AddComponent(new MeshRenderer());
        // The two boxes share a renderer but end up at z = -6 and z = -46. Dropping or keeping the
        // renderer as a whole would either lose the visible box or draw the hidden one.
        pair.Add(MeshKind.Box, Color.Red, Vector3.Zero, Vector3.One);
        pair.Add(MeshKind.Box, Color.Red, new Vector3(0, 0, -40), Vector3.One);
    }

    /// <summary>
    /// Opens a fresh session and window for one picture and returns it with the probe's counts.
    /// Both modes take the same path except for AsItWas, so a difference in the result comes from
    /// the way of drawing.
    /// </summary>
    private (ScreenImage Image, int Calls, int Culled) Shot(bool plain)
    {
        var session = GameSession.Open(new LaunchOptions { Scene = "main_menu", DataDir = dir, Quality = "high" }, TextWriter.Null);
        session.World.Scenes.OpenNew("crowd", Crowd);
        using var host = new WindowHost(session, frameRate: 0);
        var probe = new RenderProbe { AsItWas = plain };
        // The probe goes in before the first frame, so both frames are drawn in the chosen mode.
        host.Renderer.Probe = probe;
        var path = Path.Combine(dir, $"{(plain ? "plain" : "culled")}.png");
        // Fixed frames, so the water's ripples stand the same in both pictures.
        for (int i = 0; i < 2; i++)
        {
            // The frame is stepped by hand here instead of through RunFrame, so the UI is told the
            // window's size first.
            session.World.Ui.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            session.Frame(1f / 60f);
            host.DrawOnly(i == 1 ? path : null);
        }
        var result = (ScreenImage.Load(path), probe.DrawCalls, probe.Culled);
        session.Close(TextWriter.Null);
        return result;
    }

    [WindowFact]
    public void CulledAndBatchedFrame_LooksLikeThePlainOne_InFarFewerCalls()
    {
        var (plain, plainCalls, plainCulled) = Shot(plain: true);
        var (culled, calls, dropped) = Shot(plain: false);

        int differ = 0, worst = 0;
        for (int y = 0; y < plain.Height; y++)
        {
            for (int x = 0; x < plain.Width; x++)
            {
                var a = plain.At(x, y);
                var b = culled.At(x, y);
                // The difference of two pixels is that of their worst channel: (100, 50, 20)
                // against (101, 54, 20) gives 4 and counts, while a difference of 2 passes as
                // rounding.
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                differ += d > 2 ? 1 : 0;
            }
        }
        // Edges may land a pixel either way where the batch works a copy's transform out on the GPU.
        Assert.True(differ < plain.Width * plain.Height / 2000, $"{differ} pixels differ (worst by {worst})");
        Assert.Equal(0, plainCulled);
        Assert.True(dropped > 0, "nothing behind the camera was left out");
        // The batched frame must take less than a quarter of the plain calls: 400 plain calls
        // would allow at most 99.
        Assert.True(calls * 4 < plainCalls, $"{calls} calls against {plainCalls}");
    }

    /// <summary>
    /// Make has no arm named "cube"; it falls to the default one. A name added here without an arm
    /// of its own would test the cube again.
    /// </summary>
    public static TheoryData<string> GeneratedShapes => new() { "sphere", "cylinder", "torus", "cube" };

    /// <summary>
    /// Walks both meshes triangle corner by triangle corner and wants exactly equal positions and
    /// normals, so merging corners may neither move one nor change the triangles' order. The window
    /// must be open first, as raylib's generators upload their meshes to the GPU.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(GeneratedShapes))]
    public unsafe void IndexedShape_HasRaylibsTrianglesCornerForCorner_OverFewerCorners(string shape)
    {
        static Raylib_cs.Mesh Make(string shape) => shape switch
        {
            "sphere" => Raylib_cs.Raylib.GenMeshSphere(0.5f, 14, 20),
            "cylinder" => Raylib_cs.Raylib.GenMeshCylinder(0.5f, 1, 24),
            "torus" => Raylib_cs.Raylib.GenMeshTorus(0.25f, 1, 28, 12),
            _ => Raylib_cs.Raylib.GenMeshCube(1, 1, 1),
        };
        var session = GameSession.Open(new LaunchOptions { Scene = "main_menu", DataDir = dir }, TextWriter.Null);
        using var host = new WindowHost(session, frameRate: 0);
        var generated = Make(shape);
        var indexed = MeshLibrary.Indexed(Make(shape));

        Assert.True(indexed.Indices != null);
        Assert.Equal(generated.TriangleCount, indexed.TriangleCount);
        for (int t = 0; t < generated.TriangleCount * 3; t++)
        {
            // A mesh without indices lists its corners in drawing order, so corner t is vertex t.
            // Either way a vertex takes three floats: vertex 4 starts at float 12.
            int g = generated.Indices != null ? generated.Indices[t] : t;
            int i = indexed.Indices[t];
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(generated.Vertices[g * 3 + k], indexed.Vertices[i * 3 + k]);
                Assert.Equal(generated.Normals[g * 3 + k], indexed.Normals[i * 3 + k]);
            }
        }
        // Sharing can be measured just where raylib repeated its corners; there, fewer than a
        // third may remain. A shape that came with indices is held to the equality above alone.
        if (generated.Indices == null)
        {
            Assert.True(indexed.VertexCount * 3 < generated.VertexCount, $"{indexed.VertexCount} corners for {generated.VertexCount}");
        }
        // Unloading frees the native arrays read above and the GPU buffers, so it comes after the
        // last comparison and before the window closes.
        Raylib_cs.Raylib.UnloadMesh(generated);
        Raylib_cs.Raylib.UnloadMesh(indexed);
        session.Close(TextWriter.Null);
    }

    [WindowFact]
    public unsafe void ShadowMap_KeepsItsDepthInSixteenBits()
    {
        var session = GameSession.Open(new LaunchOptions { Scene = "main_menu", DataDir = dir }, TextWriter.Null);
        using var host = new WindowHost(session, frameRate: 0);
        // Declared after the host, so it is disposed before it, while the GL context still exists.
        using var map = new ShadowMap(1024);
        var gl = System.Runtime.InteropServices.NativeLibrary.Load(OperatingSystem.IsWindows() ? "opengl32.dll" : "libGL.so.1");
        var getLevelParameter = (delegate* unmanaged<int, int, int, int*, void>)System.Runtime.InteropServices.NativeLibrary.GetExport(gl, "glGetTexLevelParameteriv");
        const int Texture2D = 0x0DE1, DepthSize = 0x884A;
        int bits = 0;

        // The query reads whichever texture is bound, so it has to stand between these two calls.
        // bits starts at 0, so a query that writes nothing fails the assertion.
        Raylib_cs.Rlgl.EnableTexture(map.DepthTexture);
        getLevelParameter(Texture2D, 0, DepthSize, &bits);
        Raylib_cs.Rlgl.DisableTexture();

        Assert.Equal(16, bits);
        session.Close(TextWriter.Null);
    }
}
