namespace Brevalon.App.Tests;

/// <summary>The program on the repository's own content: the boot scene and the records it leaves.</summary>
public sealed class StartUpTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "brevalon-startup-" + Guid.NewGuid().ToString("N"), "data");
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    [Fact]
    public void Two_headless_runs_on_a_fresh_data_folder_leave_the_fresh_level_and_user_records()
    {
        for (int run = 0; run < 2; run++)
        {
            Assert.Equal(0, AppCommandLine.Run(["--headless", "--frames", "60", "--data-dir", _data], _out, _err));
        }
        Assert.Equal(2, _err.ToString().Split("Ran 60 frames headless, starting with scene 'Boot'.").Length - 1);

        Assert.Equal(0, AppCommandLine.Run(["prefs", "--data-dir", _data], _out, _err));
        Assert.Equal("{\"LevelInfo\":\"{\\\"CurrentLevelIndex\\\":0,\\\"FakeLevelIndex\\\":0}\",\"UserInfo\":\"{\\\"UserName\\\":\\\"You\\\"}\"}", _out.ToString().Trim());
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_data)!, recursive: true); }
        catch (IOException) { }
    }
}
