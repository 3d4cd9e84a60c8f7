/*
 * Checks how the bridge layer turns the player's pile into a bridge while the pointer or the space
 * key is held. A test builds a BlockFixture, stacks blocks, holds the input and runs 0.02 s steps,
 * each laying one block at most, then reads the layer and the blocks. The pile, the laid path, the
 * speed and the win and death flags are static, so the fixture comes first, as its constructor
 * calls RaceState.Reset(), and speed or flags are set after it.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.Tests.blocks;

public class BridgeTests
{
    /// <summary>
    /// Five blocks less one per step leaves three after two steps, and two more steps after the
    /// release must leave it at three.
    /// </summary>
    [Fact]
    public void SpaceKey_LaysThePileAsTheButtonDoes_AndReleasingItStops()
    {
        var f = new BlockFixture();
        f.Stack(5);

        f.Input.Held.KeysHeld.Add(Engine.Input.Key.Space);
        // A frame of no time lets the key be seen before the first step, as Hold does for the
        // pointer.
        f.World.Frame(0);
        f.Steps(2);
        Assert.True(f.Layer.isHoldingClick);
        Assert.Equal(3, CubeManager.CubeList.Count);

        f.Input.Held.KeysHeld.Clear();
        f.World.Frame(0);
        f.Steps(2);
        Assert.False(f.Layer.isHoldingClick);
        Assert.Equal(3, CubeManager.CubeList.Count);
    }

    [Fact]
    public void FiveHeldSteps_ThreeBlocks_LayOnTheRampThenStartAfresh()
    {
        var f = new BlockFixture();
        var blocks = f.Stack(3);
        var point = f.Layer.generationPoint.Position;

        f.Hold(true);
        f.Steps(3);

        var start = new Vector3(point.X, point.Y + 0.2f, point.Z);
        Assert.Equal(start, f.Layer.startPos);
        // The top block goes first.
        AssertNear(start, blocks[2].Transform.Position);
        // Each block goes two levels further along and up than the one before: the second sits 0.5
        // ahead and 0.182 up, the third 1 ahead and 0.364 up.
        AssertNear(start + new Vector3(2 * BlockFixture.LengthLevel, 2 * BlockFixture.HightLevel, 0), blocks[1].Transform.Position);
        AssertNear(start + new Vector3(4 * BlockFixture.LengthLevel, 4 * BlockFixture.HightLevel, 0), blocks[0].Transform.Position);
        Assert.Empty(CubeManager.CubeList);
        Assert.Equal(0, CubeManager.PlayerCubes);
        Assert.Equal(3, f.Layer.counter);

        // Steps four and five find the pile empty and drop back to a fresh start each time.
        f.Player.Transform.Position += new Vector3(1, 0, 0);
        f.Steps(2);
        Assert.Equal(0, f.Layer.counter);
        Assert.True(f.Layer.started);
        // The player moved 1 forward after the last block, so a start at the current point shows
        // it was taken again, not kept.
        Assert.Equal(f.Layer.generationPoint.Position.X, f.Layer.startPos.X, 4);
        Assert.Equal([blocks[2].GameObject, blocks[1].GameObject, blocks[0].GameObject], generateTiles.pathList);
    }

    [Fact]
    public void LaidBlock_IsSolid_Turned_Widened_AndFallsLooseAfter07RealSeconds()
    {
        var f = new BlockFixture();
        var block = f.Stack(1)[0];
        f.Hold(true);
        f.Steps(1);

        Assert.Null(block.Transform.Parent);
        Assert.False(block.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(new Vector3(2, 1, 2), block.Transform.LocalScale);
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(Rotations.FromEuler(20, -90, 0), block.Transform.Rotation)) > 0.9999f);
        Assert.Null(block.GetComponent<Rigidbody>());

        // Real time runs on while the game clock stands still: 0.683 s in, not yet; 0.717 s in, loose.
        f.World.Clock.TimeScale = 0;
        f.World.Frames(41);
        Assert.Null(block.GetComponent<Rigidbody>());
        f.World.Frames(2);
        Assert.NotNull(block.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// Below 120 the start isn't shifted, from 120 up to and including 250 it moves 1, and above
    /// 250 it moves 2. The limits apply to the squared speed, so 120 means a speed of about 10.95.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(119.9f, 0f)]
    [InlineData(120f, 1f)]
    [InlineData(200f, 1f)]
    [InlineData(250f, 1f)]
    [InlineData(250.1f, 2f)]
    [InlineData(300f, 2f)]
    public void BridgeStart_MovesForwardWithSquaredSpeed(float squaredSpeed, float shift)
    {
        var f = new BlockFixture();
        f.Stack(2);
        PlayerMovement.currentSpeed = squaredSpeed;
        var p = f.Layer.generationPoint.Position;

        f.Hold(true);
        f.Steps(1);

        Assert.Equal(new Vector3(p.X + shift, p.Y + 0.2f, p.Z), f.Layer.startPos);
    }

    [Fact]
    public void EmptyPile_TakesStartAfreshEachStep_LateBlockLaysAtPreviousStart()
    {
        var f = new BlockFixture();
        f.Hold(true);
        f.Steps(1);
        var firstStart = f.Layer.startPos;
        f.Player.Transform.Position += new Vector3(1, 0, 0);
        f.Steps(1);
        Assert.Equal(firstStart.X + 1, f.Layer.startPos.X, 4);

        var late = f.Stack(1)[0];
        // Read before the player moves on: the block goes to the start taken in the step before,
        // because a new one is taken when a step finds the pile empty.
        var expected = f.Layer.startPos;
        f.Player.Transform.Position += new Vector3(1, 0, 0);
        f.Steps(1);
        AssertNear(expected, late.Transform.Position);
    }

    [Fact]
    public void ReleaseAndPressAgain_StartsNewBridgeAtCurrentPoint()
    {
        var f = new BlockFixture();
        f.Stack(4);
        f.Hold(true);
        f.Steps(2);
        // The release clears started and counter in the next step, so the second press begins a
        // ramp of its own instead of carrying on the first.
        f.Hold(false);
        f.Steps(1);
        Assert.False(f.Layer.started);
        Assert.Equal(0, f.Layer.counter);
        f.Player.Transform.Position += new Vector3(10, 0, 0);

        f.Hold(true);
        f.Steps(1);

        Assert.Equal(f.Layer.generationPoint.Position.X, f.Layer.startPos.X, 4);
        Assert.Equal(1, f.Layer.counter);
    }

    [Fact]
    public void WinWhileHolding_StopsLayingAndKeepsThePile()
    {
        var f = new BlockFixture();
        f.Stack(5);
        f.Hold(true);
        f.Steps(2);
        // Two of the five blocks are laid by now; five more steps would empty the pile if the win
        // didn't stop them.
        GameLogic.level_succeded = true;
        f.Steps(5);
        Assert.Equal(3, CubeManager.PlayerCubes);
        Assert.All(CubeManager.CubeList, b => Assert.Equal(f.Player.Transform, b.Transform.Parent));
    }

    [Fact]
    public void Death_ReleasesPileAsLooseSolidBodies_AndLaysNothingMore()
    {
        var f = new BlockFixture();
        var laid = f.Stack(1)[0];
        f.Hold(true);
        f.Steps(1);
        f.Hold(false);
        var pile = f.Stack(4);
        // ToList copies the positions now; a lazy query would read them after the release and
        // compare each block with itself.
        var before = pile.Select(b => b.Transform.Position).ToList();

        PlayerMovement.playerDied = true;
        f.Steps(1);

        Assert.False(f.Layer.Enabled);
        for (int i = 0; i < pile.Count; i++)
        {
            Assert.Null(pile[i].Transform.Parent);
            // One physics step of falling at most.
            Assert.True(Vector3.Distance(before[i], pile[i].Transform.Position) < 0.05f);
            Assert.NotNull(pile[i].GetComponent<Rigidbody>());
            Assert.False(pile[i].GetComponent<BoxCollider>()!.IsTrigger);
        }
        // The release leaves the count at four, so the check after three more held steps shows
        // that nothing was laid.
        Assert.Equal(4, CubeManager.PlayerCubes);

        f.Hold(true);
        f.Steps(3);
        Assert.Equal(4, CubeManager.CubeList.Count);
        // The routine started before the death still gives the laid block its body.
        f.World.Frames(45);
        Assert.NotNull(laid.GetComponent<Rigidbody>());
    }

    [Fact]
    public void LaidBlockWithBodyAlready_GetsNoSecond()
    {
        var f = new BlockFixture();
        var block = f.Stack(1)[0];
        f.Hold(true);
        f.Steps(1);
        // The body is added before the 0.7 s are over; the 45 frames that follow last 0.75 s, so
        // the routine has come to its end.
        block.GameObject.AddComponent(new Rigidbody());
        f.World.Frames(45);
        var bodies = new List<Rigidbody>();
        block.GameObject.GetComponents(bodies);
        Assert.Single(bodies);
    }

    /// <summary>
    /// Asking for more than the pile holds empties it, and a zero or negative count takes nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0)]
    [InlineData(5, 3, 2)]
    [InlineData(4, 0, 4)]
    [InlineData(4, -2, 4)]
    public void JustRemoveTiles_SendsTopBlocksToDiscard(int stacked, int count, int left)
    {
        var f = new BlockFixture();
        var blocks = f.Stack(stacked);

        f.Layer.justRemoveTiles(count);

        Assert.Equal(left, CubeManager.PlayerCubes);
        Assert.Equal(left, CubeManager.CubeList.Count);
        // The top of the pile is the end of the list: with 5 stacked and 3 removed, blocks 2 to 4
        // are the discarded ones.
        for (int i = left; i < stacked; i++)
        {
            Assert.Equal(generateTiles.DiscardPosition, blocks[i].Transform.Position);
            Assert.True(blocks[i].GetComponent<BoxCollider>()!.IsTrigger);
        }
    }

    /// <summary>
    /// Holding over an empty pile lays nothing and must stay silent.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Hold_BuildingSoundStartsWithTheFirstLaidBlock(int blocks)
    {
        var f = new BlockFixture();
        f.Stack(blocks);
        f.Hold(true);
        f.Steps(1);
        Assert.Equal(blocks, generateTiles.pathList.Count);
        Assert.Equal(blocks > 0, f.Building.IsPlaying);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
