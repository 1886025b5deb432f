/*
 * Works out by reflection which lifecycle methods a component type overrides and packs the answer
 * into a bit mask. For looks the type up in a shared cache and runs Compute on a miss; Compute
 * asks Overrides about each method name and sets the matching bit.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tugtown.Engine;

/// <summary>Which lifecycle methods a component type overrides, so that per-frame passes visit only those that do.</summary>
[Flags]
internal enum LifecycleMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Collision = 8,
    Trigger = 16,
    Pause = 32,
}

internal static class LifecycleMasks
{
    /// <summary>
    /// Keyed by exact type, so a subclass gets its own entry. Threads racing on a new type may both
    /// run Compute, but they reach the same mask.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, LifecycleMask> _cache = new();

    public static LifecycleMask For([DynamicallyAccessedMembers(Component.ComponentMembers)] Type type) => _cache.GetOrAdd(type, Compute);

    // Component keeps its subclasses' methods through trimming, the base types' too
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component is annotated to keep its subclasses' methods")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component is annotated to keep its subclasses' methods")]
    private static LifecycleMask Compute(Type type)
    {
        var mask = LifecycleMask.None;
        // The names are plain strings: rename a method on Component without changing it here and
        // its bit silently stays unset.
        if (Overrides(type, "Update")) { mask |= LifecycleMask.Update; }
        if (Overrides(type, "FixedUpdate")) { mask |= LifecycleMask.FixedUpdate; }
        if (Overrides(type, "LateUpdate")) { mask |= LifecycleMask.LateUpdate; }
        // One override of the three is enough. A type overriding only Update and OnCollisionExit
        // gets 1 | 8 = 9.
        if (Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay") || Overrides(type, "OnCollisionExit")) { mask |= LifecycleMask.Collision; }
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit")) { mask |= LifecycleMask.Trigger; }
        if (Overrides(type, "OnApplicationPause")) { mask |= LifecycleMask.Pause; }
        return mask;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component is annotated to keep its subclasses' methods")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component is annotated to keep its subclasses' methods")]
    private static bool Overrides(Type type, string method)
    {
        // Climbs from the type to just below Component, so an override inherited from an
        // intermediate class counts too.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // GetBaseDefinition follows an override back to its first virtual declaration; a
            // method that merely shares the name leads elsewhere, and the climb goes on.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }
        return false;
    }
}
