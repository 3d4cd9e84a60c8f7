using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.blocks;

namespace PedalBridge.Game.level;

/// <summary>
/// Deep water under the course: blocks that fall this far are gone for good, so they stop costing a
/// physics body for the rest of the level.
/// </summary>
public sealed class Sink : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CubeManager>() is not null && other.AttachedRigidbody is not null)
        {
            Scene.Destroy(other.GameObject);
        }
    }
}
