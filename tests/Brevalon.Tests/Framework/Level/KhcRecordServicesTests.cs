/*
 * Checks how the level and user records get loaded from the key-value store, replaced by defaults,
 * set aside when unreadable and written back on quit. A test seeds the store, boots the auto-save
 * service for one frame, then calls Construct on the level service, because booting alone leaves
 * its record null. Results are read back as raw stored text and as the ordered list of written
 * keys. That list is cleared after set-up so that only later writes count.
 */
using Brevalon.Framework.Level;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Level;

public class KhcRecordServicesTests : GameTest
{
    /// <summary>
    /// Exact stored text of a default level record. Tests compare it character for character, so
    /// property order and spacing matter.
    /// </summary>
    private const string FreshLevel = "{\"CurrentLevelIndex\":0,\"FakeLevelIndex\":0}";

    /// <summary>The auto-save service as the boot scene authors it; its first frame asks for both record services.</summary>
    private KhcAutoSaveService BootAutoSave()
    {
        // The component is only created here; the record services are reached in the frame stepped
        // next.
        var autoSave = Make("AutoSave", typeof(KhcAutoSaveService)).GetComponent<KhcAutoSaveService>()!;
        Host.Step();
        return autoSave;
    }

    [Fact]
    public void A_first_run_creates_and_stores_both_fresh_records()
    {
        BootAutoSave();
        var levels = KhcLevelInfoService.Instance!;
        Assert.Null(levels.LevelInfo); // nobody constructed it yet

        levels.Construct([]);

        Assert.Equal(FreshLevel, Store.Raw("LevelInfo"));
        Assert.Equal("{\"UserName\":\"You\"}", Store.Raw("UserInfo"));
        Assert.Equal("You", KhcUserInfoService.Instance!.UserInfo!.UserName);
    }

    /// <summary>
    /// The level text has extra spaces, so a rewrite would show up as a changed entry as well as a
    /// recorded write.
    /// </summary>
    [Fact]
    public void Stored_records_are_read_as_they_are_and_nothing_is_written_at_start_up()
    {
        Store.SetString("LevelInfo", "{ \"CurrentLevelIndex\": 4, \"FakeLevelIndex\": 9 }");
        Store.SetString("UserInfo", "{\"UserName\":null}");
        Store.Writes.Clear();

        BootAutoSave();
        KhcLevelInfoService.Instance!.Construct([]);

        var level = KhcLevelInfoService.Instance.LevelInfo!;
        Assert.Equal((4, 9), (level.CurrentLevelIndex, level.FakeLevelIndex));
        Assert.Null(KhcUserInfoService.Instance!.UserInfo!.UserName); // the default name is not applied to a stored record
        Assert.Empty(Store.Writes);
    }

    [Fact]
    public void Quitting_saves_the_level_record_before_the_user_record()
    {
        BootAutoSave();
        KhcLevelInfoService.Instance!.Construct([]);
        // Changed in memory only; the 7 can reach the store only through the save on quit.
        KhcLevelInfoService.Instance.LevelInfo!.FakeLevelIndex = 7;
        Store.Writes.Clear();

        Host.Quit();

        Assert.Equal(["LevelInfo", "UserInfo"], Store.Writes);
        Assert.Equal("{\"CurrentLevelIndex\":0,\"FakeLevelIndex\":7}", Store.Raw("LevelInfo"));
    }

    /// <summary>
    /// Construct is left out on purpose: the level record is still null at quit, and saving a
    /// default in its place would reset indexes 2 and 5 to 0.
    /// </summary>
    [Fact]
    public void Quitting_before_the_level_record_was_loaded_keeps_the_stored_progress()
    {
        Store.SetString("LevelInfo", "{\"CurrentLevelIndex\":2,\"FakeLevelIndex\":5}");
        BootAutoSave();

        Host.Quit();

        Assert.Equal("{\"CurrentLevelIndex\":2,\"FakeLevelIndex\":5}", Store.Raw("LevelInfo"));
    }

    /// <summary>
    /// Covers cut-off JSON, an array where an object is expected, and a number where text is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("LevelInfo", "{\"CurrentLevelIndex\":", "{\"CurrentLevelIndex\":0,\"FakeLevelIndex\":0}")]
    [InlineData("LevelInfo", "[1,2]", "{\"CurrentLevelIndex\":0,\"FakeLevelIndex\":0}")]
    [InlineData("UserInfo", "{\"UserName\":42}", "{\"UserName\":\"You\"}")]
    public void An_unreadable_record_is_kept_aside_logged_and_replaced_by_a_fresh_one(string key, string unreadable, string fresh)
    {
        Store.SetString(key, unreadable);
        // The first backup name is already taken, so the new backup must go to ".unreadable.2" and
        // leave the older text alone.
        Store.SetString(key + ".unreadable", "an older unreadable text");

        BootAutoSave();
        KhcLevelInfoService.Instance!.Construct([]);

        Assert.Equal(fresh, Store.Raw(key));
        Assert.Equal(unreadable, Store.Raw(key + ".unreadable.2"));
        Assert.Equal("an older unreadable text", Store.Raw(key + ".unreadable"));
        // Only one of the two records is bad. The other is merely absent, and creating it logs
        // nothing, hence a single error.
        var error = Assert.Single(Errors);
        Assert.StartsWith($"The stored entry \"{key}\" is not a readable", error, StringComparison.Ordinal);
        Assert.Contains($"kept as \"{key}.unreadable.2\"", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_entry_that_holds_no_text_is_kept_aside_as_it_is_before_a_fresh_one_is_saved()
    {
        // An integer entry, not text: the backup must still be the number 7 rather than a string
        // form of it.
        Store.SetInt("LevelInfo", 7);
        KhcLevelInfoService.Instance!.Construct([]);
        Assert.Equal(FreshLevel, Store.Raw("LevelInfo"));
        Assert.Equal(7, Store.Raw("LevelInfo.unreadable"));
        Assert.Contains(Errors, e => e.Contains("holds no text", StringComparison.Ordinal) && e.Contains("\"LevelInfo.unreadable\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The JSON text "null" parses without fault, so it counts as no record: a default is stored
    /// and no error is logged.
    /// </summary>
    [Fact]
    public void A_stored_null_record_reads_as_none_and_a_fresh_one_is_made()
    {
        Store.SetString("LevelInfo", "null");
        KhcLevelInfoService.Instance!.Construct([]);
        Assert.Equal(FreshLevel, Store.Raw("LevelInfo"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Construct_reads_by_position_and_stops_at_a_faulty_one()
    {
        var autoSave = BootAutoSave();
        var levels = KhcLevelInfoService.Instance!;
        levels.Construct([]);

        Assert.Throws<InvalidCastException>(() => autoSave.Construct([levels, "not a service"]));
        // Clears both services held since boot. Without this the user service would still be held
        // at quit and "UserInfo" would be written too.
        autoSave.Construct([null, null]); // null elements stay null
        // Position 0 is assigned before position 1 is found missing, so the level service is held
        // again despite the exception.
        Assert.Throws<IndexOutOfRangeException>(() => autoSave.Construct([levels]));
        Store.Writes.Clear();

        // The level record service from position 0 was stored before the fault; the user service was not.
        Host.Quit();
        Assert.Equal(["LevelInfo"], Store.Writes);
    }
}
