/*
 * Checks that a preference written while the game shuts down is on disk afterwards. A minimal
 * content folder with one empty scene is attached to a headless host, a SaveOnQuit component
 * writes its value on quit, and a second store on the same folder reads it back.
 */
using Brevalon.Engine;

namespace Brevalon.App.Tests;

public sealed class GameContentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-game-" + Guid.NewGuid().ToString("N"));

    /// <summary>Saves on quit, as the game's auto-save service does.</summary>
    public sealed class SaveOnQuit : Behaviour
    {
        protected override void OnApplicationQuit() => Engine.Preferences.SetString("LevelInfo", "saved on quit");
    }

    [Fact]
    public void WritesMadeWhileTheWorldQuitsReachTheStoreOnDisk()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [ \"scenes/S.scene.json\" ] }");
        File.WriteAllText(Path.Combine(content, "scenes", "S.scene.json"), "{ \"objects\": [] }");
        var data = Path.Combine(_root, "data");

        using (var host = new HeadlessHost())
        {
            var game = GameContent.Attach(host.World, content, data);
            Assert.IsType<SqlitePreferencesStore>(Engine.Preferences.Store);
            game.Scenes.LoadScene(0);
            new SceneObject(host.World, "Saver").AddComponent<SaveOnQuit>();
            host.Step();
            game.Dispose();
        }

        // Opened only after the game and host are disposed, so the value comes from the database
        // and not from the first store's memory.
        using var store = new SqlitePreferencesStore(data);
        Assert.Equal("saved on quit", store.GetString("LevelInfo"));
    }

    public void Dispose()
    {
        // IOException also covers a directory that was never created.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
