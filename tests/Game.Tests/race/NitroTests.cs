using PedalBridge.Engine.Physics;
using PedalBridge.Game.platform;
using PedalBridge.Game.race;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.race;

public class NitroTests
{
    private static nitro_boost Pickup(GameFixture game) => game.Scene.FindObjectOfType<nitro_boost>()!;

    [Fact]
    public void OnePickupFromEmpty_Burns56Steps_ThenTheBikeIsItselfAgain()
    {
        var game = new GameFixture(level: "classic01");
        var bike = game.Level.PlayerBike;
        var rb = bike.GetComponent<Rigidbody>()!;
        var kit = bike.GetComponent<KitBike>()!;
        float mass = rb.Mass, power = kit.PedalPower;
        game.PressStart();
        var gauge = bike.GetComponent<nitro_manager>()!.nitro_fill;
        Contacts.Enter(Pickup(game), Contacts.Tagged(game, Tags.Player));
        Assert.Equal(0.25f, gauge.Fill);

        var burning = new List<bool>();
        for (int i = 0; i < 60; i++)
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

        Assert.Equal(56, burning.Count(b => b));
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
        Assert.Equal(0.25f, pickup.nitro_fill.Fill);

        game.Logic.strat_game();
        game.World.Frames(10, 0.02f);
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
        Assert.Equal(0.5f, pickup.nitro_fill.Fill);
        game.Frames(6);
        Assert.True(pickup.Transform.Position.Y > y + 1);
        game.Frames(8);
        Assert.True(pickup.GameObject.IsDestroyed);
    }
}
