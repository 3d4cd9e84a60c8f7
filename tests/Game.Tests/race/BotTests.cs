/*
 * Checks how a bycle_bot rides: which waypoint it picks, how hard it pushes, and what ends its
 * ride. Most tests build one bot on a KitFixture bike through the Bot helper, let time pass, then
 * hand it contacts through Contacts instead of steering it into things. The hub's Forward is
 * shared by the riders, so a bot that ends its ride zeroes the pedal input for the others too. The
 * bot draws its push during its first frame, so a test that wants a certain push must set it after
 * that.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.content;
using PedalBridge.Game.race;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;
using PedalBridge.Game.Tests.platform;

namespace PedalBridge.Game.Tests.race;

public class BotTests
{
    /// <summary>A kit bike at the origin with a bot on it, waypoints at the given x, the level's drag; started.</summary>
    private static (KitFixture Kit, bycle_bot Bot) Bot(int seed = 1, params float[] waypointXs)
    {
        var kit = new KitFixture(groundLength: 3000);
        // Must precede the first frame, because the bot draws its random push while starting; a
        // later seed would not affect it.
        kit.World.Random.Reseed(seed);
        var scene = kit.World.ActiveScene!;
        var go = kit.Bike.GameObject;
        go.Tag = Tags.Bot;
        LevelBuilder.SetBotRide(kit.Bike);
        var waypoints = new List<Transform>();
        foreach (var x in waypointXs)
        {
            waypoints.Add(scene.CreateObject("waypoint", new Vector3(x, 0, 0)).Transform);
        }
        var bot = go.AddComponent(new bycle_bot { wayPointsList = waypoints, crash_sounds = SoundBank.Crashes, outsideControls = kit.Hub, bmx = kit.Bike });
        // Runs the bot's start, so callers receive it with its waypoint, push and pedal input
        // already set.
        kit.World.Frame(KitFixture.Frame);
        return (kit, bot);
    }

    private static Collider Tagged(Scene scene, string tag)
    {
        // The probe lies 50 units below the course, out of the bike's reach, so the only contact
        // is the one a test reports itself.
        var o = scene.CreateObject(tag + "_probe", new Vector3(0, -50, 0));
        o.Tag = tag;
        return o.AddComponent(new BoxCollider { IsTrigger = true });
    }

    private static bool CrashSoundPlaying(GameWorld world, out float volume)
    {
        foreach (var s in world.Audio.Playing)
        {
            // A source without a clip gives null here and is passed over. The volume returned is
            // that of the first match, and the 0 set when nothing matches means something only
            // together with the false result.
            if (s.Clip?.Name.StartsWith("crash", StringComparison.Ordinal) == true)
            {
                volume = s.Volume;
                return true;
            }
        }
        volume = 0;
        return false;
    }

    /// <summary>
    /// In the last case the bike's height matters: a waypoint at x 1000 is √(1000² + 0.9²) ≈
    /// 1000.0004 units away, just beyond the limit.
    /// </summary>
    [Theory]
    // Bot at x 0 (its centre is at y 0.9): the waypoint after the nearest one is picked.
    [InlineData(new[] { -20f, 5f, 30f }, 2)]
    [InlineData(new[] { 5f, 30f, 60f }, 1)]
    // Two at the same distance: the earlier counts as nearest.
    [InlineData(new[] { -10f, 10f, 40f }, 1)]
    // Nothing within 1000 units: index 1.
    [InlineData(new[] { 1000f, 1500f, 2000f }, 1)]
    public void Start_HeadsForTheWaypointAfterTheNearest(float[] waypoints, int expected)
    {
        var (_, bot) = Bot(1, waypoints);

        Assert.Equal(expected, bot.wayPointNumber);
        Assert.Same(bot.wayPointsList[expected], bot.currentWaypoint);
    }

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 3f })]
    [InlineData(new[] { -40f, 2f })]
    public void Start_WithNoWaypointAfterTheNearest_RidesWithoutOne(float[] waypoints)
    {
        var (kit, bot) = Bot(1, waypoints);

        Assert.Null(bot.currentWaypoint);
        // The number is still the nearest index plus one, even when it points past the list: for
        // -40 and 2 the nearest is index 1, giving 2, the list's length. An empty list gives 1, as
        // if index 0 had been nearest.
        Assert.Equal(waypoints.Length == 0 ? 1 : waypoints.Length, bot.wayPointNumber);
        kit.Seconds(2);
        Assert.True(kit.Position.X > 5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Start_FullPedalInput_AndAWholePushFrom110To299(int seed)
    {
        var (kit, bot) = Bot(seed, 0, 20, 40);

        Assert.Equal(1f, kit.Hub.Forward);
        Assert.InRange(bot.speed, 110, 299);
        // A number equal to its own floor has no fraction, so this is the check that the push is
        // whole.
        Assert.Equal(MathF.Floor(bot.speed), bot.speed);
    }

    [Fact]
    public void Start_PushStrengthsDifferBetweenBots()
    {
        var seen = new HashSet<float>();
        for (int seed = 1; seed <= 6; seed++)
        {
            seen.Add(Bot(seed, 0, 20).Bot.speed);
        }
        // Two seeds may draw the same push by chance, so four different values out of six are
        // enough.
        Assert.True(seen.Count >= 4, $"only {seen.Count} different pushes from 6 seeds");
    }

    [Theory]
    [InlineData(110)]
    [InlineData(299)]
    public void Ride_LevelDragHoldsCruisingSpeedNearThePlayers(int push)
    {
        var (kit, bot) = Bot(1, 0, 20);
        // Replaces the drawn push with one end of its range; speeds for the pushes between should
        // lie between these two results.
        bot.speed = push;

        kit.Seconds(25);
        float settled = kit.Body.Velocity.X;
        kit.Seconds(5);

        // The body needs time to reach the speed where drag balances push and pedalling. The
        // second reading, 5 s later, shows that it has levelled off and is not just passing
        // through the range.
        Assert.InRange(settled, 13f, 30f);
        Assert.True(MathF.Abs(kit.Body.Velocity.X - settled) < 1f, $"still changing: {settled} then {kit.Body.Velocity.X}");
    }

    [Theory]
    [InlineData(90f)]
    // Turned across the course, the push still runs along world +x.
    [InlineData(0f)]
    public void Push_IsAnAccelerationOfSpeedTimesFrameTimeAlongX(float yaw)
    {
        var (kit, bot) = Bot(1, 0, 20);
        // In the air and unpowered, only the push moves the body.
        kit.Body.UseGravity = false;
        // Drag would take away part of each step's gain, and the height of 50 set next keeps the
        // wheels off the ground; either would spoil the exact sum below.
        kit.Body.Drag = 0;
        kit.Body.Transform.Position = new Vector3(0, 50, 0);
        kit.Body.Transform.Rotation = Rotations.FromEuler(0, yaw, 0);
        kit.Hub.Forward = 0;
        bot.speed = 200;
        kit.World.Frames(10, 0.02f);
        var before = kit.Body.Velocity;

        kit.World.Frames(50, 0.02f);

        // 50 frames of 0.02 s, each adding 200 × 0.02 of acceleration for one 0.02 s step.
        Assert.Equal(50 * 200 * 0.02f * 0.02f, kit.Body.Velocity.X - before.X, 3);
        // At yaw 0 the bike faces along z, so a push that followed its heading would show up here
        // instead of in X. The expected gain in X is 4 units/s for both headings.
        Assert.Equal(before.Z, kit.Body.Velocity.Z, 4);
    }

    /// <summary>
    /// Meeting the player is the only ending here with a sound. An explosive does nothing as a
    /// trigger, since it acts through a solid collision, tested further down.
    /// </summary>
    [Theory]
    [InlineData(Tags.RaceEnd, true, false)]
    [InlineData(Tags.DieZone, true, false)]
    [InlineData(Tags.Bot, true, false)]
    [InlineData(Tags.Enemy, true, false)]
    [InlineData(Tags.Player, true, true)]
    [InlineData(Tags.Coin, false, false)]
    [InlineData(Tags.Tnt, false, false)]
    [InlineData("Untagged", false, false)]
    public void TriggerEnter_TagDecidesWhetherTheRideEnds(string tag, bool ends, bool sound)
    {
        var (kit, bot) = Bot(1, 0, 20);
        var push = bot.speed;
        kit.Seconds(1);

        Contacts.Enter(bot, Tagged(kit.World.ActiveScene!, tag));

        Assert.Equal(ends, kit.Bike.Crashed);
        Assert.Equal(ends ? 0f : push, bot.speed);
        Assert.Equal(!ends, bot.Enabled);
        // Masking leaves just the rotation locks: a riding bot has all of them, and an ended one
        // has none, which is what lets the bike topple.
        Assert.Equal(ends ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeRotation, kit.Body.Constraints & RigidbodyConstraints.FreezeRotation);
        if (ends)
        {
            Assert.Equal(0f, kit.Hub.Forward);
        }
        Assert.Equal(sound, CrashSoundPlaying(kit.World, out float volume));
        if (sound)
        {
            Assert.Equal(0.02f, volume);
            // The sound outlives the bot's disabling but is over within 1.1 s, so it does not
            // loop.
            kit.Seconds(1.1f);
            Assert.False(CrashSoundPlaying(kit.World, out _));
        }
    }

    /// <summary>
    /// The reverse of the trigger cases: here the explosive ends the ride, while the die zone and
    /// the player, which end it as triggers, do nothing.
    /// </summary>
    [Theory]
    [InlineData(Tags.Tnt, true)]
    [InlineData(Tags.DieZone, false)]
    [InlineData(Tags.Player, false)]
    public void Collision_OnlyAnExplosiveEndsTheRide_Silently(string tag, bool ends)
    {
        var (kit, bot) = Bot(1, 0, 20);

        Contacts.Collide(bot, Tagged(kit.World.ActiveScene!, tag));

        Assert.Equal(ends, kit.Bike.Crashed);
        Assert.Equal(!ends, bot.Enabled);
        Assert.False(CrashSoundPlaying(kit.World, out _));
    }

    [Fact]
    public void EndedBot_NoLongerPushes_AndFallsOver()
    {
        var (kit, bot) = Bot(1, 0, 20);
        kit.Seconds(4);
        Contacts.Enter(bot, Tagged(kit.World.ActiveScene!, Tags.DieZone));
        // The player's next step would write the shared input back; here nobody does.
        kit.Seconds(4);
        float x = kit.Position.X;

        kit.Seconds(3);

        Assert.True(MathF.Abs(kit.Position.X - x) < 0.5f, $"still moving: {x} then {kit.Position.X}");
        // Signed turns an angle such as 350 into -10, so a slight lean the other way is not taken
        // for a fall. Tipping sideways or lengthways both count.
        Assert.True(MathF.Abs(KitFixture.Signed(kit.Euler.Z)) > 45 || MathF.Abs(KitFixture.Signed(kit.Euler.X)) > 45, $"still upright: {kit.Euler}");
    }

    [Fact]
    public void CrashedFromElsewhere_StopsThePushButNotTheRide()
    {
        var (kit, bot) = Bot(1, 0, 20);
        var push = bot.speed;
        kit.Seconds(2);

        // Only the bike is marked as crashed, so the bot keeps its speed and stays enabled, yet
        // its push no longer moves the body. Forward is zeroed as well, so that pedalling cannot
        // hide this.
        kit.Bike.Crashed = true;
        kit.Hub.Forward = 0;
        kit.Seconds(4);
        float x = kit.Position.X;
        kit.Seconds(2);

        Assert.Equal(push, bot.speed);
        Assert.True(bot.Enabled);
        Assert.True(MathF.Abs(kit.Position.X - x) < 0.5f, $"still pushed: {x} then {kit.Position.X}");
    }

    [Fact]
    public void TwoBotsInOneLane_TheFasterRunsIntoTheSlower_AndBothStop()
    {
        var kit = new KitFixture(groundLength: 3000);
        var scene = kit.World.ActiveScene!;
        // The fixture's own bike stands at x 0 in the same lane and would otherwise join in.
        kit.Bike.GameObject.SetActive(false);
        var front = MakeBot(scene, kit, "bot_front", 40, 110);
        var back = MakeBot(scene, kit, "bot_back", 10, 299);

        // The loop allows up to 40 s for the faster bot to close the 30 units, and stops early
        // once both have ended.
        for (int i = 0; i < 60 * 40 && (front.Enabled || back.Enabled); i++)
        {
            // Written before each frame, because the first bot to end sets the shared input to 0,
            // which would leave the other without pedalling.
            kit.Hub.Forward = 1;
            kit.World.Frame(KitFixture.Frame);
        }

        Assert.False(front.Enabled);
        Assert.False(back.Enabled);
        Assert.False(CrashSoundPlaying(kit.World, out _));
    }

    [Fact]
    public void AfterThePlayersDeath_TheSharedPedalInputStaysZero_AndBotsPushOn()
    {
        var game = new GameFixture(levelJson: GameFixture.FlatLevel(390, """, "bots": [ { "x": 30, "z": 1 } ]"""));
        game.PressStart();
        var hub = PedalBridge.Game.platform.ControlHub.Find(game.Scene)!;
        var bot = game.Scene.FindObjectOfType<bycle_bot>()!;
        var botBody = bot.GetComponent<Rigidbody>()!;
        game.Frames(120);
        Assert.True(hub.Forward > 0);

        // The die zone contact goes to the player's own component, so the bot is affected only
        // through the shared hub.
        Contacts.Enter(game.Level.PlayerBike.GetComponent<PedalBridge.Game.rider.PlayerMovement>()!, Contacts.Tagged(game, Tags.DieZone));
        float hubMost = 0;
        for (int i = 0; i < 180; i++)
        {
            game.Frames(1);
            // Keeps the highest value over the 180 frames, so even a single frame of restored
            // input would fail the test.
            hubMost = MathF.Max(hubMost, hub.Forward);
        }

        Assert.Equal(0f, hubMost);
        Assert.True(bot.Enabled);
        Assert.True(bot.speed > 0);
        // Coasting without its push the bot would be down to about 4 units/s by now.
        Assert.True(botBody.Velocity.X > 6f, $"bot slowed to {botBody.Velocity.X}");
    }

    private static bycle_bot MakeBot(Scene scene, KitFixture kit, string name, float x, int push)
    {
        var bike = PedalBridge.Game.platform.KitBike.CreateBike(scene, name, new Vector3(x, 0.9f, 0));
        bike.GameObject.Tag = Tags.Bot;
        LevelBuilder.SetBotRide(bike);
        LevelBuilder.AddBotTrigger(bike.GameObject);
        var bot = bike.GameObject.AddComponent(new bycle_bot { outsideControls = kit.Hub, bmx = bike, crash_sounds = SoundBank.Crashes });
        // This value lasts only until the bot's start draws its own; PushOverride then puts the
        // chosen one back.
        bot.speed = push;
        bike.GameObject.AddComponent(new PushOverride { Bot = bot, Push = push });
        return bot;
    }

    /// <summary>Puts a chosen push back after the bot's own start has drawn one.</summary>
    private sealed class PushOverride : Component
    {
        public bycle_bot Bot { get; init; } = null!;

        public int Push { get; init; }

        protected internal override void Update()
        {
            // A bot whose ride has already ended has speed 0 and must not be set going again.
            if (Bot.speed != 0)
            {
                Bot.speed = Push;
            }
            // Disabling itself after one update leaves the bot free to drop its speed to 0 when it
            // crashes.
            Enabled = false;
        }
    }
}
