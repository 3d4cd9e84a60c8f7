using System.Numerics;

namespace PedalBridge.Game.content;

/// <summary>The block: a flat slab that lies on the course as a trigger, rides on the pile and is laid as a ramp piece.</summary>
public static class Blocks
{
    /// <summary>Across the bike, thickness, along the bike; laying doubles the first and the last.</summary>
    public static readonly Vector3 Size = new(1f, 0.25f, 0.5f);
}
