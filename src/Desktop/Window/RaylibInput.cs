using System.Numerics;
using PedalBridge.Engine.Input;
using Raylib_cs;

namespace PedalBridge.Desktop.Window;

/// <summary>
/// The window's devices as the engine's raw input: the left mouse button (or the first finger on a
/// touch screen) is the pointer, the right button with mouse motion and the wheel drive the camera
/// axes (fed as fractions of the screen and tenths of a notch, not raw pixels and notches), arrow keys
/// and a few others are keys. Raylib polls the devices at the end of each drawn frame, so what is read
/// here is the state at the start of the engine frame.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] keys =
    [
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.R, Key.R),
    ];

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
