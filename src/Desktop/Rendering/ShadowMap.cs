using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// The sun's depth map over a square patch of the world around a focus point: rendered from the sun
/// with an orthographic view before the frame's meshes, then sampled by the lit shader. The patch is
/// moved in whole texels so shadow edges stay still while the camera travels. Owns its framebuffer and
/// depth texture and unloads them in Dispose.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>How far behind the focus, towards the sun, the light's eye stands.</summary>
    private const float EyeDistance = 140f;

    private readonly RenderTexture2D target;
    private readonly Shader depthShader;
    private readonly Shader instancedDepthShader;
    private Material depthMaterial;
    private Material instancedDepthMaterial;
    private Vector3 focus;
    private bool disposed;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // A batch's copies: the transform arrives per copy, its bottom row carrying a colour the depth ignores.
    private const string InstancedDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public ShadowMap(int size)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            throw new InvalidOperationException("The shadow map's framebuffer could not be made on this GPU.");
        }
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        bool narrowed = NarrowDepth(depth, size);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        if (!complete && narrowed)
        {
            // A driver that will not render into 16-bit depth keeps Raylib's own texture.
            Rlgl.UnloadTexture(depth);
            depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            complete = Rlgl.FramebufferComplete(fbo);
        }
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Width = size, Height = size },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            throw new InvalidOperationException("The shadow map's framebuffer is not complete on this GPU.");
        }
        depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        instancedDepthShader = Raylib.LoadShaderFromMemory(InstancedDepthVertex, DepthFragment);
        instancedDepthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedDepthShader, "instanceTransform");
        instancedDepthMaterial = Raylib.LoadMaterialDefault();
        instancedDepthMaterial.Shader = instancedDepthShader;
    }

    /// <summary>
    /// Raylib leaves the depth's precision to the driver, which takes 24 or 32 bits a texel: 16 MiB for the
    /// high-quality map. Sixteen bits hold the sun's depth range to a few millimetres, far finer than the
    /// look-up's bias, in half the memory. Where the GL library cannot be reached, Raylib's texture stays.
    /// </summary>
    private static bool NarrowDepth(uint texture, int size)
    {
        var texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)TexImage2D();
        if (texImage2D == null)
        {
            return false;
        }
        const int Texture2D = 0x0DE1, DepthComponent16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403;
        Rlgl.EnableTexture(texture);
        texImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        Rlgl.DisableTexture();
        return true;
    }

    // glTexImage2D's address once looked up: -1 before, 0 where the GL library has none.
    private static nint texImage2DEntry = -1;

    /// <summary>The GL library's own glTexImage2D (a GL 1.0 entry every desktop GL library exports), or 0.</summary>
    private static nint TexImage2D()
    {
        if (texImage2DEntry != -1)
        {
            return texImage2DEntry;
        }
        texImage2DEntry = 0;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glTexImage2D", out var f))
            {
                texImage2DEntry = f;
                break;
            }
        }
        return texImage2DEntry;
    }

    /// <summary>Texels along each side.</summary>
    public int Size { get; }

    /// <summary>Half the side of the patch in world units.</summary>
    public float Extent { get; private set; } = 36f;

    /// <summary>World units one texel covers.</summary>
    public float TexelWorldSize => 2f * Extent / Size;

    public uint DepthTexture => target.Depth.Id;

    /// <summary>World to the map's clip space, in Raylib's matrix form (set straight into the lit shader).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>What the sun's view over the patch takes in: a caster wholly outside it writes no depth.</summary>
    public Frustum Volume { get; private set; }

    /// <summary>
    /// Opens the pass: clears the map and sets the sun's view over the patch of half-side
    /// <paramref name="extent"/> around <paramref name="focus"/>. Draw casters with <see cref="DrawCaster"/>, then <see cref="End"/>.
    /// </summary>
    public void Begin(Vector3 focus, Vector3 sunDirection, float extent)
    {
        Extent = extent;
        this.focus = focus;
        var dir = Vector3.Normalize(sunDirection);
        var up0 = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(dir, up0));
        var up = Vector3.Cross(right, dir);
        // Whole texels across the sun's view: the map's grid stays put on the ground as the focus moves.
        float texel = TexelWorldSize;
        float r = Vector3.Dot(focus, right), u = Vector3.Dot(focus, up);
        focus += right * (MathF.Floor(r / texel) * texel - r) + up * (MathF.Floor(u / texel) * texel - u);

        var eye = new Camera3D(focus - dir * EyeDistance, focus, up, extent * 2f, CameraProjection.Orthographic);
        Volume = Frustum.Orthographic(eye.Position, focus, up, extent * 2f, extent * 2f, 1f, EyeDistance * 2f);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(1, EyeDistance * 2f);
        Raylib.BeginMode3D(eye);
        ViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    /// <summary>Writes one mesh's depth; <paramref name="model"/> is in System.Numerics' row-vector form.</summary>
    public void DrawCaster(Mesh mesh, in Matrix4x4 model) => Raylib.DrawMesh(mesh, depthMaterial, Matrix4x4.Transpose(model));

    /// <summary>Writes <paramref name="count"/> copies of a mesh in one call; transforms as <see cref="MeshBatches.Pack"/> makes them.</summary>
    public void DrawCasters(Mesh mesh, Matrix4x4[] transforms, int count) => Raylib.DrawMeshInstanced(mesh, instancedDepthMaterial, transforms, count);

    /// <summary>Whether a shape of bounding radius <paramref name="radius"/> at <paramref name="center"/> can darken the patch.</summary>
    public bool Covers(Vector3 center, float radius)
    {
        float reach = Extent * 1.5f + radius;
        var d = center - focus;
        // The sun's ray carries a high caster's shadow sideways; a column of twice the patch keeps it.
        return d.X * d.X + d.Z * d.Z < reach * reach;
    }

    /// <summary>Closes the pass and puts back the screen's framebuffer.</summary>
    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        depthMaterial.Shader.Id = Rlgl.GetShaderIdDefault();
        Raylib.UnloadMaterial(depthMaterial);
        Raylib.UnloadShader(depthShader);
        instancedDepthMaterial.Shader.Id = Rlgl.GetShaderIdDefault();
        Raylib.UnloadMaterial(instancedDepthMaterial);
        Raylib.UnloadShader(instancedDepthShader);
        // The depth texture goes with its framebuffer.
        Rlgl.UnloadFramebuffer(target.Id);
    }
}
