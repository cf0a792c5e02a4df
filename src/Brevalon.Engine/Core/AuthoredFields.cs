using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brevalon.Engine;

/// <summary>
/// The fields of a component (or of a plain data class) that are authored: public instance fields that are
/// not read-only and not marked <see cref="NotAuthoredAttribute"/>, and non-public ones marked
/// <see cref="AuthoredAttribute"/>, base classes first, in declaration order. Scene files bind to these by
/// their exact names; clones copy them.
/// </summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotAuthoredAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute))) result.Add(f);
            }
        }
        return result.ToArray();
    }

    /// <summary>Copies every authored field of <paramref name="from"/> into <paramref name="to"/>, remapping references through <paramref name="map"/>.</summary>
    internal static void CopyAll(object from, object to, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Of(from.GetType())) f.SetValue(to, CloneValue(f.GetValue(from), map, 0));
    }

    /// <summary>
    /// A copy of an authored value: engine objects inside the cloned tree map to their clones and others stay
    /// shared; lists and arrays are copied element by element; plain data classes are copied field by field.
    /// </summary>
    internal static object? CloneValue(object? value, IReadOnlyDictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType || depth > 16 || value is Delegate) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CloneValue(item, map, depth + 1));
            return copy;
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
        {
            var copy = ctor.Invoke(null);
            foreach (var f in Of(type)) f.SetValue(copy, CloneValue(f.GetValue(value), map, depth + 1));
            return copy;
        }
        return value;
    }
}
