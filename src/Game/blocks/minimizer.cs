using PedalBridge.Engine.Ui;

namespace PedalBridge.Game.blocks;

/// <summary>A minus gate: the player's bike riding through it throws MinusCount blocks off the pile, once.</summary>
public sealed class minimizer : Gate
{
    public int MinusCount;
    public WorldText MinimiserText = null!;

    protected override string LabelText => "-" + Decimal(MinusCount);

    protected override WorldText Label => MinimiserText;

    protected override void Act() => minimize();

    public void minimize()
    {
        interactionDone = true;
        player!.GetComponent<generateTiles>()!.justRemoveTiles(MinusCount);
    }
}
