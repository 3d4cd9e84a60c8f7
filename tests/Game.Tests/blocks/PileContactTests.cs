using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.blocks;

/// <summary>
/// The pile on a riding bike in level 1: what its blocks touch, through the physics, reaches the rider
/// as the bike's own touch would, and only where a block really is.
/// </summary>
public class PileContactTests
{
    private const int PileSize = 8;

    public enum Outcome
    {
        Nothing,
        Died,
        Finished,
        ChainSoundOnly,
        TopBlockSunk,
    }

    /// <summary>
    /// A started race with <see cref="PileSize"/> blocks on the pile and a thin volume tagged
    /// <paramref name="tag"/> ahead of the bike, <paramref name="aboveTop"/> units above the top block's
    /// centre and clear of the bike's own box.
    /// </summary>
    private static (GameFixture Game, List<CubeManager> Pile, GameObject Volume) Ride(string tag, float aboveTop, bool sink = false)
    {
        var game = new GameFixture();
        game.PressStart();
        var bike = game.Level.PlayerBike;
        var pile = new List<CubeManager>();
        for (int i = 0; i < PileSize; i++)
        {
            var b = game.Scene.Instantiate(BlockBuilder.Template, new Vector3(bike.Transform.Position.X, -500, 0), Quaternion.Identity).GetComponent<CubeManager>()!;
            b.pickUp();
            pile.Add(b);
        }
        var top = bike.Transform.Position + new Vector3(0, CubeManager.PileStep * PileSize + aboveTop, 0);
        var volume = game.Scene.CreateObject("volume", top + new Vector3(8, 0, 0));
        volume.Tag = tag;
        volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.6f, 0.05f, 6) });
        if (sink)
        {
            volume.AddComponent(new Sink());
        }
        return (game, pile, volume);
    }

    [Theory]
    [InlineData(Tags.DieZone, 0f, false, Outcome.Died)]
    [InlineData(Tags.DieZone, 0.3f, false, Outcome.Nothing)]
    [InlineData(Tags.RaceEnd, 0f, false, Outcome.Finished)]
    [InlineData(Tags.Coin, 0f, false, Outcome.ChainSoundOnly)]
    [InlineData(Tags.Coin, 0.3f, false, Outcome.Nothing)]
    [InlineData(Tags.Ground, 0f, true, Outcome.TopBlockSunk)]
    public void PileBlock_TouchingAVolume_ActsOnTheRider(string tag, float aboveTop, bool sink, Outcome expected)
    {
        var (game, pile, volume) = Ride(tag, aboveTop, sink);
        var chain = game.Level.PlayerBike.GetComponent<coin_manager>()!;
        float chainBefore = chain.start_time;
        int coinsBefore = coin.coins_number;
        float bikeStart = game.Level.PlayerBike.Transform.Position.X;

        // A finish holds the bike on the line, short of the far side.
        game.RunUntil(() => GameLogic.level_succeded || game.Level.PlayerBike.Transform.Position.X > volume.Transform.Position.X + 3, 5);

        var seen = PlayerMovement.playerDied ? Outcome.Died
            : GameLogic.level_succeded ? Outcome.Finished
            : pile[^1].GameObject.IsDestroyed ? Outcome.TopBlockSunk
            : chain.start_time != chainBefore ? Outcome.ChainSoundOnly
            : Outcome.Nothing;
        Assert.Equal(expected, seen);
        // Blocks carry no tag: a coin they pass through counts nothing.
        Assert.Equal(coinsBefore, coin.coins_number);
        Assert.True(game.Level.PlayerBike.Transform.Position.X > bikeStart);
        if (expected == Outcome.TopBlockSunk)
        {
            Assert.All(pile.SkipLast(1), b => Assert.False(b.GameObject.IsDestroyed));
        }
    }

    [Fact]
    public void Pile_IsOneShapeOnTheBike_AndEachBlockKeepsItsPlace()
    {
        var (game, pile, _) = Ride(Tags.Ground, 50);
        game.Frames(30);
        var bike = game.Level.PlayerBike;
        var rb = bike.GetComponent<Rigidbody>()!;

        // The bike's own box and the pile's one box.
        Assert.Equal(2, rb.Body!.Shapes.Count);
        for (int i = 0; i < pile.Count; i++)
        {
            var block = pile[i];
            Assert.Equal(rb, block.GetComponent<BoxCollider>()!.AttachedRigidbody);
            Assert.True(block.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.Equal(new Vector3(0, CubeManager.PileStep * (i + 1), -1), block.Transform.LocalPosition);
        }
    }
}
