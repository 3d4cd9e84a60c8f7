/*
 * Covers how a race ends for the rider: death by hazard, the finish in first or second place, and
 * the delayed screens that follow. Many tests hand the rider a tagged contact through Contacts and
 * read the result from PlayerMovement, GameLogic and RaceOutcome; others let the bike meet real
 * colliders. Those results are partly static state, so they outlive a single object. Frame counts
 * sit on both sides of a delay, at 60 frames a second.
 */
using System.Numerics;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.level;
using PedalBridge.Game.race;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.rider;

public class RiderOutcomeTests
{
    private static PlayerMovement Rider(GameFixture game) => game.Level.PlayerBike.GetComponent<PlayerMovement>()!;

    [Theory]
    [InlineData(Tags.DieZone)]
    [InlineData(Tags.Tnt)]
    [InlineData(Tags.Enemy)]
    public void HazardTrigger_KillsThenRetryScreenFourSecondsLater(string hazard)
    {
        var game = new GameFixture(level: "classic01");
        game.PressStart();
        var rider = Rider(game);

        Contacts.Enter(rider, Contacts.Tagged(game, hazard));

        Assert.True(PlayerMovement.playerDied);
        Assert.Equal(0f, rider.speed);
        Assert.True(rider.bmx.Crashed);
        // Masks out everything but the rotation locks, which must be gone so the crashed bike can
        // tumble; position locks aren't judged here.
        Assert.Equal(RigidbodyConstraints.None, rider.rb.Constraints & RigidbodyConstraints.FreezeRotation);
        // A sound without a clip yields null from the ?. chain, and comparing with true counts
        // that as no match.
        Assert.Contains(game.World.Audio.Playing, s => s.Clip?.Name.StartsWith("crash", StringComparison.Ordinal) == true);
        // 235 frames are 3.92 s and the ten after them reach 4.08 s, so the retry screen must open
        // between the two, at about four seconds.
        game.Frames(235);
        Assert.False(game.Logic.retry_canvas.ActiveSelf);
        game.Frames(10);
        Assert.True(game.Logic.retry_canvas.ActiveSelf);
        Assert.Equal("died", RaceOutcome.Last);
    }

    [Fact]
    public void DieZoneThenFinish_OnlyTheDeathCounts()
    {
        var game = new GameFixture(level: "classic01");
        game.PressStart();
        var rider = Rider(game);

        Contacts.Enter(rider, Contacts.Tagged(game, Tags.DieZone));
        // The finish arrives after the death with no frame between, so the death has to block it
        // at once and not a frame later.
        Contacts.Enter(rider, Contacts.Tagged(game, Tags.RaceEnd));
        game.Frames(2);

        Assert.False(GameLogic.level_succeded);
        Assert.False(GameLogic.won);
        Assert.False(game.Logic.end_canvas.ActiveSelf);
    }

    [Theory]
    [InlineData(Tags.Tnt, true)]
    [InlineData(Tags.DieZone, true)]
    // Only an enemy's trigger kills; running into its solid body does not.
    [InlineData(Tags.Enemy, false)]
    public void HazardCollision_KillsWithoutCrashSound(string hazard, bool kills)
    {
        var game = new GameFixture(level: "classic01");
        game.PressStart();

        Contacts.Collide(Rider(game), Contacts.Tagged(game, hazard));

        Assert.Equal(kills, PlayerMovement.playerDied);
        Assert.DoesNotContain(game.World.Audio.Playing, s => s.Clip?.Name.StartsWith("crash", StringComparison.Ordinal) == true);
        // Waits 4.08 s, past the four-second delay, so a retry screen still closed means that the
        // hit didn't kill.
        game.Frames(245);
        Assert.Equal(kills, game.Logic.retry_canvas.ActiveSelf);
    }

