using System.Numerics;
using PedalBridge.Engine.Rendering;
using Raylib_cs;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// One Raylib-generated mesh per <see cref="MeshKind"/>, with the matrix that fits it to the engine's
/// unit shapes (a cylinder centred rather than standing on its base, a torus of outer diameter 1).
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    // Tube radius of the torus relative to its ring radius: thin enough to read as a wheel.
    private const float TorusTube = 0.25f;

    private readonly Mesh[] meshes;
    private readonly Matrix4x4[] fits;
    private readonly Dictionary<MeshData, Mesh> built = new(ReferenceEqualityComparer.Instance);
    private bool disposed;

    public MeshLibrary()
    {
        int n = Enum.GetValues<MeshKind>().Length;
        meshes = new Mesh[n];
        fits = new Matrix4x4[n];
        Set(MeshKind.Box, Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        Set(MeshKind.Cylinder, Raylib.GenMeshCylinder(0.5f, 1, 24), Matrix4x4.CreateTranslation(0, -0.5f, 0));
        Set(MeshKind.Sphere, Raylib.GenMeshSphere(0.5f, 14, 20), Matrix4x4.Identity);
        // Raylib's torus lies in the xy plane with a ring radius of 0.5: a wheel for a course along x.
        Set(MeshKind.Torus, Raylib.GenMeshTorus(TorusTube, 1, 28, 12), Matrix4x4.CreateScale(1f / (1f + TorusTube)));
        Set(MeshKind.Plane, Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity);
    }

    public Mesh this[MeshKind kind] => meshes[(int)kind];

    /// <summary>The GPU copy of a built shape, uploaded the first time it is asked for.</summary>
    public unsafe Mesh this[MeshData data]
    {
        get
        {
            if (built.TryGetValue(data, out var mesh))
            {
                return mesh;
            }
            mesh = new Mesh(data.Vertices.Count, data.Indices.Count / 3);
            // Raylib frees these with its own allocator in UnloadMesh, so they come from it.
            mesh.Vertices = Raylib.New<float>((uint)(data.Vertices.Count * 3));
            mesh.Normals = Raylib.New<float>((uint)(data.Vertices.Count * 3));
            mesh.Indices = Raylib.New<ushort>((uint)data.Indices.Count);
            for (int i = 0; i < data.Vertices.Count; i++)
            {
                var v = data.Vertices[i];
                var n = data.Normals[i];
                mesh.Vertices[i * 3] = v.X;
                mesh.Vertices[i * 3 + 1] = v.Y;
                mesh.Vertices[i * 3 + 2] = v.Z;
                mesh.Normals[i * 3] = n.X;
                mesh.Normals[i * 3 + 1] = n.Y;
                mesh.Normals[i * 3 + 2] = n.Z;
            }
            for (int i = 0; i < data.Indices.Count; i++)
            {
                mesh.Indices[i] = data.Indices[i];
            }
            Raylib.UploadMesh(ref mesh, false);
            built[data] = mesh;
            return mesh;
        }
    }

    /// <summary>Lets go of every built shape (the scene that made them has closed).</summary>
    public void ReleaseBuilt()
    {
        foreach (var m in built.Values)
        {
            Raylib.UnloadMesh(m);
        }
        built.Clear();
    }

    /// <summary>Applied before the part's own scale, rotation and offset.</summary>
    public Matrix4x4 Fit(MeshKind kind) => fits[(int)kind];

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        ReleaseBuilt();
        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
        }
    }

    private void Set(MeshKind kind, Mesh mesh, Matrix4x4 fit)
    {
        meshes[(int)kind] = Indexed(mesh);
        fits[(int)kind] = fit;
    }

    /// <summary>
    /// Raylib hands some shapes over as three fresh corners per triangle. The same triangles over shared,
    /// indexed corners look the same and run the vertex stage once per corner instead of up to six times,
    /// which is most of a tree's or a coin's cost on a software rasteriser.
    /// </summary>
    internal static unsafe Mesh Indexed(Mesh generated)
    {
        if (generated.Indices != null || generated.VertexCount == 0)
        {
            return generated;
        }
        int count = generated.VertexCount;
        bool textured = generated.TexCoords != null;
        var corners = new Dictionary<(Vector3 Position, Vector3 Normal, Vector2 Uv), ushort>();
        var first = new List<int>();
        var indices = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            var key = (
                new Vector3(generated.Vertices[i * 3], generated.Vertices[i * 3 + 1], generated.Vertices[i * 3 + 2]),
                new Vector3(generated.Normals[i * 3], generated.Normals[i * 3 + 1], generated.Normals[i * 3 + 2]),
                textured ? new Vector2(generated.TexCoords[i * 2], generated.TexCoords[i * 2 + 1]) : Vector2.Zero);
            if (!corners.TryGetValue(key, out var at))
            {
                if (first.Count > ushort.MaxValue)
                {
                    return generated;
                }
                at = (ushort)first.Count;
                corners[key] = at;
                first.Add(i);
            }
            indices[i] = at;
        }
        var mesh = new Mesh(first.Count, count / 3);
        mesh.Vertices = Raylib.New<float>((uint)(first.Count * 3));
        mesh.Normals = Raylib.New<float>((uint)(first.Count * 3));
        if (textured)
        {
            mesh.TexCoords = Raylib.New<float>((uint)(first.Count * 2));
        }
        mesh.Indices = Raylib.New<ushort>((uint)count);
        for (int v = 0; v < first.Count; v++)
        {
            int from = first[v];
            for (int k = 0; k < 3; k++)
            {
                mesh.Vertices[v * 3 + k] = generated.Vertices[from * 3 + k];
                mesh.Normals[v * 3 + k] = generated.Normals[from * 3 + k];
            }
            if (textured)
            {
                mesh.TexCoords[v * 2] = generated.TexCoords[from * 2];
                mesh.TexCoords[v * 2 + 1] = generated.TexCoords[from * 2 + 1];
            }
        }
        for (int i = 0; i < count; i++)
        {
            mesh.Indices[i] = indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        Raylib.UnloadMesh(generated);
        return mesh;
    }
}
