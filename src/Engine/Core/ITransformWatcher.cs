namespace PedalBridge.Engine.Core;

/// <summary>Hears, at once, that game code changed a transform's own local values or its parent.</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform transform);
}
