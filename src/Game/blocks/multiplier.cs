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

    protected override string LabelText => "X" + Decimal(MultiplierCount);

    protected override WorldText Label => multiplierText;

    protected override void Act() => generate();

    /// <summary>Creates MultiplierCount × the pile (counted once, before any is added) and stacks each through its pickup.</summary>
    public void generate()
    {
        interactionDone = true;
        int n = MultiplierCount * CubeManager.PlayerCubes;
        var at = instantiatePos.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n; i++)
        {
            var created = Scene.Instantiate(block, at, rotation, Transform);
            var cube = created.GetComponent<CubeManager>()!;
            cube.isMultiplierPickup = true;
            cube.player = player;
            cube.pickUp();
        }
    }
}
