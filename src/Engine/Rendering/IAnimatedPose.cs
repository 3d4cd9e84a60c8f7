namespace PedalBridge.Engine.Rendering;

/// <summary>A component that poses its object for drawing (<see cref="Animation"/>, <see cref="Animator"/>).</summary>
public interface IAnimatedPose
{
    /// <summary>This frame's pose; written in the after-update step.</summary>
    AnimationPose Pose { get; }
}
