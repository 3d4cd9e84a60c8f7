/*
 * Drives the UI through whole frames of a GameWorld with scripted input and checks which button
 * has the focus and how often each was clicked. The constructor builds the shared screen, and Add
 * records each button by name so tests can look up its click count. Path taps keys and lists the
 * focus after each one, and Pad does the same job for a gamepad button without a list. Focus
 * carries over between calls within a test, so the order of calls matters.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Engine.Tests.Ui;

/// <summary>The focus ring, modal panels, Esc's button, shortcuts and key capture, on a small screen of buttons.</summary>
public class FocusTests
{
    private readonly ScriptedInput input = new();
    private readonly GameWorld world;
    private readonly Dictionary<string, Button> buttons = [];
    private Panel modal = null!;

    public FocusTests()
    {
        world = new GameWorld { InputSource = input };
        // A column of three at the centre, BACK in the top left, and a hidden modal panel with OK and CANCEL.
        world.Scenes.OpenNew("screen", s =>
        {
            Add(s, "top", new Vector2(0, -100), null);
            Add(s, "middle", Vector2.Zero, null);
            Add(s, "bottom", new Vector2(0, 100), null);
            var back = Add(s, "back", new Vector2(-500, -300), null);
            back.Cancel = true;
            // The panel and its two buttons share Order 10, above the 0 of the screen's own
            // buttons, so the panel covers the screen but not its own buttons.
            modal = s.CreateObject("modal").AddComponent(new Panel { Modal = true, Order = 10 });
            modal.Stretch();
            Add(s, "ok", new Vector2(0, 200), modal.GameObject).Shortcuts.Add(Key.Y);
            // Two buttons now have Cancel set, this one and BACK; which of them Esc presses
            // depends on whether the modal panel is active.
            Add(s, "cancel", new Vector2(300, 200), modal.GameObject).Cancel = true;
            modal.GameObject.SetActive(false);
        });
        world.Frame(1f / 60f);
    }

    [Fact]
    public void Arrows_FirstFocusTheReadingOrdersFirst_ThenMoveInLine_AndStopAtTheEdge()
    {
        // The first arrow only gives focus to BACK, whatever its direction. Right then goes from
        // BACK to TOP, two Downs reach BOTTOM, the third Down stays there as arrows do not wrap,
        // and Up returns to MIDDLE.
        Assert.Equal(["back", "top", "middle", "bottom", "bottom", "middle"], Path(Key.Down, Key.Right, Key.Down, Key.Down, Key.Down, Key.Up));
        Assert.True(world.Ui.FocusVisible);
        Assert.Equal(InputDevice.Keyboard, world.Ui.LastDevice);
    }

    [Fact]
    public void Tab_WalksInReadingOrder_AndWraps_ShiftTabBack()
    {
        Assert.Equal(["back", "top", "middle", "bottom", "back"], Path(Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab));
        // Shift goes into the held keys, so it stays down while Path taps Tab. Focus is on BACK at
        // this point, so one step back wraps to BOTTOM.
        input.Held.KeysHeld.Add(Key.LeftShift);
        Assert.Equal(["bottom"], Path(Key.Tab));
    }

    [Fact]
    public void Enter_PressesOnRelease_OnlyTheFocusedButton()
    {
        Path(Key.Tab, Key.Tab);
        // Enter is held by hand rather than tapped, so that the state between press and release
        // can be checked: no click yet while it is down.
        input.Held.KeysHeld.Add(Key.Enter);
        world.Frame(1f / 60f);
        Assert.Equal(0, buttons["top"].Clicks);
        input.Held.KeysHeld.Clear();
        world.Frame(1f / 60f);
        Assert.Equal((1, 0), (buttons["top"].Clicks, buttons["middle"].Clicks));
    }

    [Fact]
    public void PointerOnlyButton_IsPassedOverByTheRingAndEnter_ButTakesAClick()
    {
        buttons["top"].PointerOnly = true;
        // The second Tab goes from BACK straight to MIDDLE, as TOP is left out of the ring.
        Assert.Equal(["back", "middle"], Path(Key.Tab, Key.Tab));
        input.Held.KeysHeld.Add(Key.Enter);
        world.Frame(1f / 60f);
        input.Held.KeysHeld.Clear();
        world.Frame(1f / 60f);
        Assert.Equal((0, 1), (buttons["top"].Clicks, buttons["middle"].Clicks));
        Assert.True(buttons["top"].Click());
    }

    [Fact]
    public void ModalPanel_TakesThePointerTheFocusAndEsc_FromTheScreenBehindIt()
    {
        modal.GameObject.SetActive(true);
        Assert.Equal(["ok", "cancel"], Path(Key.Down, Key.Right));
        // MIDDLE still lies at this point, but the stretched modal panel is in front of it, so the
        // lookup finds no button.
        Assert.Null(world.Ui.ButtonAt(world.ActiveScene!, world.Ui.RectOf(buttons["middle"]).Center));

        Path(Key.Escape);
        Assert.Equal((1, 0), (buttons["cancel"].Clicks, buttons["back"].Clicks));
        Path(Key.Y);
        Assert.Equal(1, buttons["ok"].Clicks);

        modal.GameObject.SetActive(false);
        // With the panel hidden, Esc falls to BACK again and Y does nothing: the count for OK
        // stays at the 1 it got while the panel was shown.
        Path(Key.Escape, Key.Y);
        Assert.Equal((1, 1), (buttons["back"].Clicks, buttons["ok"].Clicks));
        // The focus was on a button of the panel, and must not stay on one that is no longer
        // shown.
        Assert.Null(world.Ui.Focused);
    }

    [Fact]
    public void HeldDirection_RepeatsAfterADelay()
    {
        Path(Key.Tab);
        input.Held.KeysHeld.Add(Key.Down);
        var seen = new List<string?>();
        for (int i = 0; i < 60; i++)
        {
            world.Frame(1f / 60f);
            seen.Add(world.Ui.Focused?.GameObject.Name);
        }
        // From BACK: one step at the press (down at a slant to TOP), the next only after the repeat delay (0.4 s, 24 frames).
        Assert.Equal("top", seen[0]);
        // Index 22 is just short of the 24-frame delay and index 30 a little past it, so the test
        // does not hang on the exact frame of the repeat.
        Assert.Equal("top", seen[22]);
        Assert.Equal("middle", seen[30]);
    }

    [Fact]
    public void CaptureNextKey_HandsOverTheKey_OrNullForEsc_AndNothingElseSeesIt()
    {
        var got = new List<Key?>();
        world.Ui.CaptureNextKey(k => got.Add(k));
        // The captured Tab would otherwise have focused BACK. A capture ends with the key it
        // takes, so the next one has to be asked for again.
        Path(Key.Tab);
        Assert.Null(world.Ui.Focused);
        world.Ui.CaptureNextKey(k => got.Add(k));
        Path(Key.Escape);
        Assert.Equal([Key.Tab, null], got);
        Assert.Equal(0, buttons["back"].Clicks);
        Assert.False(world.Ui.Capturing);
    }

    [Fact]
    public void Pad_DpadMovesTheFocus_APresses_BIsEsc()
    {
        Pad(PadButton.DpadDown);
        // As with the arrows, the first press only focuses BACK and the second moves to TOP.
        Pad(PadButton.DpadDown);
        Assert.Equal("top", world.Ui.Focused?.GameObject.Name);
        Assert.Equal(InputDevice.Pad, world.Ui.LastDevice);
        Pad(PadButton.A);
        Pad(PadButton.B);
        Assert.Equal((1, 1), (buttons["top"].Clicks, buttons["back"].Clicks));
    }

    private Button Add(Scene s, string name, Vector2 offset, GameObject? parent)
    {
        var b = s.CreateObject(name, parent).AddComponent(new Button { Order = parent is null ? 0 : 10 });
        b.Place(new Vector2(0.5f, 0.5f), offset, new Vector2(200, 60));
        buttons[name] = b;
        return b;
    }

    /// <summary>
    /// Runs two frames per key before reading the focus; an entry is null when nothing is focused.
    /// Inside this class the name Path means this method, not System.IO.Path.
    /// </summary>
    private List<string?> Path(params Key[] keys)
    {
        var path = new List<string?>();
        foreach (var k in keys)
        {
            input.TapKey(k);
            world.Frame(1f / 60f);
            world.Frame(1f / 60f);
            path.Add(world.Ui.Focused?.GameObject.Name);
        }
        return path;
    }

    /// <summary>
    /// One frame with the button held and one without make a full press and release, which A needs
    /// in order to click.
    /// </summary>
    private void Pad(PadButton button)
    {
        input.PadHeld.Add(button);
        world.Frame(1f / 60f);
        input.PadHeld.Remove(button);
        input.Held.PadConnected = true;
        world.Frame(1f / 60f);
    }
}
