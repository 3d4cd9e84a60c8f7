/*
 * Tests what a coin does when touched and how the count reaches the bank. Contacts are handed
 * straight to the components, so no test has to ride up to a coin. Two components share the work:
 * coin keeps the count and flies off, while coin_manager on the player's bike sets the pitch of
 * the pickup sound. The count and the flags for death and winning are static and outlive a scene,
 * so tests set them by hand, mostly once the game is running.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.shop;

public class CoinTests
{
    /// <summary>
    /// Needs a level with at least one coin; on a flat level the search finds null.
    /// </summary>
    private static coin FirstCoin(GameFixture game) => game.Scene.FindObjectOfType<coin>()!;

    [Fact]
    public void EveryCoinStart_CopiesTheBankedBalance()
    {
        // A leftover from an earlier run, which the coins' start must replace with the stored 40.
        coin.coins_number = 999;
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 40));
        game.Frames(1);
        Assert.Equal(40, coin.coins_number);
    }

    [Fact]
    public void BikeAndCrateThroughOneCoin_CountTwo_AndTheCoinFliesOffAndGoes()
    {
        var game = new GameFixture();
        game.PressStart();
        var c = FirstCoin(game);

        // The bike and the crate add one each and the bot adds nothing, which makes 2.
        Contacts.Enter(c, Contacts.Tagged(game, Tags.Player));
        Contacts.Enter(c, Contacts.Tagged(game, Tags.Crate));
        Contacts.Enter(c, Contacts.Tagged(game, Tags.Bot));

        Assert.Equal(2, coin.coins_number);
        Assert.True(c.start_fly);
        // The soft shadow on the road stays behind, hidden, as the coin flies off.
        Assert.False(c.shadow!.ActiveSelf);
        var before = Vector3.Distance(c.Transform.Position, c.target!.Position);
        // After 6 frames, 0.1 s, the coin is nearer its target; after 14 in all, about 0.23 s, it
        // is destroyed.
        game.Frames(6);
        Assert.True(Vector3.Distance(c.Transform.Position, c.target.Position) < before);
        game.Frames(8);
        Assert.True(c.GameObject.IsDestroyed);
    }

    [Fact]
    public void LyingCoin_SpinsItsModel_ButNotItsTrigger()
    {
        var game = new GameFixture();
        game.PressStart();
        var c = FirstCoin(game);
        var still = c.Transform.Rotation;
        var model = c.model!;
        var placed = model.Rotation;
        // The resolver gives the matrix the model is drawn with, which can differ from its
        // transform. Begin is called again after the frames, before the second reading.
        var poses = new PoseResolver();
        poses.Begin(c.Scene);
        var start = Quaternion.CreateFromRotationMatrix(poses.WorldMatrix(model));

        game.Frames(60);
        poses.Begin(c.Scene);
        var drawn = Quaternion.CreateFromRotationMatrix(poses.WorldMatrix(model));

        // 100 degrees a second about the coin's own forward axis, as drawn.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, drawn)), 0f, 1f)) * 180 / MathF.PI;
        // The dot product of two rotations is the cosine of half the angle between them. Its sign
        // is dropped because q and -q are the same rotation, and the clamp keeps a rounding error
        // above 1 from making Acos return NaN. Sixty frames are one second, hence 100 degrees.
        Assert.Equal(100f, turned, 0.5f);
        // A turn about its own forward axis leaves that axis where it was.
        Assert.True(Vector3.Distance(Vector3.Transform(Rotations.Forward, start), Vector3.Transform(Rotations.Forward, drawn)) < 1e-3f);
        // Neither the trigger nor the model's transform turns: only the drawing does.
        Assert.Equal(still, c.Transform.Rotation);
        Assert.Equal(placed, model.Rotation);
    }

    [Fact]
    public void DeadRider_CountsNoCoin()
    {
        var game = new GameFixture();
        game.PressStart();
        PlayerMovement.playerDied = true;
        Contacts.Enter(FirstCoin(game), Contacts.Tagged(game, Tags.Player));
        Assert.Equal(0, coin.coins_number);
    }

    /// <summary>
    /// The pitch starts at 1 and rises by 0.01 for each coin within a second of the last, exactly
    /// 1.0 s included: gaps of 0.5 and 1.0 give 1.02. A longer gap sets it back to 1, so 2.0 and
    /// then 1.0 give 1.01.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 1.0f }, 1.02f)]
    [InlineData(new[] { 2.0f, 1.0f }, 1.01f)]
    [InlineData(new[] { 0.5f, 1.01f }, 1.0f)]
    [InlineData(new[] { 2.0f, 0.2f, 0.2f, 0.2f }, 1.03f)]
    public void ChainSound_RisesWithinASecondAndRestartsAfter(float[] gaps, float lastPitch)
    {
        var game = new GameFixture();
        game.PressStart();
        var chain = game.Level.PlayerBike.GetComponent<coin_manager>()!;
        var coinCollider = Contacts.Tagged(game, Tags.Coin);
        foreach (var gap in gaps)
        {
            // The last coin came exactly this long ago.
            chain.start_time = (float)game.World.Clock.Time - gap;
            Contacts.Enter(chain, coinCollider);
        }

        Assert.Equal(lastPitch, chain.new_pitch, 4);
        // Searched by clip name and pitch, as other sounds may be playing as well.
        Assert.Contains(game.World.Audio.Playing, s => s.Clip?.Name == "coin" && MathF.Abs(s.Pitch - lastPitch) < 1e-4f);
    }

    /// <summary>
    /// Unlike the count, which stops at death, the sound comes from coin_manager and does not
    /// depend on the rider being alive.
    /// </summary>
    [Fact]
    public void ChainSound_PlaysAfterDeathToo()
    {
        var game = new GameFixture();
        game.PressStart();
        PlayerMovement.playerDied = true;
        var chain = game.Level.PlayerBike.GetComponent<coin_manager>()!;
        Contacts.Enter(chain, Contacts.Tagged(game, Tags.Coin));
        Assert.Contains(game.World.Audio.Playing, s => s.Clip?.Name == "coin");
    }

    [Fact]
    public void ChainSound_RunsOnTheGameClock_SoAPauseDoesNotBreakIt()
    {
        var game = new GameFixture();
        game.PressStart();
        var chain = game.Level.PlayerBike.GetComponent<coin_manager>()!;
        var coinCollider = Contacts.Tagged(game, Tags.Coin);
        game.Frames(90);
        Contacts.Enter(chain, coinCollider);
        float first = chain.new_pitch;

        game.World.Clock.TimeScale = 0;
        // 300 frames pass with the clock stopped, so only the 6 frames after it count: a gap of
        // 0.1 s, and the chain goes on. Measured in real frames it would be over 5 s and the pitch
        // would restart.
        game.Frames(60 * 5);
        game.World.Clock.TimeScale = 1;
        game.Frames(6);
        Contacts.Enter(chain, coinCollider);

        Assert.Equal(first + 0.01f, chain.new_pitch, 4);
    }

    [Fact]
    public void LevelWithoutCoins_StartsTheCountAtTheBankedBalance_WhateverTheLastRunLeft()
    {
        // With no coin in the level, no coin's start can copy the balance, so the level itself has
        // to reset the count on retry.
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 40), levelJson: GameFixture.FlatLevel());
        Assert.Null(game.Scene.FindObjectOfType<coin>());
        // The last run picked up coins and was never banked.
        coin.coins_number = 55;
        game.Logic.retry_btn();
        game.Frames(1);
        Assert.Equal(40, coin.coins_number);

        GameLogic.won = true;
        GameLogic.level_succeded = true;
        game.Frames(1);
        // The panel shows what this run earned, the count less the banked balance: 40 - 40. Had
        // the 55 survived the retry, it would show +15 and the shop would bank 55.
        Assert.Equal("+0", game.Logic.end_canvas_coins.Text);
        game.Logic.open_shop();
        game.Frames(1);
        Assert.Equal(40, game.Store.GetInt(StoreKeys.Coins));
    }
}
