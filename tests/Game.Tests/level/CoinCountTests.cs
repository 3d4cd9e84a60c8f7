using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.level;

public class CoinCountTests
{
    [Theory]
    // coins counted by the run before the frame, text shown: the balance, coins of the level taken, more than the level holds
    [InlineData(0, "40")]
    [InlineData(1, "41")]
    [InlineData(3, "43")]
    [InlineData(12, "52")]
    public void RideDisplay_ShowsTheRunsCount_FromTheBalanceOn(int taken, string shown)
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 40),
            levelJson: GameFixture.FlatLevel(extra: """, "coins": [ { "x": 100, "y": 1.2, "count": 3, "spacing": 2 } ]"""));
        game.Frames(2);
        Assert.Equal("40", game.Logic.coins_text.Text);

        coin.coins_number += taken;
        game.Frames(1);

        Assert.Equal(shown, game.Logic.coins_text.Text);
    }
}
