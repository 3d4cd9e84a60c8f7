using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>
/// The scripted player: presses start, holds the button while a gap lies ahead and blocks are on the
/// pile, presses next level on the end screen and retry on the retry screen, and finds its way from
/// the menu back into a race.
/// </summary>
public sealed class Autoplay(GameWorld world) : IInputSource
{
    /// <summary>The names the command line takes for <see cref="AutoplayPolicy"/>, in its order.</summary>
    public static readonly string[] PolicyNames = ["good", "careless", "wasteful"];

    /// <summary>The scripted player of <paramref name="policy"/>.</summary>
    public static Autoplay For(GameWorld world, AutoplayPolicy policy) => policy switch
    {
        AutoplayPolicy.Careless => new Autoplay(world) { LaysBridges = false },
        // Lays far more than a gap needs: a steep, high flight, and fewer blocks for the gaps after.
        AutoplayPolicy.Wasteful => new Autoplay(world) { Spare = WastefulSpare },
        _ => new Autoplay(world),
    };

    /// <summary>Blocks the wasteful player lays beyond what a gap's width needs.</summary>
    public const int WastefulSpare = 28;

    /// <summary>Blocks laid beyond what a gap's width needs, to be sure of the far side.</summary>
    public int Spare { get; set; } = 8;

    /// <summary>How far before a gap's near edge the player starts holding, in units.</summary>
    public float HoldLead { get; set; } = DefaultHoldLead;

    public const float DefaultHoldLead = 4f;

    /// <summary>When false the player never holds, so every gap is fallen into.</summary>
    public bool LaysBridges { get; set; } = true;

    /// <summary>
    /// Blocks worth laying for a gap of <paramref name="width"/> units: a ramp of n blocks carries the
    /// bike over about 27 + 0.8·n units at cruising speed; a few more for safety.
    /// </summary>
    public static int BlocksFor(float width, int spare = 8) => Math.Max(6, (int)MathF.Ceiling((width - 27) / 0.8f) + spare);

    private Scene? cachedScene;
    private (float From, float To)? holdingFor;
    private int pileAtHoldStart;
    private LevelInfo? info;
    private bool heldLastFrame;
    private bool releasing;
    private Vector2 pointer;

    public void Poll(RawInput raw)
    {
        var scene = world.ActiveScene;
        raw.PointerPosition = pointer;
        if (scene is null)
        {
            return;
        }
        if (releasing)
        {
            releasing = false;
            Held(raw, false);
            return;
        }
        var button = ButtonToPress(scene);
        if (button is not null)
        {
            if (heldLastFrame)
            {
                // A click needs a fresh press: let go first.
                Held(raw, false);
                return;
            }
            pointer = world.Ui.RectOf(button).Center;
            raw.PointerPosition = pointer;
            Held(raw, true);
            releasing = true;
            return;
        }
        Held(raw, LaysBridges && ShouldHold());
    }

    private void Held(RawInput raw, bool held)
    {
        raw.PointerHeld = held;
        heldLastFrame = held;
    }

    private Button? ButtonToPress(Scene scene)
    {
        if (scene != cachedScene)
        {
            cachedScene = scene;
            info = scene.FindObjectOfType<LevelInfo>();
        }
        if (info is not null)
        {
            return Shown(info.RetryButton) ?? Shown(info.NextButton) ?? Shown(info.StartButton);
        }
        return scene.Name switch
        {
            Names.MainMenuScene => Shown(scene.Find("play_button")?.GetComponent<Button>()),
            Names.ShopScene or Names.RunnerScene or Names.LevelSelectScene => Shown(scene.Find("back_button")?.GetComponent<Button>()),
            _ => null,
        };
    }

    private static Button? Shown(Button? b) => b is not null && b.IsActiveAndEnabled && b.Interactable ? b : null;

    private bool ShouldHold()
    {
        int pile = blocks.CubeManager.CubeList.Count;
        if (info is null || pile == 0)
        {
            holdingFor = null;
            return false;
        }
        float x = info.PlayerBike.Transform.Position.X;
        if (info.GapAhead(x) is not { } gap || gap.From - x >= HoldLead)
        {
            holdingFor = null;
            return false;
        }
        if (holdingFor != gap)
        {
            holdingFor = gap;
            pileAtHoldStart = pile;
        }
        // Lay what this gap needs and keep the rest for the gaps after it.
        return pileAtHoldStart - pile < BlocksFor(gap.To - gap.From, Spare);
    }
}

/// <summary>
/// How the scripted player plays: <see cref="Good"/> lays what each gap needs from a few units before
/// it, <see cref="Careless"/> never holds, <see cref="Wasteful"/> lays far more than each gap needs.
/// </summary>
public enum AutoplayPolicy
{
    Good,
    Careless,
    Wasteful,
}
