/*
 * Checks the toolkit's small helpers for strings, rich text, dates, enum flags, types, random
 * choice and a two-key dictionary. Tables of cases pin down the edge cases, and single tests cover
 * the rest. Tests that draw random values from the world reseed its source first, so that a
 * sequence can be repeated and compared.
 */
using System.ComponentModel;
using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Extensions;
using Rich = Brevalon.Toolkit.Extensions.RichText.KorStringExt;

namespace Brevalon.Tests.Toolkit;

public class TextTimeTypeExtTests : GameTest
{
    /// <summary>
    /// n counts from 1: in "a,b,c" the commas stand at 1 and 3, so a third gives -1, as does n = 0.
    /// The search includes the start position. A start equal to the length, 5, is allowed, but 6 is
    /// not. n may not exceed the characters left from the start: at start 4 one is left, so n = 2
    /// is refused.
    /// </summary>
    public static TheoryData<string, int, int, int?, string?> Nth => new()
    {
        // source, start, n, index (null: throws), parameter named by the error
        { "a,b,c", 0, 1, 1, null },
        { "a,b,c", 0, 2, 3, null },
        { "a,b,c", 0, 3, -1, null },
        { "a,b,c", 2, 1, 3, null },
        { "a,b,c", 0, 0, -1, null },
        { "a,b,c", 5, 0, -1, null },
        { "a,b,c", 0, 6, null, "n" },
        { "a,b,c", 0, -1, null, "n" },
        { "a,b,c", 4, 2, null, "n" },
        { "a,b,c", -1, 1, null, "startIndex" },
        { "a,b,c", 6, 0, null, "startIndex" },
    };

