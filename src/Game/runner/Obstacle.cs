using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Game.runner;

/// <summary>An obstacle on the path: takes one of its shapes at random when it starts.</summary>
public sealed class Obstacle : Component
{
    /// <summary>Name of the shape that stands turned a quarter about its right axis.</summary>
    public const string CubeName = "Cube";

    public RunnerShape[] meshes = [];
    public int randomIndex;

    private ShapeHolder? holder;

    protected override void Start()
    {
        holder = GetComponent<ShapeHolder>();
        if (meshes.Length == 0)
        {
            return;
        }
        randomIndex = Random.Range(0, meshes.Length);
        holder?.SetShape(meshes[randomIndex]);
        if (meshes[randomIndex].Name == CubeName)
        {
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Rotations.Right, 90f * Rotations.Deg2Rad);
        }
    }
}
