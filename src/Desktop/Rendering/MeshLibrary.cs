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
        meshes[(int)kind] = mesh;
        fits[(int)kind] = fit;
    }
}
