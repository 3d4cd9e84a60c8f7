using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.state;

namespace PedalBridge.Game.runner;

/// <summary>
/// An enemy's looks: a random colour at start, a random other shape half the time, and a new shape
/// whenever it runs into an obstacle of its own shape, so it never matches the hole it passed.
/// </summary>
public sealed class EnemySkinChange : Component
{
    public RunnerShape[] enemyMeshes = [];

    public Color[] colors =
    [
        new(255, 0, 255),
        new(0, 255, 255),
        new(0, 255, 0),
        new(0, 0, 255),
        new(255, 255, 255),
        new(128, 128, 128),
        new(0, 0, 0),
    ];

    private ShapeHolder? holder;
    private ParticleEffect? particle;

    protected override void Start()
    {
        holder = GetComponent<ShapeHolder>();
        particle = GetComponent<ParticleEffect>();
        var color = colors[Random.Range(0, colors.Length)];
        if (holder is not null)
        {
            holder.Color = color;
        }
        if (particle is not null)
        {
            particle.StartColor = color;
            particle.EndColor = color.WithAlpha(0);
        }
        if (Random.Range(0, 2) == 0)
        {
            ChangeMesh();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Obstacle) || !ShapeHolder.SameShape(holder, other.GetComponent<ShapeHolder>()))
        {
            return;
        }
        ChangeMesh();
        particle?.Play();
    }

    public void ChangeMesh() => holder?.ChangeShape(enemyMeshes, Random);
}
