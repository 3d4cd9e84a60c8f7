using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.blocks;

/// <summary>
/// Keeps the lying blocks far from the player's bike asleep: a block out of reach stops testing its
/// distance each frame and waits here, sorted along the course, and is woken before the frame's late
/// updates once the bike comes within <see cref="WakeDistance"/>. Each awake block still makes its own
/// test in its own place, so what is picked up, and when, is as if every block tested every frame;
/// the frame's cost no longer grows with the blocks on the course.
/// </summary>
public sealed class PickupRadar : Component
{
    /// <summary>A sleeping block nearer the bike than this is woken. The reach is 2; the rest covers any move of the bike within a frame.</summary>
    public const float WakeDistance = 6f;

    /// <summary>An awake block further than this from the bike goes back to sleep (further than the wake distance, so a block never flickers).</summary>
    public const float SleepDistance = 8f;

    private readonly List<CubeManager> sleeping = [];
    private readonly List<float> sleepingX = [];
    private Transform? bike;

    /// <summary>Blocks asleep now.</summary>
    public int Sleeping => sleeping.Count;

    /// <summary>The scene's radar, or null where there is none (a block then tests every frame).</summary>
    public static PickupRadar? Of(Scene scene) => scene.All<PickupRadar>() is { Count: > 0 } all ? all[0] : null;

    internal void Sleep(CubeManager block)
    {
        float x = block.Transform.Position.X;
        int at = sleepingX.BinarySearch(x);
        at = at < 0 ? ~at : at;
        sleeping.Insert(at, block);
        sleepingX.Insert(at, x);
    }

    protected override void Update()
    {
        if (sleeping.Count == 0)
        {
            return;
        }
        if (bike is null || bike.GameObject.IsDestroyed)
        {
            bike = Scene.FindWithTag(Tags.Player)?.Transform;
            if (bike is null)
            {
                return;
            }
        }
        var at = bike.Position;
        int i = sleepingX.BinarySearch(at.X - WakeDistance);
        i = i < 0 ? ~i : i;
        while (i < sleeping.Count && sleepingX[i] <= at.X + WakeDistance)
        {
            var block = sleeping[i];
            if (block.GameObject.IsDestroyed || block.interactionDone)
            {
                Forget(i);
                continue;
            }
            if (Vector3.Distance(block.Transform.Position, at) < WakeDistance)
            {
                Forget(i);
                block.Wake();
                continue;
            }
            i++;
        }
    }

    private void Forget(int i)
    {
        sleeping.RemoveAt(i);
        sleepingX.RemoveAt(i);
    }
}
