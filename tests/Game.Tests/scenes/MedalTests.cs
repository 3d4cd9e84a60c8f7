/*
 * Pins down how a race time becomes a medal and a place in a level's records. The medal tests work
 * in seconds on ParTimes alone, made by hand, from a good run or through the level file parser.
 * The record tests work in whole milliseconds on a bare ProgressStore, with no game running, and
 * read the numbered keys back through BestTimes or directly.
 */
using PedalBridge.Engine.Storage;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>Par times, the medal a time earns, and the three best times a level keeps in the store.</summary>
public class MedalTests
{
    private static readonly ParTimes Par = new() { Gold = 20, Silver = 24, Bronze = 28 };

    /// <summary>
    /// Each limit is inclusive: 20.0 still earns gold, 20.01 only silver. The last number is the
    /// time minus the next better par, so 25.5 against silver's 24 gives 1.5. The gold rows leave
    /// their last two values unread.
    /// </summary>
    [Theory]
    [InlineData(19.5, Medal.Gold, Medal.Gold, 0)]
    [InlineData(20.0, Medal.Gold, Medal.Gold, 0)]
    [InlineData(20.01, Medal.Silver, Medal.Gold, 0.01)]
    [InlineData(25.5, Medal.Bronze, Medal.Silver, 1.5)]
    [InlineData(28.0, Medal.Bronze, Medal.Silver, 4)]
    [InlineData(31.0, Medal.None, Medal.Bronze, 3)]
    public void MedalFor_AndTheNextOne_FollowTheParTimes(double seconds, Medal medal, Medal next, double faster)
    {
        Assert.Equal(medal, Par.MedalFor(seconds));
        if (medal == Medal.Gold)
        {
            Assert.Null(Par.Next(seconds));
            return;
        }
        var (toward, by) = Par.Next(seconds)!.Value;
        Assert.Equal(next, toward);
        Assert.Equal(faster, by, 6);
    }

    /// <summary>
    /// The limits are the good time times 1.05, 1.2 and 1.4, in hundredths: 19.55 gives 20.5275,
    /// kept as 20.53.
    /// </summary>
    [Theory]
    [InlineData(20.0, 21.0f, 24.0f, 28.0f)]
    [InlineData(19.55, 20.53f, 23.46f, 27.37f)]
    public void FromGoodRun_GivesFivePerCentTwentyAndForty_RoundedUp(double good, float gold, float silver, float bronze)
    {
        var par = ParTimes.FromGoodRun(good);

        Assert.Equal(gold, par.Gold, 3);
        Assert.Equal(silver, par.Silver, 3);
        Assert.Equal(bronze, par.Bronze, 3);
        Assert.Equal(Medal.Gold, par.MedalFor(good));
    }

    /// <summary>
    /// In turn: silver equal to gold, a gold of zero, a bronze of 250 although the times rise, and
    /// no gold at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"gold\": 20, \"silver\": 20, \"bronze\": 30 }")]
    [InlineData("{ \"gold\": 0, \"silver\": 10, \"bronze\": 30 }")]
    [InlineData("{ \"gold\": 20, \"silver\": 30, \"bronze\": 250 }")]
    [InlineData("{ \"silver\": 30, \"bronze\": 40 }")]
    public void LevelFile_WithParTimesThatDoNotRise_IsRefused(string par)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse($$"""{ "finish": 100, "ground": [ { "from": -5, "to": 200 } ], "par": {{par}} }""", "p.json"));
        Assert.Contains("par", e.Message);
    }

    /// <summary>
    /// Place 0 means the time was not kept. In the third row 27000 misses the full list, then 23000
    /// comes first and pushes 26000 out. An equal time ranks behind the earlier one.
    /// </summary>
    [Theory]
    // Times in milliseconds as they are won, and the three kept, fastest first, with each win's place.
    [InlineData(new[] { 25000 }, new[] { 25000 }, new[] { 1 })]
    [InlineData(new[] { 25000, 24000, 26000 }, new[] { 24000, 25000, 26000 }, new[] { 1, 1, 3 })]
    [InlineData(new[] { 25000, 24000, 26000, 27000, 23000 }, new[] { 23000, 24000, 25000 }, new[] { 1, 1, 3, 0, 1 })]
    [InlineData(new[] { 25000, 25000 }, new[] { 25000, 25000 }, new[] { 1, 2 })]
    public void AddWin_KeepsTheThreeBest(int[] wins, int[] kept, int[] places)
    {
        var store = new ProgressStore();

        var got = wins.Select(ms => LevelRecords.AddWin(store, "level_2", ms)).ToArray();

        Assert.Equal(places, got);
        Assert.Equal(kept, LevelRecords.BestTimes(store, "level_2"));
        Assert.Equal(kept[0], store.GetInt("level_2_best_ms_1"));
    }

    [Fact]
    public void BestTimes_PassOverValuesNoRaceCouldHaveSet()
    {
        var store = new ProgressStore();
        // Slots written by hand, one negative and the others out of order: reading drops -5 and
        // sorts the rest, so 25000 then takes place 2.
        store.SetInt("level_4_best_ms_1", -5);
        store.SetInt("level_4_best_ms_2", 30000);
        store.SetInt("level_4_best_ms_3", 21000);

        Assert.Equal([21000, 30000], LevelRecords.BestTimes(store, "level_4"));
        Assert.Equal(2, LevelRecords.AddWin(store, "level_4", 25000));
        Assert.Equal([21000, 25000, 30000], LevelRecords.BestTimes(store, "level_4"));
    }
}
