/*
 * Checks how KorPrefs turns typed values into stored entries and back again, using Store.Raw to
 * see what was really written. A value goes in through a typed setter, or through a KhcPrefKeys
 * member whose name becomes the entry's key, and comes back through the matching getter. Two
 * theories run from tables of delegates, so each row carries its own calls and the test body
 * supplies the key or the stored text they rely on. The remaining tests cover defaults, dates and
 * cultures, and preparing record types ahead of use.
 */
using System.Globalization;
using System.Text.Json;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Foundation;

public class KorPrefsTests : GameTest
{
    /// <summary>
    /// The named bits end at 4, so Left | Top is 5 and is written as "Left, Top", while 8 matches
    /// no name and is written as its number.
    /// </summary>
    [Flags]
    public enum Sides
    {
        None = 0,
        Left = 1,
        Right = 2,
        Top = 4,
    }

    /// <summary>A record with a property that cannot be read back: it must not be stored.</summary>
    public sealed class WithComputed
    {
        public string? Title { get; set; }

        public int Count { get; set; }

        /// <summary>
        /// With Count 2 this is 4, which the expected JSON of the "read/write properties only" row
        /// leaves out. A setter here would make it a read/write property and defeat that row.
        /// </summary>
        public int Twice => Count * 2;
    }

    /// <summary>
    /// Each row holds the case name, the write, the raw value expected in the store and the read.
    /// The bool rows read with the opposite default, so a getter that merely fell back to its
    /// default would fail. The object rows ignore the key they are given, because the enumeration
    /// member fixes it. The test switches on the case names, so a renamed row must be renamed there
    /// too.
    /// </summary>
    public static TheoryData<string, Action<string>, object, Func<string, object>> StoredForms => new()
    {
        { "bool true", k => KorPrefs.SetBool(k, true), 1, k => KorPrefs.GetBool(k, false) },
        { "bool false", k => KorPrefs.SetBool(k, false), 0, k => KorPrefs.GetBool(k, true) },
        { "int", k => KorPrefs.SetInt(k, -42), -42, k => KorPrefs.GetInt(k) },
        { "float", k => KorPrefs.SetFloat(k, 2.5f), 2.5f, k => KorPrefs.GetFloat(k) },
        { "text", k => KorPrefs.SetString(k, "héllo"), "héllo", k => KorPrefs.GetString(k) },
        { "utc date", k => KorPrefs.SetDateTime(k, Utc), "2026-03-04T05:06:07.1234567Z", k => KorPrefs.GetDateTime(k, default) },
        { "unspecified date", k => KorPrefs.SetDateTime(k, Unspecified), "2026-03-04T05:06:07.1234567", k => KorPrefs.GetDateTime(k, default) },
        { "span", k => KorPrefs.SetTimeSpan(k, new TimeSpan(1, 2, 3, 4)), "1.02:03:04", k => KorPrefs.GetTimeSpan(k, default) },
        { "span with fraction", k => KorPrefs.SetTimeSpan(k, TimeSpan.FromTicks(-15_000_001)), "-00:00:01.5000001", k => KorPrefs.GetTimeSpan(k, default) },
        { "enum", k => KorPrefs.SetEnum(k, KhcPrefKeys.UnlockedMaxLevel), "UnlockedMaxLevel", k => KorPrefs.GetEnum(k, KhcPrefKeys.LevelInfo) },
        { "flags", k => KorPrefs.SetEnum(k, Sides.Left | Sides.Top), "Left, Top", k => KorPrefs.GetEnum(k, Sides.None) },
        { "unnamed enum value", k => KorPrefs.SetEnum(k, (Sides)8), "8", k => KorPrefs.GetEnum(k, typeof(Sides), Sides.None) },
        { "level record", k => KhcPrefKeys.LevelInfo.SetObject(new KhcLevelInfoEntity { CurrentLevelIndex = 3, FakeLevelIndex = 5 }),
            "{\"CurrentLevelIndex\":3,\"FakeLevelIndex\":5}", _ => KhcPrefKeys.LevelInfo.GetObject<KhcLevelInfoEntity>()! },
        { "user record, null name", k => KhcPrefKeys.UserInfo.SetObject(new KhcUserInfoEntity(null)), "{\"UserName\":null}",
            _ => KhcPrefKeys.UserInfo.GetObject<KhcUserInfoEntity>()! },
        { "read/write properties only", k => KhcPrefKeys.CurrentLevel.SetObject(new WithComputed { Title = "a", Count = 2 }), "{\"Title\":\"a\",\"Count\":2}",
            _ => KhcPrefKeys.CurrentLevel.GetObject<WithComputed>()! },
        { "subclassed record, base members first", k => KhcPrefKeys.LevelInfo.SetObject(new ExtendedLevelRecord { CurrentLevelIndex = 1, FakeLevelIndex = 2, Theme = "night" }),
            "{\"CurrentLevelIndex\":1,\"FakeLevelIndex\":2,\"Theme\":\"night\"}", _ => KhcPrefKeys.LevelInfo.GetObject<ExtendedLevelRecord>()! },
    };

