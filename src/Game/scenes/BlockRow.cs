namespace PedalBridge.Game.scenes;

/// <summary>Blocks lying in a row along the course from <see cref="X"/>, <see cref="Rows"/> deep across it.</summary>
public sealed class BlockRow
{
    public float X { get; set; }

    public float Z { get; set; }

    public int Count { get; set; } = 1;

    public float Spacing { get; set; } = 1.2f;

    public int Rows { get; set; } = 1;
}
