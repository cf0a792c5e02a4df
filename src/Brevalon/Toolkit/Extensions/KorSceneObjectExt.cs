using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Component lookups on a scene object.</summary>
public static class KorSceneObjectExt
{
    /// <summary>The live <typeparamref name="T"/> on <paramref name="src"/>, else a newly added one.</summary>
    public static T GetOrAddComponent<T>(this SceneObject src) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(src);
        return src.GetComponent<T>() ?? src.AddComponent<T>();
    }

    /// <summary>Whether <paramref name="src"/> carries a live <typeparamref name="T"/>.</summary>
    public static bool HasComponent<T>(this SceneObject src) where T : class
    {
        ArgumentNullException.ThrowIfNull(src);
        return src.GetComponent<T>() is not null;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on <paramref name="src"/> or its active children; else the first on
    /// its parents; else a new one added to <paramref name="src"/>. Never null.
    /// </summary>
    public static T GetComponentAtAnyCost<T>(this SceneObject src) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(src);
        return src.GetComponentInChildren<T>() ?? src.GetComponentInParent<T>() ?? src.AddComponent<T>();
    }
}
