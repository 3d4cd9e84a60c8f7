using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.content;

/// <summary>One bike of the garage: its looks, how hard it rides, what it costs and its shop ratings (0 to 1).</summary>
public sealed record BikeModel(string Name, Color Frame, Color Shirt, int VelocitySpeed, int TopVelocity, int CarSpeed, float PedalPower, int Price, bool OwnedFromStart, float Handle, float Speed);

/// <summary>The bikes in shop order; the level's bike list and the shop's carousel both follow it.</summary>
public static class Bikes
{
    public static readonly IReadOnlyList<BikeModel> All =
    [
        new("Roadster", Color.FromHex(0xE74C3C), Color.FromHex(0x3498DB), 1000, 400, 500, 50f, 0, true, 0.45f, 0.5f),
        new("Cruiser", Color.FromHex(0x27AE60), Color.FromHex(0xF1C40F), 1050, 420, 650, 52f, 150, false, 0.65f, 0.65f),
        new("Thunder", Color.FromHex(0x8E44AD), Color.FromHex(0xECF0F1), 1100, 440, 800, 54f, 400, false, 0.8f, 0.9f),
    ];
}
