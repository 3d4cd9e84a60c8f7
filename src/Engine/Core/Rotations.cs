using System.Numerics;

namespace PedalBridge.Engine.Core;

/// <summary>
/// The one place where Euler angles meet quaternions. Angles are degrees, applied z, then x, then y
/// (q = qY·qX·qZ), in a right-handed, y-up frame: a yaw of 90 turns forward (0, 0, 1) onto +x.
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);

    /// <summary>Rotation from Euler angles in degrees: pitch about x, yaw about y, roll about z.</summary>
    public static Quaternion FromEuler(float pitch, float yaw, float roll)
    {
        var qx = About(Right, pitch);
        var qy = About(Up, yaw);
        var qz = About(Forward, roll);
        return Quaternion.Normalize(qy * qx * qz);
    }

    // A turn of exactly +0 degrees is the identity to the last bit, so its sine and cosine are not worked out
    // (a bike's roll, the heading of a yaw-only turn): -0 still goes the long way, as its zeros carry a sign.
    private static Quaternion About(Vector3 axis, float degrees) =>
        BitConverter.SingleToUInt32Bits(degrees) == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis, degrees * Deg2Rad);

    public static Quaternion FromEuler(Vector3 euler) => FromEuler(euler.X, euler.Y, euler.Z);

    /// <summary>Euler angles (pitch, yaw, roll) in degrees, each in [0, 360), that <see cref="FromEuler(float, float, float)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Forward, q);
        var u = Vector3.Transform(Up, q);
        var r = Vector3.Transform(Right, q);
        float sinPitch = Math.Clamp(-f.Y, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: roll and yaw share one axis, so put it all in yaw.
            pitch = MathF.Asin(sinPitch);
            roll = 0;
            yaw = MathF.Atan2(-r.Z, r.X);
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0)
        {
            a += 360f;
        }
        return a >= 360f ? 0f : a;
    }

    /// <summary>An angle in degrees brought into (−180, 180].</summary>
    public static float WrapSigned(float degrees)
    {
        float a = Wrap(degrees);
        return a > 180f ? a - 360f : a;
    }
}
