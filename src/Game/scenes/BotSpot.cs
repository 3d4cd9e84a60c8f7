namespace PedalBridge.Game.scenes;

/// <summary>A bot rider's start.</summary>
public sealed class BotSpot
{
    public float X { get; set; }

    public float Z { get; set; }

    /// <summary>Linear drag of the bot's body per second: more drag, a slower bot.</summary>
    public float Drag { get; set; } = LevelBuilder.BotDrag;
}
