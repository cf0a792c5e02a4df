namespace Brevalon.App.Tests;

public sealed class PlayCommandsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-play-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    private int Run(params string[] args) => AppCommandLine.Run(args, _out, _err);

    [Fact]
    public void Validate_loads_the_boot_scene_and_fails_on_a_broken_one_as_the_game_does()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [ \"scenes/Boot.scene.json\", \"scenes/Level0.scene.json\" ] }");
        File.WriteAllText(Path.Combine(content, "scenes", "Boot.scene.json"), "{ \"objects\": [ { \"name\": \"Services\", \"components\": [ { \"type\": \"NoSuchService\" } ] } ] }");
        File.WriteAllText(Path.Combine(content, "scenes", "Level0.scene.json"), "{ \"objects\": [] }");

        Assert.Equal(3, Run("validate", "--content", content));
        Assert.Equal("Boot             FAILED", _out.ToString().Trim());
        Assert.Equal("content/scenes/Boot.scene.json: object 'Services', field 'NoSuchService': unknown type 'NoSuchService' (not registered)", _err.ToString().Trim());
    }

    [Theory]
    [InlineData("missing.txt", "does not exist")]
    [InlineData("bad.txt", "bad.txt")]
    public void A_missing_or_malformed_input_script_is_a_usage_error(string file, string message)
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "bad.txt"), "0.5 wiggle 1 2\n");
        int code = Run("--headless", "--input-script", Path.Combine(_root, file), "--data-dir", Path.Combine(_root, "data"));
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, _err.ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
