using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.state;

namespace PedalBridge.Game.look;

/// <summary>
/// On a stretch of water: when a rider (the player or a bot) drops into it, throws a spray and a ring
/// of foam where they went in, at the water's surface. Only looks; the fall itself is the die zone's.
/// </summary>
public sealed class WaterSplash : Component
{
    /// <summary>World height of the water's surface.</summary>
    public float SurfaceY;

    public ParticleEffect? Spray;
    public ParticleEffect? Ring;

    /// <summary>Riders that went in; a rider splashes once however its colliders enter.</summary>
    // Sized when the scene is built: the first splash of a race then allocates nothing.
    private readonly HashSet<GameObject> splashed = new(8);

    /// <summary>Times a rider has gone in here.</summary>
    public int Splashes { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var rider = other.GameObject;
        if (!rider.CompareTag(Tags.Player) && !rider.CompareTag(Tags.Bot))
        {
            return;
        }
        if (!splashed.Add(rider))
        {
            return;
        }
        Splashes++;
        var p = rider.Transform.Position;
        var at = new Vector3(p.X, SurfaceY, p.Z);
        Throw(Spray, at);
        Throw(Ring, at);
    }

    private static void Throw(ParticleEffect? effect, Vector3 at)
    {
        if (effect is null)
        {
            return;
        }
        effect.Transform.Position = at;
        effect.Play();
    }
}
