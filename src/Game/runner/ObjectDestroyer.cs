using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.state;

namespace PedalBridge.Game.runner;

/// <summary>The clean-up volume behind the player: obstacles and enemies that enter it are gone.</summary>
public sealed class ObjectDestroyer : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.CompareTag(Tags.Obstacle) || o.CompareTag(Tags.RunnerEnemy))
        {
            Scene.Destroy(o);
        }
    }
}
