namespace PedalBridge.Game.scenes;

/// <summary>An explosive crate on the road at <see cref="X"/>, flown in from the sky as the bike nears unless <see cref="FlyIn"/> is false.</summary>
public sealed class ExplosiveSpot
{
    /// <summary>Road a bike needs before an explosive to lay a ramp and take off.</summary>
    public const float RunUp = 8f;

    public float X { get; set; }

    public float Z { get; set; }

    public bool FlyIn { get; set; } = true;

    /// <summary>How near the player comes before the crate flies in, in units.</summary>
    public int LaunchDistance { get; set; } = LevelBuilder.ExplosiveLaunchDistance;
}
