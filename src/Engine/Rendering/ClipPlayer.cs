namespace PedalBridge.Engine.Rendering;

/// <summary>
/// Plays one clip at a time; shared by <see cref="Animation"/> and <see cref="Animator"/>. The pose is
/// sampled when it is read, once per clip time: only drawing reads it, so a frame nobody draws (a
/// headless race) samples nothing, and a drawn one samples each clip once.
/// </summary>
internal sealed class ClipPlayer
{
    private AnimationPose pose = AnimationPose.Rest;
    private bool poseStale;

    public AnimationClip? Current { get; private set; }

    public float Time { get; private set; }

    public bool IsPlaying => Current is not null;

    public AnimationPose Pose
    {
        get
        {
            if (poseStale)
            {
                poseStale = false;
                pose = Current!.Sample(Time);
            }
            return pose;
        }
    }

    public void Start(AnimationClip clip)
    {
        Current = clip;
        Time = 0;
        poseStale = true;
    }

    public void Stop()
    {
        Current = null;
        Time = 0;
        pose = AnimationPose.Rest;
        poseStale = false;
    }

    /// <summary>Moves the clip on by <paramref name="dt"/> seconds; a clip that does not loop ends at rest.</summary>
    public void Advance(float dt)
    {
        if (Current is null)
        {
            return;
        }
        Time += Math.Max(0f, dt);
        if (!Current.Loop && Time >= Current.Length)
        {
            Stop();
            return;
        }
        poseStale = true;
    }
}
