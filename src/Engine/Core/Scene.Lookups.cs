
namespace PedalBridge.Engine.Core;

public sealed partial class Scene
{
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
