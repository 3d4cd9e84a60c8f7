using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using Raylib_cs;
using Camera = PedalBridge.Engine.Rendering.Camera;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// Draws one frame of a scene: the sun's shadow map over the part of the world ahead of the main
/// camera, a sky shading from the horizon (the fog's colour) to the zenith (the camera's background),
/// every visible mesh with the lit shader, the lamps and particles, 3D text labels over their world
/// points (kept inside the screen), then the screen widgets. Owns every Raylib resource it loads and
/// unloads them in Dispose.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // From behind the race camera and a little to its side: lit faces towards the camera, shadows
    // thrown ahead along the road where they show.
    private static readonly Vector3 defaultSunDirection = Vector3.Normalize(new Vector3(0.75f, -1f, -0.18f));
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
    private readonly List<SeeThrough> seeThrough = [];
    // One run of see-through copies of a shape, packed for an instanced call; a longer run is split.
    private readonly Matrix4x4[] runTransforms = new Matrix4x4[256];
    private readonly Comparison<SeeThrough> farthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly MeshBatches batches = new();
    private Frustum viewVolume;
    private ShadowMap? shadowMap;
    private Scene? lastScene;
    private bool disposed;
    private bool culling = true;
    private bool batching = true;
    private DrawList? capture;
    private DrawCounts counts;

    public SceneRenderer(RenderQuality? quality = null)
    {
        Quality = quality ?? RenderQuality.High();
        ui = new UiRenderer(text);
        // A soft round dot, made once, so particles read as sparks and flames rather than squares.
        // It fades to transparent white, not black, so blended sprites get no dark rims.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        spark = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(spark, TextureFilter.Bilinear);
    }

    /// <summary>What shadows and particles cost; an automatic setting steps down through <see cref="RenderQuality.Observe"/>.</summary>
    public RenderQuality Quality { get; set; }

    /// <summary>How far past a shape's bounds its shadow look-ups may reach (they are taken a texel or two off the surface).</summary>
    private const float ShadowLookupMargin = 0.25f;

    /// <summary>Half the side, in units, of the patch ahead of the camera that the sun's shadow map covers.</summary>
    public const float ShadowExtent = 34f;

    /// <summary>The benchmark's switches and counts; null (off) in the game.</summary>
    internal RenderProbe? Probe { get; set; }

    /// <summary>Where the main camera stood in the last frame; the listener follows it.</summary>
    public Vector3 ViewPosition { get; private set; }

    /// <summary>Draws <paramref name="scene"/> between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene? scene, GameWorld world)
    {
        // Read once a frame, so the passes test plain fields and the game pays nothing for the probe.
        var probe = Probe;
        bool asItWas = probe is not null && probe.AsItWas;
        culling = !asItWas;
        batching = !asItWas;
        shader.Specialised = !asItWas;
        capture = probe?.Capture;
        counts = default;
        DrawFrame(scene, world, out var view, out var shadowFocus, out var sunDirection);
        probe?.Drew(counts, view, shadowFocus, sunDirection);
    }

    private void DrawFrame(Scene? scene, GameWorld world, out Camera3D view, out Vector3 shadowFocus, out Vector3 sunDirection)
    {
        view = default;
        shadowFocus = default;
        sunDirection = default;
        if (!ReferenceEquals(scene, lastScene))
        {
            // Shapes a closed scene built die with it.
            meshes.ReleaseBuilt();
            lastScene = scene;
        }
        if (scene is null || scene.IsUnloaded)
        {
            Raylib.ClearBackground(noCameraBackground.ToRaylib());
            return;
        }
        DrawnPose.PlaceAll(scene);
        poses.Begin(scene);
        var camera = Camera.Main(scene);
        if (camera is not null)
        {
            view = ToRaylib(camera);
            ViewPosition = view.Position;
            int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
            viewVolume = Frustum.Perspective(view.Position, view.Target, view.Up, view.FovY, (float)width / height, camera.NearPlane, camera.FarPlane);
            sunDirection = SetLighting(scene, camera, view.Position, (float)world.Clock.RealTime);
            var shadows = RenderShadows(scene, view, sunDirection, out shadowFocus);
            Raylib.ClearBackground(camera.FogColor.ToRaylib());
            DrawSky(view, camera);
            Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
            Raylib.BeginMode3D(view);
            shader.SetShadows(shadows, Quality.ShadowKernel);
            DrawMeshes(scene, shadowPass: false);
            DrawLamps(scene);
            DrawSeeThrough(view.Position);
            Raylib.EndMode3D();
            // Nothing after the meshes samples the map; free its slot before the next frame writes it.
            UnbindShadows(shadows);
            Raylib.BeginMode3D(view);
            DrawParticles(scene, view);
            Raylib.EndMode3D();
            DrawWorldTexts(scene, view, camera, world.Ui);
        }
        else
        {
            Raylib.ClearBackground(noCameraBackground.ToRaylib());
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
        shadowMap?.Dispose();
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

    /// <summary>The sun's depth over the patch ahead of the camera, or null when the quality has none or no sun shines.</summary>
    private ShadowMap? RenderShadows(Scene scene, Camera3D view, Vector3 sunDirection, out Vector3 focus)
    {
        focus = default;
        int size = Quality.ShadowMapSize;
        if (shadowMap is not null && shadowMap.Size != size)
        {
            shadowMap.Dispose();
            shadowMap = null;
        }
        if (size == 0 || !sunShines)
        {
            return null;
        }
        shadowMap ??= new ShadowMap(size);
        // Centred a little ahead of the camera along its view, on the ground, where the eye rests.
        var forward = Vector3.Normalize(view.Target - view.Position);
        focus = view.Position + forward * (ShadowExtent * 0.7f);
        Rlgl.DrawRenderBatchActive();
        shadowMap.Begin(focus, sunDirection, ShadowExtent);
        DrawMeshes(scene, shadowPass: true);
        shadowMap.End();
        return shadowMap;
    }

    private static void UnbindShadows(ShadowMap? map)
    {
        if (map is null)
        {
            return;
        }
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// The sky behind everything: the camera's background colour at the top of the screen, shading down
    /// to the fog's colour at the horizon and below it, so distant fogged ground melts into the sky.
    /// </summary>
    private static void DrawSky(Camera3D view, Camera camera)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        var forward = view.Target - view.Position;
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            flat = Vector3.UnitX;
        }
        float horizon;
        if (forward.Y > 0 && flat.Length() / forward.Length() < 0.05f)
        {
            horizon = h * 2f;
        }
        else
        {
            var far = view.Position + Vector3.Normalize(flat) * camera.FarPlane * 0.5f;
            horizon = Raylib.GetWorldToScreenEx(far, view, w, h).Y;
        }
        float span = h * 0.85f;
        int top = (int)(horizon - span);
        var zenith = camera.Background.ToRaylib();
        var low = camera.FogColor.ToRaylib();
        if (top > 0)
        {
            Raylib.DrawRectangle(0, 0, w, top, zenith);
        }
        Raylib.DrawRectangleGradientV(0, top, w, (int)span + 1, zenith, low);
    }

    private bool sunShines;

    private Vector3 SetLighting(Scene scene, Camera camera, Vector3 viewPosition, float time)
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
        shader.SetScene(camera.AmbientColor.ToVector(), sunDirection, sunColor, viewPosition, camera.FogDensity, camera.FogColor.ToVector(), time);
        shader.SetPointLights(lightPositions.AsSpan(0, count), lightColors.AsSpan(0, count), lightRanges.AsSpan(0, count));
        sunShines = sunColor.LengthSquared() > 0.0001f;
        return sunDirection;
    }

    /// <summary>
    /// Every visible mesh part, into the shadow map (casters only: solid, not glowing, not see-through,
    /// near the patch) or onto the screen with the lit shader. With culling on, an object whose bounds
    /// lie wholly outside the pass's view is skipped, and so is each part of it that does; with batching
    /// on, the copies of each shared shape are gathered and drawn in one instanced call at the end.
    /// </summary>
    private void DrawMeshes(Scene scene, bool shadowPass)
    {
        var volume = shadowPass ? shadowMap!.Volume : viewVolume;
        batches.Clear();
        var renderers = scene.All<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled)
            {
                continue;
            }
            if (shadowPass && (!r.CastsShadows || r.Emissive || r.Water))
            {
                continue;
            }
            var world = poses.WorldMatrix(r.Transform);
            var parts = r.Parts;
            var bounds = r.LocalBounds.Transform(world);
            if (culling && !volume.Intersects(bounds))
            {
                counts.Culled += parts.Count;
                continue;
            }
            // Wholly outside the sun's map, a receiver's every look-up would answer "lit": it is drawn
            // with the variant that does not look at all. The margin covers the look-up's offset off the surface.
            bool unshadowed = !shadowPass && (shadowMap is null || !shadowMap.Volume.Intersects(bounds.Grown(ShadowLookupMargin)));
            bool batchable = batching && !r.Water;
            for (int p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                if (shadowPass && part.Color.A < 200)
                {
                    continue;
                }
                var placed = Matrix4x4.CreateScale(part.Scale)
                    * Matrix4x4.CreateFromQuaternion(part.Rotation)
                    * Matrix4x4.CreateTranslation(part.Offset)
                    * world;
                if (culling && parts.Count > 1 && !PartInView(volume, part, placed))
                {
                    counts.Culled++;
                    continue;
                }
                var fit = part.Custom is null ? meshes.Fit(part.Kind) : Matrix4x4.Identity;
                var model = fit * placed;
                var mesh = part.Custom is null ? meshes[part.Kind] : meshes[part.Custom];
                bool batch = batchable && part.Custom is null;
                if (shadowPass)
                {
                    if (part.Custom is null && !shadowMap!.Covers(model.Translation, Radius(model)))
                    {
                        continue;
                    }
                    counts.Casters++;
                    if (batch)
                    {
                        batches.Add((int)part.Kind * 4, mesh, false, false, model, default);
                        continue;
                    }
                    shadowMap!.DrawCaster(mesh, model);
                    capture?.Casters.Add((mesh, model));
                    counts.Calls++;
                    continue;
                }
                if (part.Color.A < 255)
                {
                    // Drawn after every solid mesh, so what stands behind it is there to show through.
                    seeThrough.Add(new SeeThrough(mesh, part.Color, model, r.Emissive, 0));
                    continue;
                }
                counts.Meshes++;
                bool partUnshadowed = unshadowed || (shadowMap is not null && parts.Count > 1 && part.Custom is null
                    && !shadowMap.Volume.Intersects(placed.Translation, Radius(placed) + ShadowLookupMargin));
                if (batch)
                {
                    // Nearness: how far the copy's nearest side may be from the eye.
                    batches.Add((int)part.Kind * 4 + (r.Emissive ? 1 : 0) + (partUnshadowed ? 2 : 0), mesh, r.Emissive, partUnshadowed, model, part.Color.ToRaylib(),
                        Vector3.Distance(model.Translation, ViewPosition) - Radius(model));
                    continue;
                }
                shader.SetUnshadowed(partUnshadowed);
                shader.SetEmissive(r.Emissive ? 1f : 0f);
                shader.SetWater(r.Water ? 1f : 0f);
                if (r.Water)
                {
                    shader.SetPartScale(part.Scale * r.Transform.LossyScale);
                }
                shader.Draw(mesh, part.Color.ToRaylib(), model);
                capture?.Solid.Add((mesh, part.Color.ToRaylib(), model));
                counts.Calls++;
            }
        }
        shader.SetWater(0);
        DrawBatches(shadowPass);
        shader.SetEmissive(0);
        shader.SetUnshadowed(false);
    }

    /// <summary>Each gathered shape in one call; a shape seen once goes through the plain draw, which costs less than a batch of one.</summary>
    private void DrawBatches(bool shadowPass)
    {
        for (int slot = 0; slot < batches.SlotCount; slot++)
        {
            int count = batches.Count(slot);
            if (count == 0)
            {
                continue;
            }
            var mesh = batches.MeshOf(slot);
            var transforms = batches.TransformsOf(slot);
            counts.Calls++;
            if (shadowPass)
            {
                if (count == 1)
                {
                    var (model, _) = MeshBatches.Unpack(transforms[0]);
                    shadowMap!.DrawCaster(mesh, model);
                    capture?.Casters.Add((mesh, model));
                }
                else
                {
                    shadowMap!.DrawCasters(mesh, transforms, count);
                    capture?.CasterBatches.Add((mesh, transforms[..count]));
                }
                continue;
            }
            batches.SortByNearness(slot);
            shader.SetEmissive(batches.EmissiveOf(slot) ? 1f : 0f);
            shader.SetUnshadowed(batches.UnshadowedOf(slot));
            if (count == 1)
            {
                var (model, color) = MeshBatches.Unpack(transforms[0]);
                shader.Draw(mesh, color, model);
                capture?.Solid.Add((mesh, color, model));
            }
            else
            {
                shader.DrawInstanced(mesh, transforms, count);
                capture?.SolidBatches.Add((mesh, batches.EmissiveOf(slot), transforms[..count]));
            }
        }
    }

    /// <summary>Whether one part of a model may show in <paramref name="volume"/>: a unit shape by the sphere around it, a built one by its box.</summary>
    private static bool PartInView(in Frustum volume, in MeshPart part, in Matrix4x4 placed) =>
        part.Custom is null
            ? volume.Intersects(placed.Translation, Radius(placed))
            : volume.Intersects(part.Custom.Bounds.Transform(placed));

    /// <summary>See-through parts, farthest first, blended over what is drawn and hiding nothing behind them.</summary>
    private void DrawSeeThrough(Vector3 viewPosition)
    {
        if (seeThrough.Count == 0)
        {
            return;
        }
        for (int i = 0; i < seeThrough.Count; i++)
        {
            var t = seeThrough[i];
            seeThrough[i] = t with { Distance = Vector3.DistanceSquared(t.Model.Translation, viewPosition) };
        }
        seeThrough.Sort(farthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < seeThrough.Count;)
        {
            // A run of copies of one shape, one after another in the farthest-first order, goes in one
            // instanced call: a call draws its copies in order, so they blend over each other as before.
            var t = seeThrough[i];
            int run = 1;
            while (batching && i + run < seeThrough.Count && SameShape(seeThrough[i + run], t) && run < runTransforms.Length)
            {
                run++;
            }
            shader.SetEmissive(t.Emissive ? 1f : 0f);
            if (run == 1)
            {
                shader.Draw(t.Mesh, t.Color.ToRaylib(), t.Model);
                capture?.SeeThrough.Add((t.Mesh, t.Emissive, [MeshBatches.Pack(t.Model, t.Color.ToRaylib())]));
            }
            else
            {
                for (int k = 0; k < run; k++)
                {
                    var c = seeThrough[i + k];
                    runTransforms[k] = MeshBatches.Pack(c.Model, c.Color.ToRaylib());
                }
                shader.DrawInstanced(t.Mesh, runTransforms, run);
                capture?.SeeThrough.Add((t.Mesh, t.Emissive, runTransforms[..run]));
            }
            counts.Meshes += run;
            counts.Calls++;
            i += run;
        }
        Rlgl.EnableDepthMask();
        shader.SetEmissive(0);
        seeThrough.Clear();
    }

    private readonly record struct SeeThrough(Mesh Mesh, Engine.Rendering.Color Color, Matrix4x4 Model, bool Emissive, float Distance);

    private static bool SameShape(in SeeThrough a, in SeeThrough b) => a.Mesh.VaoId == b.Mesh.VaoId && a.Emissive == b.Emissive;

    /// <summary>Half the longest diagonal of a unit shape under <paramref name="model"/>: a bound that holds for every kind.</summary>
    private static float Radius(in Matrix4x4 model)
    {
        float x = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float y = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float z = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        return 0.5f * MathF.Sqrt(x + y + z);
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
            counts.Meshes++;
            counts.Calls++;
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
            var live = e.Particles;
            int stride = Quality.ParticleStride;
            for (int k = 0; k < live.Length; k += stride)
            {
                ref readonly var p = ref live[k];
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

    /// <summary>
    /// Where a world label of <paramref name="extent"/> pixels is drawn for its point at
    /// <paramref name="screen"/> on a <paramref name="width"/> × <paramref name="height"/> screen: a point on
    /// screen is moved in so all of the label shows; one far off, or not a finite point, gets none.
    /// </summary>
    internal static Rectangle? LabelRect(Vector2 screen, Vector2 extent, float margin, int width, int height)
    {
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y) || !float.IsFinite(extent.X) || !float.IsFinite(extent.Y))
        {
            return null;
        }
        if (screen.X < -extent.X || screen.X > width + extent.X || screen.Y < -extent.Y || screen.Y > height + extent.Y)
        {
            return null;
        }
        float cx = Math.Clamp(screen.X, extent.X / 2 + margin, MathF.Max(extent.X / 2 + margin, width - extent.X / 2 - margin));
        float cy = Math.Clamp(screen.Y, extent.Y / 2 + margin, MathF.Max(extent.Y / 2 + margin, height - extent.Y / 2 - margin));
        return new Rectangle(cx - extent.X / 2, cy - extent.Y / 2, extent.X, extent.Y);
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
            // A rider flung out of all reason (a position or depth that is not finite) has no label.
            if (!float.IsFinite(depth) || depth <= camera.NearPlane)
            {
                continue;
            }
            var screen = Raylib.GetWorldToScreenEx(p, view, w, h);
            float size = t.FontSize * t.Scale * layout.ScaleFactor * 10f / depth;
            if (!float.IsFinite(size) || size < 4f)
            {
                continue;
            }
            var extent = text.Measure(t.Text, size);
            if (LabelRect(screen, extent, 6f * layout.ScaleFactor, w, h) is Rectangle rect)
            {
                text.DrawBlock(t.Text, rect, size, 0.5f, t.Color.ToRaylib(), shadow: true);
            }
        }
    }
}
