using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace PedalBridge.Engine.Core;

/// <summary>Finds, once per type, which life-cycle steps a component class overrides.</summary>
internal static class StepDiscovery
{
    private static readonly ConcurrentDictionary<Type, StepMask> cache = new();

    public static StepMask For(Type type) => cache.GetOrAdd(type, Discover);

    // Each overridable step with its bit; a contact callback has one of its own, since a trigger
    // staying is reported every step, mostly to components that only hear it begin.
    private static readonly (string Method, StepMask Step)[] Steps =
    [
        (nameof(Component.FixedUpdate), StepMask.Fixed),
        (nameof(Component.Update), StepMask.Update),
        (nameof(Component.LateUpdate), StepMask.Late),
        (nameof(Component.Start), StepMask.Start),
        (nameof(Component.OnTriggerEnter), StepMask.TriggerEnter),
        (nameof(Component.OnTriggerStay), StepMask.TriggerStay),
        (nameof(Component.OnTriggerExit), StepMask.TriggerExit),
        (nameof(Component.OnCollisionEnter), StepMask.CollisionEnter),
    ];

    private static StepMask Discover(Type type)
    {
        var mask = StepMask.None;
        foreach (var (method, step) in Steps)
        {
            if (Overrides(type, method))
            {
                mask |= step;
            }
        }
        return mask;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types are the game's and the engine's own; the published build keeps those assemblies whole.")]
    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
