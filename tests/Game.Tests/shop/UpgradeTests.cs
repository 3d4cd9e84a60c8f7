/*
 * Checks the shop's speed, handle and nitro upgrade buttons: their labels, their prices and what a
 * purchase spends. Coins are kept in two places, the store and the static coin.coins_number, and a
 * purchase has to lower both. The prices on opening follow from the stored levels, so Open writes
 * those before the scene starts. A click takes effect at once, while the other buttons notice the
 * new balance on the next frame.
 */
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.shop;

public class UpgradeTests
{
    /// <summary>
    /// A stored level of 0 means nothing bought yet and is shown as level 1. Nitro has no level
    /// parameter here and starts at its first price.
    /// </summary>
    private static (GameFixture Game, more_speed Speed, more_handle Handle, more_nitro Nitro) Open(int coins, int speedLevel = 0, int handleLevel = 0)
    {
        var game = new GameFixture(startScene: "shop", store: s =>
        {
            s.SetInt(StoreKeys.Coins, coins);
            s.SetInt(StoreKeys.SpeedLevel, speedLevel);
            s.SetInt(StoreKeys.HandleLevel, handleLevel);
        });
        game.Frames(1);
        return (game, game.Scene.FindObjectOfType<more_speed>()!, game.Scene.FindObjectOfType<more_handle>()!, game.Scene.FindObjectOfType<more_nitro>()!);
    }

    [Fact]
    public void FirstVisit_ShowsLevelOneAndFirstPrices()
    {
        var (_, speed, handle, nitro) = Open(100);
        Assert.Equal(["LEVEL1", "LEVEL1", "LEVEL1"], new[] { speed.level_txt.Text, handle.level_txt.Text, nitro.level_txt.Text });
        Assert.Equal(["8", "13", "13"], new[] { speed.price_txt.Text, handle.price_txt.Text, nitro.price_txt.Text });
    }

    [Fact]
    public void Purchase_RaisesTheLevel_PriceByOneFactor_AndSpendsBothBalances()
    {
        var (game, speed, handle, _) = Open(100);
        // The static count is not filled by opening the shop in this test, so it is set to match
        // the store. Both must then end at 100 - 8 - 13 = 79.
        coin.coins_number = 100;

        speed.myselfButton.Click();
        // Each button re-reads the balance after every frame; a pointer clicks one button a frame.
        game.Frames(1);
        handle.myselfButton.Click();

        Assert.Equal("LEVEL2", speed.level_txt.Text);
        Assert.Equal("16", speed.price_txt.Text);
        // After a purchase the handle's label has a space before the number, which its opening
        // label and the speed label do not, and the comparison is exact.
        Assert.Equal("LEVEL 2", handle.level_txt.Text);
        Assert.Equal("26", handle.price_txt.Text);
        Assert.Equal(100 - 8 - 13, game.Store.GetInt(StoreKeys.Coins));
        Assert.Equal(100 - 8 - 13, coin.coins_number);
        // The first purchase stores 2, not 1, because the unbought state already counts as level
        // 1.
        Assert.Equal(2, game.Store.GetInt(StoreKeys.SpeedLevel));
    }

    /// <summary>
    /// The price is worked out afresh from the stored level, so it can differ from the one shown
    /// during a visit: speed at level 2 costs 14 on reopening but 16 right after the purchase. At
    /// level 3 both are three times their first prices, 8 and 13.
    /// </summary>
    [Theory]
    [InlineData(2, 14, 24)]
    [InlineData(3, 24, 39)]
    public void ReopenedAtALevel_UsesThatLevelsParityFactor(int level, int speedPrice, int handlePrice)
    {
        var (_, speed, handle, _) = Open(500, level, level);
        Assert.Equal(speedPrice, speed.price);
        Assert.Equal(handlePrice, handle.price);
    }

    [Fact]
    public void ExactBalance_Buys_ThenTheButtonStaysOffForGood()
    {
        var (game, speed, _, _) = Open(8);
        speed.myselfButton.Click();
        Assert.Equal(0, game.Store.GetInt(StoreKeys.Coins));
        game.Frames(1);
        Assert.False(speed.myselfButton.Interactable);

        // New coins do not bring the button back: once switched off it stays off for this visit.
        // The click below must then leave all 1000 coins alone.
        game.Store.SetInt(StoreKeys.Coins, 1000);
        game.Frames(2);
        Assert.False(speed.myselfButton.Interactable);
        speed.myselfButton.Click();
        Assert.Equal(1000, game.Store.GetInt(StoreKeys.Coins));
    }

    [Fact]
    public void BuyingABike_DisablesUpgradesNoLongerAffordable_NextFrame()
    {
        // Buying the bike leaves 10 coins, which still cover the speed upgrade at 8 but no longer
        // the handle at 13.
        var (game, speed, handle, _) = Open(content.Bikes.All[1].Price + 10);
        Assert.True(handle.myselfButton.Interactable);
        var shop = game.Scene.FindObjectOfType<shop_buttons_manager>()!;
        shop.Ui_change("right");
        game.RunUntil(() => shop.can_change, 5);

        shop.shop_buttons();
        // A frame of zero length still lets the buttons re-read the balance, without any game time
        // passing.
        game.World.Frame(0);

        Assert.True(speed.myselfButton.Interactable);
        Assert.False(handle.myselfButton.Interactable);
    }

    [Fact]
    public void Purchase_SavesTheSpentBalanceToDisk_AtOnce()
    {
        var dir = Directory.CreateTempSubdirectory("pb-upgrade-").FullName;
        try
        {
            var game = new GameFixture(startScene: "shop", dataDir: dir, store: s => s.SetInt(StoreKeys.Coins, 100));
            game.Frames(1);

            // No frame follows the click, so the 87 coins left must already be on disk when it
            // returns.
            game.Scene.FindObjectOfType<more_nitro>()!.myselfButton.Click();

            Assert.Equal(100 - 13, PedalBridge.Engine.Storage.ProgressStore.Open(dir).GetInt(StoreKeys.Coins));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
