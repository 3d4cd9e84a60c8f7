using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.platform;
using PedalBridge.Game.race;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>The shipped races are worth racing: the bots press a wasteful player, and the first levels hold for a good one whatever the bots draw.</summary>
public class ShippedRaceTests
{
    private static LevelFile Shipped(int n) => LevelCatalog.Get(LevelCatalog.ResourceFor(n));

    /// <summary>A ramp of far more blocks than the gap needs flies over the nitro at the top of a good flight, and a bot gets home first.</summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(15)]
    public void WastefulPlayer_FinishesBehindABot(int level)
    {
        var good = LevelChecker.Race(Shipped(level), $"level {level}", AutoplayPolicy.Good);
        var wasteful = LevelChecker.Race(Shipped(level), $"level {level}", AutoplayPolicy.Wasteful);

        Assert.Equal(("won", 1), (good.Outcome, good.Place));
        Assert.Equal("lost", wasteful.Outcome);
        Assert.True(wasteful.Place > 1);
        Assert.True(wasteful.TimeS > good.TimeS, $"wasteful {wasteful.TimeS} s, good {good.TimeS} s");
    }

    /// <summary>
    /// The levels whose bots ride closest to the good line hold for the good player and against the
    /// careless one whatever the bots draw for these seeds, not just for the first one.
    /// </summary>
    [Theory]
    [InlineData(11, 2)]
    [InlineData(11, 3)]
    [InlineData(11, 5)]
    [InlineData(11, 7)]
    [InlineData(12, 2)]
    [InlineData(12, 3)]
    [InlineData(12, 5)]
    [InlineData(12, 7)]
    public void CloseRaces_HoldForOtherSeeds(int level, int seed)
    {
        var check = LevelChecker.Check(Shipped(level), $"level {level}", level, seed);

        Assert.True(check.Ok, check.Why);
    }

    /// <summary>
    /// Levels 1 to 5 are the ones a player meets most, reached one after another with whatever the
    /// random numbers have come to: the good player wins them even when every bot draws its strongest push.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void GoodPlayer_WinsTheFirstLevels_AgainstBotsAtTheirStrongest(int level)
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), 1) { Analytics = new LocalAnalytics() };
        GameScenes.Register(world.Scenes, Shipped(level), $"level {level}");
        var scene = world.Scenes.OpenNow(1);
        world.InputSource = Autoplay.For(world, AutoplayPolicy.Good);
        var botObjects = new List<GameObject>();
        scene.FindAllWithTag(Tags.Bot, botObjects);
        var bots = botObjects.Select(b => b.GetComponent<bycle_bot>()!).ToList();
        var strengthened = new HashSet<bycle_bot>();

        for (int i = 0; i < 60 * 90 && RaceOutcome.Races.Count == 0; i++)
        {
            world.Frame(1f / 60);
            foreach (var bot in bots)
            {
                // Once a bot has drawn its push at its start, it gets the strongest there is.
                if (bot.speed > 3 && strengthened.Add(bot))
                {
                    bot.speed = 299;
                }
            }
        }

        Assert.Equal(bots.Count, strengthened.Count);
        Assert.Equal(("won", 1), (RaceOutcome.Races[0].Outcome, RaceOutcome.Races[0].Place));
    }
}