    /// <summary>A game's extension of the level record: its own member comes after the framework's.</summary>
    public sealed class ExtendedLevelRecord : KhcLevelInfoEntity
    {
        public string? Theme { get; set; }
    }

    /// <summary>
    /// 1,234,567 ticks of 100 ns are 0.1234567 s, so all seven fraction digits of the stored text
    /// carry a value and a shorter format would lose some of them. AddTicks keeps the Kind.
    /// </summary>
    private static readonly DateTime Utc = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1_234_567);
    private static readonly DateTime Unspecified = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Unspecified).AddTicks(1_234_567);

    /// <summary>
    /// Writes, compares the raw entry, then reads back. The raw check pins the persisted form
    /// itself, which a round trip alone would not notice changing.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredForms))]
    public void Each_kind_is_stored_in_its_persisted_form_and_reads_back_equal(string kind, Action<string> write, object stored, Func<string, object> read)
    {
        // Object cases use the enumeration key, whose entry is its member name.
        string key = kind switch
        {
            "level record" or "subclassed record, base members first" => "LevelInfo",
            "user record, null name" => "UserInfo",
            "read/write properties only" => "CurrentLevel",
            _ => "k",
        };
        write(key);
        // Both sides are compared as objects, so the type counts as well: a bool must be stored as
        // the int 1 or 0, not as a bool.
        Assert.Equal(stored, Store.Raw(key));

        var back = read(key);
        switch (back)
        {
            case DateTime d:
                var expected = kind == "utc date" ? Utc : Unspecified;
                Assert.Equal(expected, d);
                // DateTime equality compares ticks and ignores Kind, and the two expected dates
                // have the same ticks, so only this check tells the UTC case from the unspecified
                // one.
                Assert.Equal(expected.Kind, d.Kind);
                break;
            // This arm has to stand before the one for its base class, which would otherwise match
            // the extended record too.
            case ExtendedLevelRecord extended:
                Assert.Equal((1, 2, "night"), (extended.CurrentLevelIndex, extended.FakeLevelIndex, extended.Theme));
                break;
            case KhcLevelInfoEntity level:
                Assert.Equal((3, 5), (level.CurrentLevelIndex, level.FakeLevelIndex));
                break;
            case KhcUserInfoEntity user:
                Assert.Null(user.UserName);
                break;
            case WithComputed w:
                Assert.Equal(("a", 2), (w.Title, w.Count));
                break;
            case bool b:
                Assert.Equal(kind == "bool true", b);
                break;
            // The default arm would fall back to the stored text "8" for this case, which is not
            // equal to the enum value read back.
            case Enum e when kind == "unnamed enum value":
                Assert.Equal((Sides)8, e);
                break;
            // Ints, floats and text are stored as themselves, so the stored value is also the
            // expected one. The named cases are stored as text and need their original value
            // spelled out.
            default:
                Assert.Equal(kind switch
                {
                    "span" => new TimeSpan(1, 2, 3, 4),
                    "span with fraction" => TimeSpan.FromTicks(-15_000_001),
                    "enum" => KhcPrefKeys.UnlockedMaxLevel,
                    "flags" => Sides.Left | Sides.Top,
                    _ => stored,
                }, back);
                break;
        }
    }

    [Fact]
    public void A_local_date_carries_its_offset_and_comes_back_local()
    {
        var local = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Local);
        KorPrefs.SetDateTime("d", local);

        // The offset depends on the time zone of the machine running the test, so the pattern
        // fixes the clock reading and accepts any offset.
        Assert.Matches(@"^2026-07-01T12:00:00\.0000000[+-]\d\d:\d\d$", (string)Store.Raw("d")!);
        var back = KorPrefs.GetDateTime("d", default);
        Assert.Equal(DateTimeKind.Local, back.Kind);
        Assert.Equal(local, back);
    }

    [Fact]
    public async Task Preparing_record_types_ahead_stores_nothing_and_stores_them_as_before()
    {
        var record = new ExtendedLevelRecord { CurrentLevelIndex = 3, FakeLevelIndex = 7, Theme = "garden" };
        string unprepared = KorPrefs.SerializeObject(record);

        // As the program does it: on a worker, while the main thread goes on.
        var prepare = Task.Run(() => KorPrefs.PrepareTypes(typeof(ExtendedLevelRecord), typeof(KhcUserInfoEntity)));
        string meanwhile = KorPrefs.SerializeObject(record);
        // Awaiting raises any exception of the worker here, and makes the comparison below run
        // after preparation has finished.
        await prepare;

        Assert.False(KhcPrefKeys.LevelInfo.HasKey());
        Assert.False(KhcPrefKeys.UserInfo.HasKey());
        // The same record must give the same text before, during and after preparation, even with
        // both threads using the serializer at once.
        Assert.Equal(unprepared, meanwhile);
        Assert.Equal(unprepared, KorPrefs.SerializeObject(record));
        Assert.Throws<ArgumentNullException>(() => KorPrefs.PrepareTypes(null!));
    }

    [Fact]
    public void Missing_and_empty_entries_give_the_defaults()
    {
        var day = new DateTime(2001, 1, 1);
        // This entry exists but holds no text. The date, span and enum getters below give the
        // caller's default for it, whereas other unreadable text makes them throw.
        KorPrefs.SetString("empty", "");

        Assert.True(KorPrefs.GetBool("missing", true));
        Assert.Equal(0, KorPrefs.GetInt("missing"));
        Assert.Equal(9, KorPrefs.GetInt("missing", 9));
        Assert.Equal(0f, KorPrefs.GetFloat("missing"));
        Assert.Equal("", KorPrefs.GetString("missing"));
        Assert.Equal("d", KorPrefs.GetString("missing", "d"));
        Assert.Equal(day, KorPrefs.GetDateTime("empty", day));
        Assert.Equal(TimeSpan.FromSeconds(3), KorPrefs.GetTimeSpan("empty", TimeSpan.FromSeconds(3)));
        Assert.Equal(Sides.Top, KorPrefs.GetEnum("empty", Sides.Top));
        Assert.Null(KhcPrefKeys.LevelInfo.GetObject<KhcLevelInfoEntity>());
        // Reading an absent object gives null and leaves no entry behind.
        Assert.False(KhcPrefKeys.LevelInfo.HasKey());
    }

    [Fact]
    public void Any_nonzero_integer_reads_as_true()
    {
        // Bools are stored as ints, so GetBool can read an int entry. The default passed below is
        // false, so the true can only come from the 7.
        KorPrefs.SetInt("seven", 7);
        Assert.True(KorPrefs.GetBool("seven", false));
    }

    [Fact]
    public void Enumeration_keys_use_the_member_name_never_the_number()
    {
        KhcPrefKeys.UserInfo.SetObject(new KhcUserInfoEntity("Ann"));
        KhcPrefKeys.UnlockedMaxLevel.SetInt(12);
        KorPrefs.SetBool(KhcPrefKeys.CurrentLevel, true);

        // The keys are expected in alphabetical order, the reverse of the order they were written
        // in above.
        Assert.Equal(["CurrentLevel", "UnlockedMaxLevel", "UserInfo"], Store.Entries().Select(e => e.Key));
        // Reading by the plain string finds what the enumeration key wrote, so both kinds of key
        // address the same entry.
        Assert.Equal(12, KorPrefs.GetInt("UnlockedMaxLevel"));
        KhcPrefKeys.UserInfo.DeleteKey();
        Assert.False(KorPrefs.HasKey("UserInfo"));
    }

    /// <summary>
    /// Each row only reads. The test writes the "bad", "lower" and "LevelInfo" entries these
    /// delegates name before it runs one.
    /// </summary>
    public static TheoryData<string, Action> Malformed => new()
    {
        { "date", () => KorPrefs.GetDateTime("bad", default) },
        { "span", () => KorPrefs.GetTimeSpan("bad", default) },
        { "enum", () => KorPrefs.GetEnum("bad", Sides.None) },
        { "enum wrong case", () => KorPrefs.GetEnum("lower", Sides.None) },
        { "object", () => KhcPrefKeys.LevelInfo.GetObject<KhcLevelInfoEntity>() },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_stored_values_raise_to_the_caller(string kind, Action read)
    {
        KorPrefs.SetString("bad", "not a value {");
        // This differs from Sides.Left only in case, so the read throws only while names are
        // matched case-sensitively.
        KorPrefs.SetString("lower", "left");
        KorPrefs.SetString("LevelInfo", "{\"CurrentLevelIndex\":\"three\"}");

        var e = Record.Exception(read);
        Assert.NotNull(e);
        // Both enum cases take the last arm. The message names the exception type that came
        // instead when a case fails.
        Assert.True(kind switch
        {
            "date" or "span" => e is FormatException,
            "object" => e is JsonException,
            _ => e is ArgumentException,
        }, $"{kind}: {e.GetType().Name}");
    }

    [Fact]
    public void Date_text_is_written_with_the_invariant_culture_whatever_the_current_one()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The default calendar of this culture is not the Gregorian one, so a date formatted
            // with it would show another year than 2026.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            KorPrefs.SetDateTime("d", Utc);
            KorPrefs.SetTimeSpan("s", TimeSpan.FromMilliseconds(1500));
        }
        finally
        {
            // Restored even when a write throws, so the culture does not carry over into code that
            // runs later on this thread.
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal("2026-03-04T05:06:07.1234567Z", Store.Raw("d"));
        // 1500 ms is one second and 5,000,000 ticks, written with seven fraction digits. A span of
        // whole seconds has no fraction at all, as the "span" row shows.
        Assert.Equal("00:00:01.5000000", Store.Raw("s"));
    }
}
