namespace Brevalon.Toolkit.Extensions;

/// <summary>
/// The types that derive from or implement <typeparamref name="T"/> (itself excluded), over the assemblies
/// of an application domain (the running program's by default), in assembly order and then type order.
/// The sequences are lazy: nothing is looked at until they are read. Types that cannot be loaded are left
/// out (see <see cref="KorTypeExt"/>).
/// </summary>
public static class KorTypeUtil<T>
{
    public static IEnumerable<Type> GetChildrenTypes() => GetChildrenTypes(AppDomain.CurrentDomain);

    public static IEnumerable<Type> GetChildrenTypes(AppDomain domain)
    {
        ArgumentNullException.ThrowIfNull(domain);
        return Children(domain);
    }

    public static IEnumerable<string> GetTypesAsString() => GetTypesAsString(AppDomain.CurrentDomain);

    public static IEnumerable<string> GetTypesAsString(AppDomain domain) => GetChildrenTypes(domain).Select(static t => t.FullName ?? t.Name);

    private static IEnumerable<Type> Children(AppDomain domain)
    {
        foreach (var assembly in domain.GetAssemblies())
        {
            foreach (var t in KorTypeExt.LoadableTypes(assembly))
            {
                if (t != typeof(T) && typeof(T).IsAssignableFrom(t)) yield return t;
            }
        }
    }
}
