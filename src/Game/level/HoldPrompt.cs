using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>
/// A new player's cue for the first gap: "HOLD NOW" floats over the gap's near edge while the bike
/// rides up to it, on the player's first level only (stored level 1). It only shows a text in the
/// world, so it never changes what a click or a hold does.
/// </summary>
public sealed class HoldPrompt : Component
{
    /// <summary>The text in the world, on this object over the gap's near edge.</summary>
    public WorldText text = null!;

    /// <summary>World x of the first gap's near and far edges.</summary>
    public float gapFrom;
    public float gapTo;

    /// <summary>Units before the near edge at which the cue appears: early enough to react, late enough not to lay the ramp short.</summary>
    public float showLead = 9f;

    private Transform? player;
    private bool firstLevel;
    private float pulse;

    protected override void OnEnable()
    {
        firstLevel = Store.GetInt(StoreKeys.LevelIndex) == 1;
        text.Enabled = false;
    }

    protected override void Start() => player = Scene.FindWithTag(Tags.Player)?.Transform;

    /// <summary>Each frame: shown while the bike is within the lead of the near edge and short of the far one.</summary>
    protected override void Update()
    {
        bool show = false;
        if (firstLevel && player is not null && GameLogic.gameStarted && !PlayerMovement.playerDied && !GameLogic.level_succeded)
        {
            float x = player.Position.X;
            show = x >= gapFrom - showLead && x < gapTo;
        }
        text.Enabled = show;
        if (show)
        {
            // A gentle beat on the real clock, so the cue reads as "now" rather than as scenery.
            pulse += Clock.UnscaledDeltaTime;
            text.Scale = 1f + 0.12f * MathF.Abs(MathF.Sin(pulse * 6f));
        }
    }
}
