using System.Diagnostics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Preferences;

public sealed class SqlitePreferencesStoreTests : EngineTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brevalon-prefs-" + Guid.NewGuid().ToString("N"));

    private string DbPath => Path.Combine(_dir, SqlitePreferencesStore.FileName);

    [Fact]
    public void EveryKindSurvivesClosingAndReopeningWithOneValuePerKey()
    {
        using (var store = new SqlitePreferencesStore(_dir))
        {
            store.SetInt("LevelInfo.count", -7);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("volume", 0.1f);
            store.SetFloat("nan", float.NaN);
            store.SetString("LevelInfo", "{\"CurrentLevelIndex\":3,\"FakeLevelIndex\":5}");
            store.SetString("quote'); DROP TABLE prefs; --", "ünïcödé ✓");
            store.SetString("empty", "");
            store.SetInt("switch", 1);
            store.SetString("switch", "now text");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        using var reopened = new SqlitePreferencesStore(_dir);
        Assert.Equal(-7, reopened.GetInt("LevelInfo.count"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal("{\"CurrentLevelIndex\":3,\"FakeLevelIndex\":5}", reopened.GetString("LevelInfo"));
        Assert.Equal("ünïcödé ✓", reopened.GetString("quote'); DROP TABLE prefs; --"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        // Another kind than the stored one reads the default; a missing key too.
        Assert.Equal("now text", reopened.GetString("switch"));
        Assert.Equal(5, reopened.GetInt("switch", 5));
        Assert.Equal(2.5f, reopened.GetFloat("LevelInfo.count", 2.5f));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(9, reopened.GetInt("gone", 9));
        Assert.Equal(["LevelInfo", "LevelInfo.count", "empty", "max", "nan", "quote'); DROP TABLE prefs; --", "switch", "volume"],
            reopened.Entries().Select(e => e.Key));
        Assert.Equal(-7, reopened.Entries().Single(e => e.Key == "LevelInfo.count").Value);

        reopened.DeleteAll();
        Assert.Empty(reopened.Entries());
    }

    [Theory]
    [InlineData("this is not a database at all, just text that happens to be long enough to look like a header......")]
    [InlineData("SQLite format 3\0 followed by garbage pages that cannot be a valid b-tree")]
    public void AnUnreadableDatabaseIsMovedAsideAndAFreshStoreStarts(string junk)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(DbPath, junk + new string('x', 5000));

        using var store = new SqlitePreferencesStore(_dir);

        Assert.NotNull(store.MovedAsidePath);
        Assert.StartsWith(DbPath + ".unreadable-", store.MovedAsidePath);
        Assert.StartsWith(junk, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(Errors, m => m.Contains("could not be read") && m.Contains(store.MovedAsidePath!));
        Assert.Empty(store.Entries());
        store.SetInt("fresh", 1);
        Assert.Equal(1, store.GetInt("fresh"));
    }

    [Fact]
    public void AProcessKilledInABurstOfWritesLeavesEveryCommittedWrite()
    {
        using var child = StartWriter("k", 0);
        int committed = -1;
        while (committed < 300)
        {
            var line = child.StandardOutput.ReadLine() ?? throw new Xunit.Sdk.XunitException("writer exited early: " + child.StandardError.ReadToEnd());
            committed = int.Parse(line["committed ".Length..]);
        }
        child.Kill(); // SIGKILL on Linux: no chance to flush or close anything
        child.WaitForExit();

        using var store = new SqlitePreferencesStore(_dir);
        Assert.Null(store.MovedAsidePath);
        for (int i = 0; i <= committed; i++)
        {
            Assert.Equal(i, store.GetInt($"k{i}", -1));
            Assert.Equal($"value {i}", store.GetString($"k{i}.text"));
        }
    }

    [Fact]
    public void TwoProcessesWritingTheSameDataFolderLoseNothing()
    {
        using var a = StartWriter("a", 150);
        using var b = StartWriter("b", 150);
        Assert.True(a.WaitForExit(60_000) && b.WaitForExit(60_000), "writers did not finish");
        Assert.Equal((0, 0), (a.ExitCode, b.ExitCode));

        using var store = new SqlitePreferencesStore(_dir);
        Assert.Equal(600, store.Entries().Count);
        Assert.Equal(149, store.GetInt("a149"));
        Assert.Equal("value 149", store.GetString("b149.text"));
    }

    private Process StartWriter(string prefix, int count)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brevalon.PrefsWriter.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, _dir, prefix, count.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    public new void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
