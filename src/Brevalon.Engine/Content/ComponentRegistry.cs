using System.Reflection;

namespace Brevalon.Engine;

/// <summary>
/// The component and data asset types that content files may create, by name. Only registered types can
/// be created from a file, so a file cannot make the program instantiate arbitrary classes.
/// </summary>
/// <remarks>
/// Files name a type by its short name ("ChairController") or, when two registered types share a short
/// name, by its full name ("Brevalon.Game.ChairController").
/// </remarks>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);

    /// <summary>Every registered type, in registration order.</summary>
    public IReadOnlyCollection<Type> Types => _byFullName.Values;

    public ComponentRegistry Register<T>() where T : EngineObject => Register(typeof(T));

    /// <summary>Registers a concrete component (not <see cref="Transform"/>) or data asset type with a parameterless constructor.</summary>
    public ComponentRegistry Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsCreatable(type, out var why))
            throw new ArgumentException($"'{type.FullName}' cannot be created from content files: {why}.", nameof(type));
        var full = type.FullName ?? type.Name;
        if (_byFullName.TryGetValue(full, out var existing))
        {
            if (existing == type) return this;
            throw new ArgumentException($"Another type named '{full}' is already registered.", nameof(type));
        }
        _byFullName[full] = type;
        var key = type.Name;
        if (!_byShortName.TryGetValue(key, out var list)) _byShortName[key] = list = new List<Type>(1);
        list.Add(type);
        return this;
    }

    /// <summary>Registers every public concrete component and data asset type of <paramref name="assembly"/>.</summary>
    public ComponentRegistry RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var t in assembly.GetExportedTypes())
        {
            if (IsCreatable(t, out _)) Register(t);
        }
        return this;
    }

    public bool IsRegistered(Type type) => type.FullName is { } n && _byFullName.TryGetValue(n, out var t) && t == type;

    /// <summary>Finds a type by the name a file uses; <paramref name="problem"/> says why not when it fails.</summary>
    public bool TryResolve(string name, out Type type, out string problem)
    {
        type = null!;
        problem = string.Empty;
        if (_byFullName.TryGetValue(name, out var full))
        {
            type = full;
            return true;
        }
        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            problem = $"type name '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
            return false;
        }
        problem = $"unknown type '{name}' (not registered)";
        return false;
    }

    private static bool IsCreatable(Type t, out string why)
    {
        why = string.Empty;
        if (!(typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t))) why = "it is neither a component nor a data asset";
        else if (t == typeof(Transform)) why = "every object has its transform already";
        else if (t.IsAbstract) why = "it is abstract";
        else if (t.ContainsGenericParameters) why = "it is an open generic type";
        else if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) why = "it has no parameterless constructor";
        return why.Length == 0;
    }
}
