/*
 * Checks how loose blocks join the pile on the player and how the pile's counter, list and
 * positions stay in step. BlockFixture supplies a player, blocks and a hold control; the tests
 * place blocks at chosen distances, step frames and read the results from the blocks and from
 * CubeManager. PlayerCubes and CubeList are static, so they describe the one pile of the current
 * test.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.Tests.blocks;

public class PileTests
{
    /// <summary>
    /// The limit is exclusive: 1.99 is taken and exactly 2.0 is not.
    /// </summary>
    [Theory]
    [InlineData(1.99f, true)]
    [InlineData(2.0f, false)]
    [InlineData(0.3f, true)]
    [InlineData(2.5f, false)]
    public void Proximity_TakesBlocksCloserThanTwo(float distance, bool taken)
    {
        var f = new BlockFixture();
        // A bike pitched on a slope: a block it takes turns to the bike's rotation.
        f.Player.Transform.Rotation = Rotations.FromEuler(-15, 90, 0);
        var block = f.Block(new Vector3(0, distance, 0));

        f.World.Frames(2);

        Assert.Equal(taken, block.interactionDone);
        Assert.Equal(taken ? 1 : 0, CubeManager.PlayerCubes);
        Assert.Equal(taken, block.Transform.Parent == f.Player.Transform);
        // The absolute value is needed because a quaternion and its negation are the same
        // rotation. A block left alone keeps its own rotation, which differs from the pitched
        // bike's.
        Assert.Equal(taken, MathF.Abs(Quaternion.Dot(f.Player.Transform.Rotation, block.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Pile_StacksAt027PerBlock_OneUnitBehind_AndFollowsCountAfterLaying()
    {
        var f = new BlockFixture();
        var blocks = f.Stack(5);

        // The fifth block sits at 5 * 0.27 = 1.35. One unit back along the bike's own Z comes out
        // as -1 on world X, because the bike faces along X.
        Assert.Equal(new Vector3(0, 1.35f, -1), blocks[4].Transform.LocalPosition);
        Assert.Equal(new Vector3(-1, 1.35f, 0), Round(blocks[4].Transform.Position));

        f.Hold(true);
        // Two steps of holding lay two of the five blocks. The next pickup is then the fourth, at
        // 4 * 0.27 = 1.08, so height follows the current count and not the number ever picked up.
        f.Steps(2);
        f.Hold(false);
        f.Steps(1);
        Assert.Equal(3, CubeManager.PlayerCubes);

        var next = f.Stack(1)[0];
        Assert.Equal(1.08f, next.Transform.LocalPosition.Y, 4);
        Assert.Equal(4, CubeManager.CubeList.Count);
    }

    [Fact]
    public void MultiplierBlock_NeverRunsProximityTest()
    {
        var f = new BlockFixture();
        var block = f.Block(new Vector3(0, 0.5f, 0));
        // Set before the first frame, so the block has had no chance to test its distance. At 0.5
        // an ordinary block would be taken.
        block.isMultiplierPickup = true;
        f.World.Frames(3);
        Assert.False(block.interactionDone);
        Assert.Equal(0, CubeManager.PlayerCubes);
    }

    [Fact]
    public void PickupSound_FreshPitchEachBlock_SilentAfterDeathButStillStacks()
    {
        var f = new BlockFixture();
        f.Stack(20);
        var pitches = f.World.Audio.Playing.Select(s => s.Pitch).ToList();
        Assert.Equal(20, pitches.Count);
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.2f));
        // Pitches are random, so a few repeats among the twenty are allowed; one pitch shared by
        // all would fail.
        Assert.True(pitches.Distinct().Count() > 10);

        PlayerMovement.playerDied = true;
        // Long enough for the earlier pickup sounds to end; otherwise they would be found by the
        // last check, which is about the new block alone.
        f.World.Frames(130);
        var block = f.Block(new Vector3(0, 0.5f, 0));
        f.World.Frames(2);
        Assert.True(block.interactionDone);
        Assert.DoesNotContain(f.World.Audio.Playing, s => s.Clip?.Name == "pickup");
    }

    [Fact]
    public void BlockStart_SetsCounterToPileLength()
    {
        var f = new BlockFixture();
        f.Stack(3);
        // A deliberately wrong count. The new block is 300 away and cannot be picked up, so the
        // return to 3 comes from its start-up copying the list's length.
        CubeManager.PlayerCubes = 99;
        f.Block(new Vector3(300, 0, 0));
        f.World.Frames(1);
        Assert.Equal(3, CubeManager.PlayerCubes);
    }

    [Fact]
    public void WonLevel_StillStacksBlocksInReach()
    {
        var f = new BlockFixture();
        GameLogic.level_succeded = true;
        var block = f.Block(new Vector3(1, 0, 0));
        f.World.Frames(2);
        Assert.True(block.interactionDone);
    }

    /// <summary>
    /// Clears the small float error that the bike's rotation leaves in world positions, so they can
    /// be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
