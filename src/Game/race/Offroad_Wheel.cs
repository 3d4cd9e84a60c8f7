using PedalBridge.Engine.Physics;

namespace PedalBridge.Game.race;

/// <summary>One driven wheel of a four-wheel vehicle, filled in the scene.</summary>
public sealed class Offroad_Wheel
{
    public WheelCollider? wheelCollider;
}
