using System.Collections.Concurrent;
using System.Reflection;

namespace PedalBridge.Engine.Core;

/// <summary>Finds, once per type, which life-cycle steps a component class overrides.</summary>
internal static class StepDiscovery
{
    private static readonly ConcurrentDictionary<Type, StepMask> cache = new();

    public static StepMask For(Type type) => cache.GetOrAdd(type, Discover);

    private static StepMask Discover(Type type)
    {
        var mask = StepMask.None;
        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            mask |= StepMask.Fixed;
        }
        if (Overrides(type, nameof(Component.Update)))
        {
            mask |= StepMask.Update;
        }
        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            mask |= StepMask.Late;
        }
        if (Overrides(type, nameof(Component.Start)))
        {
            mask |= StepMask.Start;
        }
        // One bit a contact callback: a trigger staying is reported every step, mostly to components that only hear it begin.
        if (Overrides(type, nameof(Component.OnTriggerEnter)))
        {
            mask |= StepMask.TriggerEnter;
        }
        if (Overrides(type, nameof(Component.OnTriggerStay)))
        {
            mask |= StepMask.TriggerStay;
        }
        if (Overrides(type, nameof(Component.OnTriggerExit)))
        {
            mask |= StepMask.TriggerExit;
        }
        if (Overrides(type, nameof(Component.OnCollisionEnter)))
        {
            mask |= StepMask.CollisionEnter;
        }
        return mask;
    }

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
