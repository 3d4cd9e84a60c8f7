namespace PedalBridge.Game.scenes;

/// <summary>A gate across the course: "multiply" adds Value × the pile, "minus" throws Value blocks off.</summary>
public sealed class GateSpot
{
    public float X { get; set; }

    public string Kind { get; set; } = "multiply";

    public int Value { get; set; } = 2;
}
