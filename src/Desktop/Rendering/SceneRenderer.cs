using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using Raylib_cs;
using Camera = PedalBridge.Engine.Rendering.Camera;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// Draws one frame of a scene: the main camera's view of every visible mesh with the lit shader,
/// the lamps and particles, 3D text labels over their world points, then the screen widgets. Owns every
/// Raylib resource it loads and unloads them in Dispose.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Vector3 defaultSunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));
    private static readonly Engine.Rendering.Color noCameraBackground = new(30, 30, 36);

    private readonly MeshLibrary meshes = new();
    private readonly LitShader shader = new();
    private readonly TextDrawer text = new();
    private readonly UiRenderer ui;
    private readonly PoseResolver poses = new();
    private readonly Texture2D spark;
    private readonly Vector3[] lightPositions = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] lightColors = new Vector3[LitShader.MaxPointLights];
    private readonly float[] lightRanges = new float[LitShader.MaxPointLights];
    private readonly float[] lightDistances = new float[LitShader.MaxPointLights];
    private readonly List<(Matrix4x4 Model, MeshPart Part)> translucent = [];
    private bool disposed;

    public SceneRenderer()
    {
        ui = new UiRenderer(text);
        // A soft round dot, made once, so particles read as sparks and flames rather than squares.
        // It fades to transparent white, not black, so blended sprites get no dark rims.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        spark = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(spark, TextureFilter.Bilinear);
    }

    /// <summary>Meshes drawn in the last frame (parts, lamps included).</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Where the main camera stood in the last frame; the listener follows it.</summary>
    public Vector3 ViewPosition { get; private set; }

    /// <summary>Draws <paramref name="scene"/> between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene? scene, GameWorld world)
    {
        MeshesDrawn = 0;
        if (scene is null || scene.IsUnloaded)
        {
            Raylib.ClearBackground(noCameraBackground.ToRaylib());
            return;
        }
        poses.Begin(scene);
        var camera = Camera.Main(scene);
        Raylib.ClearBackground((camera?.Background ?? noCameraBackground).ToRaylib());
        if (camera is not null)
        {
            var view = ToRaylib(camera);
            ViewPosition = view.Position;
            Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
            Raylib.BeginMode3D(view);
            SetLighting(scene, camera, view.Position);
            DrawMeshes(scene);
            DrawLamps(scene);
            DrawParticles(scene, view);
            Raylib.EndMode3D();
            DrawWorldTexts(scene, view, camera, world.Ui);
        }
        ui.Draw(scene, world.Ui, world.Input);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        text.Dispose();
        Raylib.UnloadTexture(spark);
        shader.Dispose();
        meshes.Dispose();
    }

    private Camera3D ToRaylib(Camera camera)
    {
        var m = poses.WorldMatrix(camera.Transform);
        var position = m.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Rotations.Forward, m));
        var up = Vector3.Normalize(Vector3.TransformNormal(Rotations.Up, m));
        return new Camera3D(position, position + forward, up, camera.FieldOfView, CameraProjection.Perspective);
    }

    private void SetLighting(Scene scene, Camera camera, Vector3 viewPosition)
    {
        var sunDirection = defaultSunDirection;
        var sunColor = new Vector3(0.78f, 0.76f, 0.7f);
        bool sawDirectional = false;
        int count = 0;
        var lights = scene.All<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional)
            {
                // A scene with its own sun replaces the default one, even while that sun is switched off.
                if (!sawDirectional)
                {
                    sawDirectional = true;
                    sunColor = Vector3.Zero;
                }
                if (l.IsOn)
                {
                    sunDirection = Vector3.TransformNormal(Rotations.Forward, poses.WorldMatrix(l.Transform));
                    sunColor = l.Color.ToVector(l.Intensity);
                }
                continue;
            }
            if (!l.IsOn || l.Range <= 0)
            {
                continue;
            }
            var p = poses.Position(l.Transform);
            float d = Vector3.DistanceSquared(p, viewPosition);
            // Keep the lights nearest the viewer when a scene has more than the shader takes.
            int slot = count < LitShader.MaxPointLights ? count++ : LitShader.MaxPointLights;
            while (slot > 0 && lightDistances[slot - 1] > d)
            {
                if (slot < LitShader.MaxPointLights)
                {
                    lightDistances[slot] = lightDistances[slot - 1];
                    lightPositions[slot] = lightPositions[slot - 1];
                    lightColors[slot] = lightColors[slot - 1];
                    lightRanges[slot] = lightRanges[slot - 1];
                }
                slot--;
            }
            if (slot < LitShader.MaxPointLights)
            {
                lightDistances[slot] = d;
                lightPositions[slot] = p;
                lightColors[slot] = l.Color.ToVector(l.Intensity);
                lightRanges[slot] = l.Range;
            }
        }
        shader.SetScene(camera.AmbientColor.ToVector(), sunDirection, sunColor, viewPosition, camera.FogDensity, camera.FogColor.ToVector());
        shader.SetPointLights(lightPositions.AsSpan(0, count), lightColors.AsSpan(0, count), lightRanges.AsSpan(0, count));
    }

    private void DrawMeshes(Scene scene)
    {
        var renderers = scene.All<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled)
            {
                continue;
            }
            var world = poses.WorldMatrix(r.Transform);
            shader.SetEmissive(r.Emissive ? 1f : 0f);
            var parts = r.Parts;
            for (int p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                var model = meshes.Fit(part.Kind)
                    * Matrix4x4.CreateScale(part.Scale)
                    * Matrix4x4.CreateFromQuaternion(part.Rotation)
                    * Matrix4x4.CreateTranslation(part.Offset)
                    * world;
                if (part.Color.A < 255)
                {
                    translucent.Add((model, part));
                    continue;
                }
                shader.Draw(meshes[part.Kind], part.Color.ToRaylib(), model);
                MeshesDrawn++;
            }
        }
        shader.SetEmissive(0);
        DrawTranslucent();
    }

    /// <summary>
    /// See-through parts (alpha below 255) go after everything opaque, blended, without writing depth,
    /// so what lies behind them still shows and they never hide each other.
    /// </summary>
    private void DrawTranslucent()
    {
        if (translucent.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        foreach (var (model, part) in translucent)
        {
            shader.Draw(meshes[part.Kind], part.Color.ToRaylib(), model);
            MeshesDrawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        translucent.Clear();
    }

    private void DrawLamps(Scene scene)
    {
        var lights = scene.All<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || !l.ShowLamp || !l.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var p = poses.Position(l.Transform);
            var model = Matrix4x4.CreateScale(l.LampSize) * Matrix4x4.CreateTranslation(p);
            shader.SetEmissive(l.IsOn ? 1f : 0f);
            shader.Draw(meshes[MeshKind.Sphere], (l.IsOn ? l.Color : l.OffColor).ToRaylib(), model);
            MeshesDrawn++;
        }
        shader.SetEmissive(0);
    }

    private void DrawParticles(Scene scene, Camera3D view)
    {
        var effects = scene.All<ParticleEffect>();
        if (effects.Count == 0)
        {
            return;
        }
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        // Sprites write no depth, so overlapping ones blend instead of cutting holes in each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.ParticleCount == 0 || !e.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            Raylib.BeginBlendMode(e.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(spark.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in e.Particles)
            {
                float h = e.SizeOf(p) * 0.5f;
                var c = e.ColorOf(p);
                var r = right * h;
                var u = up * h;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
                Vertex(p.Position - r + u, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private void DrawWorldTexts(Scene scene, Camera3D view, Camera camera, UiLayout layout)
    {
        var texts = scene.All<WorldText>();
        if (texts.Count == 0)
        {
            return;
        }
        var forward = Vector3.Normalize(view.Target - view.Position);
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.IsActiveAndEnabled || t.Text.Length == 0)
            {
                continue;
            }
            var p = poses.Position(t.Transform);
            float depth = Vector3.Dot(p - view.Position, forward);
            if (depth <= camera.NearPlane)
            {
                continue;
            }
            var screen = Raylib.GetWorldToScreenEx(p, view, w, h);
            float size = t.FontSize * t.Scale * layout.ScaleFactor * 10f / depth;
            if (size < 4f)
            {
                continue;
            }
            var extent = text.Measure(t.Text, size);
            var rect = new Rectangle(screen.X - extent.X / 2, screen.Y - extent.Y / 2, extent.X, extent.Y);
            text.DrawBlock(t.Text, rect, size, 0.5f, t.Color.ToRaylib(), shadow: true);
        }
    }
}
