using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;
using Xunit.Abstractions;

namespace PedalBridge.Game.Tests.rider;

/// <summary>How soon a fall is over: in the water, the CRASHED banner and the restart key at once, the retry screen in its time, and riding again.</summary>
public class QuickRetryTests(ITestOutputHelper output)
{
    /// <summary>A 30-unit gap from x 100 to 130 and nothing else on the road.</summary>
    private const string GapLevel = """{ "name": "gap", "start": 0, "finish": 300, "ground": [ { "from": -20, "to": 100 }, { "from": 130, "to": 400 } ] }""";

    /// <summary>Frames from a death to the retry screen: 4 s of 1/60 s frames.</summary>
    private const int RetryFrames = 240;

    /// <summary>
    /// A bike that misses the far side is in the water within a second of the edge, and the CRASHED
    /// banner is up in that same frame; the retry screen still comes 4 s after the death, and the
    /// banner gives way to it.
    /// </summary>
    [Fact]
    public void FallIntoWater_CrashedBannerInTheFrameOfTheDeath_RetryScreenFourSecondsLater()
    {
        var game = new GameFixture();
        game.PressStart();
        int died = FramesFromTheEdgeToTheDeath(game);

        Assert.InRange(died, 1, 60);
        Assert.NotNull(Banner(game));
        Assert.Equal("CRASHED", game.Scene.Find("crash_banner_title")?.GetComponent<TextLabel>()?.Text);
        Assert.Contains("RETRY", BannerText(game));
        game.Frames(RetryFrames - 5);
        Assert.False(game.Logic.retry_canvas.ActiveSelf);
        Assert.NotNull(Banner(game));
        game.Frames(10);
        Assert.True(game.Logic.retry_canvas.ActiveSelf);
        Assert.Null(Banner(game));
        output.WriteLine($"edge to water and CRASHED banner: {died} frames; to the retry screen: {died + RetryFrames} frames");
    }

    /// <summary>
    /// The way back a player takes: R half a second after the fall reopens the level behind its start
    /// screen with its button in the focus, Space a quarter of a second later rides; well within 3 s of
    /// the edge, and nothing banked.
    /// </summary>
    [Fact]
    public void RestartKeyAtTheDeath_ThenSpace_RidesAgainWithinThreeSecondsOfTheFall_BankingNothing()
    {
        var game = new GameFixture();
        game.PressStart();
        int frames = FramesFromTheEdgeToTheDeath(game);
        Assert.True(coin.coins_number > 0, "the fallen race took no coins, so banking shows nothing");
        var fallen = game.Scene;

        game.Frames(30);
        game.Input.TapKey(Key.R);
        game.Frames(2);
        frames += 32;
        Assert.NotSame(fallen, game.Scene);
        Assert.Equal(fallen.Name, game.Scene.Name);
        Assert.True(game.Logic.start_canvas.ActiveSelf);
        Assert.False(GameLogic.gameStarted);
        Assert.Same(game.Level.StartButton, game.World.Ui.Focused);
        Assert.True(game.World.Ui.FocusVisible);
        Assert.Equal(0, game.Store.GetInt(StoreKeys.Coins));

        game.Frames(13);
        game.Input.TapKey(Key.Space);
        game.Frames(2);
        frames += 15;
        Assert.True(GameLogic.gameStarted);
        Assert.False(game.Logic.start_canvas.ActiveSelf);
        output.WriteLine($"edge to riding again (R 0.5 s after the death, Space 0.25 s after the start screen): {frames} frames");
        Assert.InRange(frames, 1, 180);
        var bike = game.Level.PlayerBike.Transform;
        game.Frames(60);
        Assert.True(bike.Position.X > 1, "the race after the restart is not under way");
    }

    /// <summary>The retry screen's button reopens the level by its name, and it opens as every level does: paused behind its start screen.</summary>
    [Fact]
    public void RetryButton_ReopensTheLevel_BehindItsStartScreen()
    {
        var game = new GameFixture(level: "classic01");
        game.PressStart();
        Contacts.Enter(game.Level.PlayerBike.GetComponent<PlayerMovement>()!, Contacts.Tagged(game, Tags.DieZone));
        game.Frames(RetryFrames + 5);
        var fallen = game.Scene;

        game.Level.RetryButton!.Click();
        game.Frames(2);

        Assert.NotSame(fallen, game.Scene);
        Assert.Equal(fallen.Name, game.Scene.Name);
        Assert.True(game.Logic.start_canvas.ActiveSelf);
        Assert.False(GameLogic.gameStarted);
        Assert.Equal(0f, game.World.Clock.TimeScale);
        Assert.Null(Banner(game));
    }

