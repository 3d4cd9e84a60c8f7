using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// Picks which clip plays from integer parameters: each state names a clip and the parameter value that
/// selects it; the first state whose condition holds plays (restarting when the choice changes), and a
/// state without a condition plays when no other does. Advances in the after-update step on the game clock.
/// While a looping state plays (or none does) and nothing asks for another, it leaves the frame's walk
/// and its clip's time is the game clock's, worked out when the pose is read: a crowd of onlookers
/// idling costs the frame nothing, and a headless race nothing at all.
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
    private float speed = 1f;
    // Out of the walk since the game clock read this, when the clip's time was last brought up to date.
    private bool coasting;
    private double syncedAt;

    public AnimationPose Pose
    {
        get
        {
            if (coasting)
            {
                CatchUp(Clock.Time);
            }
            return player.Pose;
        }
    }

    /// <summary>Name of the clip of the state playing, or null.</summary>
    public string? CurrentState => player.Current?.Name;

    /// <summary>Multiplier of the clip's speed.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (value != speed)
            {
                if (coasting)
                {
                    CatchUp(Clock.Time);
                }
                speed = value;
            }
        }
    }

    /// <summary>Reads an integer parameter; 0 when never set.</summary>
    public int GetInteger(string name) => integers.GetValueOrDefault(name);

    /// <summary>Sets an integer parameter; the state it selects starts in this frame's after-update step.</summary>
    public void SetInteger(string name, int value)
    {
        ref int slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(integers, name, out bool existed);
        if (!existed || slot != value)
        {
            slot = value;
            Rejoin();
            choiceStale = true;
        }
    }

    /// <summary>A state that plays <paramref name="clip"/> while parameter <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public Animator AddState(AnimationClip clip, string parameter, int value)
    {
        states.Add((clip, parameter, value));
        Rejoin();
        choiceStale = true;
        return this;
    }

    /// <summary>A state that plays <paramref name="clip"/> while no conditional state matches.</summary>
    public Animator AddDefaultState(AnimationClip clip)
    {
        states.Add((clip, null, 0));
        Rejoin();
        choiceStale = true;
        return this;
    }

    protected internal override void OnDisable()
    {
        Rejoin();
        player.Stop();
    }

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
            Coast();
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
        player.Advance(Clock.FrameDeltaTime * speed);
        if (!player.IsPlaying)
        {
            lastFinished = chosen;
        }
        else if (chosen.Loop)
        {
            Coast();
        }
    }

    /// <summary>Leaves the walk with the clip's time brought up to this frame.</summary>
    private void Coast()
    {
        coasting = true;
        syncedAt = Clock.Time;
        StopLateUpdates();
    }

    /// <summary>
    /// Back in the walk, the clip's time brought up to the frame before this one: this frame's
    /// after-update step moves it on by this frame's time, as if it had never left.
    /// </summary>
    private void Rejoin()
    {
        if (!coasting)
        {
            return;
        }
        CatchUp(Clock.Time - Clock.FrameDeltaTime);
        coasting = false;
        ResumeLateUpdates();
    }

    private void CatchUp(double now)
    {
        if (now > syncedAt)
        {
            player.Advance((float)(now - syncedAt) * speed);
            syncedAt = now;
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
