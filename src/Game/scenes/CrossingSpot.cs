namespace PedalBridge.Game.scenes;

/// <summary>
/// A crossing at <see cref="X"/>: a "train" or a "plane" that starts <see cref="From"/> units off the
/// course, crosses it at <see cref="Speed"/> units/s and is put back every <see cref="RestartTime"/> s;
/// with an <see cref="Activation"/> distance above 0 it waits until the player is that near the crossing.
/// </summary>
public sealed class CrossingSpot
{
    public float X { get; set; }

    public string Kind { get; set; } = "train";

    public int Speed { get; set; } = 40;

    public int RestartTime { get; set; } = 10;

    public int Activation { get; set; }

    public float From { get; set; } = 40f;

    /// <summary>The side it comes from: "far" (behind the course, as seen from the camera) or "near".</summary>
    public string Heading { get; set; } = "far";

    /// <summary>Travel along its own forward (true) or along world +z (false, which only suits "far").</summary>
    public bool LocalForward { get; set; } = true;

    /// <summary>Whether it rumbles (a train) or drones (a plane) until the player has passed.</summary>
    public bool Sound { get; set; } = true;

    /// <summary>Height of a plane's body above the road; trains run on the ground.</summary>
    public float Height { get; set; } = 1.3f;

    /// <summary>How near the player comes before the alarm's lights flash, in units.</summary>
    public int AlarmDistance { get; set; } = 30;

    /// <summary>Where the alarm stands along the course, relative to the crossing.</summary>
    public float AlarmX { get; set; } = -5f;

    /// <summary>Which side of the road the alarm stands on: "near" or "far".</summary>
    public string AlarmSide { get; set; } = "near";
}