    /// <summary>The banner names the way back on the device used last; a tap on it retries, as the restart key does.</summary>
    [Theory]
    [InlineData("keys", 0, "PRESS R TO RETRY")]
    [InlineData("keys", (int)Key.T + 1, "PRESS T TO RETRY")]
    [InlineData("pad", 0, "PRESS BACK TO RETRY")]
    [InlineData("pointer", 0, "PRESS R OR TAP HERE TO RETRY")]
    public void Banner_NamesTheWayBackOfTheDeviceUsedLast_AndATapOnItRetries(string device, int restartKey, string text)
    {
        var game = new GameFixture(level: "classic01", store: s => s.SetInt(Controls.StoreKey(Control.Restart), restartKey));
        game.PressStart();
        if (device == "keys")
        {
            game.Input.TapKey(Key.Down);
        }
        else if (device == "pad")
        {
            game.Input.Held.PadConnected = true;
            game.Input.PadHeld.Add(PadButton.DpadDown);
        }
        game.Frames(2);
        game.Input.PadHeld.Clear();
        Assert.Null(Banner(game));

        Contacts.Enter(game.Level.PlayerBike.GetComponent<PlayerMovement>()!, Contacts.Tagged(game, Tags.DieZone));
        game.Frames(1);

        Assert.Equal(text, BannerText(game));
        var fallen = game.Scene;
        game.Input.Click(game.World.Ui.RectOf(Banner(game)!.GetComponent<Button>()!).Center);
        game.Frames(3);
        Assert.NotSame(fallen, game.Scene);
        Assert.True(game.Logic.start_canvas.ActiveSelf);
    }

    /// <summary>Space still pressed for the bridge as the bike falls lets the player see the crash: only R or a tap retries.</summary>
    [Fact]
    public void SpaceAfterTheDeath_DoesNotRetry()
    {
        var game = new GameFixture(level: "classic01");
        game.PressStart();
        game.Input.TapKey(Key.Down);
        game.Frames(2);
        Contacts.Enter(game.Level.PlayerBike.GetComponent<PlayerMovement>()!, Contacts.Tagged(game, Tags.DieZone));
        game.Frames(1);
        var fallen = game.Scene;

        game.Input.TapKey(Key.Space);
        game.Frames(3);
        game.Input.TapKey(Key.Enter);
        game.Frames(3);

        Assert.Same(fallen, game.Scene);
        Assert.NotNull(Banner(game));
    }

    /// <summary>A hazard after the finish still kills, but the race is decided: no banner offers a restart.</summary>
    [Fact]
    public void DeathAfterTheFinish_ShowsNoBanner()
    {
        var game = new GameFixture(level: "classic01");
        game.PressStart();
        var rider = game.Level.PlayerBike.GetComponent<PlayerMovement>()!;
        Contacts.Enter(rider, Contacts.Tagged(game, Tags.RaceEnd));
        game.Frames(1);
        Contacts.Enter(rider, Contacts.Tagged(game, Tags.DieZone));
        game.Frames(1);

        Assert.True(PlayerMovement.playerDied);
        Assert.Null(Banner(game));
    }

    /// <summary>
    /// A bike short of the far side meets the cliff below the road and dies there, as in the water,
    /// instead of hanging on the wall; a bike that reaches the edge at road height rides on.
    /// </summary>
    [Theory]
    [InlineData(-1.2f, true)]
    [InlineData(-0.6f, true)]
    [InlineData(BikeFactory.RideHeight + 0.3f, false)]
    public void FarWall_BelowTheRoadKills_AtTheRoadRidesOn(float height, bool dies)
    {
        var game = new GameFixture(levelJson: GapLevel);
        game.PressStart();
        var bike = game.Level.PlayerBike;
        var rb = bike.GetComponent<Rigidbody>()!;
        game.Frames(60);

        bike.Transform.Position = new Vector3(127, height, 0);
        rb.Velocity = new Vector3(12, 0, 0);
        game.Frames(30);

        Assert.Equal(dies, PlayerMovement.playerDied);
        if (dies)
        {
            Assert.True(bike.Transform.Position.X < 130.5f, "the dead bike went on through the wall");
            game.Frames(RetryFrames + 2);
            Assert.True(game.Logic.retry_canvas.ActiveSelf);
        }
        else
        {
            Assert.True(bike.Transform.Position.X > 131, "the bike did not ride on over the edge");
        }
    }

    /// <summary>Rides level 1 without holding from its first gap's near edge into the water; the frames it took.</summary>
    private static int FramesFromTheEdgeToTheDeath(GameFixture game)
    {
        var bike = game.Level.PlayerBike.Transform;
        float edge = game.Level.Level.Gaps.First().From;
        game.RunUntil(() => bike.Position.X > edge, 30);
        int frames = 0;
        while (!PlayerMovement.playerDied)
        {
            game.Frames(1);
            frames++;
            Assert.True(frames < 300, "no death within 5 s of the edge");
        }
        return frames;
    }

    private static GameObject? Banner(GameFixture game) => game.Scene.Find("crash_banner");

    private static string? BannerText(GameFixture game) => game.Scene.Find("crash_banner_text")?.GetComponent<TextLabel>()?.Text;
}
