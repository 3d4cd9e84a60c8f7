using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.runner;

/// <summary>Watches the runner from behind and above its place on the path, so a sidestep shows as the player moving across the screen.</summary>
public sealed class RunnerCamera : Component
{
    public FollowPath? target;

    /// <summary>Units behind the player along the path.</summary>
    public float back = 10f;

    /// <summary>Units above the path.</summary>
    public float height = 5.5f;

    /// <summary>Units ahead of the player the camera looks at.</summary>
    public float lookAhead = 8f;

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        var rotation = target.Transform.Rotation;
        var forward = Vector3.Transform(Rotations.Forward, rotation);
        var up = Vector3.Transform(Rotations.Up, rotation);
        var centre = target.newPos;
        Transform.Position = centre - forward * back + up * height;
        Transform.Rotation = CameraController.LookRotation(centre + forward * lookAhead - Transform.Position, up);
    }
}
