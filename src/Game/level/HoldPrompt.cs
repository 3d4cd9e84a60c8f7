using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>
/// A new player's cue for the first gap: "GET READY" floats over the gap's near edge as it comes into
/// view, turning to "HOLD NOW" for the last units before the edge (and "RELEASE" while the ramp being
/// laid already reaches the far side), on the player's first level only
/// (stored level 1). It only shows a text in the world, so it never changes what a click or a hold does.
/// </summary>
public sealed class HoldPrompt : Component
{
    /// <summary>The text in the world, on this object over the gap's near edge.</summary>
    public WorldText text = null!;

    /// <summary>World x of the first gap's near edge.</summary>
    public float gapFrom;

    /// <summary>Units before the near edge at which "HOLD NOW" shows: early enough to react, late enough not to spend the ramp before the gap.</summary>
    public float holdLead = 9f;

    /// <summary>Units before the near edge at which "GET READY" shows, so the cue is seen before it counts.</summary>
    public float readyLead = 40f;

    public const string ReadyText = "GET READY";

    public const string HoldText = "HOLD NOW";

    /// <summary>The reach line; once a ramp being laid reaches the far side, the cue says to let go.</summary>
    public ReachMarker? reach;

    private Transform? player;
    private bool firstLevel;
    private float pulse;

    protected override void OnEnable()
    {
        firstLevel = Store.GetInt(StoreKeys.LevelIndex) == 1;
        text.Enabled = false;
    }

    protected override void Start() => player = Scene.FindWithTag(Tags.Player)?.Transform;

    /// <summary>Each frame: shown while the bike rides the last units up to the near edge; gone once it is over the gap.</summary>
    protected override void Update()
    {
        bool show = false, now = false;
        if (firstLevel && player is not null && GameLogic.gameStarted && !PlayerMovement.playerDied && !GameLogic.level_succeded)
        {
            float x = player.Position.X;
            // A ramp laid and let go of is the cue taken: it does not ask for a hold again.
            show = x >= gapFrom - readyLead && x < gapFrom + 1 && reach is not { Shown: true, Holding: false };
            now = x >= gapFrom - holdLead;
        }
        text.Enabled = show;
        if (!show)
        {
            return;
        }
        bool release = now && reach is { Holding: true, Reaches: true };
        text.Text = release ? ReachMarker.ReleaseText : now ? HoldText : ReadyText;
        text.Color = release ? ReachMarker.Reaching : now ? Palette.Ui : Palette.UiText;
        if (now && !DisplaySettings.ReducedMotion(Store))
        {
            // A beat on the real clock, so the cue reads as "now" rather than as scenery.
            pulse += Clock.UnscaledDeltaTime;
            text.Scale = 1.15f + 0.15f * MathF.Abs(MathF.Sin(pulse * 8f));
        }
        else
        {
            text.Scale = now ? 1.3f : 1.6f;
        }
    }
}
