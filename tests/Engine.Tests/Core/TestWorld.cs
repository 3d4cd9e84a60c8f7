using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

internal static class TestWorld
{
    public const float Frame = 1f / 60f;

    /// <summary>A world with one open scene built by <paramref name="build"/>.</summary>
    public static (GameWorld World, Scene Scene) With(Action<Scene> build)
    {
        var world = new GameWorld();
        var scene = world.Scenes.OpenNew("test", build);
        return (world, scene);
    }
}
