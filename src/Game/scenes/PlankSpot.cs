namespace PedalBridge.Game.scenes;

/// <summary>
/// A fixed plank over gap number <see cref="Gap"/> (1 is the gap after the first ground piece), in the
/// lane <see cref="Z"/> off the middle of the road, so a bot riding that lane crosses where the player
/// has to lay a bridge.
/// </summary>
public sealed class PlankSpot
{
    /// <summary>Width of a plank across the course.</summary>
    public const float Width = 0.8f;

    public int Gap { get; set; } = 1;

    public float Z { get; set; } = LevelFile.MaxBotLane;
}