    [Fact]
    public void HazardReachingTheBikeStoppedAtTheFinish_StillKills_ThroughThePhysics()
    {
        const float finish = 150;
        var game = new GameFixture(levelJson: GameFixture.FlatLevel(finish));
        game.PressStart();
        var rider = Rider(game);
        game.RunUntil(() => GameLogic.level_succeded, 20);
        game.Frames(30);
        // The finish has disabled the rider component, yet the contact made below must still reach
        // it and kill.
        Assert.False(rider.Enabled);

        // A death zone turns up where the stopped bike stands.
        var zone = game.Scene.CreateObject("late_hazard", rider.Transform.Position);
        zone.Tag = Tags.DieZone;
        // Centred on the bike and reaching two units to each side, so it overlaps at once and the
        // physics reports it without the bike moving.
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 4) });
        game.Frames(2);

        Assert.True(PlayerMovement.playerDied);
        game.Frames(245);
        Assert.True(game.Logic.retry_canvas.ActiveSelf);
    }

    [Fact]
    public void FinishInFirstPlace_WinsAndStopsTheRider()
    {
        var game = new GameFixture(level: "classic01");
        game.PressStart();
        var rider = Rider(game);

        Contacts.Enter(rider, Contacts.Tagged(game, Tags.RaceEnd));
        game.Frames(1);

        Assert.True(GameLogic.won);
        Assert.True(GameLogic.level_succeded);
        Assert.False(rider.Enabled);
        // Compares the whole set of flags: X is locked and no other axis or rotation is.
        Assert.Equal(RigidbodyConstraints.FreezePositionX, rider.rb.Constraints);
        Assert.Equal("LEVEL COMPLETED", game.Logic.level_win_lose_status_txt.Text);
        Assert.Equal("won", RaceOutcome.Last);
    }

    [Theory]
    // Along the road the bike rides into the finish zone at the line, which decides the race at once.
    [InlineData(0f, false)]
    // Thrown up before the line it flies over the zone: its ground ray, looking down onto the zone,
    // stops it half a second later without deciding anything; it then drops into the zone, which does.
    [InlineData(9f, true)]
    public void CrossingTheFinish_ThroughThePhysics_StopsTheBike_AndOnlyTheZoneDecides(float throwUp, bool rayStops)
    {
        const float finish = 150;
        var game = new GameFixture(levelJson: GameFixture.FlatLevel(finish));
        game.PressStart();
        var rider = Rider(game);
        // Hands over less than ten units before the line, so the throw lifts the bike while it
        // still has its riding speed.
        game.RunUntil(() => rider.Transform.Position.X > finish - 10, 20);
        rider.rb.Velocity += new Vector3(0, throwUp, 0);

        // NaN stands for "not seen yet". NaN equals nothing, itself included, hence the IsNaN
        // tests.
        float scheduledAt = float.NaN, stoppedAt = float.NaN;
        // The condition doubles as a probe: each time it runs it notes the first sighting of the
        // scheduled stop and of the stopped rider, then ends the run once the race is decided.
        game.RunUntil(() =>
        {
            // A pending endofrace call shows that the ground ray has found the zone; at that
            // moment the rider still runs and nothing is decided.
            if (float.IsNaN(scheduledAt) && rider.IsInvoking(nameof(PlayerMovement.endofrace)))
            {
                scheduledAt = (float)game.World.Clock.Time;
                Assert.True(rider.Enabled);
                Assert.False(GameLogic.level_succeded);
                Assert.True(rider.Transform.Position.Y > LevelBuilder.FinishZoneTop + 1, "seen from above");
            }
            if (float.IsNaN(stoppedAt) && !rider.Enabled)
            {
                stoppedAt = (float)game.World.Clock.Time;
            }
            return GameLogic.level_succeded;
        }, 5);
        float decidedX = rider.Transform.Position.X;
        game.Frames(60);

        // A time in scheduledAt means the ray scheduled the stop, which may happen in the thrown
        // case only.
        Assert.Equal(rayStops, !float.IsNaN(scheduledAt));
        if (rayStops)
        {
            Assert.InRange(stoppedAt - scheduledAt, 0.45f, 0.55f);
            // The thrown bike comes down past the line, yet must land before the run-out ends.
            Assert.InRange(decidedX, finish + 3, finish + LevelBuilder.FinishRunOut);
        }
        else
        {
            // Without a throw the zone decides within the last two units before the line.
            Assert.InRange(decidedX, finish - 2, finish);
        }
        Assert.True(GameLogic.won);
        Assert.Equal(RigidbodyConstraints.FreezePositionX, rider.rb.Constraints);
        // A second after the decision the bike still stands where it was decided, so the lock on X
        // holds.
        Assert.Equal(decidedX, rider.Transform.Position.X, 3);
        Assert.Equal("LEVEL COMPLETED", game.Logic.level_win_lose_status_txt.Text);
    }

    [Fact]
    public void FinishInSecondPlace_EndsWithTryAgain_AndHazardAfterFinishStillKills()
    {
        var game = new GameFixture(level: "classic01");
        var ranking = game.Scene.FindObjectOfType<race_calculation>()!;
        // A second entry standing one unit from the ranking object pushes the player down to rank
        // 2, which is checked once two frames have run.
        var leader = game.Scene.CreateObject("bot_1", ranking.Transform.Position - new Vector3(1, 0, 0));
        ranking.bikes.Add(leader.Transform);
        game.PressStart();
        game.Frames(2);
        var rider = Rider(game);
        Assert.Equal(2, rider.rank_script.MyRank);

        Contacts.Enter(rider, Contacts.Tagged(game, Tags.RaceEnd));
        game.Frames(1);
        Assert.False(GameLogic.won);
        Assert.Equal("TRY AGAIN", game.Logic.level_win_lose_status_txt.Text);

        Contacts.Enter(rider, Contacts.Tagged(game, Tags.DieZone));
        game.Frames(245);
        Assert.True(game.Logic.retry_canvas.ActiveSelf);
    }

    [Fact]
    public void LeavingWithinFourSecondsOfDeath_CancelsTheRetryScreen()
    {
        var game = new GameFixture(level: "classic01");
        game.PressStart();
        Contacts.Enter(Rider(game), Contacts.Tagged(game, Tags.DieZone));
        // Kept in a local because opening the shop replaces the scene, and the screen to check
        // belongs to the old one.
        var logic = game.Logic;
        logic.open_shop();
        // Five seconds, past the moment when the retry screen would have opened.
        game.Frames(300);
        Assert.Equal("shop", game.Scene.Name);
        Assert.False(logic.retry_canvas.ActiveSelf);
    }

    [Fact]
    public void PedalInput_IsOneThenNinetyPercentSevenSecondsIntoTheRide()
    {
        var game = new GameFixture(level: "classic01");
        // Ten seconds pass before the start is pressed. Effort is still full afterwards, so the
        // seven seconds count from the start of the ride and not from loading.
        game.Frames(600);
        var rider = Rider(game);
        Assert.Equal(1f, rider.speed);
        game.PressStart();
        // 410 frames are 6.83 s and the 20 after them reach 7.17 s, on either side of the step to
        // 0.9.
        game.Frames(60 * 7 - 10);
        Assert.Equal(1f, rider.speed);
        game.Frames(20);
        Assert.Equal(0.9f, rider.speed);
    }
}