    [Theory]
    [MemberData(nameof(Nth))]
    public void IndexOfNth_finds_the_nth_occurrence_or_names_the_bad_argument(string source, int start, int n, int? index, string? badParameter)
    {
        if (index is { } i)
        {
            Assert.Equal(i, source.IndexOfNth(',', start, n));
            // The overload without a start searches from 0, so only rows that start there can
            // check it.
            if (start == 0) Assert.Equal(i, source.IndexOfNth(',', n));
            return;
        }
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => source.IndexOfNth(',', start, n));
        Assert.Equal(badParameter, e.ParamName);
        // Only the start is compared, because the framework appends the parameter name to the
        // message of this exception.
        Assert.StartsWith(badParameter == "n"
            ? "n must be positive and count must refer to a location within the string."
            : "Index was out of range. Must be non-negative and less than the size of the collection", e.Message);
    }

    /// <summary>
    /// An extension method can be called on null, so the check inside the method is what reports
    /// it.
    /// </summary>
    [Fact]
    public void IndexOfNth_of_no_string_names_value()
        => Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => ((string)null!).IndexOfNth(',', 1)).ParamName);

    /// <summary>
    /// Reading the row for one space, "111101": it passes all tests but NullOrEmpty. Three spaces
    /// fail Whitespace and EmptyOrWhitespace, which accept one space only. A tab passes nothing but
    /// NullOrWhiteSpace. A dash marks a test that is not called for null.
    /// </summary>
    public static TheoryData<string?, string> Blanks => new()
    {
        // source, then Blank NullOrBlank Whitespace EmptyOrWhitespace NullOrEmpty NullOrWhiteSpace as 1/0
        { "   ", "110001" },
        { "\t", "000001" },
        { " ", "111101" },
        { "", "110111" },
        { "a", "000000" },
        { "  ", "110001" },
        { null, "-1--11" },
    };

    [Theory]
    [MemberData(nameof(Blanks))]
    public void Blank_means_spaces_only_and_whitespace_means_one_space_except_in_NullOrWhiteSpace(string? source, string expected)
    {
        static char B(bool b) => b ? '1' : '0';
        // Null goes only to the three tests whose names allow for it.
        string got = source is null
            ? $"-{B(source.IsNullOrBlank())}--{B(source.IsNullOrEmpty())}{B(source.IsNullOrWhiteSpace())}"
            : $"{B(source.IsBlank())}{B(source.IsNullOrBlank())}{B(source.IsWhitespace())}{B(source.IsEmptyOrWhitespace())}{B(source.IsNullOrEmpty())}{B(source.IsNullOrWhiteSpace())}";
        Assert.Equal(expected, got);
        if (source is null) return;
        // Each negative form must be the exact opposite of its positive form, for all rows but
        // null.
        Assert.Equal(!source.IsBlank(), source.IsNotBlank());
        Assert.Equal(!source.IsWhitespace(), source.IsNotWhitespace());
        Assert.Equal(!source.IsEmptyOrWhitespace(), source.IsNotEmptyOrWhitespace());
        Assert.Equal(source.Length == 0, source.IsEmpty());
        Assert.Equal(!source.IsEmpty(), source.IsNotEmpty());
    }

    [Fact]
    public void Small_string_and_char_helpers()
    {
        // Digits and letters of any script count.
        Assert.Equal(2, "ab\u0663d".IndexOfFirstDigit());
        // The accented e counts as a letter, at index 2 after the two digits.
        Assert.Equal(2, "12\u00e9".IndexOfFirstLetter());
        Assert.Equal(-1, "...".IndexOfFirstDigit());
        Assert.Equal("x\n", "x".AppendNewLineEnd());
        Assert.Equal("\nx", "x".AppendNewLineStart());
        Assert.True(' '.IsWhitespace());
        // The char test, like the string one, accepts the space but not the tab.
        Assert.True('\t'.IsNotWhitespace());
    }

    [Fact]
    public void Rich_text_wrappers_write_their_tags_in_the_invariant_culture()
    {
        // Kept so that the finally block can put it back, even after a failed assertion; the
        // changed culture would otherwise stay in force for later code on this thread.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a wrapper that used the current culture would
            // write 1,5 instead of 1.5.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("<size=50%>x</size>", Rich.ToSizePercent("x", 50));
            Assert.Equal("<size=1.5>x</size>", Rich.ToSize("x", 1.5f));
            Assert.Equal("<size=+2.5>x</size>", Rich.ToSizeIncrement("x", 2.5f));
            Assert.Equal("<size=-3>x</size>", Rich.ToSizeDecrement("x", 3));
            Assert.Equal("<pos=0.25>x</pos>", Rich.ToPosition("x", 0.25f));
            // The stamp is year to second followed by seven digits for the fraction: 1234567 ticks
            // of 100 ns are 0.1234567 s.
            Assert.Equal("20260102030405" + "1234567", new DateTime(2026, 1, 2, 3, 4, 5).AddTicks(1234567).ToLongTimeStampString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        // Alpha is left out: 0.2 does not appear in the tag.
        Assert.Equal("<color=#FF0000>x</color>", Rich.ToColor("x", new Color(1, 0, 0, 0.2f)));
        // A channel of 0.5 becomes 127.5 of 255 and is rounded up to 128, which is 80 in
        // hexadecimal.
        Assert.Equal("<color=#0080FF>x</color>", Rich.ToColor("x", new Color(0, 0.5f, 1)));
        Assert.Equal("<color=red>x</color>", Rich.ToColor("x", "red"));
        Assert.Equal("<b><i>x</i></b>", Rich.ToBold(Rich.ToItalic("x")));
        Assert.Equal("<u>x</u><sub>y</sub><sup>z</sup>", Rich.ToUnderline("x") + Rich.ToSubscript("y") + Rich.ToSuperscript("z"));
        Assert.Equal("x\n\t", Rich.ToTab(Rich.ToLineFeed("x")));
        // The text forms put their argument into the tag as it is: the increment adds its plus
        // sign before "4", and the percent form keeps the minus of "-4".
        Assert.Equal("<size=+4>x</size><size=-4%>y</size>", Rich.ToSizeIncrement("x", "4") + Rich.ToSizePercent("y", "-4"));
        // What the wrappers write, the labels read.
        Assert.Equal(60f, RichText.Parse(Rich.ToSizePercent("x", 150), Color.White, 40)[0].Size);
    }

    [Fact]
    public void Calendar_comparisons_go_field_by_field_and_ignore_what_is_below_a_millisecond()
    {
        var late = new DateTime(2026, 3, 1, 23, 59, 0);
        var early = new DateTime(2026, 3, 2, 0, 1, 0);
        // The two times are only two minutes apart but on either side of midnight, so the date
        // decides and not the distance.
        Assert.False(late.IsSameDay(early));
        Assert.True(late.IsSameMonth(early));
        // 1000 ticks is 0.1 ms into millisecond 5. Adding 3000 stays inside it, while adding 9000
        // reaches 10000 ticks, a full millisecond, and so moves on to 6.
        var a = new DateTime(2026, 3, 1, 10, 0, 0, 5).AddTicks(1000);
        Assert.True(a.IsSameMillisecond(a.AddTicks(3000)));
        Assert.False(a.IsSameMillisecond(a.AddTicks(9000)));
        Assert.True(a.IsSameSecond(a.AddMilliseconds(100)));
        // One whole unit later leaves the smaller fields equal, so these fail only if the larger
        // fields are compared too.
        Assert.False(a.IsSameMinute(a.AddMinutes(1)));
        Assert.False(a.IsSameHour(a.AddHours(1)));
        Assert.False(a.IsSameYear(a.AddYears(1)));
    }

    [Flags]
    public enum Sides
    {
        None = 0,
        [Description("left side")] Left = 1,
        Right = 2,
        Top = 4,
        /// <summary>
        /// The sign bit, to check that the flag tests also work on a negative underlying value.
        /// </summary>
        Negative = int.MinValue,
    }

    /// <summary>
    /// No flags at all means every one is present and none is found, hence true and false. In the
    /// last row the flag Left | Top is 5 and the source is 1: they share a bit, but not all bits of
    /// the flag, so both tests say false.
    /// </summary>
    public static TheoryData<Sides, Sides[], bool, bool> Flags => new()
    {
        // source, flags, HasFlags, HasAnyFlag
        { Sides.Left | Sides.Right, [], true, false },
        { Sides.Left | Sides.Right, [Sides.Left], true, true },
        { Sides.Left | Sides.Right, [Sides.Left, Sides.Top], false, true },
        { Sides.Left, [Sides.Right, Sides.Top], false, false },
        { Sides.Negative | Sides.Top, [Sides.Negative], true, true },
        { Sides.Left, [Sides.Left | Sides.Top], false, false },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Flag_tests_need_every_bit_of_a_flag(Sides source, Sides[] flags, bool all, bool any)
    {
        // An array of a value type cannot be passed as Enum[], so each element is boxed first.
        var asEnums = flags.Cast<Enum>().ToArray();
        Assert.Equal((all, any), (source.HasFlags(asEnums), source.HasAnyFlag(asEnums)));
    }

    [Fact]
    public void GetAttribute_reads_a_member_annotation_and_refuses_a_value_that_names_no_member()
    {
        Assert.Equal("left side", Sides.Left.GetAttribute<DescriptionAttribute>()!.Description);
        Assert.Null(Sides.Right.GetAttribute<DescriptionAttribute>());
        // Left | Top is 5, which no member is declared as, so there is no member to read an
        // attribute from.
        Assert.Throws<ArgumentException>(() => (Sides.Left | Sides.Top).GetAttribute<DescriptionAttribute>());
    }

    /// <summary>
    /// Abstract root of a chain of three, so that the queries for concrete types have something to
    /// leave out.
    /// </summary>
    private abstract class Animal;

    private class Dog : Animal;

    private sealed class Puppy : Dog;

    private interface IPet;

    /// <summary>
    /// Outside the Animal chain and tied to IPet only by implementing it.
    /// </summary>
    private sealed class Cat : IPet;

    [Fact]
    public void Type_queries_follow_derivation_and_their_module()
    {
        Assert.True(typeof(Puppy).IsTypeOrSubclassOf(typeof(Animal)));
        Assert.True(typeof(Dog).IsTypeOrSubclassOf(typeof(Dog)));
        // Implementing an interface does not count as deriving from it.
        Assert.False(typeof(Cat).IsTypeOrSubclassOf(typeof(IPet)));
        // Sorted by name, so the order in which the query returns the types does not matter. The
        // abstract Animal itself is not among them.
        Assert.Equal([typeof(Dog), typeof(Puppy)], typeof(Animal).GetConcreteTypesSubclassOf().Where(t => t.DeclaringType == GetType()).OrderBy(t => t.Name));
        var concrete = typeof(Animal).GetConcreteTypes();
        // The query covers the module of Animal and not just its descendants, so the unrelated Cat
        // is in it.
        Assert.Contains(typeof(Cat), concrete);
        Assert.DoesNotContain(typeof(Animal), concrete);
        // Unlike IsTypeOrSubclassOf, this query does count a class that implements the interface.
        Assert.Equal([typeof(Cat)], KorTypeUtil<IPet>.GetChildrenTypes());
        Assert.Equal([typeof(Dog).FullName, typeof(Puppy).FullName], KorTypeUtil<Animal>.GetTypesAsString());
    }

    [Fact]
    public void A_seeded_shuffle_gives_one_fixed_permutation_and_random_picks_use_the_world_source()
    {
        var list = Enumerable.Range(0, 8).ToList();
        list.Shuffle(new WorldRandom(42));
        var again = Enumerable.Range(0, 8).ToList();
        again.Shuffle(new WorldRandom(42));
        Assert.Equal(list, again);
        // Seed 42 gives this permutation on every machine and every run.
        Assert.Equal([4, 1, 3, 7, 2, 6, 0, 5], list);
        // Sorting brings back 0 to 7, so the shuffle neither lost nor repeated an element.
        Assert.Equal(Enumerable.Range(0, 8), list.Order());

        // Lists of one and of no elements have nothing to swap and must come through unchanged.
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal([7], one);
        var none = new List<int>();
        none.Shuffle();
        Assert.Empty(none);

        World.Random.Reseed(5);
        var picks = Enumerable.Range(0, 10).Select(_ => new[] { "a", "b", "c" }.GetRandom()).ToList();
        // Back to the same seed: picking from an array and from a read-only list must use up
        // random values in the same way to give equal picks.
        World.Random.Reseed(5);
        Assert.Equal(picks, Enumerable.Range(0, 10).Select(_ => ((IReadOnlyList<string>)["a", "b", "c"]).GetRandom()));
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().GetRandom());
    }

    [Fact]
    public void Random_user_names_repeat_under_one_world_seed()
    {
        var names = new Brevalon.Toolkit.Users.KorRandomUserNameGenerator();
        World.Random.Reseed(8);
        var first = Enumerable.Range(0, 6).Select(_ => names.Execute()).ToList();
        World.Random.Reseed(8);
        Assert.Equal(first, Enumerable.Range(0, 6).Select(_ => names.Execute()));
        // Without this, a generator that returned one fixed name would pass the comparison above.
        Assert.True(first.Distinct().Count() > 1);
    }

    [Fact]
    public void MultiKeyDictionary_reading_adds_an_empty_inner_dictionary_and_the_two_key_test_adds_nothing()
    {
        var d = new MultiKeyDictionary<string, int, string>();
        // Asking with two keys creates no entry for a missing first key, so the dictionary is
        // still empty afterwards.
        Assert.False(d.ContainsKey("k2", 1));
        Assert.Empty(d);
        // Reading a missing first key stores a new inner dictionary under it, which is why "k" is
        // present on the next line although nothing was assigned.
        Assert.Empty(d["k"]);
        Assert.True(d.ContainsKey("k"));
        // The write lands in the stored inner dictionary, so the two-key test finds it.
        d["k"][1] = "one";
        Assert.True(d.ContainsKey("k", 1));
        Assert.False(d.ContainsKey("k", 2));
        Assert.True("x".Is<string>());
        // Null is an instance of no type, so Is gives false and IsNot true.
        Assert.False(((object?)null).Is<string>());
        Assert.True(((object?)null).IsNot<string>());
    }
}
