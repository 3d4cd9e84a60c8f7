using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Game.rider;

/// <summary>
/// Free flight of an object released from its path: straight on along its own forward axis, turned by
/// a horizontal swipe on a touch screen. The path follower switches it on and off.
/// </summary>
public sealed class player_air_control : Component
{
    /// <summary>Forward flight speed in units per second.</summary>
    public int navigation_speed;

    /// <summary>Degrees of turn per pixel of horizontal swipe.</summary>
    public const float DegreesPerPixel = 0.5f;

    protected override void Update()
    {
        Transform.Position += Transform.Forward * (navigation_speed * Clock.DeltaTime);
        if (!World.IsMobilePlatform || Input.TouchCount == 0)
        {
            return;
        }
        float dx = Input.Touches[0].Delta.X;
        if (dx != 0)
        {
            // Swipes are read in pixels, not time, so they still turn while the clock stands still.
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Rotations.Up, dx * DegreesPerPixel * Rotations.Deg2Rad);
        }
    }
}
