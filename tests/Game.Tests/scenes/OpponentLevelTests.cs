/*
 * Plays short generated races against bots and crossing traffic, and checks how each one ends.
 * Level resets the static race state, builds a world from JSON, opens scene 1 and attaches the
 * scripted player; RunUntilOutcome then steps frames until RaceOutcome leaves "none". Tests fetch
 * their objects before the run and examine them afterwards. The last test plays nothing: it opens
 * each shipped level for one frame and checks how its bots and ranking are connected.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.level;
using PedalBridge.Game.race;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

public class OpponentLevelTests
{
    /// <summary>A race level built from <paramref name="json"/>, played by the scripted player.</summary>
    private static GameWorld Level(string json, int seed = 1)
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), seed);
        // The level has to be registered before Install, which opens scene "1" from the registered
        // scenes.
        GameScenes.Register(world.Scenes, LevelFile.Parse(json, "test.json"), "test.json");
        GameSetup.Install(world, new GameLaunch(StartScene: "1", Seed: seed));
        world.InputSource = GameSetup.CreateAutoplay(world)!;
        return world;
    }

    /// <summary>
    /// Stops at the first outcome or after the given game time, 3600 frames by default. A timeout
    /// throws nothing and leaves "none", so callers must assert the outcome. The state must have
    /// been reset first, or the loop ends at once.
    /// </summary>
    private static void RunUntilOutcome(GameWorld world, float seconds = 60)
    {
        for (int i = 0; i < seconds * 60 && RaceOutcome.Last == "none"; i++)
        {
            world.Frame(1f / 60f);
        }
    }

    /// <summary>
    /// Unbroken road that runs 50 units past the finish, so only what a test adds can stop the
    /// rider. The extra text follows the ground array directly and must be empty or begin with a
    /// comma.
    /// </summary>
    private static string Flat(string extra) => $$"""
        { "name": "t", "start": 0, "finish": 150, "ground": [ { "from": -20, "to": 200 } ] {{extra}} }
        """;

    /// <summary>
    /// The bot starts at 90, with 60 units to go against the player's 150, so it finishes first.
    /// Several seeds and lanes show that this does not hang on one random run.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    [InlineData(4, -1f)]
    public void BotAheadAtTheFinish_MakesThePlayersFinishTryAgain(int seed, float lane)
    {
        // The lane is formatted with the invariant culture, because a decimal comma would break
        // the JSON.
        var world = Level(Flat($$""", "bots": [ { "x": 90, "z": {{lane.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ]"""), seed);
        var bot = world.ActiveScene!.FindObjectOfType<bycle_bot>()!;
        var logic = world.ActiveScene!.FindWithTag(Tags.GameLogic)!.GetComponent<GameLogic>()!;

        RunUntilOutcome(world);

        // The bot's script is switched off once it has finished; in the next test a crash does the
        // same.
        Assert.False(bot.Enabled);
        Assert.Equal("lost", RaceOutcome.Last);
        Assert.Equal(2, RaceOutcome.Place);
        Assert.Equal("TRY AGAIN", logic.level_win_lose_status_txt.Text);
        Assert.Equal("1ST", bot.GetComponentInChildren<PedalBridge.Engine.Ui.WorldText>()!.Text);
    }

    [Fact]
    public void BotThePlayerCatches_CrashesWithItsSound_AndThePlayerRidesOnToWin()
    {
        var world = Level(Flat(""", "bots": [ { "x": 15, "z": 0 } ]"""));
        var bot = world.ActiveScene!.FindObjectOfType<bycle_bot>()!;
        bool crashSound = false;

        for (int i = 0; i < 60 * 60 && RaceOutcome.Last == "none"; i++)
        {
            world.Frame(1f / 60f);
            // The sound is looked for on every frame, since it may have ended before the race
            // does. This is why the test has its own loop.
            crashSound |= !bot.Enabled && world.Audio.Playing.Any(s => s.Clip?.Name.StartsWith("crash", StringComparison.Ordinal) == true && s.Volume == 0.02f);
        }

        Assert.False(bot.Enabled);
        Assert.True(crashSound);
        Assert.Equal("won", RaceOutcome.Last);
    }

    [Theory]
    // Train starts 30 off the course: it is on the crossing as the player gets there.
    [InlineData(30, "died")]
    // 60 off: it crosses behind the player.
    [InlineData(60, "won")]
    public void Train_KillsTheRiderWhoMeetsIt_ThePlayerWhoMissesItWins(int from, string outcome)
    {
        // Only the train's starting distance varies between the two cases, so the outcome depends
        // on when it reaches the road.
        var world = Level(Flat($$""", "crossings": [ { "x": 100, "kind": "train", "speed": 20, "restart_time": 30, "activation": 30, "from": {{from}} } ]"""));
        var train = world.ActiveScene!.FindObjectOfType<train_traffic>()!;

        RunUntilOutcome(world);

        // Must hold for the win as well: the player escaped a moving train, not one that never set
        // off.
        Assert.True(train.Activated);
        Assert.Equal(outcome, RaceOutcome.Last);
        Assert.Equal(outcome == "died", PlayerMovement.playerDied);
        world.Frames(2, 1f / 60f);
        Assert.Equal(outcome == "died", train.Solid);
    }

    [Fact]
    public void Plane_OnThePlayersPath_KillsAndIsGoneAfterTheDeath()
    {
        var world = Level(Flat(""", "crossings": [ { "x": 60, "kind": "plane", "speed": 20, "restart_time": 60, "activation": 30, "from": 30 } ]"""));
        var scene = world.ActiveScene!;
        var alarm = scene.FindObjectOfType<train_alarm>()!;

        RunUntilOutcome(world);
        // The plane is not removed in the same step as the death, so two more frames pass before
        // looking for it.
        world.Frames(2, 1f / 60f);

        // With the same scene still open, the missing plane was really removed and did not just
        // vanish in a scene change.
        Assert.Same(scene, world.ActiveScene);
        Assert.Equal("died", RaceOutcome.Last);
        Assert.Null(scene.FindObjectOfType<train_traffic>());
        Assert.True(alarm.Flashing);
    }

    [Fact]
    public void ShippedLevels_BotsAreRankedRidersWithUniqueNames_OneCrossingAtLeast()
    {
        int crossings = 0, botCount = 0;
        for (int n = 1; n <= LevelCatalog.ShippedLevels().Count; n++)
        {
            var game = new GameFixture(startScene: n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            game.Frames(1);
            var scene = game.Scene;
            var ranking = scene.FindObjectOfType<race_calculation>()!;
            var bots = scene.All<bycle_bot>().ToList();
            botCount += bots.Count;
            // One more than the bots, because the player is ranked too.
            Assert.Equal(bots.Count + 1, ranking.bikes.Count);
            Assert.Equal(ranking.bikes.Count, ranking.bikes.Select(b => b.GameObject.Name).Distinct().Count());
            foreach (var bot in bots)
            {
                Assert.Equal(Tags.Bot, bot.Tag);
                Assert.Same(scene.Find(Names.GameScenario)!.GetComponent<PedalBridge.Game.platform.ControlHub>(), bot.outsideControls);
                Assert.NotEmpty(bot.crash_sounds);
                Assert.NotNull(bot.currentWaypoint);
                Assert.Contains(bot.Transform, ranking.bikes);
            }
            crossings += scene.All<train_traffic>().Count();
        }
        // These totals cover all levels together; a single level may have no crossing or no bots.
        // They also keep the loop from passing with nothing to check.
        Assert.True(crossings >= 1);
        Assert.True(botCount >= 3);
    }
}
