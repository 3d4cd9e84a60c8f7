namespace PedalBridge.Game.scenes;

/// <summary>
/// Something beside the road: a "truck" that sounds its horn until the bike has passed, a row of
/// <see cref="Count"/> "spectators", or scenery that flies in ("house", "tree", "pine", "rock", "cactus",
/// "tower") or rises from below ("flag").
/// </summary>
public sealed class RoadsideSpot
{
    public static readonly string[] Kinds = ["truck", "spectators", "house", "tree", "flag", "pine", "rock", "cactus", "tower"];

    public float X { get; set; }

    public float Z { get; set; } = -9f;

    public string Kind { get; set; } = "tree";

    public int Count { get; set; } = 1;

    public float Spacing { get; set; } = 1.2f;

    /// <summary>
    /// How near the player comes before scenery flies in, in units (doubled for houses and trees);
    /// 0 takes the kind's own: 70 for houses and trees, 45 for flags.
    /// </summary>
    public int LaunchDistance { get; set; }
}
