using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Game.blocks;

/// <summary>A multiplier gate: the player's bike riding through it adds MultiplierCount × the pile in new blocks, once.</summary>
public sealed class multiplier : Gate
{
    public Prefab block = null!;
    public Transform instantiatePos = null!;
    public int MultiplierCount;
    public WorldText multiplierText = null!;

    /// <summary>The largest <see cref="pileCap"/> a level may set, and the one it gets by default.</summary>
    public const int MaxPileCap = 500;

    /// <summary>The pile the gate fills up to at most, set in the scene from the level file; 0 means no cap.</summary>
    public int pileCap;

    protected override string LabelText => "X" + Decimal(MultiplierCount);

    protected override WorldText Label => multiplierText;

    protected override void Act() => generate();

    /// <summary>
    /// Creates MultiplierCount × the pile (counted once, before any is added) and stacks each through its
    /// pickup; blocks that would take the pile past <see cref="pileCap"/> are not created.
    /// </summary>
    public void generate()
    {
        interactionDone = true;
        long wanted = (long)MultiplierCount * CubeManager.PlayerCubes;
        int n = (int)Math.Clamp(pileCap > 0 ? Math.Min(wanted, (long)pileCap - CubeManager.PlayerCubes) : wanted, 0, int.MaxValue);
        if (n == 0)
        {
            return;
        }
        var bike = player!.Transform;
        var rotation = bike.Rotation;
        for (int i = 0; i < n; i++)
        {
            // Made where its pickup puts it, on top of the pile: made at the gate, each block would stand
            // there as a collider of its own until the next step, and a burst of a hundred blocks touching
            // one another filled the broadphase with thousands of pairs.
            var top = bike.TransformPoint(new Vector3(0, CubeManager.PileStep * (CubeManager.PlayerCubes + 1), -1));
            var created = Scene.Instantiate(block, top, rotation, bike);
            var cube = created.GetComponent<CubeManager>()!;
            cube.isMultiplierPickup = true;
            cube.player = player;
            cube.pickUp();
        }
    }
}
