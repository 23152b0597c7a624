using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Storyloom.Engine;

/// <summary>
/// Field-by-field copy used by instantiation: references into the copied tree (objects, components, delegates bound
/// to them, arrays, lists and dictionaries of them) point at the copies; arrays, lists and dictionaries are new; other
/// references (assets, plain data objects) are shared unless they implement <see cref="IInstantiateCopy"/>.
/// Fields marked [DontCopy] and the engine's own base-class state are not copied.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static void CopyFields(Component source, Component target, InstantiateMap map)
    {
        if (source.GetType() != target.GetType()) return;
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(target, Remap(field.GetValue(source), map));
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(Transform) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(DontCopyAttribute), inherit: false)) list.Add(f);
        }
        return list.ToArray();
    });

    /// <summary>The value as the copy should hold it (public through <see cref="InstantiateMap.RemapValue"/>).</summary>
    internal static object? Remap(object? value, InstantiateMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return map.Remap(value);
            case Delegate d:
                return RemapDelegate(d, map);
            case IInstantiateCopy copyable:
                return copyable.CopyFor(map);
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType && array.Rank == 1)
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var valueElements = value.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var item in list) copy.Add(valueElements ? item : Remap(item, map));
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry pair in dict) copy[pair.Key] = Remap(pair.Value, map);
                return copy;
            }
            default:
                return value;
        }
    }

    private static Delegate? RemapDelegate(Delegate d, InstantiateMap map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        for (var i = 0; i < parts.Length; i++)
        {
            var target = parts[i].Target;
            if (target is null || !map.Contains(target)) continue;
            parts[i] = Delegate.CreateDelegate(parts[i].GetType(), map.Remap(target), parts[i].Method);
            changed = true;
        }
        return changed ? Delegate.Combine(parts) : d;
    }
}
