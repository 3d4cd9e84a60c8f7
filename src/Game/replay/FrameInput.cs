using System.Numerics;
using PedalBridge.Engine.Input;

namespace PedalBridge.Game.replay;

/// <summary>
/// What one frame was given: its real length, the raw input of its snapshot and the screen size the
/// buttons were laid out for, and the checkpoint of what the frame left behind.
/// </summary>
public struct FrameInput
{
    public float RealDelta;
    public bool PointerHeld;
    public bool SecondaryHeld;
    public Vector2 PointerPosition;
    public Vector2 PointerDelta;

    /// <summary>The pointer's motion in the look axes' units.</summary>
    public Vector2 LookAxes;

    public float Scroll;

    /// <summary>Held keys, one bit per <see cref="Key"/>.</summary>
    public long Keys;

    public bool PadConnected;

    /// <summary>Held pad buttons, one bit per <see cref="PadButton"/>.</summary>
    public int PadButtons;

    public Vector2 LeftStick;
    public Vector2 RightStick;

    /// <summary>The window had the focus (a lost focus pauses a race).</summary>
    public bool Focused;

    public Touch[] Touches;
    public Vector2 ScreenSize;

    /// <summary>Hash of the frame's input and of the race as the frame left it; see <see cref="ReplayCheckpoint"/>.</summary>
    public uint Checkpoint;

    /// <summary>The frame's snapshot as the engine took it.</summary>
    public static FrameInput From(InputState input, Vector2 screenSize, float realDelta)
    {
        long keys = 0;
        for (int k = 0; k < KeyCount; k++)
        {
            if (input.KeyHeld((Key)k))
            {
                keys |= 1L << k;
            }
        }
        var touches = input.TouchCount == 0 ? [] : input.Touches.ToArray();
        return new FrameInput
        {
            RealDelta = realDelta,
            PointerHeld = input.PointerHeld,
            SecondaryHeld = input.SecondaryHeld,
            PointerPosition = input.PointerPosition,
            PointerDelta = input.PointerDelta,
            LookAxes = input.LookAxes,
            Scroll = input.Scroll,
            Keys = keys,
            PadConnected = input.PadConnected,
            PadButtons = input.PadButtons,
            LeftStick = input.LeftStick,
            RightStick = input.RightStick,
            Focused = input.Focused,
            Touches = touches,
            ScreenSize = screenSize,
        };
    }

    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Writes this frame's input into a device report.</summary>
    public readonly void Fill(RawInput raw)
    {
        raw.PointerHeld = PointerHeld;
        raw.SecondaryHeld = SecondaryHeld;
        raw.PointerPosition = PointerPosition;
        raw.PointerDelta = PointerDelta;
        raw.LookAxes = LookAxes;
        raw.Scroll = Scroll;
        if (Touches is not null)
        {
            raw.Touches.AddRange(Touches);
        }
        for (int k = 0; k < KeyCount; k++)
        {
            if ((Keys & (1L << k)) != 0)
            {
                raw.KeysHeld.Add((Key)k);
            }
        }
        raw.PadConnected = PadConnected;
        raw.PadButtons = PadButtons;
        raw.LeftStick = LeftStick;
        raw.RightStick = RightStick;
        raw.Focused = Focused;
    }

    /// <summary>The same input (the checkpoint left out).</summary>
    public readonly bool SameInput(in FrameInput other) =>
        BitEquals(RealDelta, other.RealDelta)
        && PointerHeld == other.PointerHeld
        && SecondaryHeld == other.SecondaryHeld
        && PointerPosition == other.PointerPosition
        && PointerDelta == other.PointerDelta
        && LookAxes == other.LookAxes
        && BitEquals(Scroll, other.Scroll)
        && Keys == other.Keys
        && PadConnected == other.PadConnected
        && PadButtons == other.PadButtons
        && LeftStick == other.LeftStick
        && RightStick == other.RightStick
        && Focused == other.Focused
        && ScreenSize == other.ScreenSize
        && (Touches ?? []).AsSpan().SequenceEqual(other.Touches ?? []);

    private static bool BitEquals(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);
}
