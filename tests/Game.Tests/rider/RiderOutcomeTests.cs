using System.Numerics;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.level;
using PedalBridge.Game.race;
using PedalBridge.Game.rider;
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
        Assert.Equal(RigidbodyConstraints.None, rider.rb.Constraints & RigidbodyConstraints.FreezeRotation);
        Assert.Contains(game.World.Audio.Playing, s => s.Clip?.Name.StartsWith("crash", StringComparison.Ordinal) == true);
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
        Contacts.Enter(rider, Contacts.Tagged(game, Tags.RaceEnd));
        game.Frames(2);

        Assert.False(GameLogic.level_succeded);
        Assert.False(GameLogic.won);
        Assert.False(game.Logic.end_canvas.ActiveSelf);
    }

    [Theory]
    [InlineData(Tags.Tnt)]
    [InlineData(Tags.DieZone)]
    public void HazardCollision_KillsWithoutCrashSound(string hazard)
    {
        var game = new GameFixture(level: "classic01");
        game.PressStart();

        Contacts.Collide(Rider(game), Contacts.Tagged(game, hazard));

        Assert.True(PlayerMovement.playerDied);
        Assert.DoesNotContain(game.World.Audio.Playing, s => s.Clip?.Name.StartsWith("crash", StringComparison.Ordinal) == true);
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
        Assert.Equal(RigidbodyConstraints.FreezePositionX, rider.rb.Constraints);
        Assert.Equal("LEVEL COMPLETED", game.Logic.level_win_lose_status_txt.Text);
        Assert.Equal("won", RaceOutcome.Last);
    }

    [Fact]
    public void FinishInSecondPlace_EndsWithTryAgain_AndHazardAfterFinishStillKills()
    {
        var game = new GameFixture(level: "classic01");
        var ranking = game.Scene.FindObjectOfType<race_calculation>()!;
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
        var logic = game.Logic;
        logic.open_shop();
        game.Frames(300);
        Assert.Equal("shop", game.Scene.Name);
        Assert.False(logic.retry_canvas.ActiveSelf);
    }

    [Fact]
    public void PedalInput_IsOneThenNinetyPercentSevenSecondsIntoTheRide()
    {
        var game = new GameFixture(level: "classic01");
        game.Frames(600);
        var rider = Rider(game);
        Assert.Equal(1f, rider.speed);
        game.PressStart();
        game.Frames(60 * 7 - 10);
        Assert.Equal(1f, rider.speed);
        game.Frames(20);
        Assert.Equal(0.9f, rider.speed);
    }
}
