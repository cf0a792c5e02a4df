/*
 * Tests what a game session sets up and puts back. Starting a session replaces the process-wide
 * preferences store, with a database when a data folder is given and with memory otherwise, and
 * disposing it restores the earlier one. The last test plays whole headless runs through GameRun
 * and uses a world module to see whether the tutorial appeared.
 */
using Brevalon.Engine;
using Brevalon.Framework.Analytics.Sdk;

namespace Brevalon.App.Tests;

public sealed class GameSessionTests : IDisposable
{
    private readonly ContentFolder _content = new ContentFolder().Scenes("S");
    private readonly string _data = Path.Combine(Path.GetTempPath(), "brevalon-session-" + Guid.NewGuid().ToString("N"));

    /// <summary>Saves on quit, as the game's auto-save service does.</summary>
    public sealed class SaveOnQuit : Behaviour
    {
        protected override void OnApplicationQuit() => Engine.Preferences.SetString("LevelInfo", "saved on quit");
    }

    [Fact]
    public void A_session_puts_progress_analytics_and_the_log_in_its_data_folder_and_saves_what_quitting_writes()
    {
        // Kept to show that the session gives the global store back when it ends; the reference
        // itself is compared, not the contents.
        var before = Engine.Preferences.Store;
        using (var session = GameSession.Start(new GameSessionOptions { ContentRoot = _content.Root, DataDirectory = _data, ConsoleLogLevel = null }))
        {
            Assert.IsType<SqlitePreferencesStore>(Engine.Preferences.Store);
            Assert.Same(session.Store, Engine.Preferences.Store);
            Assert.Equal(Path.Combine(_data, LocalSdkSettings.AnalyticsFileName), LocalSdkSettings.AnalyticsPath);
            session.Scenes.LoadScene(0);
            new SceneObject(session.World, "Saver").AddComponent<SaveOnQuit>();
            Log.Warning("a line for the file log");
            session.Host.Run(1);
        }

        Assert.Same(before, Engine.Preferences.Store);
        // Read after the session is disposed, because the value is written only on quit and must
        // have reached the disk by then.
        using var store = new SqlitePreferencesStore(_data);
        Assert.Equal("saved on quit", store.GetString("LevelInfo"));
        Assert.Contains("a line for the file log", File.ReadAllText(Path.Combine(_data, "logs", "latest.log")));
    }

    [Fact]
    public void A_session_without_a_data_folder_writes_no_files_and_a_bad_build_list_leaves_nothing_open()
    {
        using (var session = GameSession.Start(new GameSessionOptions { ContentRoot = _content.Root, ConsoleLogLevel = null }))
        {
            Assert.IsType<MemoryPreferencesStore>(Engine.Preferences.Store);
            Assert.Null(LocalSdkSettings.DataDirectory);
        }

        // A number where the list of scenes belongs makes the start fail although a data folder
        // was given, so the test can see whether the failed start restored the global store and
        // released the database.
        _content.Write("build.json", "{ \"scenes\": 3 }");
        var before = Engine.Preferences.Store;
        Assert.Throws<ContentException>(() => GameSession.Start(new GameSessionOptions { ContentRoot = _content.Root, DataDirectory = _data, ConsoleLogLevel = null }));
        Assert.Same(before, Engine.Preferences.Store);
        // The store was closed: the database can be opened again at once.
        using var store = new SqlitePreferencesStore(_data);
    }

    /// <summary>Notes whether the tutorial overlay ran at any frame of the run.</summary>
    private sealed class TutorialWatch : WorldModule
    {
        public bool Ran { get; private set; }

        /// <summary>
        /// The flag latches: one frame with a running guide is enough, and later frames cannot
        /// clear it. With no guide in the world the pattern is false.
        /// </summary>
        protected override void OnEndOfFrame() => Ran |= World.FindFirst<Brevalon.Game.TutorialGuide>() is { IsRunning: true };
    }

    [Fact]
    public void Two_sessions_on_two_fresh_data_folders_in_one_process_both_run_the_tutorial()
    {
        // The first run sees the tutorial and stores "seen"; the second, on a folder of its own, has a record of its own.
        foreach (var folder in new[] { "first", "second" })
        {
            var watch = new TutorialWatch();
            var err = new StringWriter();
            // The run may take up to 3600 frames for its one level. The watch is added through the
            // callback that receives the world, since GameRun creates the session itself.
            int code = GameRun.Run(new GameRunOptions
            {
                Headless = true,
                Autoplay = true,
                Levels = 1,
                Frames = 60 * 60,
                Content = RepositoryContent.Root(),
                DataDirectory = Path.Combine(_data, folder),
            }, new StringWriter(), err, world => world.AddModule(watch));

            Assert.True(code == 0, err.ToString());
            Assert.True(watch.Ran, $"the tutorial did not run in the {folder} session");
        }
    }

    public void Dispose()
    {
        _content.Dispose();
        // The folder is missing when a test's runs were never given a data directory or failed
        // before creating it.
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
