/*
 * Supplies UpgradeButton with the speed level's key and factors: opened at level 3, the price is 3
 * * 8 = 24.
 */
using PedalBridge.Game.state;

namespace PedalBridge.Game.shop;

/// <summary>The speed upgrade button.</summary>
public sealed class more_speed : UpgradeButton
{
    protected override string LevelKey => StoreKeys.SpeedLevel;

    protected override int OddFactor => 8;

    protected override int EvenFactor => 7;

    protected override string LevelLabel(int newLevel) => "LEVEL" + Decimal(newLevel);
}
