using System.Diagnostics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Preferences;

public sealed class SqlitePreferencesStoreTests : EngineTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no two cases share a folder. The path is only
    /// chosen here: a test that plants a file before opening a store has to create the folder
    /// first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brevalon-prefs-" + Guid.NewGuid().ToString("N"));

    private string DbPath => Path.Combine(_dir, SqlitePreferencesStore.FileName);

    [Fact]
    public void EveryKindSurvivesClosingAndReopeningWithOneValuePerKey()
    {
        // The block ends before the reopening below, so the reads cannot be served from the first
        // store's memory.
        using (var store = new SqlitePreferencesStore(_dir))
        {
            store.SetInt("LevelInfo.count", -7);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("volume", 0.1f);
            store.SetFloat("nan", float.NaN);
            store.SetString("LevelInfo", "{\"CurrentLevelIndex\":3,\"FakeLevelIndex\":5}");
            // The quote in this key would end a string literal if the key were pasted into the SQL
            // text; the row survives only if the key is passed as data.
            store.SetString("quote'); DROP TABLE prefs; --", "ünïcödé ✓");
            store.SetString("empty", "");
            // The same key is written as an integer and then as a text. One row must remain, with
            // the later kind, which the reads of "switch" below check from both sides.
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
        // The stored -7 is an integer and is not converted: asking for a float gives the caller's
        // 2.5.
        Assert.Equal(2.5f, reopened.GetFloat("LevelInfo.count", 2.5f));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(9, reopened.GetInt("gone", 9));
        // The order is ordinal, with capitals before small letters, so "LevelInfo.count" comes
        // before "empty". Eight of the nine keys written remain, as "gone" was deleted.
        Assert.Equal(["LevelInfo", "LevelInfo.count", "empty", "max", "nan", "quote'); DROP TABLE prefs; --", "switch", "volume"],
            reopened.Entries().Select(e => e.Key));
        Assert.Equal(-7, reopened.Entries().Single(e => e.Key == "LevelInfo.count").Value);

        reopened.DeleteAll();
        Assert.Empty(reopened.Entries());
    }

    /// <summary>
    /// The first text fails at the file header. The second begins with the 16 bytes that open a
    /// real SQLite file, so the damage shows only in what follows them.
    /// </summary>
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
        // The moved file still begins with the planted text, so the user's data was renamed and
        // not overwritten.
        Assert.StartsWith(junk, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(Errors, m => m.Contains("could not be read") && m.Contains(store.MovedAsidePath!));
        Assert.Empty(store.Entries());
        store.SetInt("fresh", 1);
        Assert.Equal(1, store.GetInt("fresh"));
    }

    [Theory]
    [InlineData("max_page_count = 1", "the disk is full")]
    [InlineData("query_only = 1", "read-only")]
    public void AWriteThatFailsIsLoggedKeptForReadsAndSavedOnceTheTroubleEnds(string trouble, string reason)
    {
        // At 20,000 characters the value cannot fit in one default page of 4096 bytes, so saving
        // it needs new pages, which the page limit refuses.
        var big = new string('x', 20_000);
        using (var store = new SqlitePreferencesStore(_dir))
        {
            // Saved before the trouble starts, so the later value 2 has an older row on disk to
            // replace.
            store.SetInt("kept", 1);
            store.PragmaForTests(trouble);

            // None of these throws: play goes on, and the game reads back what it wrote.
            store.SetString("LevelInfo", big);
            store.SetInt("kept", 2);
            store.DeleteKey("gone");
            // Three writes to three keys are waiting. The delete counts although "gone" was never
            // stored, and so does the small update that follows the large value.
            Assert.Equal(3, store.PendingWriteCount);
            Assert.Equal(big, store.GetString("LevelInfo"));
            Assert.Equal(2, store.GetInt("kept"));
            Assert.Equal(["LevelInfo", "kept"], store.Entries().Select(e => e.Key));
            // One line for the trouble, not one per write.
            var error = Assert.Single(Errors, m => m.Contains("could not be saved"));
            Assert.Contains(reason, error);
            Assert.Contains(DbPath, error);

            // Lifts whichever limit this case set. It has to happen before the block ends, because
            // closing with writes still waiting reports them as lost.
            store.PragmaForTests(trouble.StartsWith("max") ? "max_page_count = 100000" : "query_only = 0");
            Assert.True(store.TrySavePending());
            Assert.Equal(0, store.PendingWriteCount);
        }
        using var reopened = new SqlitePreferencesStore(_dir);
        Assert.Equal(big, reopened.GetString("LevelInfo"));
        Assert.Equal(2, reopened.GetInt("kept"));
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void WritesStillFailingAtCloseAreReportedAsLostAndWhatWasSavedStays()
    {
        using (var store = new SqlitePreferencesStore(_dir))
        {
            // The 3 reaches the disk, while the 4 is refused and only waits in memory. Closing
            // drops it, so the reopened store reads 3.
            store.SetInt("level", 3);
            store.PragmaForTests("query_only = 1");
            store.SetInt("level", 4);
        }
        // Checked after the block because the loss is reported on close.
        Assert.Contains(Errors, m => m.Contains("1 preference change could not be saved") && m.Contains("lost"));
        using var reopened = new SqlitePreferencesStore(_dir);
        Assert.Equal(3, reopened.GetInt("level"));
    }

    [Fact]
    public void TheReadOnlyStoreReadsWithoutChangingAnythingAndNeverMovesAFileAside()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(DbPath, "not a database" + new string('x', 5000));
        var e = Assert.Throws<StoreUnreadableException>(() => SqlitePreferencesStore.OpenReadOnly(_dir));
        Assert.Equal($"The preferences database '{DbPath}' is not a readable database (it is not a database). It was left as it is.", e.Message);
        // The planted file is still alone in the folder: nothing was moved aside and no side file
        // was left.
        Assert.Equal([DbPath], Directory.GetFiles(_dir));

        File.Delete(DbPath);
        using (var writer = new SqlitePreferencesStore(_dir)) writer.SetInt("level", 5);
        // Only names are compared, so this catches files the reader adds or removes, not a change
        // inside one.
        var before = Directory.GetFiles(_dir).Order().ToArray();
        using (var reader = SqlitePreferencesStore.OpenReadOnly(_dir))
        {
            Assert.Equal(5, reader.GetInt("level"));
            Assert.Throws<InvalidOperationException>(() => reader.SetInt("level", 6));
        }
        Assert.Equal(before, Directory.GetFiles(_dir).Order().ToArray());
    }

    [Fact]
    public void AStoreThatCannotBeOpenedLeavesTheFileAndSaysWhyInOneLine()
    {
        // A folder at the database path makes opening fail without any change to permissions.
        Directory.CreateDirectory(DbPath);
        var e = Assert.Throws<StoreUnavailableException>(() => new SqlitePreferencesStore(_dir));
        Assert.Equal($"The preferences database '{DbPath}' cannot be used: a folder stands where the database file belongs. It was left as it is.", e.Message);
        Assert.True(Directory.Exists(DbPath));

        // Four names of 120 characters with three separators make 483, and the last part of _dir
        // adds 47 more, so the path passes 500 while each single name stays short.
        var deep = Path.Combine(_dir, string.Join("/", Enumerable.Repeat(new string('p', 120), 4)));
        var tooLong = Assert.Throws<StoreUnavailableException>(() => new SqlitePreferencesStore(deep));
        Assert.Contains("the database opens paths of up to 500", tooLong.Message);
    }

    [Fact]
    public void RowsOfTheWrongShapeReadAsTheDefaultAndAreLeftOutOfTheEntries()
    {
        using (var store = new SqlitePreferencesStore(_dir)) store.SetString("good", "yes");
        // Writes around the store to plant rows its setters would not make. Pooling is off so that
        // disposing the connection really closes the file.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // The columns are key, kind and value. Kind 0 is read as an integer and 2 as a text,
            // so the first three rows hold a value that does not match their kind; 'oddKind' is
            // checked only through the entries.
            cmd.CommandText = "INSERT INTO prefs VALUES ('nullInt', 0, NULL), ('nullText', 2, NULL), ('blob', 2, x'00ff'), ('oddKind', 7, 'x')";
            cmd.ExecuteNonQuery();
        }
        using var reopened = new SqlitePreferencesStore(_dir);
        Assert.Equal(9, reopened.GetInt("nullInt", 9));
        Assert.Equal("d", reopened.GetString("nullText", "d"));
        Assert.Equal("d", reopened.GetString("blob", "d"));
        Assert.Equal(["good"], reopened.Entries().Select(e => e.Key));
        Assert.Contains(LogRing.Messages(LogLevel.Warning), m => m.Contains("'nullInt' holds NULL where an integer belongs"));

        // Kept aside as stored: the binary value is copied, not turned into a text.
        reopened.CopyEntry("blob", "blob.unreadable");
        using var check = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        check.Open();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT kind, value FROM prefs WHERE key = 'blob.unreadable'";
        using var r = read.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal(2, r.GetInt64(0));
        // The cast fails if the copy was stored as text, so this checks the column's type as well
        // as its bytes.
        Assert.Equal(new byte[] { 0x00, 0xff }, (byte[])r.GetValue(1));
    }

    [Fact]
    public void AProcessKilledInABurstOfWritesLeavesEveryCommittedWrite()
    {
        // The loop below needs more than 300 writes from a writer given the count 0, and only the
        // kill ends it.
        using var child = StartWriter("k", 0);
        int committed = -1;
        while (committed < 300)
        {
            // A null line means the child closed its output, so its error text is put in the
            // failure instead of waiting on.
            var line = child.StandardOutput.ReadLine() ?? throw new Xunit.Sdk.XunitException("writer exited early: " + child.StandardError.ReadToEnd());
            committed = int.Parse(line["committed ".Length..]);
        }
        child.Kill(); // SIGKILL on Linux: no chance to flush or close anything
        child.WaitForExit();

        using var store = new SqlitePreferencesStore(_dir);
        Assert.Null(store.MovedAsidePath);
        // Goes no further than the last number read. The child may have committed more before it
        // died, so no total is asserted.
        for (int i = 0; i <= committed; i++)
        {
            // The default of -1 is never a written value, so a missing k0 fails too; a default of
            // 0 would hide it.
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
        // Two writers with 150 numbers each store an integer and a text per number: 2 x 150 x 2 =
        // 600. The prefixes differ, so no key overwrites another.
        Assert.Equal(600, store.Entries().Count);
        Assert.Equal(149, store.GetInt("a149"));
        Assert.Equal("value 149", store.GetString("b149.text"));
    }

    /// <summary>
    /// Starts the writer program that lies beside the tests, using the dotnet host that runs them
    /// if its path is known. Arguments go in one by one, so a folder with spaces needs no quoting.
    /// The caller disposes the process.
    /// </summary>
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

    /// <summary>
    /// The class names IDisposable again, so a call through the interface lands here and not on the
    /// base method this one hides. It must therefore call the base itself.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        // A folder that was never created also raises an IOException, so a failed clean-up of that
        // kind does not fail the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
