namespace Brevalon.Engine;

/// <summary>
/// Data assets and prefabs by path under <c>content/resources/</c>, the familiar static way: forwards to the
/// current world's <see cref="SceneManager.Resources"/>. A world without content finds nothing.
/// </summary>
public static class Resources
{
    private static ResourceLoader? Loader => World.Current?.GetModule<SceneManager>()?.Resources;

    /// <summary>See <see cref="ResourceLoader.Load{T}(string)"/>; null when missing.</summary>
    public static T? Load<T>(string path) where T : class => Loader?.Load<T>(path);

    /// <summary>See <see cref="ResourceLoader.LoadAll{T}(string)"/>.</summary>
    public static T[] LoadAll<T>(string path) where T : class => Loader?.LoadAll<T>(path) ?? [];

    /// <summary>The first data asset of type T the world's content has loaded so far, or null.</summary>
    public static T? FindLoaded<T>() where T : class => Loader?.FindLoaded<T>();

    /// <summary>Every data asset of type T loaded so far, in load order.</summary>
    public static T[] FindAllLoaded<T>() where T : class => Loader?.FindAllLoaded<T>() ?? [];
}
