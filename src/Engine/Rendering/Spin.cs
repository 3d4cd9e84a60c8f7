using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// Turns its object about the object's own forward axis as it is drawn, at a steady rate on the game
/// clock (a coin on the course). Only the drawing turns: the transform, and any collider on it, stays
/// as it is, so a spinning object costs a frame nothing until it is drawn.
/// </summary>
public sealed class Spin : Component, IAnimatedPose
{
    private double startedAt;

    /// <summary>Degrees a second; positive turns counter-clockwise looking down the forward axis.</summary>
    public float DegreesPerSecond { get; set; } = 100f;

    public AnimationPose Pose
    {
        get
        {
            float angle = (float)(DegreesPerSecond * (Clock.Time - startedAt) % 360.0);
            return angle == 0 ? AnimationPose.Rest : new AnimationPose(Vector3.Zero, new Vector3(0, 0, angle), 1f, 1f);
        }
    }

    protected internal override void OnEnable() => startedAt = Clock.Time;
}
