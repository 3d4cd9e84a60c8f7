/*
 * Tests the level that DailyLevel derives from a date: the same date gives the same level, a
 * refused draw leads on to the next up to a limit, and a daily race stays out of campaign
 * progress. The first tests call DailyLevel directly. The later ones open scenes in a GameWorld
 * and read the outcome from the store and from the static RaceOutcome. Where a screen asks for
 * today, the test replaces LevelLibrary's Today before the scene opens, so the real clock plays no
 * part.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.level;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>The daily level: drawn from the date alone, proven by the checker with bounded draws, raced off the campaign.</summary>
public class DailyLevelTests
{
    /// <summary>
    /// Text that does not parse gives null, and .Value then throws, so a mistyped date stops the
    /// test at once.
    /// </summary>
    private static DateOnly Date(string text) => DailyLevel.Parse(text)!.Value;

    [Theory]
    // Pinned: a change here changes every player's daily level of these dates.
    [InlineData("2027-01-03", new[] { 30f, 28f }, 538.9f, 4)]
    [InlineData("2028-02-29", new[] { 32f, 35f }, 527.5f, 4)]
    [InlineData("2030-12-31", new[] { 35f, 36f, 33f, 36f }, 851.2f, 4)]
    public void Draw_IsTheSameLevelForTheSameDate(string date, float[] gaps, float finish, int bots)
    {
        var level = DailyLevel.Draw(Date(date), 1);

        // Gap widths are rounded to one decimal before an exact array comparison, while the finish
        // is compared to two decimals.
        Assert.Equal(gaps, level.Gaps.Select(g => MathF.Round(g.To - g.From, 1)).ToArray());
        Assert.Equal(finish, level.Finish, 2);
        Assert.Equal(bots, level.Bots.Count);
        // Drawing again must give the same hash, so a draw may not depend on anything carried over
        // from an earlier one.
        Assert.Equal(DailyLevel.Hash(level), DailyLevel.Hash(DailyLevel.Draw(Date(date), 1)));
        Assert.Null(level.Check());
    }

    [Fact]
    public void Draws_DifferFromDateToDateAndFromDrawToDraw()
    {
        // Add returns false for a hash already in the set, so 20 consecutive dates plus draw 2 of
        // the first date must give 21 different hashes.
        var hashes = new HashSet<string>();
        for (int day = 0; day < 20; day++)
        {
            Assert.True(hashes.Add(DailyLevel.Hash(DailyLevel.Draw(Date("2027-03-01").AddDays(day), 1))));
        }
        Assert.True(hashes.Add(DailyLevel.Hash(DailyLevel.Draw(Date("2027-03-01"), 2))));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(DailyLevel.MaxDraws, 0)]
    public void Make_DrawsAgainWhenTheCheckerRefuses_AtMostMaxDraws(int refusals, int kept)
    {
        var date = Date("2027-05-17");
        var seen = new List<string>();
        // The real checker runs on each draw, and a Why is then put on the first ones to force a
        // refusal. The current draw is already counted when the comparison is made: with refusals
        // = 2, draws 1 and 2 are refused and draw 3 is kept.
        var made = DailyLevel.Make(date, (level, source) =>
        {
            seen.Add(DailyLevel.Hash(level));
            var check = LevelChecker.Check(level, source);
            return seen.Count <= refusals ? check with { Why = "refused for the test" } : check;
        });

        // No refusals means one draw, two mean three, and MaxDraws refusals stop at MaxDraws
        // rather than one beyond.
        Assert.Equal(Math.Min(refusals + 1, DailyLevel.MaxDraws), seen.Count);
        if (kept == 0)
        {
            Assert.False(made.Ok);
            Assert.Contains($"none of the {DailyLevel.MaxDraws} draws for 2027-05-17 passed the checker", made.Why);
            return;
        }
        Assert.Equal(kept, made.Draws);
        Assert.Equal(DailyLevel.Hash(DailyLevel.Draw(date, kept)), made.Entry!.Hash);
        Assert.Equal("daily_2027-05-17", made.Entry.Key);
        Assert.Contains("\"daily\":\"2027-05-17\"", made.Check!.JsonLine());
    }

    [Fact]
    public void DailyRace_KeepsItsBestTimeByDate_AndLeavesTheCampaignAlone()
    {
        RaceState.Reset();
        var store = new ProgressStore();
        store.SetInt(StoreKeys.Coins, 40);
        store.SetInt(StoreKeys.LevelIndex, 3);
        var world = new GameWorld(store) { InputSource = new Engine.Input.ScriptedInput() };
        GameSetup.Install(world, new GameLaunch() { Daily = Date("2027-01-03") });
        Assert.Equal(Names.DailyScene, world.ActiveScene!.Name);
        world.Frames(1);
        world.ActiveScene.FindObjectOfType<LevelInfo>()!.StartButton!.Click();
        world.Frames(120);
        // The win is forced through static fields instead of being ridden. The 60 coins differ
        // from the stored 40, so a daily race that saved its coins would show in the store.
        coin.coins_number = 60;
        GameLogic.won = true;
        GameLogic.level_succeded = true;
        world.Frames(1);
        world.ActiveScene.FindWithTag(Tags.GameLogic)!.GetComponent<GameLogic>()!.load_next_level();
        world.Frames(1);

        Assert.Equal(Names.DailyScene, world.ActiveScene.Name);
        Assert.Equal(40, store.GetInt(StoreKeys.Coins));
        Assert.Equal(3, store.GetInt(StoreKeys.LevelIndex));
        // 120 frames at 60 a second are 2000 ms; the range leaves 100 ms either way for the frames
        // around the start and the win.
        Assert.InRange(store.GetInt("daily_2027-01-03_best_ms_1"), 1900, 2100);
        Assert.Equal("daily 2027-01-03", RaceOutcome.Races[0].Scene);
    }

    [Theory]
    [InlineData(0, 0, "not raced yet today")]
    [InlineData(2, 0, "not won yet today")]
    [InlineData(3, 21_500, "21.50 s")]
    public void LevelSelect_DailysLine_SaysWhetherTodaysLevelWasRacedOrWon(int races, int bestMs, string says)
    {
        var game = new GameFixture(startScene: null);
        LevelLibrary.Of(game.World).Today = () => Date("2027-01-03");
        var key = LevelLibrary.Of(game.World).Daily(Date("2027-01-03")).Entry!.Key;
        game.Store.SetInt(LevelRecords.RacesKey(key), races);
        // A bestMs of 0 stands for no win, so the best-time key is left unwritten and only the
        // race count is stored.
        if (bestMs > 0)
        {
            game.Store.SetInt(LevelRecords.BestKey(key, 1), bestMs);
        }

        game.World.Scenes.OpenNow(Names.LevelSelectScene);

        Assert.EndsWith(says, game.Scene.Find("daily_best")!.GetComponent<Engine.Ui.TextLabel>()!.Text);
    }

    [Fact]
    public void LevelSelect_OffersTodaysDaily_AndKeepsTheRunsRecordOfRaces()
    {
        var game = new GameFixture(startScene: null);
        LevelLibrary.Of(game.World).Today = () => Date("2027-01-03");
        RaceOutcome.Record(new RaceRecord("level_1", "won", 1, 5, 20));

        game.World.Scenes.OpenNow(Names.LevelSelectScene);
        var daily = game.Scene.Find(LevelSelectBuilder.DailyButton)!.GetComponent<Engine.Ui.Button>()!;

        Assert.Equal("DAILY  3 JAN", daily.Text);
        // The race recorded before the screen opened must still be the only one: opening level
        // select neither clears the run's record nor adds to it.
        Assert.Single(RaceOutcome.Races);
        daily.Click();
        game.Frames(1);
        Assert.Equal(Names.DailyScene, game.Scene.Name);
        Assert.Equal("2027-01-03", game.Level.Entry.DateText);
    }
}
