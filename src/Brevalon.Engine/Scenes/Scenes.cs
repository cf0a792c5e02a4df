/*
 * Forwards scene loading, unloading, lookups and event subscriptions to the SceneManager module of
 * the current world. The class stores no scene or manager itself: Manager resolves the module anew
 * on each access, so the same call reaches another manager once the current world changes. A world
 * without that module makes the members throw InvalidOperationException, event removal included.
 */
namespace Brevalon.Engine;

/// <summary>The scene manager of the current world, the familiar static way (see <see cref="SceneManager"/>).</summary>
public static class Scenes
{
    /// <summary>The current world's scene manager; an exception that says so when the world has none.</summary>
    public static SceneManager Manager
        => World.RequireCurrent().GetModule<SceneManager>()
        ?? throw new InvalidOperationException("The running world has no SceneManager: the host adds one for the content folder.");

    public static BuildList BuildList => Manager.BuildList;

    public static IReadOnlyList<Scene> LoadedScenes => Manager.LoadedScenes;

    public static Scene ActiveScene => Manager.ActiveScene;

    /// <summary>
    /// Handlers are kept by the manager, not here, so a subscription belongs to the world that was
    /// current when it was made.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Manager.SceneLoaded += value;
        // Removal looks the manager up again; run it under the same world as the add, or the
        // handler stays on the first manager.
        remove => Manager.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => Manager.SceneUnloaded += value;
        remove => Manager.SceneUnloaded -= value;
    }

    public static Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Manager.LoadScene(buildIndex, mode);

    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Manager.LoadScene(name, mode);

    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Manager.LoadSceneAsync(buildIndex, mode);

    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Manager.LoadSceneAsync(name, mode);

    /// <summary>
    /// This overload has no default for its second argument, so a call with only a scene picks the
    /// LoadSceneMode overload and loads as Single.
    /// </summary>
    public static Scene LoadScene(int buildIndex, LoadSceneParameters parameters) => Manager.LoadScene(buildIndex, parameters);

    public static Scene LoadScene(string name, LoadSceneParameters parameters) => Manager.LoadScene(name, parameters);

    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneParameters parameters) => Manager.LoadSceneAsync(buildIndex, parameters);

    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneParameters parameters) => Manager.LoadSceneAsync(name, parameters);

    public static void SetActiveScene(Scene scene) => Manager.SetActiveScene(scene);

    public static void UnloadScene(Scene scene) => Manager.UnloadScene(scene);
}
