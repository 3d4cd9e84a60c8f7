using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

/// <summary>A collision shape on an object; a trigger volume reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
