namespace PedalBridge.Engine.Rendering;

/// <summary>Plays one clip at a time and keeps its pose; shared by <see cref="Animation"/> and <see cref="Animator"/>.</summary>
internal sealed class ClipPlayer
{
    public AnimationClip? Current { get; private set; }

    public float Time { get; private set; }

    public bool IsPlaying => Current is not null;

    public AnimationPose Pose { get; private set; } = AnimationPose.Rest;

    public void Start(AnimationClip clip)
    {
        Current = clip;
        Time = 0;
        Pose = clip.Sample(0);
    }

    public void Stop()
    {
        Current = null;
        Time = 0;
        Pose = AnimationPose.Rest;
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
        Pose = Current.Sample(Time);
    }
}
