using System.Numerics;
using Raylib_cs;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: diffuse light from a sun and up to
/// <see cref="MaxPointLights"/> point lights over an ambient term, an emissive switch for lamps and
/// flames, and optional exponential-squared fog. Owns its material; both are unloaded in Dispose.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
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
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            // Planes and open shapes seen from behind still light as their visible side.
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPosition[i] - fragPosition;
                float dist = length(d);
                float reach = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                light += lightColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * reach * reach;
            }
            vec3 c = colDiffuse.rgb * mix(light, vec3(1.0), emissive);
            if (fogDensity > 0.0)
            {
                float f = fogDensity * length(viewPosition - fragPosition);
                c = mix(fogColor, c, clamp(exp(-f * f), 0.0, 1.0));
            }
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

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
    private Material material;
    private float emissive = -1;
    private bool disposed;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lit shader did not compile on this GPU.");
        }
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
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        SetEmissive(0);
    }

    public Shader Shader { get; }

    /// <summary>Sun, ambient, fog and viewer for the frame; once before the meshes are drawn.</summary>
    public void SetScene(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor, Vector3 viewPosition, float fogDensity, Vector3 fogColor)
    {
        SetVec3(ambientLoc, ambient);
        SetVec3(sunDirectionLoc, Vector3.Normalize(sunDirection));
        SetVec3(sunColorLoc, sunColor);
        SetVec3(viewPositionLoc, viewPosition);
        SetVec3(fogColorLoc, fogColor);
        Raylib.SetShaderValue(Shader, fogDensityLoc, &fogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>Point lights for the frame: positions, colours already scaled by intensity, reaches.</summary>
    public void SetPointLights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges)
    {
        int count = Math.Min(MaxPointLights, positions.Length);
        Raylib.SetShaderValue(Shader, lightCountLoc, &count, ShaderUniformDataType.Int);
        if (count == 0)
        {
            return;
        }
        fixed (Vector3* p = positions)
        fixed (Vector3* c = colors)
        fixed (float* r = ranges)
        {
            Raylib.SetShaderValueV(Shader, lightPositionLoc, p, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, lightColorLoc, c, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, lightRangeLoc, r, ShaderUniformDataType.Float, count);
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
        Raylib.SetShaderValue(Shader, emissiveLoc, &value, ShaderUniformDataType.Float);
    }

    /// <summary>Draws a mesh in a colour; <paramref name="model"/> is in System.Numerics' row-vector form.</summary>
    public void Draw(Mesh mesh, Raylib_cs.Color color, in Matrix4x4 model)
    {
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
        disposed = true;
        // UnloadMaterial would also unload a non-default shader; hand it the default so ours is unloaded once, here.
        material.Shader.Id = Rlgl.GetShaderIdDefault();
        Raylib.UnloadMaterial(material);
        Raylib.UnloadShader(Shader);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
}
