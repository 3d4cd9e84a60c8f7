/*
 * Compiles one GLSL program and feeds it the uniforms that light, shadow, fog and ripple each mesh
 * passed to Draw. The constructor looks up the uniform locations once, and every setter writes a
 * value that stays in the program until it is overwritten, so Draw uses whatever was set last.
 * Scene, point lights and shadows are therefore set before a frame's meshes, while emissive, water
 * and part scale change between them. The shadow pass draws through ShadowMap instead, and its
 * result comes in through SetShadows. A Raylib window must be open from construction to Dispose.
 */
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
    /// <summary>
    /// The fragment source declares its three light arrays with a literal 8, so both must change
    /// together. SceneRenderer sizes its own light arrays from this constant.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>Texture slot of the shadow map: past the ones Raylib's materials use.</summary>
    public const int ShadowSlot = 10;

    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are the ones Raylib looks for by
    /// default, so it fills them in on every DrawMesh and no location is kept for them here;
    /// renaming one breaks that link. localPosition stays untransformed because the foam is
    /// measured along the mesh's own x axis.
    /// </summary>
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

    /// <summary>
    /// Sun and point lights add up first, emissive then blends that sum towards plain 1, and foam
    /// and fog come last, so even a glowing mesh fades into fog. Shadows fade out over the outer
    /// twelfth of the map: 0.04 from its edge gives a reach of 0.48. The 3x3 weights sum to 1 on
    /// each axis; with the point on a texel centre they are 0.2, 0.6 and 0.2. With fog density 0.01
    /// at distance 100, f is 1 and about 37% of the mesh's colour remains.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 localPosition;
        uniform vec4 colDiffuse;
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
            if (shadowKernel < 0) return 1.0;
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
            vec2 cell = floor(f);
            vec2 w = f - cell;
            float lit = 0.0;
            if (shadowKernel == 0)
            {
                vec2 at = (cell + 0.5) * shadowTexel;
                float a = z > texture(shadowMap, at).r ? 0.0 : 1.0;
                float b = z > texture(shadowMap, at + vec2(shadowTexel, 0.0)).r ? 0.0 : 1.0;
                float c = z > texture(shadowMap, at + vec2(0.0, shadowTexel)).r ? 0.0 : 1.0;
                float d = z > texture(shadowMap, at + vec2(shadowTexel)).r ? 0.0 : 1.0;
                lit = mix(mix(a, b, w.x), mix(c, d, w.x), w.y);
            }
            else
            {
                // A tent of radius one and a half texels around the point, over the 3x3 texels nearest it.
                vec2 k = floor(f + 0.5);
                vec2 d = f - k;
                vec3 wx = vec3(0.5 - d.x, 1.5 - abs(d.x), 0.5 + d.x) / (2.5 - abs(d.x));
                vec3 wy = vec3(0.5 - d.y, 1.5 - abs(d.y), 0.5 + d.y) / (2.5 - abs(d.y));
                for (int j = 0; j < 3; j++)
                {
                    for (int i = 0; i < 3; i++)
                    {
                        vec2 at = (k + vec2(float(i - 1), float(j - 1)) + 0.5) * shadowTexel;
                        float c = z > texture(shadowMap, at).r ? 0.0 : 1.0;
                        lit += c * wx[i] * wy[j];
                    }
                }
            }
            return mix(1.0, lit, reach);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            // Planes and open shapes seen from behind still light as their visible side.
            if (!gl_FrontFacing) n = -n;
            vec3 base = colDiffuse.rgb;
            float foam = 0.0;
            if (water > 0.5 && n.y > 0.5)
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
            float ndl = max(dot(n, -sunDirection), 0.0);
            float sun = ndl > 0.0 ? sunlight(fragPosition, n) : 1.0;
            vec3 light = ambient + sunColor * ndl * sun;
            for (int i = 0; i < lightCount; i++)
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

    /// <summary>
    /// Locations belong to this one linked program. A uniform that is not found gets -1, and OpenGL
    /// silently ignores writes to that location.
    /// </summary>
    private readonly int ambientLoc;
    private readonly int sunDirectionLoc;
    private readonly int sunColorLoc;
    private readonly int lightCountLoc;
    private readonly int lightPositionLoc;
    private readonly int lightColorLoc;
    private readonly int lightRangeLoc;
    private readonly int emissiveLoc;
    private readonly int viewPositionLoc;
    private readonly int fogDensityLoc;
    private readonly int fogColorLoc;
    private readonly int lightVpLoc;
    private readonly int shadowMapLoc;
    private readonly int shadowKernelLoc;
    private readonly int shadowTexelLoc;
    private readonly int shadowOffsetLoc;
    private readonly int waterLoc;
    private readonly int timeLoc;
    /// <summary>
    /// Turns the unit-sized local x into world units for the foam: at local x 0.48 on a part 40
    /// long, the end is 0.02 * 40 = 0.8 units away, which is inside the full foam band.
    /// </summary>
    private readonly int partScaleLoc;
    /// <summary>
    /// Shared by all draws; only its albedo colour changes from one mesh to the next.
    /// </summary>
    private Material material;
    /// <summary>
    /// Last value sent to the GPU, kept to skip repeated uploads. It starts at -1, which no caller
    /// passes, so the constructor's first write goes through.
    /// </summary>
    private float emissive = -1;
    private float water = -1;
    private bool disposed;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lit shader did not compile on this GPU.");
        }
        // These strings must match the uniform names in FragmentSource exactly; a mismatch throws
        // nothing here, and the value simply never arrives.
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        sunDirectionLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        lightCountLoc = Raylib.GetShaderLocation(Shader, "lightCount");
        lightPositionLoc = Raylib.GetShaderLocation(Shader, "lightPosition");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        lightRangeLoc = Raylib.GetShaderLocation(Shader, "lightRange");
        emissiveLoc = Raylib.GetShaderLocation(Shader, "emissive");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        fogDensityLoc = Raylib.GetShaderLocation(Shader, "fogDensity");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        lightVpLoc = Raylib.GetShaderLocation(Shader, "lightVP");
        shadowMapLoc = Raylib.GetShaderLocation(Shader, "shadowMap");
        shadowKernelLoc = Raylib.GetShaderLocation(Shader, "shadowKernel");
        shadowTexelLoc = Raylib.GetShaderLocation(Shader, "shadowTexel");
        shadowOffsetLoc = Raylib.GetShaderLocation(Shader, "shadowOffset");
        waterLoc = Raylib.GetShaderLocation(Shader, "water");
        timeLoc = Raylib.GetShaderLocation(Shader, "time");
        partScaleLoc = Raylib.GetShaderLocation(Shader, "partScale");
        material = Raylib.LoadMaterialDefault();
        // DrawMesh takes its program from the material, so this is what routes every mesh through
        // the lit shader.
        material.Shader = Shader;
        SetEmissive(0);
        SetWater(0);
        // Sets the kernel to -1, so a mesh drawn before the first real shadow map counts as fully
        // sunlit and samples no texture.
        SetShadows(null, 0);
    }

    public Shader Shader { get; }

    /// <summary>Sun, ambient, fog and viewer for the frame; once before the meshes are drawn. <paramref name="time"/> in seconds moves the water.</summary>
    public void SetScene(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor, Vector3 viewPosition, float fogDensity, Vector3 fogColor, float time = 0)
    {
        SetVec3(ambientLoc, ambient);
        // The vector points the way the light travels, and the shader negates it for the dot
        // product, which needs unit length. It must not be zero, as normalizing that gives NaN.
        // For (0.75, -1, -0.18), of length about 1.26, flat ground gets 1 / 1.26, or about 0.79 of
        // the sun.
        SetVec3(sunDirectionLoc, Vector3.Normalize(sunDirection));
        SetVec3(sunColorLoc, sunColor);
        SetVec3(viewPositionLoc, viewPosition);
        SetVec3(fogColorLoc, fogColor);
        // Parameters live on the stack, so their address can be taken without pinning. A density
        // of 0 makes the shader skip fog altogether.
        Raylib.SetShaderValue(Shader, fogDensityLoc, &fogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, timeLoc, &time, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The sun's shadow map for the frame's meshes, or none (<paramref name="map"/> null): its matrix,
    /// and <paramref name="kernel"/> 1 for a soft edge (a tent over 3x3 texels), 0 for a smooth one-texel edge (2x2).
    /// </summary>
    public void SetShadows(ShadowMap? map, int kernel)
    {
        // A negative kernel is the shader's signal for no shadows; it returns before reading the
        // matrix, texel, offset or map, which is why the early return below may leave those stale.
        int k = map is null ? -1 : kernel;
        Raylib.SetShaderValue(Shader, shadowKernelLoc, &k, ShaderUniformDataType.Int);
        if (map is null)
        {
            return;
        }
        // Goes in just as ShadowMap supplies it, without the transpose that Draw applies to model
        // matrices.
        Raylib.SetShaderValueMatrix(Shader, lightVpLoc, map.ViewProjection);
        // One texel's width in texture coordinates: 1/2048 on the fine map. The shader inverts it
        // to get the map's size back.
        float texel = 1f / map.Size;
        // How far the lookup point moves off the surface along its normal, in world units: texels
        // 0.04 wide give 0.06.
        float offset = map.TexelWorldSize * 1.5f;
        Raylib.SetShaderValue(Shader, shadowTexelLoc, &texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shadowOffsetLoc, &offset, ShaderUniformDataType.Float);
        // A sampler uniform takes the number of the texture slot, not the texture's id.
        int slot = ShadowSlot;
        // The binding goes to whichever slot is active, so the slot is chosen first and slot 0
        // restored afterwards; otherwise the next texture bound would replace the shadow map. The
        // map stays bound until SceneRenderer frees the slot after the meshes.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(map.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(Shader, shadowMapLoc, &slot, ShaderUniformDataType.Int);
    }

    /// <summary>Point lights for the frame: positions, colours already scaled by intensity, reaches.</summary>
    public void SetPointLights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges)
    {
        // The number of positions decides the count, and entries past the eighth are ignored.
        // Colours and ranges must be at least as long, because the calls below read count elements
        // from each pointer without checking.
        int count = Math.Min(MaxPointLights, positions.Length);
        Raylib.SetShaderValue(Shader, lightCountLoc, &count, ShaderUniformDataType.Int);
        // With a count of 0 the shader's loop never runs, so the old array contents do no harm.
        if (count == 0)
        {
            return;
        }
        // Pinned so the garbage collector cannot move the arrays while native code reads them.
        // Vector3 is three packed floats, the layout a vec3 upload expects.
        fixed (Vector3* p = positions)
        fixed (Vector3* c = colors)
        fixed (float* r = ranges)
        {
            Raylib.SetShaderValueV(Shader, lightPositionLoc, p, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, lightColorLoc, c, ShaderUniformDataType.Vec3, count);
            // The shader divides by the range, so each must be above 0. At distance 5 with range
            // 10 the reach is 0.5, and squared it leaves a quarter of the light.
            Raylib.SetShaderValueV(Shader, lightRangeLoc, r, ShaderUniformDataType.Float, count);
        }
    }

    /// <summary>1 draws the colour as it is, ignoring light (lamps, flames); 0 lights it.</summary>
    public void SetEmissive(float value)
    {
        // Skipping is correct only while every write to this uniform goes through this method; a
        // direct write elsewhere would leave the cached value wrong.
        if (value == emissive)
        {
            return;
        }
        emissive = value;
        Raylib.SetShaderValue(Shader, emissiveLoc, &value, ShaderUniformDataType.Float);
    }

    /// <summary>1 draws the next meshes as water; 0 as solid ground and models.</summary>
    public void SetWater(float value)
    {
        if (value == water)
        {
            return;
        }
        // The shader only tests whether this is above 0.5, so values in between do not blend,
        // unlike emissive.
        water = value;
        Raylib.SetShaderValue(Shader, waterLoc, &value, ShaderUniformDataType.Float);
    }

    /// <summary>Size of the water part about to be drawn, so its foam keeps a width in units.</summary>
    public void SetPartScale(Vector3 scale) => SetVec3(partScaleLoc, scale);

    /// <summary>Draws a mesh in a colour; <paramref name="model"/> is in System.Numerics' row-vector form.</summary>
    public void Draw(Mesh mesh, Raylib_cs.Color color, in Matrix4x4 model)
    {
        // Raylib passes this colour to the shader as colDiffuse, scaled to 0..1. The material is
        // shared, so it has to be set before every draw.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // Raylib's matrices are column-major: System.Numerics' go in transposed.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        // Set before anything is released, so a second call cannot free the same GPU objects
        // again.
        disposed = true;
        // UnloadMaterial would also unload a non-default shader; hand it the default so ours is unloaded once, here.
        material.Shader.Id = Rlgl.GetShaderIdDefault();
        Raylib.UnloadMaterial(material);
        // Shader is a struct, so changing the id in the material's copy above left this one still
        // naming the lit program.
        Raylib.UnloadShader(Shader);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
}
