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
    /// <summary>How far before a gap's near edge the player starts holding, in units.</summary>
    public float HoldLead { get; set; } = 4f;

    /// <summary>When false the player never holds, so every gap is fallen into.</summary>
    public bool LaysBridges { get; set; } = true;

    private Scene? cachedScene;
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
            Names.ShopScene or Names.RunnerScene => Shown(scene.Find("back_button")?.GetComponent<Button>()),
            _ => null,
        };
    }

    private static Button? Shown(Button? b) => b is not null && b.IsActiveAndEnabled && b.Interactable ? b : null;

    private bool ShouldHold()
    {
        if (info is null || blocks.CubeManager.CubeList.Count == 0)
        {
            return false;
        }
        float x = info.PlayerBike.Transform.Position.X;
        var gap = info.GapAhead(x);
        return gap is { } g && g.From - x < HoldLead;
    }
}
