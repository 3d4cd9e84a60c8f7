using System.Numerics;
using Raylib_cs;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: diffuse light from a sun (darkened where the sun's shadow
/// map says something stands in its way) and up to <see cref="MaxPointLights"/> point lights over an
/// ambient term, an emissive switch for lamps and flames, a water mode (moving ripples, crests, foam at
/// the ends) and exponential-squared fog. Owns its material; both are unloaded in Dispose.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    /// <summary>Texture slot of the shadow map: past the ones Raylib's materials use.</summary>
    public const int ShadowSlot = 10;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 localPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            localPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same vertex stage for a batch: each copy's transform arrives as an attribute, its colour packed
    // into the transform's bottom row, and its normal matrix is worked out here (the cofactors, which
    // point the same way as the inverse transpose; flipped for a mirroring transform).
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 localPosition;
        out vec4 colDiffuse;
        void main()
        {
            mat4 m = instanceTransform;
            colDiffuse = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec3 a = m[0].xyz, b = m[1].xyz, c = m[2].xyz;
            mat3 cofactors = mat3(cross(b, c), cross(c, a), cross(a, b));
            float flip = dot(a, cross(b, c)) < 0.0 ? -1.0 : 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(cofactors * vertexNormal) * flip;
            localPosition = vertexPosition;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 localPosition;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int lightCount;
        uniform vec3 lightPosition[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        uniform float emissive;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        uniform vec3 fogColor;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform int shadowKernel;
        uniform float shadowTexel;
        uniform float shadowOffset;
        uniform float water;
        uniform float time;
        uniform vec3 partScale;
        out vec4 finalColor;

        // 1 where the sun reaches the point, 0 in full shadow; soft over the kernel's texels.
        float sunlight(vec3 p, vec3 n)
        {
        #if KERNEL < 0
            return 1.0;
        #else
        #if KERNEL == 2
            if (shadowKernel < 0) return 1.0;
        #endif
            // Looking the map up a little off the surface along its normal keeps lit faces free of acne
            // without the constant bias that lifts shadows off their casters.
            vec4 ls = lightVP * vec4(p + n * shadowOffset, 1.0);
            vec3 s = ls.xyz / ls.w * 0.5 + 0.5;
            if (s.z >= 1.0) return 1.0;
            vec2 edge = min(s.xy, 1.0 - s.xy);
            float reach = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            if (reach <= 0.0) return 1.0;
            float z = s.z - 0.0002;
            // Comparisons of the texels around the point, blended by where it falls between them: edges
            // come out smooth instead of stepped. High quality widens the blend to a tent over two texels.
            float size = 1.0 / shadowTexel;
            vec2 f = s.xy * size - 0.5;
            float lit = 0.0;
        #if KERNEL == 2
            if (shadowKernel == 0)
        #endif
        #if KERNEL == 0 || KERNEL == 2
            {
                vec2 cell = floor(f);
                vec2 w = f - cell;
            #if GATHER
                // The same four texels in one fetch: gathered around the corner they share.
                vec4 g = step(vec4(z), textureGather(shadowMap, (cell + 1.0) * shadowTexel));
                float a = g.w, b = g.z, c = g.x, d = g.y;
            #else
                vec2 at = (cell + 0.5) * shadowTexel;
                float a = z > texture(shadowMap, at).r ? 0.0 : 1.0;
                float b = z > texture(shadowMap, at + vec2(shadowTexel, 0.0)).r ? 0.0 : 1.0;
                float c = z > texture(shadowMap, at + vec2(0.0, shadowTexel)).r ? 0.0 : 1.0;
                float d = z > texture(shadowMap, at + vec2(shadowTexel)).r ? 0.0 : 1.0;
            #endif
                lit = mix(mix(a, b, w.x), mix(c, d, w.x), w.y);
            }
        #endif
        #if KERNEL == 2
            else
        #endif
        #if KERNEL == 1 || KERNEL == 2
            {
                // A tent of radius one and a half texels around the point, over the 3x3 texels nearest it.
                vec2 k = floor(f + 0.5);
                vec2 d = f - k;
                vec3 wx = vec3(0.5 - d.x, 1.5 - abs(d.x), 0.5 + d.x) / (2.5 - abs(d.x));
                vec3 wy = vec3(0.5 - d.y, 1.5 - abs(d.y), 0.5 + d.y) / (2.5 - abs(d.y));
            #if GATHER
                // The nine texels from four fetches of four, each gathered around a corner (x: its upper
                // left texel, y: upper right, z: lower right, w: lower left); the fourth row and column go unused.
                vec4 g0 = step(vec4(z), textureGather(shadowMap, k * shadowTexel));
                vec4 g1 = step(vec4(z), textureGather(shadowMap, (k + vec2(2.0, 0.0)) * shadowTexel));
                vec4 g2 = step(vec4(z), textureGather(shadowMap, (k + vec2(0.0, 2.0)) * shadowTexel));
                vec4 g3 = step(vec4(z), textureGather(shadowMap, (k + 2.0) * shadowTexel));
                float lits[9] = float[9](g0.w, g0.z, g1.w, g0.x, g0.y, g1.x, g2.w, g2.z, g3.w);
            #endif
                for (int j = 0; j < 3; j++)
                {
                    for (int i = 0; i < 3; i++)
                    {
                    #if GATHER
                        float c = lits[j * 3 + i];
                    #else
                        vec2 at = (k + vec2(float(i - 1), float(j - 1)) + 0.5) * shadowTexel;
                        float c = z > texture(shadowMap, at).r ? 0.0 : 1.0;
                    #endif
                        lit += c * wx[i] * wy[j];
                    }
                }
            }
        #endif
            return mix(1.0, lit, reach);
        #endif
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            // Planes and open shapes seen from behind still light as their visible side.
            if (!gl_FrontFacing) n = -n;
            vec3 base = colDiffuse.rgb;
            float foam = 0.0;
        #if WATER == 2
            if (water > 0.5 && n.y > 0.5)
        #elif WATER == 1
            if (n.y > 0.5)
        #endif
        #if WATER != 0
            {
                // Two crossing swells and a fine chop, moving with time: they bend the normal and lift crests.
                vec2 q = fragPosition.xz;
                float a = sin(q.x * 0.55 + time * 1.7) + sin(q.y * 0.7 - time * 1.3 + q.x * 0.2);
                float b = sin(q.x * 1.9 - q.y * 1.3 + time * 2.9) * 0.35;
                vec2 slope = vec2(cos(q.x * 0.55 + time * 1.7) * 0.55 + cos(q.y * 0.7 - time * 1.3 + q.x * 0.2) * 0.2 + cos(q.x * 1.9 - q.y * 1.3 + time * 2.9) * 0.66,
                                  cos(q.y * 0.7 - time * 1.3 + q.x * 0.2) * 0.7 - cos(q.x * 1.9 - q.y * 1.3 + time * 2.9) * 0.45);
                n = normalize(vec3(-slope.x * 0.12, 1.0, -slope.y * 0.12));
                float crest = smoothstep(1.45, 2.2, a + b) * 0.55;
                base = mix(base * (0.92 + 0.08 * a), min(base * 1.2 + vec3(0.1), vec3(1.0)), crest);
                // Foam where the water meets the cliffs at either end of its span.
                float fromEnd = (0.5 - abs(localPosition.x)) * partScale.x;
                foam = (1.0 - smoothstep(0.9, 1.7 + 0.35 * sin(q.y * 1.3 + time * 2.0), fromEnd)) * 0.7;
            }
        #endif
            float ndl = max(dot(n, -sunDirection), 0.0);
            float sun = ndl > 0.0 ? sunlight(fragPosition, n) : 1.0;
            vec3 light = ambient + sunColor * ndl * sun;
            // A count fixed at compile time unrolls the loop; with none there is no loop at all.
        #if LIGHTS < 0
            for (int i = 0; i < lightCount; i++)
        #else
            for (int i = 0; i < LIGHTS; i++)
        #endif
            {
                vec3 d = lightPosition[i] - fragPosition;
                float dist = length(d);
                float reach = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                light += lightColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * reach * reach;
            }
            vec3 c = base * mix(light, vec3(1.0), emissive);
            c = mix(c, vec3(0.95, 0.97, 1.0) * (ambient + sunColor * 0.8), foam * 0.85);
            if (fogDensity > 0.0)
            {
                float f = fogDensity * length(viewPosition - fragPosition);
                c = mix(fogColor, c, clamp(exp(-f * f), 0.0, 1.0));
            }
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    // Every variant compiled so far, by kind (plain or instanced), kernel, water and point-light count.
    private readonly Dictionary<(bool Instanced, int Kernel, int Water, int Lights), Program> programs = [];
    private readonly List<Program> compiled = [];
    private readonly Vector3[] lightPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] lightColors = new Vector3[MaxPointLights];
    private readonly float[] lightRanges = new float[MaxPointLights];
    private Material material;
    private Vector3 ambient, sunDirection = -Vector3.UnitY, sunColor, viewPosition, fogColor, partScale = Vector3.One;
    private float fogDensity, time, shadowTexel, shadowOffset;
    private Matrix4x4 lightVp;
    private int lightCount;
    private int kernel = -1;
    private bool gatherWorks = true;
    private bool unshadowed;
    private float emissive = -1;
    private float water = -1;
    private bool disposed;

    public LitShader()
    {
        material = Raylib.LoadMaterialDefault();
        material.Shader = ProgramFor(instanced: false).Shader;
        SetEmissive(0);
        SetWater(0);
        SetShadows(null, 0);
    }

    /// <summary>
    /// True (the default): each draw uses a variant compiled for the frame's shadow kernel and for water
    /// or not, so a pixel runs only the code it needs (a software rasteriser runs both sides of a branch).
    /// False: the one shader that picks both at run time, as the renderer once drew everything with.
    /// </summary>
    public bool Specialised { get; set; } = true;

    public Shader Shader => ProgramFor(instanced: false).Shader;

    /// <summary>Sun, ambient, fog and viewer for the frame; once before the meshes are drawn. <paramref name="time"/> in seconds moves the water.</summary>
    public void SetScene(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor, Vector3 viewPosition, float fogDensity, Vector3 fogColor, float time = 0)
    {
        this.ambient = ambient;
        this.sunDirection = Vector3.Normalize(sunDirection);
        this.sunColor = sunColor;
        this.viewPosition = viewPosition;
        this.fogDensity = fogDensity;
        this.fogColor = fogColor;
        this.time = time;
        foreach (var p in compiled)
        {
            SendScene(p);
        }
    }

    /// <summary>
    /// The sun's shadow map for the frame's meshes, or none (<paramref name="map"/> null): its matrix,
    /// and <paramref name="kernel"/> 1 for a soft edge (a tent over 3x3 texels), 0 for a smooth one-texel edge (2x2).
    /// </summary>
    public void SetShadows(ShadowMap? map, int kernel)
    {
        this.kernel = map is null ? -1 : kernel;
        if (map is not null)
        {
            lightVp = map.ViewProjection;
            shadowTexel = 1f / map.Size;
            shadowOffset = map.TexelWorldSize * 1.5f;
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(map.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        foreach (var p in compiled)
        {
            SendShadows(p);
        }
    }

    /// <summary>Point lights for the frame: positions, colours already scaled by intensity, reaches.</summary>
    public void SetPointLights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges)
    {
        lightCount = Math.Min(MaxPointLights, positions.Length);
        positions[..lightCount].CopyTo(lightPositions);
        colors[..lightCount].CopyTo(lightColors);
        ranges[..lightCount].CopyTo(lightRanges);
        foreach (var p in compiled)
        {
            SendLights(p);
        }
    }

    /// <summary>1 draws the colour as it is, ignoring light (lamps, flames); 0 lights it.</summary>
    public void SetEmissive(float value)
    {
        if (value == emissive)
        {
            return;
        }
        emissive = value;
        foreach (var p in compiled)
        {
            p.SetFloat(p.Emissive, value);
        }
    }

    /// <summary>1 draws the next meshes as water; 0 as solid ground and models.</summary>
    public void SetWater(float value)
    {
        if (value == water)
        {
            return;
        }
        water = value;
        foreach (var p in compiled)
        {
            p.SetFloat(p.Water, value);
        }
    }

    /// <summary>
    /// True while the next meshes lie wholly outside the shadow map: a specialised shader then skips the
    /// look-up, whose every answer there would be "lit" anyway.
    /// </summary>
    public void SetUnshadowed(bool value) => unshadowed = value;

    /// <summary>Size of the water part about to be drawn, so its foam keeps a width in units.</summary>
    public void SetPartScale(Vector3 scale)
    {
        partScale = scale;
        foreach (var p in compiled)
        {
            p.SetVec3(p.PartScale, scale);
        }
    }

    /// <summary>Draws a mesh in a colour; <paramref name="model"/> is in System.Numerics' row-vector form.</summary>
    public void Draw(Mesh mesh, Raylib_cs.Color color, in Matrix4x4 model)
    {
        material.Shader = ProgramFor(instanced: false).Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // Raylib's matrices are column-major: System.Numerics' go in transposed.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of a mesh in one call; each transform is in Raylib's form
    /// with its colour in the bottom row (see <see cref="MeshBatches.Pack"/>).
    /// </summary>
    public void DrawInstanced(Mesh mesh, Matrix4x4[] transforms, int count)
    {
        material.Shader = ProgramFor(instanced: true).Shader;
        Raylib.DrawMeshInstanced(mesh, material, transforms, count);
    }

    /// <summary>The variant for the next draw, compiled and given the frame's values the first time it is needed.</summary>
    private Program ProgramFor(bool instanced)
    {
        // 2 (and lights -1) stand for "chosen at run time by a uniform".
        (bool Instanced, int Kernel, int Water, int Lights) key = Specialised ? (instanced, unshadowed ? -1 : Math.Clamp(kernel, -1, 1), water > 0.5f && !instanced ? 1 : 0, lightCount) : (instanced, 2, 2, -1);
        if (programs.TryGetValue(key, out var p))
        {
            return p;
        }
        p = Compile(key, gather: gatherWorks && key.Kernel is 0 or 1)
            ?? Compile(key, gather: false)
            ?? throw new InvalidOperationException("The lit shader did not compile on this GPU.");
        if (instanced)
        {
            // Raylib sends an instanced draw's transforms to the attribute in the model matrix's slot.
            p.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(p.Shader, "instanceTransform");
        }
        programs[key] = p;
        compiled.Add(p);
        SendScene(p);
        SendShadows(p);
        SendLights(p);
        p.SetFloat(p.Emissive, emissive);
        p.SetFloat(p.Water, water);
        p.SetVec3(p.PartScale, partScale);
        return p;
    }

    /// <summary>One variant; null when this GPU refuses it (one without gathered texture fetches is then tried).</summary>
    private Program? Compile((bool Instanced, int Kernel, int Water, int Lights) key, bool gather)
    {
        var defines = $"#version 330\n{(gather ? "#extension GL_ARB_texture_gather : require\n" : "")}#define GATHER {(gather ? 1 : 0)}\n"
            + $"#define KERNEL {key.Kernel}\n#define WATER {key.Water}\n#define LIGHTS {key.Lights}\n"
            + (key.Instanced ? "in vec4 colDiffuse;" : "uniform vec4 colDiffuse;");
        bool instanced = key.Instanced;
        var shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource.Replace("#version 330", defines));
        // A shader that fails to build comes back as Raylib's default one.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            gatherWorks &= !gather;
            return null;
        }
        return new Program(shader);
    }

    private void SendScene(Program p)
    {
        p.SetVec3(p.Ambient, ambient);
        p.SetVec3(p.SunDirection, sunDirection);
        p.SetVec3(p.SunColor, sunColor);
        p.SetVec3(p.ViewPosition, viewPosition);
        p.SetVec3(p.FogColor, fogColor);
        p.SetFloat(p.FogDensity, fogDensity);
        p.SetFloat(p.Time, time);
    }

    private void SendShadows(Program p)
    {
        p.SetInt(p.ShadowKernel, kernel);
        if (kernel < 0)
        {
            return;
        }
        Raylib.SetShaderValueMatrix(p.Shader, p.LightVp, lightVp);
        p.SetFloat(p.ShadowTexel, shadowTexel);
        p.SetFloat(p.ShadowOffset, shadowOffset);
        p.SetInt(p.ShadowMap, ShadowSlot);
    }

    private void SendLights(Program p)
    {
        p.SetInt(p.LightCount, lightCount);
        if (lightCount == 0)
        {
            return;
        }
        fixed (Vector3* at = lightPositions)
        fixed (Vector3* c = lightColors)
        fixed (float* r = lightRanges)
        {
            Raylib.SetShaderValueV(p.Shader, p.LightPosition, at, ShaderUniformDataType.Vec3, lightCount);
            Raylib.SetShaderValueV(p.Shader, p.LightColor, c, ShaderUniformDataType.Vec3, lightCount);
            Raylib.SetShaderValueV(p.Shader, p.LightRange, r, ShaderUniformDataType.Float, lightCount);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // UnloadMaterial would also unload a non-default shader; hand it the default so ours is unloaded once, here.
        material.Shader.Id = Rlgl.GetShaderIdDefault();
        Raylib.UnloadMaterial(material);
        foreach (var p in compiled)
        {
            p.Dispose();
        }
        compiled.Clear();
        programs.Clear();
    }

    /// <summary>One compiled variant of the shader and where its uniforms live.</summary>
    private sealed class Program : IDisposable
    {
        public Program(Shader shader)
        {
            Shader = shader;
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            SunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            LightCount = Raylib.GetShaderLocation(Shader, "lightCount");
            LightPosition = Raylib.GetShaderLocation(Shader, "lightPosition");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            LightRange = Raylib.GetShaderLocation(Shader, "lightRange");
            Emissive = Raylib.GetShaderLocation(Shader, "emissive");
            ViewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
            FogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            LightVp = Raylib.GetShaderLocation(Shader, "lightVP");
            ShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
            ShadowKernel = Raylib.GetShaderLocation(Shader, "shadowKernel");
            ShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
            ShadowOffset = Raylib.GetShaderLocation(Shader, "shadowOffset");
            Water = Raylib.GetShaderLocation(Shader, "water");
            Time = Raylib.GetShaderLocation(Shader, "time");
            PartScale = Raylib.GetShaderLocation(Shader, "partScale");
        }

        public Shader Shader { get; }

        public int Ambient { get; }
        public int SunDirection { get; }
        public int SunColor { get; }
        public int LightCount { get; }
        public int LightPosition { get; }
        public int LightColor { get; }
        public int LightRange { get; }
        public int Emissive { get; }
        public int ViewPosition { get; }
        public int FogDensity { get; }
        public int FogColor { get; }
        public int LightVp { get; }
        public int ShadowMap { get; }
        public int ShadowKernel { get; }
        public int ShadowTexel { get; }
        public int ShadowOffset { get; }
        public int Water { get; }
        public int Time { get; }
        public int PartScale { get; }

        public void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

        public void SetFloat(int loc, float v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);

        public void SetInt(int loc, int v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
