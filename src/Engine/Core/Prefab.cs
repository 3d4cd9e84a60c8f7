namespace PedalBridge.Engine.Core;

/// <summary>
/// A template: a named factory that builds a fresh object tree in a scene. "Creating a copy of a
/// template" is <see cref="Scene.Instantiate"/>, which wakes the whole tree together.
/// </summary>
public sealed class Prefab(string name, Func<Scene, GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build(Scene scene) => build(scene);

    public override string ToString() => $"Prefab '{Name}'";
}
