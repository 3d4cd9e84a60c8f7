/*
 * Checks the nitro from pickup to burnt-out gauge. A player contact with a nitro_boost adds 0.25
 * to the gauge, which nitro_manager drains by 0.0045 per physics step while the race runs, halving
 * the bike's mass and quadrupling its pedal power until the gauge is empty. Tests report contacts
 * through Contacts, so no ride to the pickup is needed. Tests that count steps use frames of 0.02
 * s, one step each.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.platform;
using PedalBridge.Game.race;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.race;

public class NitroTests
{
    /// <summary>
    /// Takes whichever pickup the scene finds first and needs the level to hold one. Tests that
    /// check a pickup after its contact keep the reference instead of searching again.
    /// </summary>
    private static nitro_boost Pickup(GameFixture game) => game.Scene.FindObjectOfType<nitro_boost>()!;

    [Theory]
    [InlineData(1, 56)]
    [InlineData(4, 223)]
    public void PickupsFromEmpty_BurnTheirSteps_ThenTheBikeIsItselfAgain(int pickups, int steps)
    {
        // One pickup, far down the road, out of reach of the ride.
        var game = new GameFixture(levelJson: GameFixture.FlatLevel(390, ", \"nitro\": [ { \"x\": 380, \"y\": 1.1 } ]"));
        var bike = game.Level.PlayerBike;
        var rb = bike.GetComponent<Rigidbody>()!;
        var kit = bike.GetComponent<KitBike>()!;
        // Read before the start, while nothing burns, as the values the bike must return to.
        float mass = rb.Mass, power = kit.PedalPower;
        game.PressStart();
        var gauge = bike.GetComponent<nitro_manager>()!.nitro_fill;
        var player = Contacts.Tagged(game, Tags.Player);
        for (int i = 0; i < pickups; i++)
        {
            // The same pickup can be taken repeatedly because no frame runs between contacts, so
            // it is still in the scene.
            Contacts.Enter(Pickup(game), player);
        }
        Assert.Equal(0.25f * pickups, gauge.Fill);

        var burning = new List<bool>();
        // The step counts are the fill divided by 0.0045, rounded up: 0.25 gives 55.6, so 56, and
        // 1 gives 222.2, so 223. The last step burns what little is left. The 20 extra frames show
        // that burning ends.
        for (int i = 0; i < steps + 20; i++)
        {
            game.World.Frame(0.02f);
            burning.Add(rb.Mass < mass);
            if (i == 10)
            {
                Assert.Equal(mass * 0.5f, rb.Mass);
                Assert.Equal(power * 4, kit.PedalPower);
                Assert.True(bike.Transform.Find("nitro_flame")!.GameObject.ActiveSelf);
            }
        }

        Assert.Equal(steps, burning.Count(b => b));
        Assert.Equal(mass, rb.Mass);
        Assert.Equal(power, kit.PedalPower);
        Assert.False(bike.Transform.Find("nitro_flame")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void FivePickups_FillTheGaugeToOneNotMore()
    {
        var game = new GameFixture(level: "classic01");
        game.Frames(1);
        var pickup = Pickup(game);
        var player = Contacts.Tagged(game, Tags.Player);
        for (int i = 0; i < 5; i++)
        {
            Contacts.Enter(pickup, player);
        }
        // Five pickups would add up to 1.25, but the gauge stops at 1. The counter still counts
        // the fifth; being static, it has to stand at 0 when this test begins.
        Assert.Equal(1f, pickup.nitro_fill.Fill);
        Assert.Equal(5, nitro_boost.coins_number);
    }

    [Fact]
    public void PickupBeforeTheStart_FillsButBurnsNothingUntilTheRaceRuns()
    {
        var game = new GameFixture(level: "classic01");
        game.Frames(1);
        var pickup = Pickup(game);
        Contacts.Enter(pickup, Contacts.Tagged(game, Tags.Player));
        // Steps run here even though the level controller would hold the clock still.
        game.World.Clock.TimeScale = 1;
        game.World.Frames(20, 0.02f);
        // With the clock running, the race state alone holds the nitro back; 20 burning steps
        // would have taken 0.09.
        Assert.Equal(0.25f, pickup.nitro_fill.Fill);

        game.Logic.strat_game();
        game.World.Frames(10, 0.02f);
        // Ten steps take 0.045, leaving 0.205.
        Assert.Equal(0.25f - 10 * 0.0045f, pickup.nitro_fill.Fill, 4);
    }

    [Theory]
    [InlineData(Tags.Bot)]
    [InlineData(Tags.Crate)]
    [InlineData("Untagged")]
    public void OtherColliders_PassThroughWithoutEffect(string tag)
    {
        var game = new GameFixture(level: "classic01");
        game.Frames(1);
        var pickup = Pickup(game);
        Contacts.Enter(pickup, Contacts.Tagged(game, tag));
        Assert.Equal(0f, pickup.nitro_fill.Fill);
        Assert.False(pickup.IsFlying);
    }

    [Fact]
    public void TakenPickup_FliesUpAndIsGoneAfterAFifthOfASecond()
    {
        var game = new GameFixture(level: "classic01");
        game.PressStart();
        var pickup = Pickup(game);
        float y = pickup.Transform.Position.Y;
        var player = Contacts.Tagged(game, Tags.Player);
        Contacts.Enter(pickup, player);
        Contacts.Enter(pickup, player);
        // A pickup already flying off still counts a second contact, hence 0.5 and not 0.25.
        Assert.Equal(0.5f, pickup.nitro_fill.Fill);
        game.Frames(6);
        Assert.True(pickup.Transform.Position.Y > y + 1);
        // Makes 14 frames in all, about 0.23 s, just past the fifth of a second.
        game.Frames(8);
        Assert.True(pickup.GameObject.IsDestroyed);
    }

    [Theory]
    // The thrust alone, with the bike's mass and pedal power held at their own values: a quicker start.
    [InlineData(true, true, 0.5f, 3f, 6f)]
    // Thrust and half the mass but no fourfold pedalling: the speed cap keeps it near the top speed.
    [InlineData(true, false, 3f, 0f, 2f)]
    // The whole nitro: the fourfold pedalling carries the bike far past the cap.
    [InlineData(false, false, 3f, 8f, 20f)]
    public void BurningGauge_PushesTheBike(bool holdPedalPower, bool holdMass, float seconds, float leastGain, float mostGain)
    {
        // Rides the same level twice, differing only in fuel, so that subtracting the speeds
        // leaves just what the nitro adds.
        float Speed(bool fuel)
        {
            var game = new GameFixture(levelJson: GameFixture.FlatLevel(390));
            var bike = game.Level.PlayerBike;
            bike.AddComponent(new HoldBike { PedalPower = holdPedalPower, Mass = holdMass });
            game.Frames(1);
            // Filled by hand after the first frame, once HoldBike has noted the bike's normal
            // values. A full gauge lasts 223 steps, about 4.5 s, so it is still burning at the end
            // of the longest ride, 3 s.
            bike.GetComponent<nitro_manager>()!.nitro_fill.Fill = fuel ? 1 : 0;
            game.PressStart();
            game.Frames((int)(seconds * 60));
            return bike.GetComponent<Rigidbody>()!.Velocity.X;
        }

        float gain = Speed(fuel: true) - Speed(fuel: false);

        Assert.InRange(gain, leastGain, mostGain);
    }

    /// <summary>Puts the bike's mass and pedal power back after every nitro step, to see the nitro's parts one by one.</summary>
    private sealed class HoldBike : Component
    {
        private float mass, power;

        public bool PedalPower { get; init; }

        public bool Mass { get; init; }

        protected internal override void Start()
        {
            // Has to be read before any nitro burns, or the halved mass would be kept as the
            // normal one.
            mass = GetComponent<Rigidbody>()!.Mass;
            power = GetComponent<KitBike>()!.PedalPower;
        }

        protected internal override void FixedUpdate()
        {
            if (Mass)
            {
                GetComponent<Rigidbody>()!.Mass = mass;
            }
            if (PedalPower)
            {
                GetComponent<KitBike>()!.PedalPower = power;
            }
        }
    }
}
