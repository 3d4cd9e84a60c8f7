/*
 * Opens the shop scene in a GameFixture with chosen coins and level, drives shop_buttons_manager
 * by direct calls or simulated input, and checks the carousel index, the labels, the store and the
 * scene that follows. Open seeds the store, runs one frame and hands back the game with its shop
 * manager; Step moves one bike along and waits until the carousel takes input again. Purchases and
 * selections reach the store inside the button call, while the scene change is read a frame later,
 * so tests that follow a button into another scene run a frame first.
 */
using PedalBridge.Engine.Input;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.shop;

public class ShopTests
{
    private static (GameFixture Game, shop_buttons_manager Shop) Open(int coins = 0, int level = 3, Action<PedalBridge.Engine.Storage.ProgressStore>? more = null)
    {
        var game = new GameFixture(startScene: "shop", store: s =>
        {
            s.SetInt(StoreKeys.Coins, coins);
            s.SetInt(StoreKeys.LevelIndex, level);
            // Runs after the two fixed writes, so a test can add keys or overwrite the coins and
            // the level.
            more?.Invoke(s);
        });
        game.Frames(1);
        return (game, game.Scene.FindObjectOfType<shop_buttons_manager>()!);
    }

    /// <summary>Steps once and waits for the camera to arrive, as a player would.</summary>
    private static void Step(GameFixture game, shop_buttons_manager shop, string dir)
    {
        // Ui_change is ignored while can_change is false, so a second step without this wait would
        // be lost.
        shop.Ui_change(dir);
        game.RunUntil(() => shop.can_change, 5);
    }

    [Fact]
    public void Carousel_WrapsBothWays()
    {
        var (game, shop) = Open();
        // The shop opens on index 0, so the step left has to wrap to the last bike and the step
        // right has to wrap back.
        Step(game, shop, "left");
        Assert.Equal(shop.cars.Length - 1, shop.i);
        Step(game, shop, "right");
        Assert.Equal(0, shop.i);
    }

    [Fact]
    public void StepWhileCameraIsStillGliding_DoesNotMove()
    {
        var (game, shop) = Open();
        // Uses Ui_change rather than Step, so the camera is still on its way when the second call
        // comes and the index stays at 1 instead of reaching 2.
        shop.Ui_change("right");
        game.Frames(1);
        Assert.False(shop.can_change);
        shop.Ui_change("right");
        Assert.Equal(1, shop.i);
    }

    [Fact]
    public void BothArrowKeysInOneFrame_LeaveTheSameBike()
    {
        var (game, shop) = Open();
        // Either key taken alone would leave index 1 or the last index after this frame.
        game.Input.Held.KeysHeld.Add(Key.Right);
        game.Input.Held.KeysHeld.Add(Key.Left);
        game.Frames(1);
        Assert.Equal(0, shop.i);
    }

    [Fact]
    public void OwnedBikes_ShowFreeOrBought_AndSelect()
    {
        // Only bike 1 is stored as purchased; bike 0 needs no seeding to count as owned, and its
        // label differs for that reason.
        var (game, shop) = Open(more: s => s.SetInt(StoreKeys.Purchased(1), 1));
        Assert.Equal("FREE !", shop.car_price.Text);
        Assert.Equal("Select", shop.button_text.Text);
        Step(game, shop, "right");
        Assert.Equal("Bought !", shop.car_price.Text);
        Assert.True(shop.purchase_btn.Interactable);
    }

    [Fact]
    public void UnaffordableBike_ShowsPriceAndCannotBeBought()
    {
        var (game, shop) = Open(coins: 20);
        Step(game, shop, "right");
        Assert.Equal("Buy", shop.button_text.Text);
        Assert.EndsWith(" coins", shop.car_price.Text);
        Assert.False(shop.purchase_btn.Interactable);

        // Calls the handler directly, past the disabled button, so the handler's own refusal is
        // tested: the scene and the 20 coins must stay as they were.
        shop.shop_buttons();
        game.Frames(1);
        Assert.Equal("shop", game.Scene.Name);
        Assert.Equal(20, game.Store.GetInt(StoreKeys.Coins));
    }

