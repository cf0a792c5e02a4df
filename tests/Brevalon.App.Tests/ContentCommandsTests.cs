/*
 * Exercises the prefs and headless commands and the search for the content folder against a
 * temporary directory. Most tests call Run, which passes the arguments to AppCommandLine.Run
 * in-process and collects its output in two writers shared by all calls of one test. Neither the
 * content nor the data folder exists at first: tests that need content call WriteContent, and
 * others rely on the folders being absent.
 */
using System.Text.Json;
using Brevalon.Engine;

namespace Brevalon.App.Tests;

public sealed class ContentCommandsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-app-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    private string ContentDir => Path.Combine(_root, "content");

    private string DataDir => Path.Combine(_root, "data");

    /// <summary>
    /// Output adds up over the calls of one test, so a test that compares the whole text after
    /// several calls must clear the writer first.
    /// </summary>
    private int Run(params string[] args) => AppCommandLine.Run(args, _out, _err);

    /// <summary>
    /// Writes a build list with one scene, Start, whose text is stored unchecked, so a test can
    /// pass broken JSON on purpose.
    /// </summary>
    private void WriteContent(string scene)
    {
        Directory.CreateDirectory(Path.Combine(ContentDir, "scenes"));
        File.WriteAllText(Path.Combine(ContentDir, "build.json"), "{ \"scenes\": [ \"scenes/Start.scene.json\" ] }");
        File.WriteAllText(Path.Combine(ContentDir, "scenes", "Start.scene.json"), scene);
    }

    [Fact]
    public void Prefs_set_stores_integers_floats_and_text_that_prefs_then_prints_and_refuses_while_a_game_holds_the_folder()
    {
        Assert.Equal(0, Run("prefs", "set", "AvatarsFromWeb", "1", "--data-dir", DataDir));
        Assert.Equal(0, Run("prefs", "set", "MusicVolume", "0.25", "--data-dir", DataDir));
        Assert.Equal(0, Run("prefs", "set", "ProfileAvatar", "avatars/avatar3.png", "--data-dir", DataDir));
        // Sets the first key again, so the listing below must show 0 and hold the key once.
        Assert.Equal(0, Run("prefs", "set", "AvatarsFromWeb", "0", "--data-dir", DataDir));
        // Only the first of the four confirmations is checked; it reports the type taken from the
        // text "1".
        Assert.Equal("AvatarsFromWeb = 1 (integer)", _out.ToString().Split('\n')[0].Trim());
        _out.GetStringBuilder().Clear();

        Assert.Equal(0, Run("prefs", "--data-dir", DataDir));
        Assert.Equal("{\"AvatarsFromWeb\":0,\"MusicVolume\":0.25,\"ProfileAvatar\":\"avatars/avatar3.png\"}", _out.ToString().Trim());

        // Holding the lock here stands for a running game. It is released before the last call, so
        // that refusal comes from the empty key and not from the lock.
        using (DataFolderLock.Acquire(DataDir))
        {
            Assert.Equal(ExitCodes.Usage, Run("prefs", "set", "AvatarsFromWeb", "1", "--data-dir", DataDir));
        }
        Assert.Contains("is in use by another game", _err.ToString());
        Assert.Equal(ExitCodes.Usage, Run("prefs", "set", "", "1", "--data-dir", DataDir));
    }

    [Fact]
    public void HeadlessLoadsBuildIndexZeroAndRunsTheFramesWithTheStoreOpen()
    {
        WriteContent("{ \"objects\": [ { \"name\": \"Only\" } ] }");

        int code = Run("--headless", "--frames", "5", "--content", ContentDir, "--data-dir", DataDir);

        Assert.Equal(0, code);
        Assert.Contains("Ran 5 frames headless, starting with scene 'Start'.", _err.ToString());
        Assert.True(File.Exists(Path.Combine(DataDir, SqlitePreferencesStore.FileName)));
        // The preferences store is process-wide. After the run it must be the in-memory one again,
        // or later code would still reach for the database in this test's folder.
        Assert.IsType<MemoryPreferencesStore>(Preferences.Store);
    }

    /// <summary>
    /// The first scene parses but names an unknown component type; the second is cut off and does
    /// not parse.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }", "content/scenes/Start.scene.json: object 'A', field 'NoSuchThing'")]
    [InlineData("{ \"objects\": [ ", "content/scenes/Start.scene.json: not valid JSON")]
    public void AContentErrorExitsThreeNamingTheFile(string scene, string message)
    {
        WriteContent(scene);
        Assert.Equal(3, Run("--headless", "--frames", "1", "--content", ContentDir, "--data-dir", DataDir));
        Assert.Contains(message, _err.ToString());
    }

    [Fact]
    public void AMissingContentFolderOrBuildListExitsThree()
    {
        Assert.Equal(3, Run("--headless", "--content", Path.Combine(_root, "nowhere"), "--data-dir", DataDir));
        Assert.Contains("does not exist", _err.ToString());

        // With the folder now present but empty, the failure moves on to the missing build list.
        Directory.CreateDirectory(ContentDir);
        Assert.Equal(3, Run("--headless", "--content", ContentDir, "--data-dir", DataDir));
        Assert.Contains("content/build.json: the build list is missing", _err.ToString());
    }

    [Fact]
    public void TheContentFolderIsFoundUpwardFromAStartFolder()
    {
        WriteContent("{ \"objects\": [] }");
        var deep = Directory.CreateDirectory(Path.Combine(_root, "src", "bin", "Debug")).FullName;

        // The search tries a content folder at the start folder and then at each parent: Debug,
        // bin, src and the root, where it is found. The list of searched paths includes the
        // successful one.
        Assert.Equal(Path.GetFullPath(ContentDir), ContentLocator.Find(out var searched, deep));
        Assert.Equal(
            [Path.Combine(deep, "content"), Path.Combine(_root, "src", "bin", "content"), Path.Combine(_root, "src", "content"), Path.Combine(_root, "content")],
            searched);
    }

    [Fact]
    public void PrefsPrintsEveryEntryAsOneJsonObject()
    {
        // The block closes the store before the command opens the same database.
        using (var store = new SqlitePreferencesStore(DataDir))
        {
            store.SetString("LevelInfo", "{\"CurrentLevelIndex\":3,\"FakeLevelIndex\":5}");
            store.SetInt("count", 7);
            store.SetFloat("volume", 0.25f);
        }

        Assert.Equal(0, Run("prefs", "--data-dir", DataDir));

        using var doc = JsonDocument.Parse(_out.ToString());
        var props = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value);
        Assert.Equal(["LevelInfo", "count", "volume"], props.Keys);
        // A stored text that looks like JSON must come back as a string, not as a nested object.
        Assert.Equal("{\"CurrentLevelIndex\":3,\"FakeLevelIndex\":5}", props["LevelInfo"].GetString());
        Assert.Equal(7, props["count"].GetInt32());
        // 0.25 is exact in binary, so the stored float equals the double without a tolerance.
        Assert.Equal(0.25, props["volume"].GetDouble());
    }

    [Fact]
    public void PrefsOnAnEmptyDataFolderPrintsAnEmptyObjectAndCreatesNothing()
    {
        Assert.Equal(0, Run("prefs", "--data-dir", DataDir));
        Assert.Equal("{}", _out.ToString().Trim());
        Assert.False(Directory.Exists(DataDir));
    }

    /// <summary>
    /// A test that creates nothing leaves no root to delete; the resulting
    /// DirectoryNotFoundException is an IOException and is caught here too.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
