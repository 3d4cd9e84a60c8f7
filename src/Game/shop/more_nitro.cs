/*
 * Supplies UpgradeButton with the nitro level's key and factors: opened at level 2, the price is 2
 * * 12 = 24.
 */
using PedalBridge.Game.state;

namespace PedalBridge.Game.shop;

/// <summary>The nitro upgrade button.</summary>
public sealed class more_nitro : UpgradeButton
{
    protected override string LevelKey => StoreKeys.NitroLevel;

    protected override int OddFactor => 13;

    protected override int EvenFactor => 12;

    protected override string LevelLabel(int newLevel) => "LEVEL " + Decimal(newLevel);
}
