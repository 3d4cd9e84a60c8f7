using System.Numerics;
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

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        objects.Add(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }
        return go;
    }

    public GameObject CreateObject(string name, Vector3 position, GameObject? parent = null)
    {
        var go = CreateObject(name, parent);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// Builds a fresh copy of a template's object tree, placed in the world, and wakes it as one batch.
    /// A copy built ahead with <see cref="Prebuild"/> is taken instead while there is one: it wakes
    /// here for the first time, as a copy built now would.
    /// </summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (pools.TryGetValue(prefab, out var pool) && pool.TryTake(out var built))
        {
            return Wake(built, position, rotation, parent);
        }
        BeginBatch();
        GameObject root;
        try
        {
            root = prefab.Build(this);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBatch();
        }
        return root;
    }

    /// <summary>
    /// Builds <paramref name="count"/> copies of a template now, asleep and inactive, for
    /// <see cref="Instantiate"/> to hand out later without building anything; for bursts of copies in
    /// the middle of a race. Only for templates whose build reads nothing of the scene (it runs early).
    /// </summary>
    public void Prebuild(Prefab prefab, int count)
    {
        var pool = Pool(prefab);
        for (int i = 0; i < count; i++)
        {
            BeginBatch();
            int firstObject = objects.Count;
            int firstComponent = pendingWake.Count;
            var root = prefab.Build(this);
            root.SetActive(false);
            var tree = objects.GetRange(firstObject, objects.Count - firstObject).ToArray();
            // Out of the scene's objects while it waits: taking it only appends it, as a new copy would be.
            objects.RemoveRange(firstObject, tree.Length);
            var components = pendingWake.GetRange(firstComponent, pendingWake.Count - firstComponent).ToArray();
            pendingWake.RemoveRange(firstComponent, components.Length);
            foreach (var c in components)
            {
                if (c is Collider collider)
                {
                    Physics.PrepareShape(collider);
                }
            }
            EndBatch();
            pool.Add(root, tree, components);
            if (i == 0)
            {
                // Waking a copy mid-race must not grow the scene's lists either.
                ReserveFor(Array.ConvertAll(components, c => c.GetType()), count);
            }
        }
    }

    /// <summary>Room for <paramref name="count"/> more timed destroys (or retirements) due in one frame, for a burst of sounds ending together.</summary>
    internal void ReserveDestroys(int count)
    {
        delayedDestroys.EnsureCapacity(delayedDestroys.Count + count);
        endOfFrameDestroys.EnsureCapacity(endOfFrameDestroys.Count + count);
    }

    /// <summary>The scene's pool of spare objects kept under <paramref name="key"/> (a template, a kind of object).</summary>
    public ObjectPool Pool(object key)
    {
        if (!pools.TryGetValue(key, out var pool))
        {
            pool = new ObjectPool();
            pools[key] = pool;
        }
        return pool;
    }

    /// <summary>Takes a copy built ahead into the scene: placed, added at the end of the scene's objects as a new one would be, and woken as one batch.</summary>
    private GameObject Wake(in ObjectPool.Entry built, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var root = built.Root;
        BeginBatch();
        try
        {
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }
            root.Transform.SetPositionAndRotation(position, rotation);
            objects.AddRange(built.Tree!);
            pendingWake.AddRange(built.Components!);
            root.SetActive(true);
        }
        finally
        {
            EndBatch();
        }
        return root;
    }

    /// <summary>Defers waking of new components until the matching <see cref="EndBatch"/>.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0)
        {
            throw new InvalidOperationException("EndBatch without BeginBatch.");
        }
        batchDepth--;
        if (batchDepth == 0 && IsActivated)
        {
            WakePending();
        }
    }

    /// <summary>Any one active object named <paramref name="name"/>, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in LiveObjects())
        {
            if (go.ActiveInHierarchy && go.Name == name)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>Any one active object tagged <paramref name="tag"/>, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in LiveObjects())
        {
            if (go.ActiveInHierarchy && go.Tag == tag)
            {
                return go;
            }
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var go in LiveObjects())
        {
            if (go.ActiveInHierarchy && go.Tag == tag)
            {
                results.Add(go);
            }
        }
    }

    /// <summary>The first enabled component of type T on an active object, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in LiveObjects())
        {
            if (!go.ActiveInHierarchy)
            {
                continue;
            }
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T t && components[i].IsActiveAndEnabled)
                {
                    return t;
                }
            }
        }
        return null;
    }

    /// <summary>Every awake component of type T (exact type or a subclass), active or not, in wake order.</summary>
    public IReadOnlyList<T> All<T>() where T : Component
    {
        if (!registries.TryGetValue(typeof(T), out var registry))
        {
            registry = new Registry<T>();
            registries[typeof(T)] = registry;
        }
        return ((Registry<T>)registry).Live();
    }

    /// <summary>Destroys <paramref name="target"/> at the end of this frame, or after <paramref name="delay"/> game-clock seconds.</summary>
    public void Destroy(GameObject? target, float delay = 0)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        Queue(target, delay, null);
    }

    /// <summary>
    /// Switches <paramref name="target"/> off and puts it into <paramref name="pool"/> at the moment
    /// <see cref="Destroy"/> with the same delay would destroy it: its components are disabled, not
    /// destroyed, ready to be taken again.
    /// </summary>
    public void Retire(GameObject target, float delay, ObjectPool pool)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        Queue(target, delay, pool);
    }

    private void Queue(GameObject target, float delay, ObjectPool? pool)
    {
        if (delay <= 0)
        {
            if (!target.DestroyQueued)
            {
                target.DestroyQueued = true;
                endOfFrameDestroys.Add((target, pool));
            }
            return;
        }
        delayedDestroys.Add((target, World.Clock.Time + delay, pool));
    }

    /// <summary>Destroys a component at once: OnDisable, OnDestroy, its timed calls and routines cancelled.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.State == ComponentState.Destroyed)
        {
            return;
        }
        TearDown(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys an object and its children now, rather than at the end of the frame.</summary>
    public void DestroyImmediate(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        target.IsDestroyed = true;
        target.RefreshActive();
        for (int i = target.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyImmediate(target.Transform.Children[i].GameObject);
        }
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            TearDown(components[i]);
        }
        target.Transform.SetParent(null, true);
        objectsDestroyed = true;
    }

    private void TearDown(Component c)
    {
        if (c.IsLive)
        {
            c.IsLive = false;
            c.OnDisable();
        }
        bool wasAwake = c.Awoken;
        c.State = ComponentState.Destroyed;
        anyDestroyed = true;
        World.Scheduler.Cancel(c, null);
        World.Scheduler.StopAll(c);
        if (wasAwake)
        {
            c.OnDestroy();
            Unregister(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (batchDepth > 0 || !IsActivated)
        {
            pendingWake.Add(c);
            return;
        }
        Wake(c);
    }

    internal void OnActiveChanged(GameObject go)
    {
        if (!IsActivated || batchDepth > 0)
        {
            return;
        }
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Awoken)
            {
                Wake(c);
            }
            else
            {
                RefreshEnabled(c);
            }
        }
    }

    internal void RefreshEnabled(Component c)
    {
        bool live = c.Awoken && c.Enabled && c.GameObject.ActiveInHierarchy && c.State != ComponentState.Destroyed;
        if (live == c.IsLive)
        {
            return;
        }
        c.IsLive = live;
        if (live)
        {
            if (!c.Started && !c.InStartList && c.State != ComponentState.Destroyed)
            {
                QueueStart(c);
            }
            ReturnToWalks(c);
            c.OnEnable();
        }
        else
        {
            LeaveWalks(c);
            c.OnDisable();
        }
    }

    /// <summary>Wakes everything built so far; called once the scene's builder has run.</summary>
    internal void Activate()
    {
        IsActivated = true;
        if (batchDepth == 0)
        {
            WakePending();
        }
        foreach (var action in afterActivation)
        {
            action();
        }
        afterActivation.Clear();
    }

    /// <summary>Runs <paramref name="action"/> once the scene's objects have woken (at once if they have): for room made on top of them.</summary>
    internal void AfterActivation(Action action)
    {
        if (IsActivated)
        {
            action();
            return;
        }
        afterActivation.Add(action);
    }

    private void WakePending()
    {
        // Waking may create more objects (an Awake that instantiates), which land at the end of the list.
        for (int i = 0; i < pendingWake.Count; i++)
        {
            var c = pendingWake[i];
            if (c.State != ComponentState.Destroyed && !c.Awoken)
            {
                Wake(c);
            }
        }
        pendingWake.Clear();
    }

    private void Wake(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || c.GameObject.IsDestroyed || c.State == ComponentState.Destroyed)
        {
            // Inactive objects wake on their first activation; a destroyed component never does.
            return;
        }
        c.State = ComponentState.Awake;
        Register(c);
        c.Awake();
        if (c.State == ComponentState.Destroyed)
        {
            return;
        }
        RefreshEnabled(c);
        if (!c.IsLive)
        {
            // Woken switched off: it waits outside the walks until it is switched on.
            LeaveWalks(c);
        }
    }

    /// <summary>A switched-off component leaves each walk it is in at the frame's upkeep.</summary>
    private void LeaveWalks(Component c)
    {
        foreach (var walk in walks)
        {
            if ((c.InWalks & walk.Step) != 0)
            {
                walk.Leave();
            }
        }
    }

    /// <summary>A component switched on comes back into each walk whose step it takes, in its wake order.</summary>
    private void ReturnToWalks(Component c)
    {
        if (!c.Awoken || c.State == ComponentState.Destroyed)
        {
            return;
        }
        foreach (var walk in walks)
        {
            if ((c.Steps & walk.Step) != 0)
            {
                walk.Return(c);
            }
        }
    }

    private void Register(Component c)
    {
        c.WakeOrder = ++wakeCounter;
        if ((c.Steps & StepMask.Fixed) != 0)
        {
            fixedSteps.Add(c);
        }
        if ((c.Steps & StepMask.Update) != 0)
        {
            updateSteps.Add(c);
        }
        if ((c.Steps & StepMask.Late) != 0)
        {
            lateSteps.Add(c);
        }
        startPending.Add(c);
        c.InStartList = true;
        for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            RegistryOf(t).Add(c);
        }
    }

    private Registry RegistryOf(Type t)
    {
        if (!registries.TryGetValue(t, out var registry))
        {
            registry = (Registry)Activator.CreateInstance(typeof(Registry<>).MakeGenericType(t))!;
            registries[t] = registry;
        }
        return registry;
    }

    /// <summary>
    /// Room for <paramref name="count"/> more components of type <typeparamref name="T"/> in every list
    /// they join when they wake, for components added mid-race (a body for each laid block turning loose).
    /// </summary>
    public void Reserve<T>(int count) where T : Component => ReserveFor([typeof(T)], count);

    /// <summary>Room for <paramref name="copies"/> more components of each of these types in every list they join when they wake.</summary>
    internal void ReserveFor(Type[] types, int copies)
    {
        if (!IsActivated)
        {
            // Counted on top of the scene's own components, which join the lists when it wakes.
            AfterActivation(() => ReserveFor(types, copies));
            return;
        }
        int fixedCount = 0, updateCount = 0, lateCount = 0;
        var perType = new Dictionary<Type, int>();
        foreach (var type in types)
        {
            var steps = StepDiscovery.For(type);
            fixedCount += (steps & StepMask.Fixed) != 0 ? 1 : 0;
            updateCount += (steps & StepMask.Update) != 0 ? 1 : 0;
            lateCount += (steps & StepMask.Late) != 0 ? 1 : 0;
            // Every component counts in the list of each of its types, its base types too.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                perType[t] = perType.GetValueOrDefault(t) + 1;
            }
        }
        foreach (var (t, n) in perType)
        {
            RegistryOf(t).Reserve(n * copies);
        }
        fixedSteps.EnsureCapacity(fixedSteps.Count + fixedCount * copies);
        updateSteps.EnsureCapacity(updateSteps.Count + updateCount * copies);
        lateSteps.EnsureCapacity(lateSteps.Count + lateCount * copies);
        startPending.EnsureCapacity(startPending.Count + types.Length * copies);
    }

    private void Unregister(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            if (registries.TryGetValue(t, out var registry))
            {
                registry.HasDestroyed = true;
            }
        }
    }

    internal void RunStarts()
    {
        if (startPending.Count == 0)
        {
            return;
        }
        // A Start may create objects; they start next frame. A component not enabled leaves the list
        // and comes back when it is enabled, so a pool of switched-off objects costs no frame a look.
        startsRunning = true;
        startIndex = 0;
        startEnd = startPending.Count;
        try
        {
            for (; startIndex < startEnd; startIndex++)
            {
                var c = startPending[startIndex];
                c.InStartList = false;
                if (c.State == ComponentState.Destroyed || c.Started || !c.IsLive)
                {
                    continue;
                }
                c.State = ComponentState.Started;
                c.Start();
            }
        }
        finally
        {
            startsRunning = false;
            // All of the pass, or up to a Start that threw: the rest waits for the next frame.
            startPending.RemoveRange(0, Math.Min(startIndex + 1, startEnd));
            // What joined during the pass: new objects, and components enabled behind the pass's place.
            if (startsUnsorted)
            {
                startsUnsorted = false;
                startPending.Sort(byWakeOrder);
            }
            for (int i = 0; i < startPending.Count; i++)
            {
                startPending[i].InStartList = true;
            }
        }
    }

    private static readonly Comparison<Component> byWakeOrder = (a, b) => a.WakeOrder.CompareTo(b.WakeOrder);

    /// <summary>
    /// A component enabled before it ever started waits for its Start again, in wake order: during the
    /// starts' pass, one whose place the pass has not reached yet starts in this pass, as if it had
    /// waited in the list all along; one behind it starts next frame.
    /// </summary>
    private void QueueStart(Component c)
    {
        if (startsRunning)
        {
            var current = startPending[startIndex];
            if (c.WakeOrder > current.WakeOrder)
            {
                int at = StepWalk.PlaceInWakeOrder(startPending, c.WakeOrder, startIndex + 1, startEnd);
                startPending.Insert(at, c);
                startEnd++;
            }
            else
            {
                if (startPending.Count > startEnd && startPending[^1].WakeOrder > c.WakeOrder)
                {
                    startsUnsorted = true;
                }
                startPending.Add(c);
            }
        }
        else
        {
            startPending.Insert(StepWalk.PlaceInWakeOrder(startPending, c.WakeOrder, 0, startPending.Count), c);
        }
        c.InStartList = true;
    }

    /// <param name="ticks">The probe's table of component steps, or null (off).</param>
    internal void RunFixedSteps(Dictionary<(Type Type, StepMask Step), (long Ticks, long Calls)>? ticks = null) => fixedSteps.Run(ticks);

    internal void RunUpdates(Dictionary<(Type Type, StepMask Step), (long Ticks, long Calls)>? ticks = null) => updateSteps.Run(ticks);

    internal void RunLateUpdates(Dictionary<(Type Type, StepMask Step), (long Ticks, long Calls)>? ticks = null) => lateSteps.Run(ticks);

    /// <summary>A component stopped its updates or late updates; it leaves that walk at the frame's upkeep.</summary>
    internal void LeaveWalk(StepMask step) => Walk(step).Leave();

    /// <summary>A component's updates or late updates start again: back into that walk at its wake order.</summary>
    internal void ReturnToWalk(Component c, StepMask step) => Walk(step).Return(c);

    private StepWalk Walk(StepMask step) => step switch
    {
        StepMask.Fixed => fixedSteps,
        StepMask.Update => updateSteps,
        _ => lateSteps,
    };

    /// <summary>Step 8 of the frame: destroys whose time has come, then list upkeep.</summary>
    internal void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = World.Clock.Time;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                var (target, due, pool) = delayedDestroys[i];
                if (due <= now || target.IsDestroyed)
                {
                    if (!target.IsDestroyed && !target.DestroyQueued)
                    {
                        target.DestroyQueued = true;
                        endOfFrameDestroys.Add((target, pool));
                    }
                    delayedDestroys.RemoveAt(i);
                    i--;
                }
            }
        }
        for (int i = 0; i < endOfFrameDestroys.Count; i++)
        {
            var (target, pool) = endOfFrameDestroys[i];
            if (pool is null)
            {
                DestroyImmediate(target);
            }
            else if (!target.IsDestroyed)
            {
                target.DestroyQueued = false;
                target.SetActive(false);
                pool.Add(target, null, null);
            }
        }
        endOfFrameDestroys.Clear();
        fixedSteps.Sweep(anyDestroyed);
        updateSteps.Sweep(anyDestroyed);
        lateSteps.Sweep(anyDestroyed);
        if (anyDestroyed)
        {
            anyDestroyed = false;
            startPending.RemoveAll(isDestroyed);
        }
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

    /// <summary>The awake components of one type, in wake order; destroyed ones are swept out when the list is next read.</summary>
    private abstract class Registry
    {
        public bool HasDestroyed { get; set; }

        public abstract void Add(Component c);

        /// <summary>Grows the list now for <paramref name="more"/> components to come, so adding them later allocates nothing.</summary>
        public abstract void Reserve(int more);
    }

    private sealed class Registry<T> : Registry where T : Component
    {
        private static readonly Predicate<T> isDestroyed = c => c.State == ComponentState.Destroyed;
        private readonly List<T> items = [];

        public override void Add(Component c) => items.Add((T)c);

        public override void Reserve(int more) => items.EnsureCapacity(items.Count + more);

        public List<T> Live()
        {
            if (HasDestroyed)
            {
                HasDestroyed = false;
                items.RemoveAll(isDestroyed);
            }
            return items;
        }
    }
}
