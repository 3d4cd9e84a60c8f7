/*
 * Checks how riders are ranked by their distance to the finish. Race builds a scene with the
 * finish at the origin and riders along X, so a rider's X is its distance, and each rider's rank
 * component points at the shared race_calculation. Nothing is ranked until the world runs a frame,
 * so a test steps the world first and then reads the sorted list, MyRank or the lookup by name.
 * PlaceText is checked without a world.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.race;

namespace PedalBridge.Game.Tests.race;

public class RankingTests
{
    /// <summary>
    /// The locals are filled inside the scene callback, so the scene has to be built before OpenNew
    /// returns. Riders come back in the order they were passed and stay so, while ranking.bikes is
    /// reordered by the sort; an index into Riders therefore names the rider, not its place.
    /// </summary>
    private static (GameWorld World, race_calculation Ranking, List<get_my_pos> Riders) Race(params (string Name, float X)[] riders)
    {
        var world = new GameWorld();
        race_calculation ranking = null!;
        var ranks = new List<get_my_pos>();
        world.Scenes.OpenNew("race", s =>
        {
            ranking = s.CreateObject("finish").AddComponent(new race_calculation());
            foreach (var (name, x) in riders)
            {
                var rider = s.CreateObject(name, new Vector3(x, 0, 0));
                ranking.bikes.Add(rider.Transform);
                ranks.Add(rider.AddComponent(new get_my_pos { rc = ranking }));
            }
        });
        return (world, ranking, ranks);
    }

    /// <summary>
    /// The expected order comes from one exchange: C at 1 trades places with A at 5, which leaves A
    /// behind B although the two tie. The list is sorted in place, so bikes and bikes_in_order are
    /// one object and the order given at the start is gone after the first frame.
    /// </summary>
    [Fact]
    public void Sort_ExchangesAgainstEntryNowAtI_SoEqualDistancesSwap()
    {
        var (world, ranking, _) = Race(("A", 5), ("B", 5), ("C", 1));

        world.Frame(1f / 60f);

        Assert.Equal(["C", "B", "A"], ranking.bikes_in_order.Select(t => t.GameObject.Name));
        Assert.Same(ranking.bikes, ranking.bikes_in_order);
        Assert.Equal([1f, 5f, 5f], ranking.distances_tofinsish_line);
    }

    /// <summary>
    /// Because each frame sorts the list the last one left, a comparison that also swapped equal
    /// distances would make A and B trade places on every frame. Three frames would show that.
    /// </summary>
    [Fact]
    public void RidersAtTheSameDistance_KeepTheirOrder_FrameAfterFrame()
    {
        var (world, ranking, riders) = Race(("A", 5), ("B", 5));

        for (int frame = 0; frame < 3; frame++)
        {
            world.Frame(1f / 60f);
            Assert.Equal(["A", "B"], ranking.bikes_in_order.Select(t => t.GameObject.Name));
        }
        Assert.Equal([1, 2], riders.Select(r => r.MyRank));
    }

    /// <summary>
    /// The player is 50 from the finish and the near bot 80, so the flung bot must come third in
    /// every row. NaN compares false with any number, so a plain less-than would never move it from
    /// the front, and 1e30 squared exceeds the largest float.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.NaN)]
    [InlineData(-1e8f, 0f)]
    [InlineData(0f, -1e8f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.NegativeInfinity)]
    [InlineData(1e30f, 0f)]
    public void Ranking_RiderFlungFarOrToNoPosition_IsLast_AndThePlayerKeepsItsPlace(float botX, float botZ)
    {
        var world = new GameWorld();
        race_calculation ranking = null!;
        get_my_pos player = null!;
        world.Scenes.OpenNew("race", s =>
        {
            ranking = s.CreateObject("finish").AddComponent(new race_calculation());
            // The flung bot first in the list, as the exchange sort would otherwise leave it in front.
            foreach (var (name, at) in new[] { ("bot", new Vector3(botX, 0, botZ)), ("player", new Vector3(-50, 0, 0)), ("near bot", new Vector3(-80, 0, 0)) })
            {
                var rider = s.CreateObject(name, at);
                ranking.bikes.Add(rider.Transform);
                var rank = rider.AddComponent(new get_my_pos { rc = ranking });
                if (name == "player")
                {
                    player = rank;
                }
            }
        });

        world.Frames(3);

        Assert.Equal(["player", "near bot", "bot"], ranking.bikes_in_order.Select(t => t.GameObject.Name));
        Assert.Equal(1, player.MyRank);
        Assert.Equal("1ST", get_my_pos.PlaceText(player.MyRank));
    }

    /// <summary>
    /// A name that is not in the list gives 1, the same answer as for the leader, so a result of 1
    /// does not prove that the rider was found.
    /// </summary>
    [Theory]
    [InlineData("C", 1)]
    [InlineData("A", 3)]
    [InlineData("nobody", 1)]
    [InlineData("c", 1)]
    public void GetMyPos_LooksUpByExactName(string name, int expected)
    {
        var (world, ranking, _) = Race(("A", 5), ("B", 5), ("C", 1));
        world.Frame(1f / 60f);
        Assert.Equal(expected, ranking.get_my_pos(name));
    }

    /// <summary>
    /// The twins finish the sort first and third. The answer is 3, so a later match replaces an
    /// earlier one, and riders need distinct names to get their own place.
    /// </summary>
    [Fact]
    public void GetMyPos_DuplicateNames_LaterEntryWins()
    {
        var (world, ranking, _) = Race(("twin", 1), ("other", 2), ("twin", 3));
        world.Frame(1f / 60f);
        Assert.Equal(3, ranking.get_my_pos("twin"));
    }

    [Fact]
    public void SingleRider_IsFirst()
    {
        var (world, _, riders) = Race(("solo", 40));
        world.Frames(2);
        Assert.Equal(1, riders[0].MyRank);
    }

    /// <summary>
    /// The last digit picks the ending, except that 11, 12 and 13 take TH. The last two digits
    /// decide that, so 111 gives 111TH while 101 gives 101ST.
    /// </summary>
    [Theory]
    [InlineData(1, "1ST")]
    [InlineData(2, "2ND")]
    [InlineData(3, "3RD")]
    [InlineData(4, "4TH")]
    [InlineData(7, "7TH")]
    [InlineData(11, "11TH")]
    [InlineData(12, "12TH")]
    [InlineData(13, "13TH")]
    [InlineData(21, "21ST")]
    [InlineData(22, "22ND")]
    [InlineData(23, "23RD")]
    [InlineData(40, "40TH")]
    [InlineData(111, "111TH")]
    [InlineData(101, "101ST")]
    public void PlaceText_IsTheEnglishOrdinal(int rank, string text)
    {
        Assert.Equal(text, get_my_pos.PlaceText(rank));
    }

    [Fact]
    public void RankDisplay_PlayerShowsPlayerThenHidesIt_BotShowsPlace()
    {
        var world = new GameWorld();
        PedalBridge.Engine.Ui.WorldText playerLabel = null!, botLabel = null!;
        PedalBridge.Engine.Ui.TextLabel screen = null!, botScreen = null!;
        world.Scenes.OpenNew("race", s =>
        {
            // With the finish at 100 the player is 90 away and the bot 80, so the bot leads
            // although it was added second.
            var ranking = s.CreateObject("finish", new Vector3(100, 0, 0)).AddComponent(new race_calculation());
            var player = s.CreateObject("player", new Vector3(10, 0, 0));
            var bot = s.CreateObject("bot_1", new Vector3(20, 0, 0));
            ranking.bikes.Add(player.Transform);
            ranking.bikes.Add(bot.Transform);
            playerLabel = s.CreateObject("pl", player).AddComponent(new PedalBridge.Engine.Ui.WorldText());
            botLabel = s.CreateObject("bl", bot).AddComponent(new PedalBridge.Engine.Ui.WorldText());
            screen = s.CreateObject("screen").AddComponent(new PedalBridge.Engine.Ui.TextLabel());
            player.AddComponent(new get_my_pos { rc = ranking, isForPlayer = true, rank_txt = playerLabel, rank_txt2D = screen });
            botScreen = s.CreateObject("bot_screen").AddComponent(new PedalBridge.Engine.Ui.TextLabel());
            bot.AddComponent(new get_my_pos { rc = ranking, rank_txt = botLabel, rank_txt2D = botScreen });
        });

        world.Frames(2);
        Assert.Equal("player", playerLabel.Text);
        Assert.Equal("2ND", screen.Text);
        Assert.Equal("1ST", botLabel.Text);
        // A screen text shows the place of whichever rider it is given to.
        Assert.Equal("1ST", botScreen.Text);
        // The label is still active after 175 frames in all and hidden by 183; at 60 frames a
        // second that is 2.92 s and 3.05 s.
        world.Frames(173);
        Assert.True(playerLabel.GameObject.ActiveSelf);
        world.Frames(8);
        Assert.False(playerLabel.GameObject.ActiveSelf);
    }
}
