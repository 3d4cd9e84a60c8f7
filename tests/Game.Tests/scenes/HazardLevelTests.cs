/*
 * Covers explosives and roadside scenery, from their entries in a level file to their behaviour in
 * a running race. The parser tests join a valid course to one hazard entry and look at the refusal
 * or at the gap computed from it. The race tests run shipped levels through GameFixture with
 * scripted input, look up scene objects by name and step frames until a condition on them holds.
 */
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

public class HazardLevelTests
{
    /// <summary>
    /// Has no outer braces, so a test can append entries. Ground ends at 200 and the finish is at
    /// 100, which makes x 300 groundless and x 99.5 too close to the finish.
    /// </summary>
    private const string Course = "\"start\": 0, \"finish\": 100, \"ground\": [ { \"from\": -5, \"to\": 200 } ]";

    [Theory]
    [InlineData("\"explosives\": [ { \"x\": 300 } ]", "explosive 1 needs ground under it")]
    [InlineData("\"explosives\": [ { \"x\": 50, \"z\": 4 } ]", "explosive 1 needs ground under it and a z within the road")]
    [InlineData("\"explosives\": [ { \"x\": 2 } ]", "needs 8 units of road before it")]
    [InlineData("\"explosives\": [ { \"x\": 99.5 } ]", "must lie before the finish")]
    [InlineData("\"roadside\": [ { \"x\": 10, \"kind\": \"castle\" } ]", "kind \"castle\"")]
    [InlineData("\"roadside\": [ { \"x\": 10, \"z\": 3, \"kind\": \"truck\" } ]", "roadside entry 1 needs a numeric position at least 6")]
    [InlineData("\"roadside\": [ { \"x\": 10, \"kind\": \"spectators\", \"count\": 0 } ]", "roadside entry 1 needs a count")]
    [InlineData("\"roadside\": [ { \"x\": 10, \"kind\": \"flag\", \"spacing\": 0 } ]", "positive spacing")]
    public void BadHazardEntry_IsRefusedWithOneLine(string entries, string fault)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse($"{{ {Course}, {entries} }}", "levels/bad.json"));
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Explosive_IsJumpedLikeAGap_FromItsRunUp()
    {
        var level = LevelFile.Parse($"{{ {Course}, \"explosives\": [ {{ \"x\": 50 }} ] }}", "t.json");
        var info = new LevelInfo { Level = level };
        // The crate at 50 counts as a gap from 42, 8 units of run-up before it, to 51, 1 unit past
        // it. Asked from 51 itself, nothing is ahead any more.
        Assert.Equal((42f, 51f), info.GapAhead(0));
        Assert.Null(info.GapAhead(51));
    }

    /// <summary>The scripted player lays ramps until just before the level's first explosive, then rides on without.</summary>
    [Theory]
    [InlineData("classic02")]
    [InlineData("classic03")]
    public void RiderWhoDoesNotJumpTheExplosive_IsBlownUp_AndWingsRiseFromTheBlast(string level)
    {
        var game = new GameFixture(autoplay: true, level: level);
        var spot = game.Level.Level.Explosives[0];
        var bike = game.Level.PlayerBike;
        // Bridge laying stops 14 units before the run-up begins, so no ramp is started for this
        // crate while anything earlier is still bridged.
        game.RunUntil(() => bike.Transform.Position.X > spot.X - ExplosiveSpot.RunUp - 14, 60);
        ((Autoplay)game.World.InputSource).LaysBridges = false;
        // Crate and burst are fetched before the blast, because the crate is destroyed afterwards
        // while the burst is still needed to find the wings.
        var crate = game.Scene.Find("tnt_1")!;
        var burst = crate.GetComponent<TNT>()!.effect!;
        Assert.True(crate.GetComponent<LerpEffect>()!.isTNT);

        game.RunUntil(() => RaceOutcome.Last != "none", 30);

        Assert.Equal("died", RaceOutcome.Last);
        Assert.True(PlayerMovement_Died());
        // Dying within 4 units of the crate ties the death to the blast and not to a gap
        // elsewhere.
        Assert.InRange(bike.Transform.Position.X, spot.X - 4, spot.X + 4);
        Assert.True(burst.ActiveSelf);
        game.Frames(20);
        Assert.True(crate.IsDestroyed);

        var wings = burst.GetComponentInChildren<angelDie>()!;
        // The wings object is only set some time after the burst starts, so its height can't be
        // read before this wait.
        game.RunUntil(() => wings.go is not null, 2);
        float y = wings.go!.Transform.Position.Y;
        game.Frames(60);
        Assert.True(wings.go.Transform.Position.Y > y + 2, "the wings rise");
        game.RunUntil(() => game.Logic.retry_canvas.ActiveSelf, 5);
    }

    private static bool PlayerMovement_Died() => Game.rider.PlayerMovement.playerDied;

    [Fact]
    public void Roadside_HornsUntilPassed_SpectatorsIdle_SceneryFliesIn_BikesHum()
    {
        var game = new GameFixture(autoplay: true, level: "classic02");
        var scene = game.Scene;
        var truck = scene.Find("truck_15")!;
        var h = truck.GetComponent<horn>()!;
        var house = scene.Find("house_1")!.GetComponent<LerpEffect>()!;
        var flag = scene.Find("flag_16")!.GetComponent<LerpEffect>()!;
        Assert.True(house.isArchiViz);
        Assert.False(flag.isArchiViz || flag.isForCoin || flag.isTNT);
        var hum = game.Level.PlayerBike.GetComponentInChildren<engine_sound>()!;
        Assert.Same(game.Level.PlayerBike.GetComponent<Engine.Physics.Rigidbody>(), hum.rb);
        var spectators = scene.All<randomAnim>();
        Assert.NotEmpty(spectators);
        // A couple of frames let the spectators' animators enter a state before it is checked.
        game.Frames(2);
        foreach (var s in spectators)
        {
            Assert.NotNull(s.GetComponent<Animator>()!.CurrentState);
        }

        var bikeT = game.Level.PlayerBike.Transform;
        // Waits until the bike is 12 units past the farther of the truck and the flag. The flag's
        // target is used because the flag itself may still be moving.
        game.RunUntil(() => bikeT.Position.X > MathF.Max(truck.Transform.Position.X, flag.positionToMoveTo.X) + 12, 60);
        Assert.True(h.stopAudio);
        Assert.False(h.ads.IsPlaying);
        // Exact equality requires the fly-in to end on its target, not merely near it.
        Assert.Equal(house.positionToMoveTo, house.Transform.Position);
        Assert.Equal(flag.positionToMoveTo, flag.Transform.Position);
        Assert.True(hum.engine_AudioSrc.Pitch > 0.8f, "the hum is up to speed");

        game.RunUntil(() => RaceOutcome.Last != "none", 60);
        Assert.Equal("won", RaceOutcome.Last);
    }
}
