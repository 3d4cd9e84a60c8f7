using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// The scene's rigid-body world. Each physics step the engine calls <see cref="Step"/>: transforms
/// written by game code go to the bodies, the world steps, poses come back, and the step's contact
/// callbacks are dispatched.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal void Step(float dt)
    {
        StepCount++;
    }

    public void Dispose()
    {
    }
}
