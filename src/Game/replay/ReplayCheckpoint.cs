using PedalBridge.Engine.Core;
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.shop;

namespace PedalBridge.Game.replay;

/// <summary>
/// A frame's checkpoint: one 32-bit hash of the input the frame took and of the race as the frame
/// left it (clock, random draws, the player's bike, the pile, the coins, the race flags). A playback
/// compares it frame by frame, so the first frame where the two runs part can be named.
/// </summary>
public static class ReplayCheckpoint
{
    public static uint Compute(in FrameInput f, GameWorld world, GameObject? bike)
    {
        uint h = 2166136261;
        h = Mix(h, Bits(f.RealDelta));
        h = Mix(h, (uint)((f.PointerHeld ? 1 : 0) | (f.SecondaryHeld ? 2 : 0)));
        h = Mix(h, Bits(f.PointerPosition.X));
        h = Mix(h, Bits(f.PointerPosition.Y));
        h = Mix(h, Bits(f.PointerDelta.X));
        h = Mix(h, Bits(f.PointerDelta.Y));
        h = Mix(h, Bits(f.LookAxes.X));
        h = Mix(h, Bits(f.LookAxes.Y));
        h = Mix(h, Bits(f.Scroll));
        h = Mix(h, (uint)f.Keys);
        h = Mix(h, (uint)(f.Keys >> 32));
        h = Mix(h, (uint)f.PadButtons ^ (f.PadConnected ? 1u << 31 : 0) ^ (f.Focused ? 1u << 30 : 0));
        h = Mix(h, Bits(f.LeftStick.X));
        h = Mix(h, Bits(f.LeftStick.Y));
        h = Mix(h, Bits(f.RightStick.X));
        h = Mix(h, Bits(f.RightStick.Y));
        var touches = f.Touches ?? [];
        h = Mix(h, (uint)touches.Length);
        foreach (var t in touches)
        {
            h = Mix(h, (uint)t.FingerId ^ ((uint)t.Phase << 24));
            h = Mix(h, Bits(t.Position.X));
            h = Mix(h, Bits(t.Position.Y));
        }
        h = Mix(h, Bits(f.ScreenSize.X));
        h = Mix(h, Bits(f.ScreenSize.Y));

        ulong time = BitConverter.DoubleToUInt64Bits(world.Clock.Time);
        h = Mix(h, (uint)time);
        h = Mix(h, (uint)(time >> 32));
        h = Mix(h, (uint)world.Random.Draws);
        if (bike is not null)
        {
            var p = bike.Transform.Position;
            var q = bike.Transform.Rotation;
            h = Mix(h, Bits(p.X));
            h = Mix(h, Bits(p.Y));
            h = Mix(h, Bits(p.Z));
            h = Mix(h, Bits(q.X));
            h = Mix(h, Bits(q.Y));
            h = Mix(h, Bits(q.Z));
            h = Mix(h, Bits(q.W));
        }
        h = Mix(h, (uint)CubeManager.PlayerCubes);
        h = Mix(h, (uint)coin.coins_number);
        h = Mix(h, (uint)((GameLogic.level_succeded ? 1 : 0) | (GameLogic.won ? 2 : 0) | (GameLogic.gameStarted ? 4 : 0) | (PlayerMovement.playerDied ? 8 : 0)));
        return h;
    }

    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);

    private static uint Mix(uint h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (v & 0xFF)) * 16777619;
            v >>= 8;
        }
        return h;
    }
}
