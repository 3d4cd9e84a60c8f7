namespace PedalBridge.Game.race;

/// <summary>The orbit camera's modes: two orbits and three fixed viewpoints.</summary>
public enum CamType
{
    Free = 0,
    Rotating = 1,
    Point1 = 2,
    Point2 = 3,
    Point3 = 4,
}
