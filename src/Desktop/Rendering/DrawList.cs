using System.Numerics;
using Raylib_cs;

namespace PedalBridge.Desktop.Rendering;

/// <summary>The meshes of one drawn frame, as the renderer handed them to Raylib: shadow casters, solid meshes, then see-through ones in drawing order (a run of one shape in one call); batches hold transforms packed as <see cref="MeshBatches.Pack"/> makes them.</summary>
internal sealed class DrawList
{
    public List<(Mesh Mesh, Matrix4x4 Model)> Casters { get; } = [];

    public List<(Mesh Mesh, Matrix4x4[] Transforms)> CasterBatches { get; } = [];

    public List<(Mesh Mesh, bool Emissive, Matrix4x4[] Transforms)> SolidBatches { get; } = [];

    public List<(Mesh Mesh, Raylib_cs.Color Color, Matrix4x4 Model)> Solid { get; } = [];

    public List<(Mesh Mesh, bool Emissive, Matrix4x4[] Transforms)> SeeThrough { get; } = [];
}
