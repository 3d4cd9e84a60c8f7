/*
 * Takes levels through start, finish and exit, and checks what the screen shows and what the store
 * keeps. Many tests seed the store, then write the race result straight into static fields
 * (GameLogic.won, GameLogic.level_succeded, coin.coins_number) instead of riding to the line. The
 * next frame lets the level react to them, and a button method such as load_next_level or
 * open_shop leaves the scene, with one more frame before the result is read. The run's coin count
 * starts at the stored balance and is written back on leaving after a win, so the two numbers can
 * differ in between.
 */
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.race;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.level;

public class LevelFlowTests
{
    [Fact]
    public void FirstLaunch_StoresLevelOne_AndLevelShowsLevel1()
    {
        // With no start scene given and nothing seeded in the store, the game has to choose the
        // level and store its index by itself.
        var game = new GameFixture(startScene: null);

        game.RunUntil(() => game.Scene.Name == "level_1", 5);
        // One more frame, so that the newly opened level has filled its labels before they are
        // read.
        game.Frames(1);

        Assert.Equal(1, game.Store.GetInt(StoreKeys.LevelIndex));
        Assert.Equal("LEVEL 1", game.Logic.levelcount_text.Text);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.True(game.Logic.start_canvas.ActiveSelf);
    }

    [Fact]
    public void WaitingBehindStartScreen_ShowsEmptyBarAndBankedCoins()
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 40));
        game.Frames(30);

        Assert.Equal(0f, game.Logic.distance_fill.Fill, 3);
        Assert.Equal("40", game.Logic.coins_text.Text);
        Assert.False(GameLogic.gameStarted);
    }

    [Fact]
    public void StartButton_RunsTheClock()
    {
        var game = new GameFixture();
        game.PressStart();
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.True(GameLogic.gameStarted);
        Assert.False(game.Logic.start_canvas.ActiveSelf);
    }

    /// <summary>
    /// The stored index goes up by one from its own value, not from the open scene: 4 stored while
    /// playing build 3 becomes 5. The first two rows open the build after the current one (3 to 4,
    /// 1 to 2). With 5 or 9 stored, any build from 1 to 4 may open, so the test checks membership
    /// instead of one number.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 5, new[] { 4 })]
    [InlineData(1, 1, 2, new[] { 2 })]
    [InlineData(5, 3, 6, new[] { 1, 2, 3, 4 })]
    [InlineData(9, 2, 10, new[] { 1, 2, 3, 4 })]
    public void NextLevel_AfterWin_AdvancesStoredLevelAndOpensNextOrRandom(int stored, int build, int storedAfter, int[] allowed)
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.LevelIndex, stored), startScene: build.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Frames(1);
        GameLogic.won = true;

        game.Logic.load_next_level();
        game.Frames(1);

        Assert.Equal(storedAfter, game.Store.GetInt(StoreKeys.LevelIndex));
        Assert.Contains(game.Scene.BuildIndex, allowed);
    }

    [Fact]
    public void SecondPlace_ShowsTryAgain_ReopensSameLevel_BanksNothing()
    {
        var game = new GameFixture(store: s => { s.SetInt(StoreKeys.LevelIndex, 2); s.SetInt(StoreKeys.Coins, 40); }, startScene: "2");
        game.Frames(1);
        // 15 coins above the balance: banking this lost race would store 55 instead of 40.
        coin.coins_number = 55;
        GameLogic.won = false;
        // level_succeded says that the race is over, and won decides which result the panel shows.
        GameLogic.level_succeded = true;

        game.Frames(1);
        Assert.Equal("TRY AGAIN", game.Logic.level_win_lose_status_txt.Text);
        Assert.Equal("retry", game.Logic.end_canvas_coins.Text);
        Assert.True(game.Logic.end_canvas.ActiveSelf);
        Assert.False(game.Logic.ingamecanvas.ActiveSelf);
        // No coin icon beside "retry", and a lost race is no first win.
        var panel = game.Logic.end_canvas.GetComponent<FinishPanel>()!;
        Assert.False(panel.coin_icon.ActiveSelf);
        Assert.False(panel.first_win.ActiveSelf);

        // The same button as after a win: with won false it opens build 2 again and leaves the
        // stored index alone.
        game.Logic.load_next_level();
        game.Frames(1);
        Assert.Equal(2, game.Scene.BuildIndex);
        Assert.Equal(2, game.Store.GetInt(StoreKeys.LevelIndex));
        Assert.Equal(40, game.Store.GetInt(StoreKeys.Coins));
    }

    [Fact]
    public void Win_ShowsEarningsAgainstBankedBalance_AndBanksRunCountOnLeaving()
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 40));
        game.Frames(1);
        game.Logic.strat_game();
        // 90 frames of a sixtieth of a second make the 1.50 s expected on the panel.
        game.Frames(90);
        // 47 counted against 40 stored gives the +7 below.
        coin.coins_number = 47;
        GameLogic.won = true;
        GameLogic.level_succeded = true;

        game.Frames(1);
        Assert.Equal("+7", game.Logic.end_canvas_coins.Text);
        Assert.Equal("LEVEL COMPLETED", game.Logic.level_win_lose_status_txt.Text);
        // The panel shows the place, the time raced and the coins beside their icon; with no ghost of
        // an earlier win, it is the first.
        var panel = game.Logic.end_canvas.GetComponent<FinishPanel>()!;
        // The finish was set by hand, so no fixed place is known: the expected text is built from
        // the rank the player holds at this moment.
        Assert.Equal(get_my_pos.PlaceText(game.Logic.player.GameObject.GetComponent<get_my_pos>()!.MyRank), panel.place_txt.Text);
        Assert.Equal("1.50 s", panel.time_txt.Text);
        Assert.True(panel.coin_icon.ActiveSelf);
        Assert.True(panel.first_win.ActiveSelf);
        // Showing the panel banks nothing yet. The store goes from 40 to 47 only when open_shop
        // leaves the level.
        Assert.Equal(40, game.Store.GetInt(StoreKeys.Coins));

        game.Logic.open_shop();
        game.Frames(1);
        Assert.Equal("shop", game.Scene.Name);
        Assert.Equal(47, game.Store.GetInt(StoreKeys.Coins));
    }

    [Fact]
    public void WinOfALevelWonBefore_IsNoFirstWin()
    {
        // A best time stored for level_1 stands for the earlier win; without it the panel would
        // show its first-win mark, as in the test above.
        var game = new GameFixture(store: s => s.SetInt(LevelRecords.BestKey("level_1", 1), 21_000));
        game.Frames(1);
        GameLogic.won = true;
        GameLogic.level_succeded = true;
        game.Frames(1);

        var panel = game.Logic.end_canvas.GetComponent<FinishPanel>()!;
        Assert.True(panel.coin_icon.ActiveSelf);
        Assert.False(panel.first_win.ActiveSelf);
    }

    [Fact]
    public void WinningALevelWithoutCoins_KeepsTheBankedBalance()
    {
        var path = Path.GetTempFileName();
        // The level has no "coins" entry, so nothing in it could bring the count up to the
        // balance.
        File.WriteAllText(path, """{ "start": 0, "finish": 100, "ground": [ { "from": -5, "to": 200 } ] }""");
        try
        {
            // The world is built by hand here, without the fixture, so the race state is reset
            // before anything is installed.
            RaceState.Reset();
            var store = new Engine.Storage.ProgressStore();
            store.SetInt(StoreKeys.Coins, 40);
            var world = new Engine.Core.GameWorld(store);
            GameSetup.Install(world, new GameLaunch(LevelFile: path));
            world.Frames(1);
            // The count must start from the balance even here. Had it started at 0, the win below
            // would bank 0 over the 40 coins.
            Assert.Equal(40, coin.coins_number);

            GameLogic.won = true;
            GameLogic.level_succeded = true;
            world.Frames(1);
            var logic = world.ActiveScene!.FindWithTag(Tags.GameLogic)!.GetComponent<GameLogic>()!;
            Assert.Equal("+0", logic.end_canvas_coins.Text);
            logic.load_next_level();
            world.Frames(1);

            Assert.Equal(40, store.GetInt(StoreKeys.Coins));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void LeavingALevel_LetsGoOfItsBlocks_InBothBlockLists()
    {
        var game = new GameFixture();
        game.PressStart();
        // Six blocks of the level, three for each list. Both lists are static and outlast the
        // scene, so blocks left in them would still be referenced after the level is gone.
        var blocksOfLevel = game.Scene.All<CubeManager>().Select(c => c.GameObject).Take(6).ToList();
        generateTiles.pathList.AddRange(blocksOfLevel.Take(3));
        CubeManager.CubeList.AddRange(blocksOfLevel.Skip(3));

        game.Logic.open_shop();
        game.Frames(1);

        Assert.Equal("shop", game.Scene.Name);
        Assert.Empty(generateTiles.pathList);
        Assert.Empty(CubeManager.CubeList);
    }

    /// <summary>
    /// Speed costs 30 and the handle 17. A balance equal to the price is enough and ends at 0; one
    /// coin less leaves it untouched.
    /// </summary>
    [Theory]
    [InlineData(30, true, 0)]
    [InlineData(29, true, 29)]
    [InlineData(17, false, 0)]
    [InlineData(16, false, 16)]
    [InlineData(100, true, 70)]
    public void CoinSpendingButtons_SpendOnlyWhenCovered(int balance, bool speed, int after)
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, balance));
        game.Frames(1);

        if (speed)
        {
            game.Logic.add_speed();
        }
        else
        {
            game.Logic.add_hanlde();
        }

        Assert.Equal(after, game.Store.GetInt(StoreKeys.Coins));
    }

    [Theory]
    // The run's count was never lowered by the spending, so banking it after a win restores the coins ...
    [InlineData(true, 40)]
    // ... while leaving without a win keeps the lower balance.
    [InlineData(false, 10)]
    public void SpendingDuringALevel_IsRestoredByAWin_AndKeptOtherwise(bool win, int banked)
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 40));
        game.Frames(1);
        // Takes 30 from the stored 40 at once, while coin.coins_number stays at 40.
        game.Logic.add_speed();
        Assert.Equal(10, game.Store.GetInt(StoreKeys.Coins));
        GameLogic.won = win;
        // In the false row the race is left unfinished, which differs from finishing it in second
        // place.
        GameLogic.level_succeded = win;
        game.Frames(1);

        game.Logic.retry_btn();
        game.Frames(1);

        Assert.Equal(banked, game.Store.GetInt(StoreKeys.Coins));
        Assert.Equal("level_1", game.Scene.Name);
    }

    [Fact]
    public void DeathInTheLevelAfterAWin_BanksNothing()
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 40));
        game.PressStart();
        coin.coins_number = 47;
        GameLogic.won = true;
        GameLogic.level_succeded = true;
        game.Frames(1);
        game.Logic.load_next_level();
        game.Frames(1);
        Assert.Equal(47, game.Store.GetInt(StoreKeys.Coins));

        // The next level: won is still set from the last one; this run picks up coins and dies.
        game.PressStart();
        coin.coins_number = 60;
        // Feeds the die-zone contact straight to the player's script, so the death needs no ride
        // to a real zone.
        Contacts.Enter(game.Level.PlayerBike.GetComponent<PlayerMovement>()!, Contacts.Tagged(game, Tags.DieZone));
        game.Frames(10);
        // won may still be true from the level before, so leaving must not bank on that flag
        // alone: the store has to stay at 47, not go to 60.
        game.Logic.open_shop();
        game.Frames(1);

        Assert.Equal("shop", game.Scene.Name);
        Assert.Equal(47, game.Store.GetInt(StoreKeys.Coins));
    }

    [Fact]
    public void AnalyticsThatThrowsOnEveryCall_NeverInterruptsALevel()
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 40));
        // Set once the first level is already open, so the calls that throw are those made from
        // the next scene change on.
        game.World.Analytics = new ThrowingAnalytics();

        // Leaving ends a session and opening starts one: both throw.
        game.Logic.retry_btn();
        game.Frames(1);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.Equal("LEVEL 0", game.Logic.levelcount_text.Text);
        game.PressStart();
        coin.coins_number = 45;
        GameLogic.won = true;
        GameLogic.level_succeded = true;
        game.Frames(1);
        Assert.True(game.Logic.end_canvas.ActiveSelf);
        game.Logic.load_next_level();
        game.Frames(1);

        // The scene change and the banking both got through, though ending and starting a session
        // threw on the way.
        Assert.Equal("level_2", game.Scene.Name);
        Assert.Equal(45, game.Store.GetInt(StoreKeys.Coins));
        Assert.True(game.Logic.start_canvas.ActiveSelf);
    }

    /// <summary>
    /// Each call throws, so whichever one the game makes is put to the test.
    /// </summary>
    private sealed class ThrowingAnalytics : Engine.Core.IAnalytics
    {
        public void Initialize() => throw new InvalidOperationException("analytics down");

        public void StartSession() => throw new InvalidOperationException("analytics down");

        public void EndSession() => throw new InvalidOperationException("analytics down");
    }

    /// <summary>
    /// Maps the distance left, from 400 down to 0, onto a fill from 0 to 1. Half the way left (200)
    /// gives 0.5, and 100 units past the end (-0.25) gives 1.25, since nothing clamps the result.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.5)]
    [InlineData(1.0, 0.0)]
    [InlineData(0.0, 1.0)]
    [InlineData(-0.25, 1.25)]
    public void ConvertRange_IsUnclampedLinearMap(double distFraction, double fill)
    {
        Assert.Equal((float)fill, GameLogic.ConvertRange(400, 0, 0, 1, 400 * distFraction), 5);
    }
}
