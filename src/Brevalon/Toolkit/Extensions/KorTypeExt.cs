using System.Reflection;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Questions about a type and the other types of its code module (assembly).</summary>
public static class KorTypeExt
{
    /// <summary>True when <paramref name="src"/> is <paramref name="type"/> or derives from it (implementing an interface does not count).</summary>
    public static bool IsTypeOrSubclassOf(this Type src, Type type)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(type);
        return src == type || src.IsSubclassOf(type);
    }

    /// <summary>Every non-abstract type of <paramref name="type"/>'s assembly, whatever its relation to <paramref name="type"/>.</summary>
    public static Type[] GetConcreteTypes(this Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return LoadableTypes(type.Assembly).Where(static t => !t.IsAbstract).ToArray();
    }

    /// <summary>The non-abstract types of <paramref name="type"/>'s assembly that derive from it, itself excluded.</summary>
    public static Type[] GetConcreteTypesSubclassOf(this Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return LoadableTypes(type.Assembly).Where(t => !t.IsAbstract && t.IsSubclassOf(type)).ToArray();
    }

    /// <summary>
    /// The types of <paramref name="assembly"/> in its order. When some cannot be loaded (a dependency is
    /// missing), the ones that did load are used and the failure is logged once per call, rather than the
    /// whole question failing.
    /// </summary>
    internal static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            var first = e.LoaderExceptions.FirstOrDefault(static x => x is not null);
            Log.Warning($"Some types of {assembly.GetName().Name} could not be loaded ({first?.Message ?? "no reason given"}); using the {e.Types.Count(static t => t is not null)} that did.");
            return e.Types.Where(static t => t is not null).ToArray()!;
        }
    }
}
