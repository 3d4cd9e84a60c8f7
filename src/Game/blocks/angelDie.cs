using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Game.blocks;

/// <summary>
/// The death wings: 1.5 s of game clock after its object is enabled, a copy of <see cref="wings"/>
/// appears here and rises along world up at <see cref="speed"/> units per second for the rest of the level.
/// </summary>
public sealed class angelDie : Component
{
    public bool allowUpdate;
    public int speed = 500;
    public Prefab wings = null!;
    public GameObject? go;

    protected override void OnEnable() => Invoke(nameof(ACT), 1.5f);

    /// <summary>Creates the wings without a parent; a later copy takes over the rise from an earlier one.</summary>
    public void ACT()
    {
        allowUpdate = true;
        go = Scene.Instantiate(wings, Transform.Position, Transform.Rotation);
    }

    protected override void Update()
    {
        if (allowUpdate && go is not null)
        {
            go.Transform.Position += Vector3.UnitY * (speed * Clock.DeltaTime);
        }
    }
}