    [Fact]
    public void Buying_SavesThePurchaseToDisk_BeforeItWritesTheSelection()
    {
        var dir = Directory.CreateTempSubdirectory("pb-shop-").FullName;
        try
        {
            var game = new GameFixture(startScene: "shop", dataDir: dir, store: s => s.SetInt(StoreKeys.Coins, 1000));
            game.Frames(1);
            var shop = game.Scene.FindObjectOfType<shop_buttons_manager>()!;
            Step(game, shop, "right");

            // No frame and no explicit flush follows, so the disk holds just what this call saved
            // by itself.
            shop.shop_buttons();

            // What a crash at this moment would leave on disk: the purchase paid for, the old selection.
            var disk = PedalBridge.Engine.Storage.ProgressStore.Open(dir);
            Assert.Equal(1, disk.GetInt(StoreKeys.Purchased(1)));
            Assert.Equal(1000 - content.Bikes.All[1].Price, disk.GetInt(StoreKeys.Coins));
            // The disk still reads 0 where the store in memory reads 1 below, which shows that the
            // selection was written after the save.
            Assert.Equal(0, disk.GetInt(StoreKeys.SelectedCar));
            Assert.Equal(1, game.Store.GetInt(StoreKeys.SelectedCar));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The coin price is 150 in both cases, so 400 coins can buy and 100 cannot, whatever the money
    /// label says. A whole amount is shown without decimals: 3 gives "3 $".
    /// </summary>
    [Theory]
    [InlineData(1.99f, 400, "1.99 $", true)]
    [InlineData(3f, 100, "3 $", false)]
    public void BikeSoldForMoney_ShowsItsMoneyPrice_AndIsBuyableByTheCoinPrice(float money, int coins, string label, bool buyable)
    {
        var (game, shop) = Open(coins: coins);
        var record = shop.cars[1].GameObject.GetComponent<car_class>()!;
        record.withRealMoney = true;
        record.real_money_price = money;
        record.price = 150;

        Step(game, shop, "right");

        Assert.Equal(label, shop.car_price.Text);
        Assert.Equal("Buy", shop.button_text.Text);
        Assert.Equal(buyable, shop.purchase_btn.Interactable);
    }

    [Theory]
    // A finger moving right steps back, one moving left steps forward; a finger that barely moves does nothing.
    [InlineData(5f, -1)]
    [InlineData(-5f, 1)]
    [InlineData(1f, 0)]
    [InlineData(-1f, 0)]
    public void Swipe_OnAMobilePlatform_StepsTheCarousel_AndTheArrowKeysDoNot(float dx, int step)
    {
        var (game, shop) = Open();
        game.World.IsMobilePlatform = true;
        // Right is held in all four cases. With a finger that moves by only 1 the index must stay
        // 0, so a key that still worked would show up there.
        game.Input.Held.KeysHeld.Add(Key.Right);
        game.Input.Held.Touches.Add(new Touch(0, TouchPhase.Moved, new System.Numerics.Vector2(400, 300), new System.Numerics.Vector2(dx, 0)));

        game.Frames(1);

        // Adding the length keeps the remainder from going negative: a step of -1 gives the last
        // index, where -1 % Length alone would give -1.
        Assert.Equal((step + shop.cars.Length) % shop.cars.Length, shop.i);
    }

    [Fact]
    public void BuyingAtExactlyThePrice_LeavesZero_OwnsSelectsAndReturnsToTheLevel()
    {
        // Coins equal to the price are the boundary: a strict comparison in the shop would refuse
        // this purchase.
        var (game, shop) = Open(coins: content.Bikes.All[1].Price, level: 3);
        Step(game, shop, "right");

        shop.shop_buttons();
        Assert.Equal(0, game.Store.GetInt(StoreKeys.Coins));
        Assert.Equal(1, game.Store.GetInt(StoreKeys.Purchased(1)));
        Assert.Equal(1, game.Store.GetInt(StoreKeys.SelectedCar));
        game.Frames(1);

        Assert.Equal(3, game.Scene.BuildIndex);
        Assert.Equal("Cruiser", BikeName(game));
    }

    /// <summary>
    /// Takes the position of the active bike in players_list as an index into Bikes.All, so both
    /// must keep the same order. With no bike active the index is -1 and the lookup throws.
    /// </summary>
    private static string BikeName(GameFixture game)
    {
        var holder = game.Scene.FindObjectOfType<PedalBridge.Game.level.Player_holder>()!;
        int active = Array.FindIndex(holder.players_list, b => b.ActiveSelf);
        return content.Bikes.All[active].Name;
    }

    /// <summary>
    /// Levels 0 to 15 open the scene with that same build index. Level 16 may open any from 1 to
    /// 14, so the test checks membership instead of one number.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(7, new[] { 7 })]
    [InlineData(15, new[] { 15 })]
    [InlineData(16, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 })]
    public void Select_OpensTheStoredLevelOrARandomOneAboveFifteen(int level, int[] allowed)
    {
        var (game, shop) = Open(level: level);
        shop.shop_buttons();
        game.Frames(1);
        Assert.Contains(game.Scene.BuildIndex, allowed);
        Assert.Equal(0, game.Store.GetInt(StoreKeys.SelectedCar));
    }

    [Fact]
    public void Buy_AboveLevelFifteen_OpensALevelRatherThanNoScene()
    {
        // Goes through the buying path, where the test above goes through selecting an owned bike;
        // both must keep a level of 40 from being used as a build index.
        var (game, shop) = Open(coins: 1000, level: 40);
        Step(game, shop, "right");
        shop.shop_buttons();
        game.Frames(1);
        Assert.InRange(game.Scene.BuildIndex, 1, 14);
    }

    [Fact]
    public void Back_OpensTheMainMenu()
    {
        var (game, shop) = Open();
        shop.back();
        game.Frames(1);
        Assert.Equal("main_menu", game.Scene.Name);
    }

    [Fact]
    public void BikeRecords_SettleOwnership_FromTheSceneOrTheStore()
    {
        // Bike 0 ends up owned with nothing stored for it, and the 5 stored for bike 2 is settled
        // to 0 rather than taken as a purchase.
        var (game, _) = Open(more: s => s.SetInt(StoreKeys.Purchased(2), 5));
        Assert.Equal(1, game.Store.GetInt(StoreKeys.Purchased(0)));
        Assert.Equal(0, game.Store.GetInt(StoreKeys.Purchased(1)));
        Assert.Equal(0, game.Store.GetInt(StoreKeys.Purchased(2)));
    }

    [Fact]
    public void Shop_RunsTheClockALevelLeftPaused()
    {
        var game = new GameFixture();
        Assert.Equal(0f, game.World.Clock.TimeScale);
        game.Logic.open_shop();
        game.Frames(1);
        Assert.Equal(1f, game.World.Clock.TimeScale);
    }
}
