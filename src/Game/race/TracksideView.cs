using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Game.race;

/// <summary>
/// A fixed viewpoint beside a vehicle's straight route (along +z) that moves on ahead once the vehicle
/// has gone by, the way a race's trackside cameras are spread along the road: the view stays put while
/// the vehicle passes it, and every view keeps showing the vehicle however far it has rolled.
/// </summary>
public sealed class TracksideView : Component
{
    /// <summary>The vehicle watched.</summary>
    public Transform target = null!;

    /// <summary>Side (x) and height (y) of the viewpoint; its place along the route is found here.</summary>
    public Vector2 side;

    /// <summary>Units ahead of the vehicle the viewpoint is placed.</summary>
    public float lead = 30f;

    /// <summary>Units the vehicle may get past the viewpoint before it moves on.</summary>
    public float behind = 15f;

    protected override void Awake() => Place();

    /// <summary>Each frame, before the cameras place themselves.</summary>
    protected override void Update()
    {
        if (target.Position.Z - Transform.Position.Z > behind)
        {
            Place();
        }
    }

    private void Place() => Transform.Position = new Vector3(target.Position.X + side.X, side.Y, target.Position.Z + lead);
}
