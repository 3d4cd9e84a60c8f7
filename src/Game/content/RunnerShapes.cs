using System.Numerics;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.content;

/// <summary>The runner's shapes, of unit size; every list of shapes in the runner scene is drawn from these.</summary>
public static class RunnerShapes
{
    /// <summary>Name of the shape that stands turned a quarter about its right axis on the path.</summary>
    public const string CubeName = "Cube";

    public static readonly RunnerShape Cube = new(CubeName, MeshKind.Box, new Vector3(0.9f));
    public static readonly RunnerShape Sphere = new("Sphere", MeshKind.Sphere, new Vector3(1f));
    public static readonly RunnerShape Cylinder = new("Cylinder", MeshKind.Cylinder, new Vector3(0.85f, 1f, 0.85f));
    public static readonly RunnerShape Ring = new("Ring", MeshKind.Torus, new Vector3(1f, 1f, 1.4f));

    /// <summary>
    /// Builds a new array on each read, so a caller may reorder its copy without affecting others;
    /// the order is Cube, Sphere, Cylinder, Ring.
    /// </summary>
    public static RunnerShape[] All => [Cube, Sphere, Cylinder, Ring];

    public static readonly Color Player = Color.FromHex(0xFFC428);
    public static readonly Color Obstacle = Color.FromHex(0xF2F2F2);
    public static readonly Color Track = Color.FromHex(0x3C4654);
    public static readonly Color TrackEdge = Color.FromHex(0xFF5E7E);
    public static readonly Color Ground = Color.FromHex(0x5E4FA2);
    public static readonly Color Sky = Color.FromHex(0x1D1B3A);
}
