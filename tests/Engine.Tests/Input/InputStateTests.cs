/*
 * Checks how the world turns raw input, sampled once a frame, into held states, press and release
 * edges, and named axes. A test sets up a ScriptedInput as the world's InputSource, runs frames
 * and reads world.Input after them. An edge compares this frame's state with the previous frame's,
 * so it lasts one frame, and changes to the script show only after the next Frame call.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;

namespace PedalBridge.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void Pointer_PressedAndReleased_AreEdgesOfHeld()
    {
        var script = new ScriptedInput();
        var world = new GameWorld { InputSource = script };
        var seen = new List<(bool Held, bool Pressed, bool Released)>();

        foreach (var held in new[] { false, true, true, false, false })
        {
            script.Held.PointerHeld = held;
            world.Frame(1f / 60f);
            seen.Add((world.Input.PointerHeld, world.Input.PointerPressed, world.Input.PointerReleased));
        }

        // Pressed is true only in frame two, where held turns from false to true, and Released
        // only in frame four, where it turns back. The frame between them is held with no edge.
        Assert.Equal([(false, false, false), (true, true, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Click_IsPressThenReleaseAtSamePoint()
    {
        var script = new ScriptedInput();
        var world = new GameWorld { InputSource = script };
        script.Click(new Vector2(10, 20));

        world.Frame(1f / 60f);
        Assert.True(world.Input.PointerPressed);
        Assert.Equal(new Vector2(10, 20), world.Input.PointerPosition);
        // The release takes a frame of its own, since one frame cannot hold both the press edge
        // and the release edge of a click.
        world.Frame(1f / 60f);
        Assert.True(world.Input.PointerReleased);
    }

    [Fact]
    public void Axes_ReadArrowKeysAndMotion()
    {
        // The nested initializer changes the Held object that the script already has. PointerDelta
        // and LookAxes differ in the sign of y, so the Mouse Y check below would fail if it
        // returned the delta's 4.
        var script = new ScriptedInput { Held = { PointerDelta = new Vector2(3, 4), LookAxes = new Vector2(3, -4), Scroll = -1 } };
        script.Held.KeysHeld.Add(Key.Left);
        script.Held.KeysHeld.Add(Key.Up);
        var world = new GameWorld { InputSource = script };

        world.Frame(1f / 60f);

        Assert.Equal(-1, world.Input.GetAxis("Horizontal"));
        Assert.Equal(1, world.Input.GetAxis("Vertical"));
        Assert.Equal(3, world.Input.GetAxis("Mouse X"));
        Assert.Equal(-4, world.Input.GetAxis("Mouse Y"));
        Assert.Equal(-1, world.Input.GetAxis("Mouse ScrollWheel"));
        Assert.True(world.Input.KeyPressed(Key.Left));
        world.Frame(1f / 60f);
        // The key is still down in the second frame, so it stays held but is no longer newly
        // pressed.
        Assert.False(world.Input.KeyPressed(Key.Left));
        Assert.True(world.Input.KeyHeld(Key.Left));
    }

    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    public void Prime_MakesTheNextFrameJudgeEdgesAgainstIt(bool before, bool now, bool pressed, bool released)
    {
        var script = new ScriptedInput { Held = { PointerHeld = now } };
        var world = new GameWorld { InputSource = script };
        // Sets the state that the coming frame compares with, so it must run before Frame. With
        // before and now both true, the pointer is held but not pressed, as it was already down.
        world.Input.Prime(new RawInput { PointerHeld = before });

        world.Frame(1f / 60f);

        Assert.Equal((now, pressed, released), (world.Input.PointerHeld, world.Input.PointerPressed, world.Input.PointerReleased));
    }

    [Fact]
    public void Tap_PressAndReleaseBetweenFrames_IsHeldForOneFrameThenReleased()
    {
        var script = new ScriptedInput();
        var world = new GameWorld { InputSource = script };
        // Both taps begin and end before a frame has run, so a plain sample at frame time would
        // miss them. The press is kept for the first frame and the release shown in the second;
        // the third is quiet.
        script.Tap(new Vector2(5, 6));
        script.TapKey(Key.Space);
        var seen = new List<(bool Held, bool Pressed, bool Released, bool Key, bool KeyPressed, bool KeyReleased)>();

        for (int i = 0; i < 3; i++)
        {
            world.Frame(1f / 60f);
            var input = world.Input;
            seen.Add((input.PointerHeld, input.PointerPressed, input.PointerReleased, input.KeyHeld(Key.Space), input.KeyPressed(Key.Space), input.KeyReleased(Key.Space)));
        }

        Assert.Equal([(true, true, false, true, true, false), (false, false, true, false, false, true), (false, false, false, false, false, false)], seen);
    }

    [Fact]
    public void Tap_OverAButton_ClicksItOnce()
    {
        var script = new ScriptedInput();
        var world = new GameWorld { InputSource = script };
        PedalBridge.Engine.Ui.Button button = null!;
        world.Scenes.OpenNew("taps", s => button = s.CreateObject("b").AddComponent(new PedalBridge.Engine.Ui.Button()));
        world.Frame(1f / 60f);
        script.Tap(world.Ui.RectOf(button).Center);

        // The press takes the first frame and the release the second; the third would show a click
        // counted twice.
        world.Frames(3);

        Assert.Equal(1, button.Clicks);
    }
}
