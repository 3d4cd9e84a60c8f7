using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.blocks;

namespace PedalBridge.Game.look;

/// <summary>
/// On the player's bike: a block that lands on top of the pile swells and settles back (a drawn pose
/// only, so the pile's physics never sees it).
/// </summary>
public sealed class PilePop : Component
{
    public const string ClipName = "land";

    /// <summary>The landing pop: up to 1.35 times the block's size and back within a quarter second.</summary>
    public static readonly AnimationClip Clip = new(ClipName, false, new AnimationTrack(
        AnimatedProperty.Scale,
        new Keyframe(0, 1f),
        new Keyframe(0.08f, 1.35f),
        new Keyframe(0.16f, 0.92f),
        new Keyframe(0.24f, 1f)));

    private int seen = -1;

    /// <summary>Blocks popped since the race began.</summary>
    public int Pops { get; private set; }

    protected override void LateUpdate()
    {
        int count = CubeManager.CubeList.Count;
        if (seen < 0 || count <= seen)
        {
            seen = count;
            return;
        }
        seen = count;
        var top = CubeManager.CubeList[^1];
        if (top is null || top.IsDestroyed || top.Transform.Parent != Transform)
        {
            return;
        }
        var animation = top.GetComponent<Animation>() ?? top.AddComponent(new Animation());
        if (animation.GetClip(ClipName) is null)
        {
            animation.AddClip(Clip);
        }
        animation.Enabled = true;
        animation.Play(ClipName);
        Pops++;
    }
}
