namespace PedalBridge.Game.scenes;

/// <summary>Coins in a row along the course, <see cref="Y"/> above the ground.</summary>
public sealed class CoinRow
{
    public float X { get; set; }

    public float Y { get; set; } = 1f;

    public float Z { get; set; }

    public int Count { get; set; } = 1;

    public float Spacing { get; set; } = 2f;
}
