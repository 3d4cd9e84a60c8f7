/*
 * Checks how world and local placement follow from the parent chain, and how Version tells a
 * reader that a placement has changed. Tests build small trees of a bike and its parts, move a
 * parent and read the children. Version must change when an ancestor moves, but not when a value
 * is merely read or written again unchanged. Positions are compared through AssertNear, as turning
 * a vector leaves small float errors.
 */
using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The parent is turned so that local and world offsets differ: the block is (2, 2, 1) away in
    /// the world, which is (-1, 2, 2) along the bike's own axes. Attaching and detaching must both
    /// convert between the two.
    /// </summary>
    [Fact]
    public void SetParent_KeepsWorldPlacement()
    {
        GameObject bike = null!, block = null!;
        TestWorld.With(s =>
        {
            bike = s.CreateObject("bike", new Vector3(10, 1, 0));
            bike.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
            block = s.CreateObject("block", new Vector3(12, 3, 1));
        });

        block.Transform.SetParent(bike.Transform);

        AssertNear(new Vector3(12, 3, 1), block.Transform.Position);
        bike.Transform.Position += new Vector3(5, 0, 0);
        AssertNear(new Vector3(17, 3, 1), block.Transform.Position);
        block.Transform.SetParent(null);
        AssertNear(new Vector3(17, 3, 1), block.Transform.Position);
    }

    /// <summary>
    /// The parent's yaw of 90 turns its own +z into world +x, so a local offset cannot be mistaken
    /// for a world one.
    /// </summary>
    [Fact]
    public void LocalPosition_UnderRotatedParent_IsAlongParentAxes()
    {
        GameObject bike = null!, block = null!;
        TestWorld.With(s =>
        {
            bike = s.CreateObject("bike");
            bike.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
            block = s.CreateObject("block", bike);
        });
        block.Transform.LocalPosition = new Vector3(0, 0.27f, -1);

        // One unit behind along the bike's forward (+x) means x = −1.
        AssertNear(new Vector3(-1, 0.27f, 0), block.Transform.Position);
    }

    [Fact]
    public void Version_GrowsForChildrenWhenParentMoves()
    {
        GameObject bike = null!, block = null!;
        TestWorld.With(s =>
        {
            bike = s.CreateObject("bike");
            block = s.CreateObject("block", bike);
        });
        int before = block.Transform.Version;
        // Only the parent is written to; the child's version must change through the link between
        // them.
        bike.Transform.Position = Vector3.One;
        Assert.NotEqual(before, block.Transform.Version);
    }

    /// <summary>
    /// The first row leaves four moves unread before the fifth is looked at, the second asks for
    /// the version first after each move, and the third asks for the position first. The middle
    /// object is never moved itself, so changes must pass through it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void GrandchildOfAMovingParent_SeesEveryMove_ReadOrNotInBetween(bool readBetween, bool placeFirst)
    {
        GameObject bike = null!, pile = null!, block = null!;
        TestWorld.With(s =>
        {
            bike = s.CreateObject("bike");
            pile = s.CreateObject("pile", bike);
            block = s.CreateObject("block", pile);
        });
        block.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Holds the versions seen so far. Add returns false for a repeat, so asserting it demands
        // a version not seen before.
        var seen = new HashSet<int> { block.Transform.Version };
        for (int i = 1; i <= 5; i++)
        {
            bike.Transform.Position = new Vector3(i, 0, 0);
            // The turn changes the rotation but not the expected place: the block sits 1 above the
            // bike on the axis of the yaw, so it stays at (i, 1, 0).
            bike.Transform.Rotation = Rotations.FromEuler(0, 10 * i, 0);
            if (readBetween || i == 5)
            {
                // Placed first, the block is clean when asked: its version comes from the last refresh.
                if (placeFirst)
                {
                    AssertNear(new Vector3(i, 1, 0), block.Transform.Position);
                    _ = pile.Transform.Position;
                }
                Assert.True(seen.Add(block.Transform.Version));
                // Reading must not change the version; the same holds for reading the position,
                // which the check after it confirms.
                Assert.Equal(block.Transform.Version, block.Transform.Version);
                AssertNear(new Vector3(i, 1, 0), block.Transform.Position);
                Assert.Contains(block.Transform.Version, seen);
            }
        }
        // Moved under a new parent: its world place follows that parent.
        var other = bike.Scene.CreateObject("other", new Vector3(0, 10, 0));
        // Passing false keeps the local offset instead of the world place: (0, 1, 0) under a
        // parent at (0, 10, 0) gives (0, 11, 0).
        block.Transform.SetParent(other.Transform, false);
        Assert.True(seen.Add(block.Transform.Version));
        AssertNear(new Vector3(0, 11, 0), block.Transform.Position);
        Assert.Contains(block.Transform.Version, seen);
    }

    [Fact]
    public void Version_StaysWhenTheSameValueIsWrittenAgain()
    {
        GameObject bike = null!;
        TestWorld.With(s => bike = s.CreateObject("bike", new Vector3(1, 2, 3)));
        bike.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        // Taken after the rotation is set, so that the three writes below repeat values the
        // transform already has.
        int before = bike.Transform.Version;

        bike.Transform.Position = new Vector3(1, 2, 3);
        bike.Transform.Rotation = bike.Transform.Rotation;
        bike.Transform.LocalScale = Vector3.One;

        Assert.Equal(before, bike.Transform.Version);
    }

    [Fact]
    public void SetParent_UnderOwnChild_Throws()
    {
        GameObject a = null!, b = null!;
        TestWorld.With(s =>
        {
            a = s.CreateObject("a");
            b = s.CreateObject("b", a);
        });
        // The link would make a its own ancestor, a loop with no root from which to work out a
        // world place.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
