/*
 * Exercises PlayerMovement's drive step on a started race: the speed cap, the stall check,
 * pedalling and the turn back to the course. Most of the single-step tests run a zero-length
 * frame, force a velocity or pose, then run one 0.02 s frame and read the result. Speeds in the
 * rules are squared, both in the static currentSpeed and in topVelocity, so limits compare with x²
 * + y² and not with the speed itself.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.Tests.rider;

public class DriveStepTests
{
    private static (GameFixture Game, PlayerMovement Rider) Riding()
    {
        var game = new GameFixture();
        game.PressStart();
        return (game, game.Level.PlayerBike.GetComponent<PlayerMovement>()!);
    }

    [Fact]
    public void CurrentSpeed_IsTheSquaredSpeed()
    {
        var (game, rider) = Riding();
        // Runs a frame without advancing time, so the velocity set next is what the following 0.02
        // s step starts from.
        game.World.Frame(0);
        rider.rb.Velocity = new Vector3(10, 0, 0);

        game.World.Frame(0.02f);

        Assert.Equal(100f, PlayerMovement.currentSpeed, 2);
    }

    [Fact]
    public void SpeedCap_DampsOnePercentPerStepAboveTopVelocity()
    {
        float After(int topVelocity)
        {
            var (game, rider) = Riding();
            rider.topVelocity = topVelocity;
            game.World.Frame(0);
            rider.rb.Velocity = new Vector3(25, 0, 0);
            game.World.Frame(0.02f);
            return rider.rb.Velocity.X;
        }

        // 25² = 625 lies above 400 but below 100000, so only the first run is damped. One percent
        // of 25 is the 0.25 expected; taking the difference cancels whatever else acts on both
        // bikes.
        float capped = After(400);
        float free = After(100000);

        Assert.Equal(0.25f, free - capped, 2);
    }

    [Fact]
    public void StalledBike_IsStoodUpAboutEveryTwoSeconds()
    {
        var (game, rider) = Riding();
        // Pinned in place: the squared speed stays below 2 for good.
        rider.rb.Constraints = RigidbodyConstraints.FreezeAll;
        var resets = new List<double>();
        rider.bc.Crashed = true;
        // Seven seconds leave room for resets near 2, 4 and 6 s, while a fourth would fall near 8
        // s.
        for (int i = 0; i < 60 * 7; i++)
        {
            game.Frames(1);
            if (!rider.bc.Crashed)
            {
                resets.Add(game.World.Clock.Time);
                rider.bc.Crashed = true;
                // Pinned again after each reset, so the bike can't roll away and the next interval
                // is again a pure stall.
                rider.rb.Constraints = RigidbodyConstraints.FreezeAll;
            }
        }

        Assert.Equal(3, resets.Count);
        Assert.InRange(resets[0], 1.9, 2.2);
        Assert.InRange(resets[1] - resets[0], 1.9, 2.1);
        Assert.InRange(resets[2] - resets[1], 1.9, 2.1);
    }

    [Fact]
    public void RidingBike_PedalsAlongTheCourse_AndReachesCruise()
    {
        var (game, rider) = Riding();
        game.Frames(60 * 4);
        var v = rider.rb.Velocity;
        Assert.InRange(v.X, 15, 21);
        Assert.InRange(MathF.Abs(v.Z), 0, 0.01f);
        Assert.Equal(1f, rider.outsideControls.Forward);
    }

    [Fact]
    public void PedalStepSevenSecondsIn_LowersTheCruise_AndTheCapHoldsTheTop()
    {
        var game = new GameFixture(levelJson: GameFixture.FlatLevel(390));
        game.PressStart();
        var rider = game.Level.PlayerBike.GetComponent<PlayerMovement>()!;
        // topVelocity is held against the squared speed, so the real top speed is its root: 400
        // would mean 20.
        float top = MathF.Sqrt(rider.topVelocity);

        // Samples just before the pedal step at seven seconds; the next sample comes seven seconds
        // later, when the speed has had time to settle lower.
        game.Frames((int)(60 * 6.9f));
        float fullEffort = rider.rb.Velocity.X;
        game.Frames(60 * 7);
        float ninetyPercent = rider.rb.Velocity.X;

        Assert.InRange(fullEffort, top - 0.3f, top + 0.1f);
        Assert.True(ninetyPercent < fullEffort - 0.4f, $"cruise {fullEffort} under full effort, {ninetyPercent} under nine tenths");
    }

    [Theory]
    // Squared speed 1 + 0.999²: just below 2, a stall.
    [InlineData(0.999f, true)]
    // Squared speed exactly 2: not a stall.
    [InlineData(1f, false)]
    public void StallCheck_CountsSquaredSpeedsBelowTwoOnly(float vy, bool stalled)
    {
        var (game, rider) = Riding();
        game.World.Frame(0);
        rider.rb.Velocity = new Vector3(1, vy, 0);

        game.World.Frame(0.02f);
        Assert.Equal(stalled, rider.checking);

        // The check itself, two seconds on, draws the line at the same place.
        rider.bc.Crashed = true;
        // Sets the static speed and calls the check directly instead of waiting for it: 1 + 0.998
        // = 1.998 clears Crashed, while exactly 2 leaves it set.
        PlayerMovement.currentSpeed = 1 + vy * vy;
        rider.secondCheck();
        Assert.Equal(stalled, !rider.bc.Crashed);
    }

    [Theory]
    // Over the road the bike is turned back to face the course ...
    [InlineData(20f, 90f)]
    // ... and over a gap, where the ray finds no road, it keeps the heading it has.
    [InlineData(165f, 60f)]
    public void BikeTurnedOffTheCourse_IsTurnedBackOverTheRoad(float x, float yawAfter)
    {
        // The road is missing from 150 to 180, so x = 165 is mid-gap and x = 20 is on solid
        // ground.
        var game = new GameFixture(levelJson: """{ "name": "gap", "start": 0, "finish": 300, "ground": [ { "from": -20, "to": 150 }, { "from": 180, "to": 400 } ] }""");
        game.PressStart();
        var rider = game.Level.PlayerBike.GetComponent<PlayerMovement>()!;
        game.World.Frame(0);
        rider.rb.Position = new Vector3(x, rider.rb.Position.Y, 0);
        // The course runs along +x, which is yaw 90; a yaw of 60 is therefore 30° off it.
        rider.Transform.Rotation = Rotations.FromEuler(0, 60, 0);

        game.World.Frame(0.02f);

        Assert.Equal(yawAfter, rider.Transform.EulerAngles.Y, 1);
    }
}
