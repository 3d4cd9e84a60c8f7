/*
 * Pins down the rotation conventions: which way each angle turns, the order in which yaw, pitch
 * and roll combine, and the range of angles read back. Expected directions are worked out by hand,
 * while round trips compare rotations rather than angles. One test goes further and compares bits,
 * because a shortcut for zero angles must not alter replays.
 */
using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

public class RotationsTests
{
    /// <summary>
    /// With no turn forward is +z, and a yaw of 90 takes it to +x. Positive pitch tips it down:
    /// pitch 20 with yaw -90 gives x = -cos 20 = -0.9397 and y = -sin 20 = -0.3420.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(20, -90, 0, -0.9397, -0.3420, 0)]
    [InlineData(-15, 90, 0, 0.9659, 0.2588, 0)]
    public void FromEuler_TurnsForwardAsExpected(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Rotations.Forward, Rotations.FromEuler(pitch, yaw, roll));
        Assert.Equal(fx, f.X, 3);
        Assert.Equal(fy, f.Y, 3);
        Assert.Equal(fz, f.Z, 3);
    }

    [Theory]
    [InlineData(20, -90, 0)]
    [InlineData(10, 90, 5)]
    [InlineData(350, 90, 355)]
    [InlineData(0, 0, 90)]
    [InlineData(45, 200, 30)]
    public void ToEuler_RoundTripsIntoZeroTo360(float pitch, float yaw, float roll)
    {
        var q = Rotations.FromEuler(pitch, yaw, roll);
        var e = Rotations.ToEuler(q);
        var back = Rotations.FromEuler(e);
        // A quaternion and its negative are the same rotation, so the dot product may come out
        // near -1 as well as 1; hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e} does not rebuild the rotation");
        Assert.InRange(e.X, 0, 360);
        Assert.InRange(e.Y, 0, 360);
        Assert.InRange(e.Z, 0, 360);
        // The angle comes back wrapped, so a yaw of -90 is expected as 270 while 200 stays 200.
        Assert.Equal(Rotations.Wrap(yaw), e.Y, 2);
    }

    // Signed zeros are told apart here; attribute data would take -0 and 0 for the same case.
    public static TheoryData<float, float, float> ZeroTurns => new()
    {
        { 0f, 90f, 0f },
        { -0f, 90f, -0f },
        { 0f, -0f, 0f },
        { 12.5f, 0f, -0f },
        { 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(ZeroTurns))]
    public void FromEuler_WithZeroTurns_IsTheFullProductToTheLastBit(float pitch, float yaw, float roll)
    {
        // Races replay frame for frame only if skipping a zero turn changes no bit, signed zeros included.
        var longWay = Quaternion.Normalize(
            Quaternion.CreateFromAxisAngle(Rotations.Up, yaw * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Rotations.Right, pitch * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Rotations.Forward, roll * Rotations.Deg2Rad));
        // The long way multiplies yaw by pitch by roll, which applies roll first and yaw last.
        // FromEuler must give that same product.
        var q = Rotations.FromEuler(pitch, yaw, roll);
        Assert.Equal(Bits(longWay), Bits(q));

        // Float equality takes -0 and 0 as equal, so the raw bits are compared instead.
        static (uint, uint, uint, uint) Bits(Quaternion q) => (BitConverter.SingleToUInt32Bits(q.X), BitConverter.SingleToUInt32Bits(q.Y),
            BitConverter.SingleToUInt32Bits(q.Z), BitConverter.SingleToUInt32Bits(q.W));
    }

    [Fact]
    public void RollOfNinety_TurnsAboutOwnForwardAxis()
    {
        // The roll is the right-hand factor, so it acts before the yaw and about the object's own
        // forward axis. Forward stays on +x while up tips level to (0, 0, 1); a roll about the
        // world's z axis after the yaw would have swung forward away from +x.
        var q = Rotations.FromEuler(0, 90, 0) * Quaternion.CreateFromAxisAngle(Rotations.Forward, 90 * Rotations.Deg2Rad);
        var f = Vector3.Transform(Rotations.Forward, q);
        var up = Vector3.Transform(Rotations.Up, q);
        Assert.Equal(1, f.X, 4);
        Assert.Equal(0, up.Y, 4);
    }
}
