using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Core;

/// <summary>
/// One open scene: its objects, the components that step, its physics world and the queues that
/// create and destroy objects at fixed points of the frame. Objects built while the scene is being
/// built (or a template is being instantiated) wake together once the whole tree exists, so an
/// <see cref="Component.OnEnable"/> can find any object of the scene.
/// </summary>
public sealed partial class Scene
{
    private static readonly Predicate<Component> isDestroyed = c => c.State == ComponentState.Destroyed;
    private static readonly Predicate<GameObject> isDestroyedObject = go => go.IsDestroyed;

    private readonly List<GameObject> objects = [];
    private readonly StepWalk fixedSteps = new(StepMask.Fixed);
    private readonly StepWalk updateSteps = new(StepMask.Update);
    private readonly StepWalk lateSteps = new(StepMask.Late);
    private readonly StepWalk[] walks;
    private readonly List<Component> startPending = [];
    private readonly List<Component> pendingWake = [];
    private readonly List<(GameObject Target, ObjectPool? Pool)> endOfFrameDestroys = [];
    private readonly List<(GameObject Target, double Due, ObjectPool? Pool)> delayedDestroys = [];
    private readonly Dictionary<Type, Registry> registries = [];
    private readonly Dictionary<object, ObjectPool> pools = [];
    private readonly List<Action> afterActivation = [];
    private int batchDepth;
    private bool anyDestroyed;
    // Destroyed objects and components leave their lists in one pass when the lists are next read,
    // not one search of the whole scene each: a gate burst or a laid ramp destroys dozens in a frame.
    private bool objectsDestroyed;
    private long wakeCounter;
    private bool startsRunning;
    private bool startsUnsorted;
    private int startIndex;
    private int startEnd;

    internal Scene(GameWorld world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        Physics = new PhysicsWorld(this);
        walks = [fixedSteps, updateSteps, lateSteps];
    }

    public GameWorld World { get; }

    public string Name { get; }

    /// <summary>Position in the build list, or −1 for a scene built outside it.</summary>
    public int BuildIndex { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>False while the scene is being built; true once its objects have woken.</summary>
    public bool IsActivated { get; private set; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<GameObject> Objects => LiveObjects();

    private List<GameObject> LiveObjects()
    {
        if (objectsDestroyed)
        {
            objectsDestroyed = false;
            objects.RemoveAll(isDestroyedObject);
        }
        return objects;
    }

    /// <summary>Destroys every object, calling each OnDestroy; the scene is then closed.</summary>
    internal void Unload()
    {
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (i < objects.Count && objects[i].Transform.Parent is null)
            {
                DestroyImmediate(objects[i]);
            }
        }
        // An OnDestroy may still create objects; they go too.
        for (int seen = -1; seen != objects.Count;)
        {
            seen = objects.Count;
            for (int i = seen - 1; i >= 0; i--)
            {
                DestroyImmediate(objects[i]);
            }
        }
        objects.Clear();
        objectsDestroyed = false;
        Physics.Dispose();
        IsUnloaded = true;
    }
}
