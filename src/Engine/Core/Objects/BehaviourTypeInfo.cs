/*
 * Reflects over a behaviour's type to find which frame callbacks it overrides, and caches the
 * answer per type, so the Behaviour constructor, which calls For, pays for reflection only on a
 * cache miss.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Storyloom.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the loop skips the empty ones.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }

    private BehaviourTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
    }

    public static BehaviourTypeInfo For(Type type) => s_cache.GetOrAdd(type, t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        // The lookup includes inherited methods, so an override in an intermediate base class
        // counts too; Behaviour as declaring type means only its empty version exists.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
