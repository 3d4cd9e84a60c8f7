using System.Numerics;
using PedalBridge.Engine.Input;
using Raylib_cs;

namespace PedalBridge.Desktop.Window;

/// <summary>
/// The window's devices as the engine's raw input: the left mouse button (or the first finger on a
/// touch screen) is the pointer, the right button with mouse motion and the wheel drive the camera
/// axes (fed as fractions of the screen and tenths of a notch, not raw pixels and notches), arrow keys
/// and the keys a player may bind are keys; the first gamepad gives its buttons and sticks; the window reports its focus. Raylib polls the devices at the end of each drawn frame, so what is read
/// here is the state at the start of the engine frame.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] keys = KeyTable();

    private static readonly (GamepadButton Raylib, PadButton Engine)[] padButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftThumb, PadButton.LeftStick),
        (GamepadButton.RightThumb, PadButton.RightStick),
    ];

    private static (KeyboardKey, Key)[] KeyTable()
    {
        var table = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash),
            (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe),
            (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Equal, Key.Equal),
            (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.Grave, Key.Grave),
        };
        for (int i = 0; i < 26; i++)
        {
            table.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            table.Add((KeyboardKey.Zero + i, Key.D0 + i));
        }
        return [.. table];
    }

    /// <summary>The pad the game reads: the first one plugged in.</summary>
    private const int Pad = 0;

    private bool everFocused;

    /// <summary>Axis units in a screen's height: a drag over the whole height moves the look axes by 40.</summary>
    public const float LookUnitsPerScreen = 40f;

    /// <summary>The scroll axis per wheel notch, so an orbit camera's zoom range takes several notches.</summary>
    public const float ScrollPerNotch = 0.1f;

    private readonly TouchTracker touches = new();

    /// <summary>Pixel motion as the look axes: a fraction of the screen's height, y turned upwards.</summary>
    public static Vector2 LookAxes(Vector2 pixels, int screenHeight) =>
        screenHeight <= 0 ? Vector2.Zero : new Vector2(pixels.X, -pixels.Y) * (LookUnitsPerScreen / screenHeight);

    public void Poll(RawInput raw)
    {
        raw.PointerPosition = Raylib.GetMousePosition();
        raw.PointerDelta = Raylib.GetMouseDelta();
        raw.LookAxes = LookAxes(raw.PointerDelta, Raylib.GetScreenHeight());
        raw.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.PointerTapped = MouseTaps.TakePress() && !raw.PointerHeld;
        raw.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw.Scroll = Raylib.GetMouseWheelMove() * ScrollPerNotch;

        int count = Math.Min(Raylib.GetTouchPointCount(), TouchTracker.MaxTouches);
        Span<int> ids = stackalloc int[TouchTracker.MaxTouches];
        Span<Vector2> positions = stackalloc Vector2[TouchTracker.MaxTouches];
        for (int i = 0; i < count; i++)
        {
            ids[i] = Raylib.GetTouchPointId(i);
            positions[i] = Raylib.GetTouchPosition(i);
        }
        touches.Update(ids[..count], positions[..count], raw.Touches);
        if (count > 0 && !raw.PointerHeld)
        {
            // A touch screen with no mouse: the first finger is the pointer.
            raw.PointerHeld = true;
            raw.PointerPosition = positions[0];
        }

        foreach (var (rl, key) in keys)
        {
            if (Raylib.IsKeyDown(rl))
            {
                raw.KeysHeld.Add(key);
            }
        }
        raw.PadConnected = Raylib.IsGamepadAvailable(Pad);
        if (raw.PadConnected)
        {
            foreach (var (rl, button) in padButtons)
            {
                if (Raylib.IsGamepadButtonDown(Pad, rl))
                {
                    raw.PadButtons |= 1 << (int)button;
                }
            }
            raw.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            raw.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
        }
        // A window that never had the focus (a virtual screen with no window manager) is not counted as losing it.
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        raw.Focused = focused || !everFocused;

        // Raylib queues every key press of its last poll; one no longer down was let go within it.
        for (var rl = (KeyboardKey)Raylib.GetKeyPressed(); rl != KeyboardKey.Null; rl = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!Raylib.IsKeyDown(rl) && EngineKey(rl) is Key key)
            {
                raw.KeysTapped.Add(key);
            }
        }
    }

    private static Key? EngineKey(KeyboardKey rl)
    {
        foreach (var (r, key) in keys)
        {
            if (r == rl)
            {
                return key;
            }
        }
        return null;
    }
}
