using System.Numerics;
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
        for (int i = 0; i < 60 * 7; i++)
        {
            game.Frames(1);
            if (!rider.bc.Crashed)
            {
                resets.Add(game.World.Clock.Time);
                rider.bc.Crashed = true;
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
        float top = MathF.Sqrt(rider.topVelocity);

        game.Frames((int)(60 * 6.9f));
        float fullEffort = rider.rb.Velocity.X;
        game.Frames(60 * 7);
        float ninetyPercent = rider.rb.Velocity.X;

        Assert.InRange(fullEffort, top - 0.3f, top + 0.1f);
        Assert.True(ninetyPercent < fullEffort - 0.4f, $"cruise {fullEffort} under full effort, {ninetyPercent} under nine tenths");
    }
}
