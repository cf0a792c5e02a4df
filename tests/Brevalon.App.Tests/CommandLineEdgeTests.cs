/*
 * Runs the program in-process, through AppCommandLine.Run for whole command lines and GameRun.Run
 * where a test must reach into the running world, and checks the exit code and the text left in
 * two string writers. The constructor lays out a temporary folder with a small valid content tree
 * and a set of deliberately wrong files and folders, and the tests refer to these by name. xUnit
 * builds a new instance for each test case, so no case sees the files or output of another, and
 * Dispose removes the folder afterwards.
 */
using Brevalon.Engine;

namespace Brevalon.App.Tests;

/// <summary>
/// Bad input on the command line: each case ends with one line on standard error that names what is wrong,
/// the documented exit code, nothing on standard output and no stack trace.
/// </summary>
public sealed class CommandLineEdgeTests : IDisposable
{
    /// <summary>
    /// The GUID keeps the folders of different cases apart, since the constructor runs again for
    /// each of them.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-edges-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    /// <summary>
    /// Builds the fixtures before each case. A change to a name or a text here must be matched in
    /// the expected messages below, which quote them.
    /// </summary>
    public CommandLineEdgeTests()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The order matters: Start is build index 0, where a run begins, and Broken is index 1,
        // which is loaded only when a test asks for it. Broken is valid JSON that names an unknown
        // component type, so it fails on loading and not on parsing.
        File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [ \"scenes/Start.scene.json\", \"scenes/Broken.scene.json\" ] }");
        File.WriteAllText(Path.Combine(content, "scenes", "Start.scene.json"), "{ \"objects\": [ { \"name\": \"Only\" } ] }");
        File.WriteAllText(Path.Combine(content, "scenes", "Broken.scene.json"), "{ \"objects\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }");
        Directory.CreateDirectory(Path.Combine(_root, "nobuild"));
        Directory.CreateDirectory(Path.Combine(_root, "folder"));
        File.WriteAllText(Path.Combine(_root, "file"), "a regular file");
        File.WriteAllText(Path.Combine(_root, "bad.txt"), "0.5 down 270 480\n0.7 down 270\n");
        Directory.CreateDirectory(Path.Combine(_root, "corrupt"));
        File.WriteAllText(Path.Combine(_root, "corrupt", SqlitePreferencesStore.FileName), "not a database at all, just text");
        // Data folders with a folder or file where the run's own files belong.
        Directory.CreateDirectory(Path.Combine(_root, "prefs-folder", SqlitePreferencesStore.FileName));
        Directory.CreateDirectory(_root + "/logs-file");
        File.WriteAllText(Path.Combine(_root, "logs-file", "logs"), "");
        Directory.CreateDirectory(Path.Combine(_root, "log-folder", "logs", "latest.log"));
    }

    /// <summary>
    /// Five names of 100 characters joined by four slashes make 504 characters, already above the
    /// limit of 500 before the root is added. The length is spread over several folders so that no
    /// single name is overlong.
    /// </summary>
    private static readonly string s_longFolder = string.Join("/", Enumerable.Repeat(new string('d', 100), 5));

    /// <summary>
    /// The data folder must stay last: some cases append to this text to extend its path. Run +
    /// "/../prefs-folder" gives {root}/data/../prefs-folder, while Run + " --fast" adds a separate
    /// argument.
    /// </summary>
    private const string Run = "--headless --content {root}/content --data-dir {root}/data";

    /// <summary>
    /// The columns are the exit code, a part of the expected line, and the command line. The codes
    /// follow the kind of trouble: 2 for arguments and the paths they name, 3 for content, 1 for a
    /// preferences database that cannot be read. The two cases ending in a space are deliberate:
    /// splitting leaves an empty last argument, so "prefs --data-dir " becomes prefs, --data-dir
    /// and an empty text.
    /// </summary>
    [Theory]
    [InlineData(2, "The input script '{root}/missing.txt' does not exist.", Run + " --input-script {root}/missing.txt")]
    [InlineData(2, "The input script '{root}/folder' is a folder, not a file.", Run + " --input-script {root}/folder")]
    [InlineData(2, "{root}/bad.txt, line 2: 'down' takes x and y.", Run + " --input-script {root}/bad.txt")]
    [InlineData(2, "--levels takes a whole number of 1 or more, not '0'.", Run + " --levels 0")]
    [InlineData(2, "--frames takes a whole number of 0 or more, not 'ten'.", Run + " --frames ten")]
    [InlineData(2, "--frames takes a whole number of 0 or more, not '-3'.", Run + " --frames -3")]
    [InlineData(2, "--seed takes a whole number, not 'lucky'.", Run + " --seed lucky")]
    [InlineData(2, "Unrecognized command or argument '--fast'.", Run + " --fast")]
    [InlineData(2, "The data folder '{root}/file/data' cannot be created: '{root}/file' is a file, not a folder.", "--headless --content {root}/content --data-dir {root}/file/data")]
    [InlineData(2, "The recorded input file '{root}/file/run.txt' cannot be written: '{root}/file' is a file, not a folder.", Run + " --autoplay --record {root}/file/run.txt")]
    [InlineData(2, "The recorded input file '{root}/folder' is a folder, not a file.", Run + " --autoplay --record {root}/folder")]
    [InlineData(3, "nobuild/build.json: the build list is missing", "--headless --content {root}/nobuild --data-dir {root}/data")]
    [InlineData(3, "The content folder '{root}/file' is a file, not a folder.", "--headless --content {root}/file --data-dir {root}/data")]
    [InlineData(3, "The content folder '{root}/nowhere' does not exist.", "validate --content {root}/nowhere")]
    [InlineData(2, "The data folder '{root}/file/data' cannot be read: '{root}/file' is a file, not a folder.", "prefs --data-dir {root}/file/data")]
    [InlineData(2, "The data folder '{root}/file' cannot be read: '{root}/file' is a file, not a folder.", "stats --data-dir {root}/file")]
    [InlineData(2, "--data-dir needs the name of a folder, not an empty text.", "prefs --data-dir ")]
    [InlineData(2, "--data-dir needs the name of a folder, not an empty text.", "--headless --content {root}/content --data-dir ")]
    [InlineData(1, "The preferences database '{root}/corrupt/prefs.db' is not a readable database (it is not a database). It was left as it is.", "prefs --data-dir {root}/corrupt")]
    [InlineData(2, "The data folder '{root}/prefs-folder' cannot be used: '{root}/prefs-folder/prefs.db' is a folder, where the preferences database belongs.", Run + "/../prefs-folder")]
    [InlineData(2, "The preferences database '{root}/prefs-folder/prefs.db' cannot be used: a folder stands where the database file belongs.", "prefs --data-dir {root}/prefs-folder")]
    [InlineData(2, "The data folder '{root}/logs-file' cannot be used: '{root}/logs-file/logs' is a file, where the log folder belongs.", Run + "/../logs-file")]
    [InlineData(2, "'{root}/log-folder/logs/latest.log' is a folder, where a log file belongs.", Run + "/../log-folder")]
    [InlineData(2, "the preferences database inside it can have at most 500. Choose a shorter --data-dir.", Run + "/{long}")]
    [InlineData(2, "--data-dir takes the name of a file or folder, not '--autoplay'", "--headless --data-dir --autoplay")]
    public void Bad_input_gives_one_line_naming_it_and_the_documented_exit_code(int code, string message, string args)
    {
        // Splitting comes after the placeholders are filled in, so the temporary path must contain
        // no space, or one argument would become two. Empty pieces are kept on purpose for the
        // cases with an empty folder name.
        var argv = args.Replace("{long}", s_longFolder, StringComparison.Ordinal).Replace("{root}", _root, StringComparison.Ordinal).Split(' ');

        Assert.Equal(code, AppCommandLine.Run(argv, _out, _err));

        // Dropping empty entries keeps the final line break from counting as a second line.
        var lines = _err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // Cases built with "/../" may have their path echoed as typed. Cutting "/data/../" down to
        // "/" turns {root}/data/../logs-file into {root}/logs-file, the form the expected messages
        // use.
        Assert.Contains(message.Replace("{root}", _root, StringComparison.Ordinal), lines[0].Replace("/data/../", "/", StringComparison.Ordinal));
        // Refused before anything was moved or made: the unreadable database is where it was.
        Assert.True(File.Exists(Path.Combine(_root, "corrupt", SqlitePreferencesStore.FileName)));
        // A single entry also rules out a backup copy or a side file left next to the database.
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(_root, "corrupt")));
        Assert.DoesNotContain("Exception", lines[0]);
        Assert.Equal("", _out.ToString());
    }

    /// <summary>
    /// Throws on its first fixed step. The class name is part of the expected error line, so
    /// renaming it breaks the test that uses it.
    /// </summary>
    private sealed class FailingStep : WorldModule
    {
        protected override void OnFixedStep(float fixedDeltaTime) => throw new InvalidOperationException("the broad phase met a NaN");
    }

    [Fact]
    public void An_exception_from_a_modules_step_ends_the_run_with_one_line_and_exit_3()
    {
        // The 600 frames are an upper bound: if the exception were swallowed, the run would still
        // end and the exit code check would fail, instead of the test hanging.
        int code = GameRun.Run(
            new GameRunOptions { Headless = true, Content = Path.Combine(_root, "content"), DataDirectory = Path.Combine(_root, "data"), Frames = 600 },
            _out, _err, world => world.AddModule(new FailingStep()));

        Assert.Equal(3, code);
        Assert.Equal("The run stopped: FailingStep failed in its fixed step: InvalidOperationException: the broad phase met a NaN", _err.ToString().Trim());
    }

    /// <summary>Puts the store right again as the world quits, before the session's last save.</summary>
    private sealed class StoreRecoversAtQuit(SqlitePreferencesStore store) : WorldModule
    {
        protected override void OnQuit() => StoreTrouble.AllowWrites(store);
    }

    /// <summary>
    /// "Saved" is stored as 1 while writes work and set to 2 once they are refused, so the value on
    /// disk tells the outcomes apart: 2 when the store recovers at quit, 1 when it does not.
    /// "Muted" and "LevelInfo" are set only during the refusal, so without recovery they must be
    /// absent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_that_cannot_be_saved_even_at_quit_end_the_run_as_failed_naming_them(bool recovers)
    {
        var data = Path.Combine(_root, "data");
        SqlitePreferencesStore? store = null;
        int code = GameRun.Run(
            new GameRunOptions { Headless = true, Content = Path.Combine(_root, "content"), DataDirectory = data, Frames = 3 },
            _out, _err, world =>
            {
                // Kept outside the callback because the expected message needs the database path
                // after the run has ended.
                store = Assert.IsType<SqlitePreferencesStore>(Preferences.Store);
                Preferences.SetInt("Saved", 1);
                StoreTrouble.RefuseWrites(store);
                // Written while the database refuses: play goes on with them in memory.
                Preferences.SetString("LevelInfo", "{\"CurrentLevelIndex\":4}");
                Preferences.SetInt("Muted", 1);
                Preferences.SetInt("Saved", 2);
                if (recovers) world.AddModule(new StoreRecoversAtQuit(store));
            });

        var err = _err.ToString();
        // A new store on the same folder reads what reached the disk, not what the run held in
        // memory.
        using var reopened = new SqlitePreferencesStore(data);
        if (recovers)
        {
            // Passing the error text as the message shows why the run failed, which a plain
            // comparison of codes would hide.
            Assert.True(code == 0, err);
            Assert.DoesNotContain("not saved", err);
            Assert.Equal(2, reopened.GetInt("Saved"));
            Assert.Equal(1, reopened.GetInt("Muted"));
            Assert.Equal("{\"CurrentLevelIndex\":4}", reopened.GetString("LevelInfo"));
            return;
        }
        Assert.Equal(ExitCodes.Failed, code);
        // Three keys were changed during the refusal, so the count is 3 although "Saved" has an
        // older value on disk. The start and the end of the line are checked separately, which
        // leaves the rest of the reason in the brackets open.
        var line = Assert.Single(err.Split('\n'), l => l.Contains("not saved"));
        Assert.StartsWith($"3 settings were not saved to '{store!.DatabasePath}' (it or its folder is read-only", line);
        Assert.EndsWith(" and are lost: LevelInfo, Muted, Saved. What was saved before is kept.", line.TrimEnd());
        // What was saved before the trouble is still there; nothing else was written.
        Assert.Equal(1, reopened.GetInt("Saved"));
        Assert.False(reopened.HasKey("Muted"));
        Assert.False(reopened.HasKey("LevelInfo"));
    }

    /// <summary>
    /// The second game runs inside the first one's setup callback, so the first still holds the
    /// data folder at that moment.
    /// </summary>
    [Fact]
    public void A_second_game_on_the_same_data_folder_refuses_naming_the_folder_and_the_first()
    {
        var data = Path.Combine(_root, "data");
        string? second = null;
        // Neither starting value can pass the checks below, so a callback that never ran would
        // fail the test.
        int secondCode = -1;
        int code = GameRun.Run(
            new GameRunOptions { Headless = true, Content = Path.Combine(_root, "content"), DataDirectory = data, Frames = 3 },
            _out, _err, _ =>
            {
                // The other game, started while this one runs, as another process would be.
                var err = new StringWriter();
                // The inner run gets its own writers, which keeps its refusal out of the first
                // game's output.
                secondCode = AppCommandLine.Run(["--headless", "--content", Path.Combine(_root, "content"), "--data-dir", data, "--frames", "1"], new StringWriter(), err);
                second = err.ToString().Trim();
                // Readers still read.
                Assert.Equal(0, AppCommandLine.Run(["prefs", "--data-dir", data], new StringWriter(), new StringWriter()));
            });
        Assert.Equal(0, code);
        Assert.Equal(2, secondCode);
        // Both games share one process here, so the holder is reported as this process with the
        // current process id.
        Assert.Equal($"The data folder '{Path.GetFullPath(data)}' is in use by another game: this process ({Environment.ProcessId}). Close it first, or play with another --data-dir.", second);
        // Once the first has ended, the folder is free again.
        Assert.Equal(0, AppCommandLine.Run(["--headless", "--content", Path.Combine(_root, "content"), "--data-dir", data, "--frames", "1"], new StringWriter(), new StringWriter()));
    }

    /// <summary>
    /// Build index 1 is the Broken scene. The run starts normally with Start, so the failure comes
    /// from a load requested during the run and not from the start. The frame count bounds the run
    /// should the error go unnoticed.
    /// </summary>
    [Fact]
    public void A_level_that_fails_to_load_during_the_run_ends_it_as_a_content_error()
    {
        int code = GameRun.Run(
            new GameRunOptions { Headless = true, Content = Path.Combine(_root, "content"), DataDirectory = Path.Combine(_root, "data"), Frames = 600 },
            _out, _err, world => world.GetModule<SceneManager>()!.LoadSceneAsync(1));

        Assert.Equal(3, code);
        Assert.Equal("The scene 'Broken' could not be loaded: content/scenes/Broken.scene.json: object 'B', field 'NoSuchThing': unknown type 'NoSuchThing' (not registered)", _err.ToString().Trim());
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void Reading_an_empty_or_missing_data_folder_prints_nothing_stored_and_creates_nothing()
    {
        var missing = Path.Combine(_root, "never-played");

        Assert.Equal(0, AppCommandLine.Run(["prefs", "--data-dir", missing], _out, _err));
        Assert.Equal(0, AppCommandLine.Run(["stats", "--data-dir", missing], _out, _err));

        // Both commands wrote to the same writer, so the lines stand in call order: the empty
        // object from prefs, then the notice from stats.
        Assert.Equal(["{}", $"No analytics recorded yet: {Path.Combine(missing, "analytics.jsonl")} does not exist. Play a level first."],
            _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", _err.ToString());
        // Reading must not create the folder as a side effect.
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>
    /// xUnit calls this after each case. An IOException, such as one for a file still in use, is
    /// swallowed so that cleanup cannot turn a passed test into a failed one.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
