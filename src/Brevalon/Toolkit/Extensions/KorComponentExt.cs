using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Component lookups on the scene object a component sits on.</summary>
public static class KorComponentExt
{
    /// <summary>Adds a new <typeparamref name="T"/> to <paramref name="src"/>'s scene object.</summary>
    public static T AddComponent<T>(this Component src) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(src);
        return src.SceneObject.AddComponent<T>();
    }

    /// <summary>The live <typeparamref name="T"/> already on <paramref name="src"/>'s scene object, else a newly added one.</summary>
    public static T GetOrAddComponent<T>(this Component src) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(src);
        return src.GetComponent<T>() ?? src.SceneObject.AddComponent<T>();
    }

    /// <summary>Whether <paramref name="src"/>'s scene object carries a live <typeparamref name="T"/>.</summary>
    public static bool HasComponent<T>(this Component src) where T : class
    {
        ArgumentNullException.ThrowIfNull(src);
        return src.GetComponent<T>() is not null;
    }
}
