/*
 * Supplies UpgradeButton with the handling level's key and factors: opened at level 1, the price
 * is 1 * 13 = 13.
 */
using PedalBridge.Game.state;

namespace PedalBridge.Game.shop;

/// <summary>The handling upgrade button.</summary>
public sealed class more_handle : UpgradeButton
{
    protected override string LevelKey => StoreKeys.HandleLevel;

    protected override int OddFactor => 13;

    protected override int EvenFactor => 12;

    protected override string LevelLabel(int newLevel) => "LEVEL " + Decimal(newLevel);
}
