using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Game.look;

/// <summary>
/// The main menu's bike: rides along x from <see cref="From"/> to <see cref="To"/> at <see cref="Speed"/>
/// units per second and starts again, over a profile of heights (the road, the ramp over the water).
/// Moves its transform directly; the menu has no physics.
/// </summary>
public sealed class MenuRider : Component
{
    public float From = -60f;
    public float To = 60f;
    public float Speed = 11f;

    /// <summary>Height of the bike's centre at an x.</summary>
    public Func<float, float> Height = _ => 0f;

    /// <summary>Where a finished lap starts again; <see cref="From"/> only places the first one.</summary>
    public float Restart = -70f;

    private float x;

    protected override void Start() => x = From;

    protected override void Update()
    {
        x += Speed * Clock.DeltaTime;
        if (x > To)
        {
            x = Restart;
        }
        float y = Height(x);
        float ahead = Height(x + 0.6f) - Height(x - 0.6f);
        float pitch = -MathF.Atan2(ahead, 1.2f) * Rotations.Rad2Deg;
        Transform.Position = new Vector3(x, y, Transform.Position.Z);
        Transform.Rotation = Rotations.FromEuler(pitch, 90, 0);
    }
}
