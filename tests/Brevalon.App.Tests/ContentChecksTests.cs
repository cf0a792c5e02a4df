namespace Brevalon.App.Tests;

/// <summary>
/// Content the game cannot play right is refused before anything is played, by <c>validate</c> and by a run
/// alike: one line that names the build list and what is wrong, exit 3. A run whose level record can load no
/// level ends the same way instead of stepping an empty world for ever.
/// </summary>
public sealed class ContentChecksTests : IDisposable
{
    private readonly ContentFolder _content = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "brevalon-checks-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    [Theory]
    [InlineData("Boot Level0 Level0.old", "field \'scenes[2]\': the scene file name 'Level0.old.scene.json' holds a dot before .scene.json")]
    [InlineData("Boot Level1 Level2", "field \'scenes[1]\': level scene 'Level1' is numbered 1 but is level scene 0 in build order")]
    [InlineData("Boot Level1 Level0", "field \'scenes[1]\': level scene 'Level1' is numbered 1 but is level scene 0 in build order")]
    [InlineData("Boot TutorialLevel0 Level2", "field \'scenes[2]\': level scene 'Level2' is numbered 2 but is level scene 1 in build order")]
    [InlineData("Boot Level0 Level99999999999", "ends in '99999999999', which is not a level index from 0 to 2147483647")]
    public void Validate_and_a_run_refuse_a_catalogue_the_game_would_play_wrong(string scenes, string problem)
    {
        _content.Scenes(scenes.Split(' '));

        foreach (var args in new[] { $"validate --content {_content.Root}", $"--headless --content {_content.Root} --data-dir {_data} --frames 60" })
        {
            _err.GetStringBuilder().Clear();
            Assert.Equal(ExitCodes.Content, AppCommandLine.Run(args.Split(' '), _out, _err));
            var line = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("content/build.json", line);
            Assert.Contains(problem, line);
        }
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void An_autoplayed_run_of_only_tutorials_ends_after_the_first_pass_instead_of_waiting_on_the_end_screen()
    {
        // The shipped content with its tutorial as the only level: once it is played there is no next level.
        var root = Path.Combine(_data, "content");
        CopyFolder(RepositoryContent.Root(), root);
        File.WriteAllText(Path.Combine(root, "build.json"), "{ \"scenes\": [ \"scenes/Boot.scene.json\", \"scenes/TutorialLevel0.scene.json\" ] }");

        int code = AppCommandLine.Run(["--headless", "--autoplay", "--levels", "3", "--frames", "3000", "--content", root, "--data-dir", Path.Combine(_data, "data")], _out, _err);

        Assert.Equal(ExitCodes.Content, code);
        Assert.Contains("\"scene\":\"TutorialLevel0\"", Assert.Single(_out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("No next level can be loaded: every level scene is a tutorial, and tutorials are played once (TutorialLevel0).", _err.ToString());
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }

    [Fact]
    public void Validate_refuses_a_build_list_without_level_scenes()
    {
        _content.Scenes("Boot");

        Assert.Equal(ExitCodes.Content, AppCommandLine.Run(["validate", "--content", _content.Root], _out, _err));
        Assert.Equal("content/build.json, field 'scenes': the build list has no level scenes (names ending in Level and a number)", _err.ToString().Trim());
    }

    [Fact]
    public void A_run_whose_boot_scene_finds_no_level_to_load_ends_with_exit_3_instead_of_running_on()
    {
        // The shipped boot scene (level services and all) with no level scene beside it.
        _content.Write("scenes/Boot.scene.json", File.ReadAllText(Path.Combine(RepositoryContent.Root(), "scenes", "Boot.scene.json")));
        _content.BuildList("scenes/Boot.scene.json");

        // Bounded, so that a run which does spin shows up as a failed assertion rather than a hung suite.
        int code = AppCommandLine.Run(["--headless", "--autoplay", "--content", _content.Root, "--data-dir", _data, "--frames", "600"], _out, _err);

        Assert.Equal(ExitCodes.Content, code);
        Assert.Equal("No level can be loaded: the level record names level index 0, and the build list has no level scenes (names ending in Level and a number).", _err.ToString().Trim());
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void A_run_of_an_empty_build_list_says_so_and_ends_with_exit_3()
    {
        // The run plays its start once before its own session: content that cannot start must still reach the
        // usual message, not an exception from that warm-up.
        _content.BuildList();

        int code = AppCommandLine.Run(["--headless", "--content", _content.Root, "--data-dir", _data, "--frames", "10"], _out, _err);

        Assert.Equal(ExitCodes.Content, code);
        Assert.Equal("content/build.json, field 'scenes': the build list is empty: there is no scene to start with", _err.ToString().Trim());
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void A_run_counting_level_outcomes_refuses_content_that_has_no_levels_before_it_starts()
    {
        _content.Scenes("Start");

        int code = AppCommandLine.Run(["--headless", "--levels", "3", "--content", _content.Root, "--data-dir", _data], _out, _err);

        Assert.Equal(ExitCodes.Content, code);
        Assert.Equal("content/build.json, field 'scenes': --levels waits for level outcomes, but the build list has no level scenes (names ending in Level and a number)", _err.ToString().Trim());
    }

    public void Dispose()
    {
        _content.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
