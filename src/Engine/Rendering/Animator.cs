using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// Picks which clip plays from integer parameters: each state names a clip and the parameter value that
/// selects it; the first state whose condition holds plays (restarting when the choice changes), and a
/// state without a condition plays when no other does. Advances in the after-update step on the game clock.
/// </summary>
public sealed class Animator : Component, IAnimatedPose
{
    private readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);
    private readonly List<(AnimationClip Clip, string? Parameter, int Value)> states = [];
    private readonly ClipPlayer player = new();
    private AnimationClip? lastFinished;
    // The state the parameters pick, worked out again only after a parameter or the states change.
    private AnimationClip? chosen;
    private bool choiceStale = true;

    public AnimationPose Pose => player.Pose;

    /// <summary>Name of the clip of the state playing, or null.</summary>
    public string? CurrentState => player.Current?.Name;

    /// <summary>Multiplier of the clip's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Reads an integer parameter; 0 when never set.</summary>
    public int GetInteger(string name) => integers.GetValueOrDefault(name);

    /// <summary>Sets an integer parameter; the state it selects starts in this frame's after-update step.</summary>
    public void SetInteger(string name, int value)
    {
        ref int slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(integers, name, out bool existed);
        if (!existed || slot != value)
        {
            slot = value;
            choiceStale = true;
        }
    }

    /// <summary>A state that plays <paramref name="clip"/> while parameter <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public Animator AddState(AnimationClip clip, string parameter, int value)
    {
        states.Add((clip, parameter, value));
        choiceStale = true;
        return this;
    }

    /// <summary>A state that plays <paramref name="clip"/> while no conditional state matches.</summary>
    public Animator AddDefaultState(AnimationClip clip)
    {
        states.Add((clip, null, 0));
        choiceStale = true;
        return this;
    }

    protected internal override void OnDisable() => player.Stop();

    protected internal override void LateUpdate()
    {
        if (choiceStale)
        {
            choiceStale = false;
            chosen = Choose();
        }
        if (chosen is null)
        {
            player.Stop();
            return;
        }
        if (!ReferenceEquals(chosen, player.Current))
        {
            if (!chosen.Loop && ReferenceEquals(chosen, lastFinished))
            {
                // A one-shot state plays once per entry, not again every frame it stays chosen.
                return;
            }
            player.Start(chosen);
            lastFinished = null;
            return;
        }
        player.Advance(Clock.FrameDeltaTime * Speed);
        if (!player.IsPlaying)
        {
            lastFinished = chosen;
        }
    }

    private AnimationClip? Choose()
    {
        AnimationClip? fallback = null;
        foreach (var (clip, parameter, value) in states)
        {
            if (parameter is null)
            {
                fallback ??= clip;
            }
            else if (GetInteger(parameter) == value)
            {
                return clip;
            }
        }
        return fallback;
    }
}
