using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.level;

public class CoinPopupTests
{
    private static (GameFixture Game, CoinPopup Popup, TextLabel Label) Race()
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 40));
        game.Frames(1);
        var popup = game.Scene.FindObjectOfType<CoinPopup>()!;
        return (game, popup, popup.label);
    }

    [Fact]
    public void ARunOfPickups_CountsUpInOnePopup_ThatGoesAfterTheLastOne()
    {
        var (game, popup, label) = Race();
        game.PressStart();
        Assert.Equal("", label.Text);

        coin.coins_number++;
        game.Frames(1);
        Assert.Equal("+1", label.Text);
        Assert.True(label.Scale > 1f);

        // Two more close behind, one of them in the same frame as another.
        game.Frames(20);
        coin.coins_number += 2;
        game.Frames(1);
        Assert.Equal("+3", label.Text);
        Assert.Equal(3, popup.Run);
        game.Frames(20);
        Assert.Equal(1f, label.Scale);

        // Once no coin has come for a while it goes, and the next pickup starts a new count.
        game.Frames((int)(CoinPopup.Linger * 60) + 2);
        Assert.Equal("", label.Text);
        coin.coins_number++;
        game.Frames(1);
        Assert.Equal("+1", label.Text);
    }

    [Fact]
    public void SpendingAtTheStartScreen_PopsNothing()
    {
        var (game, _, label) = Race();
        coin.coins_number -= 30;
        game.Frames(1);
        Assert.Equal("", label.Text);
        game.PressStart();
        game.Frames(1);
        Assert.Equal("", label.Text);
    }
}
