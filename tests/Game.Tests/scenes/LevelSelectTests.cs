/*
 * Runs the level select and the finish panel in a GameFixture whose store is filled beforehand.
 * The stored level decides which cards are open, and keys such as level_3_best_ms_1 and
 * level_3_races hold best times and race counts. To end a race, the tests set the static flags won
 * and level_succeded and step one frame, because the game reacts to them during a frame; one test
 * hands a finished RaceRecord to the panel instead. What counts afterwards is the panel's text,
 * the current scene and the store.
 */
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>The level select's cards, and the finish panel's records and ways on.</summary>
public class LevelSelectTests
{
    private static Button Card(GameFixture game, int number) => game.Scene.Find(LevelSelectBuilder.CardName(number))!.GetComponent<Button>()!;

    [Theory]
    // A first launch (nothing stored) opens level 1 only; the stored level opens every level up to it; past 15 all are open.
    [InlineData(0, 1)]
    [InlineData(5, 5)]
    [InlineData(16, 15)]
    public void Cards_OpenUpToTheStoredLevel(int stored, int open)
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.LevelIndex, stored), startScene: Names.LevelSelectScene);

        for (int n = 1; n <= LevelCatalog.LevelCount; n++)
        {
            var card = Card(game, n);
            Assert.Equal(n <= open, card.Interactable);
            var says = card.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<TextLabel>()?.Text).ToList();
            Assert.Contains($"{n}  {LevelLibrary.Of(game.World).Campaign(n).Title}", says);
            if (n > open)
            {
                // The label counts the wins still missing: with 5 levels open, card 6 says 1 more
                // win and card 8 says 3 more wins.
                Assert.Contains(n - open == 1 ? "1 more win opens it" : $"{n - open} more wins open it", says);
            }
        }
    }

    [Fact]
    public void Card_ShowsTheBestTimeAndMedal_AndRacesItsLevel()
    {
        var game = new GameFixture(store: s =>
        {
            s.SetInt(StoreKeys.LevelIndex, 5);
            // The last digit of the key is the rank. The card shows rank 1, with 25,050 ms written
            // as 25.05 s.
            s.SetInt("level_3_best_ms_1", 25_050);
            s.SetInt("level_3_best_ms_2", 31_000);
        }, startScene: Names.LevelSelectScene);
        var card = Card(game, 3);
        var says = card.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<TextLabel>()?.Text).ToList();

        Assert.Contains("GOLD  25.05 s", says);
        Assert.NotNull(card.GameObject.Transform.Find("won"));
        Assert.DoesNotContain("not won yet", says);

        Assert.True(card.Click());
        // The click alone does not swap the scene; the new one is current after the next frame.
        game.Frames(1);
        Assert.Equal("level_3", game.Scene.Name);
        Assert.Equal(5, game.Store.GetInt(StoreKeys.LevelIndex));
    }

    /// <summary>Starts level <paramref name="level"/> and finishes it in first place after <paramref name="seconds"/> of riding.</summary>
    private static GameFixture Win(int stored, int level, float seconds, Action<Engine.Storage.ProgressStore>? store = null)
    {
        var game = new GameFixture(store: s => { s.SetInt(StoreKeys.LevelIndex, stored); store?.Invoke(s); }, startScene: level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.PressStart();
        // One frame is held back for the one that sees the flags, so 5 seconds make 299 + 1 = 300
        // frames.
        game.Frames((int)(seconds * 60) - 1);
        GameLogic.won = true;
        GameLogic.level_succeded = true;
        game.Frames(1);
        return game;
    }

    [Fact]
    public void WinThatOpensAnUnracedLevel_SaysSo_AndLevelsOpensTheSelectWithItOpen()
    {
        var game = Win(5, 5, 5);
        var records = game.Scene.FindObjectOfType<FinishRecords>()!;

        Assert.Equal(Medal.Gold, records.Medal);
        Assert.Equal("NEW LEVEL OPEN: Desert crates", records.new_level_text.Text);
        Assert.StartsWith("GOLD", records.medal_text.Text);
        // 300 frames at 60 a second are 5,000 ms, with 50 ms allowed either way.
        Assert.InRange(game.Store.GetInt("level_5_best_ms_1"), 4_950, 5_050);
        Assert.Equal(1, game.Store.GetInt("level_5_races"));
        Assert.True(records.levels_button.IsActiveAndEnabled);

        records.levels_button.Click();
        game.Frames(1);

        Assert.Equal(Names.LevelSelectScene, game.Scene.Name);
        Assert.Equal(6, game.Store.GetInt(StoreKeys.LevelIndex));
        Assert.True(Card(game, 6).Interactable);
    }

    [Theory]
    // Level 6 already raced (through the shop): nothing new; a stored level past the last level: nothing to open.
    [InlineData(5, 5, "level_6_races")]
    [InlineData(15, 2, null)]
    public void WinThatOpensNothingNew_SaysNothing(int stored, int level, string? raced)
    {
        var game = Win(stored, level, 5, s =>
        {
            if (raced is not null)
            {
                s.SetInt(raced, 2);
            }
        });

        Assert.Equal("", game.Scene.FindObjectOfType<FinishRecords>()!.new_level_text.Text);
    }

    [Theory]
    // A win is the first when the level keeps no best time yet, ghost or no ghost.
    [InlineData(0, true)]
    [InlineData(22_000, false)]
    public void Win_IsTheFirstOnlyWithoutAnEarlierBestTime(int earlier, bool first)
    {
        // The new time of 2 seconds beats the stored 22 and is still no first win: what matters is
        // that a time was stored, not which is better.
        var game = Win(1, 1, 2, s =>
        {
            if (earlier > 0)
            {
                s.SetInt("level_1_best_ms_1", earlier);
            }
        });

        Assert.Equal(first, game.Logic.end_canvas.GetComponent<FinishPanel>()!.first_win.ActiveSelf);
    }

    [Fact]
    public void SlowWin_ShowsTheTimeToTheNextMedal_AndTheBestTimes()
    {
        // Level 1's par: gold 21, silver 23.5, bronze 28. The race's end as its recorder hands it over.
        var game = new GameFixture(store: s => s.SetInt("level_1_best_ms_1", 22_000));
        game.Frames(1);
        var records = game.Scene.FindObjectOfType<FinishRecords>()!;
        records.RaceEnded(new RaceRecord("level_1", "won", 1, 10, 24.0));

        // 24.0 lies between silver's 23.5 and bronze's 28. The medal is for this race, not for the
        // best one: the stored 22.00 would earn silver, and it keeps rank 1.
        Assert.Equal(Medal.Bronze, records.Medal);
        Assert.Equal(2, records.BestRank);
        Assert.Contains("faster for SILVER", records.next_medal_text.Text);
        Assert.Equal("BEST   22.00 s   24.00 s", records.best_times_text.Text);
    }

    [Fact]
    public void LostRace_CountsTheRace_KeepsNoTime_AndLevelsLeavesTheStoredLevel()
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.LevelIndex, 4), startScene: "2");
        game.PressStart();
        game.Frames(60);
        GameLogic.won = false;
        // level_succeded marks the end of the race, lost or won; the won flag alone tells the two
        // apart.
        GameLogic.level_succeded = true;
        game.Frames(1);

        Assert.Equal(1, game.Store.GetInt("level_2_races"));
        Assert.Empty(LevelRecords.BestTimes(game.Store, "level_2"));
        game.Logic.open_levels();
        game.Frames(1);
        Assert.Equal(4, game.Store.GetInt(StoreKeys.LevelIndex));
    }

    [Fact]
    public void LevelFileRace_BanksNothing_AndNextRacesItAgain()
    {
        var game = new GameFixture(store: s => { s.SetInt(StoreKeys.Coins, 40); s.SetInt(StoreKeys.LevelIndex, 3); }, level: "classic01");
        game.PressStart();
        game.Frames(30);
        coin.coins_number = 55;
        GameLogic.won = true;
        GameLogic.level_succeded = true;
        game.Frames(1);
        // The key is read before the next race is opened, so it belongs to the race just finished.
        var key = game.Level.Entry.Key;

        game.Logic.load_next_level();
        game.Frames(1);

        Assert.Equal(Names.LevelFileScene, game.Scene.Name);
        // The race ended with 55 coins in hand, but the store still holds the 40 it began with.
        Assert.Equal(40, game.Store.GetInt(StoreKeys.Coins));
        Assert.Equal(3, game.Store.GetInt(StoreKeys.LevelIndex));
        Assert.StartsWith("file_", key);
        // The best time is kept even so, under a key starting with file_, apart from the level_N
        // keys of the campaign.
        Assert.Single(LevelRecords.BestTimes(game.Store, key));
        Assert.Equal("classic01.json", Path.GetFileName(RaceOutcome.Races[0].Scene));
    }
}
