using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// Clips played by name on this object (a label's pop, a camera's shake). The clip advances in the
/// after-update step on the game clock (or the real clock with <see cref="UseRealTime"/>); its pose is
/// drawn on top of the object's placement, and a text label on the same object takes its text scale.
/// </summary>
public sealed class Animation : Component, IAnimatedPose
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly ClipPlayer player = new();
    private bool touchedLabel;

    /// <summary>The clip <see cref="Play()"/> plays; the first one added unless set.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the component is enabled.</summary>
    public bool PlayAutomatically { get; set; }

    /// <summary>Runs on real seconds, so the clip plays while the game clock is stopped.</summary>
    public bool UseRealTime { get; set; }

    public AnimationPose Pose => player.Pose;

    public bool IsPlaying => player.IsPlaying;

    /// <summary>Name of the clip playing, or null.</summary>
    public string? CurrentClip => player.Current?.Name;

    public IReadOnlyCollection<AnimationClip> Clips => clips.Values;

    public Animation AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        Clip ??= clip;
        return this;
    }

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip is not null && Start(Clip);

    /// <summary>Plays clip <paramref name="name"/> from its start, replacing the one playing; false for an unknown name.</summary>
    public bool Play(string name) => clips.TryGetValue(name, out var clip) && Start(clip);

    public bool IsPlayingClip(string name) => player.Current?.Name == name;

    /// <summary>Stops at once and puts the object back at rest.</summary>
    public void Stop()
    {
        player.Stop();
        ApplyToLabel();
    }

    protected internal override void OnEnable()
    {
        if (PlayAutomatically)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void LateUpdate()
    {
        if (!player.IsPlaying)
        {
            // Idle until the next play: out of the frame's walk (a pile's blocks each carry one).
            StopLateUpdates();
            return;
        }
        player.Advance(UseRealTime ? Clock.UnscaledDeltaTime : Clock.FrameDeltaTime);
        ApplyToLabel();
    }

    private bool Start(AnimationClip clip)
    {
        player.Start(clip);
        ResumeLateUpdates();
        ApplyToLabel();
        return true;
    }

    private void ApplyToLabel()
    {
        if (GameObject is null)
        {
            return;
        }
        var label = GetComponent<TextLabel>();
        if (label is null)
        {
            return;
        }
        // Only a label this animation has scaled is put back, so a game-set Scale survives an idle animation.
        if (player.IsPlaying)
        {
            label.Scale = player.Pose.TextScale;
            touchedLabel = true;
        }
        else if (touchedLabel)
        {
            label.Scale = 1f;
            touchedLabel = false;
        }
    }
}
