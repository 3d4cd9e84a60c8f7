using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.content;

namespace PedalBridge.Game.runner;

/// <summary>An obstacle on the path: takes one of its shapes at random when it starts.</summary>
public sealed class Obstacle : Component
{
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
        if (meshes[randomIndex].Name == RunnerShapes.CubeName)
        {
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Rotations.Right, 90f * Rotations.Deg2Rad);
        }
    }
}
