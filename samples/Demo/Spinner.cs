using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Demo;

/// <summary>Turns its object about the world's up axis each frame, <see cref="DegreesPerSecond"/> of game time.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Rotations.Up, DegreesPerSecond * Clock.DeltaTime * Rotations.Deg2Rad);
        Transform.Rotation = turn * Transform.Rotation;
    }
}
