namespace PedalBridge.Game.scenes;

/// <summary>A nitro pickup, <see cref="Y"/> above the ground.</summary>
public sealed class NitroSpot
{
    public float X { get; set; }

    public float Y { get; set; } = 1f;

    public float Z { get; set; }
}
