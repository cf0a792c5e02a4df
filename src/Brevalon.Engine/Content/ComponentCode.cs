using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brevalon.Engine;

/// <summary>
/// Gets the code of component types ready ahead of their first use, on a worker: what the frame loop reads about a type
/// (<see cref="ComponentTraits"/>) and each of its own methods made callable (compiled, or its ahead-of-time code looked up
/// and its references resolved), which a type's first AddComponent, Awake and Start otherwise pay on the main thread. Nothing
/// runs: no constructor, no static constructor, no method.
/// </summary>
internal static class ComponentCode
{
    private static readonly ConcurrentDictionary<Type, bool> s_prepared = new();

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every component type of the trees below <paramref name="roots"/> not prepared before, and its base types.</summary>
    public static void Prepare(IEnumerable<ObjectDesc> roots)
    {
        foreach (var d in roots)
        {
            foreach (var c in d.Components) Prepare(c.Type);
            Prepare(d.Children);
        }
    }

    private static void Prepare(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            if (!s_prepared.TryAdd(t, true)) return;
            if (t == type) ComponentTraits.Of(t);
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException)
                {
                    // Left to its first call, as before.
                }
            }
        }
    }
}
