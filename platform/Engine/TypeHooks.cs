/*
 * Finds by reflection whether a component type overrides Update or LateUpdate, and caches the
 * answer per type so that repeated requests skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Dumbwaiter.Engine;

/// <summary>Which per-frame methods a component type overrides, so the loop calls only those.</summary>
internal sealed class TypeHooks
{
    private static readonly ConcurrentDictionary<Type, TypeHooks> s_cache = new();

    private TypeHooks(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static TypeHooks For(Type type) => s_cache.GetOrAdd(type, t => new TypeHooks(t));

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must belong to Component, so an unrelated Update or one declared
        // with "new" does not count; the last test rejects a type that merely inherits it.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
