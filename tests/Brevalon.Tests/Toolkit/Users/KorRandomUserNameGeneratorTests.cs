/*
 * Checks names made of a prefix and a random number: the range drawn from, the default prefixes
 * and the refusal of a lower bound above the upper one. One-number ranges make the random result
 * exact, as with 5 and 6, which can only give User5; equal bounds such as 7 and 7 give that
 * number.
 */
using Brevalon.Toolkit.Users;

namespace Brevalon.Tests.Toolkit.Users;

public class KorRandomUserNameGeneratorTests
{
    [Theory]
    [InlineData(5, 6, "User5")]
    [InlineData(-3, -2, "User-3")]
    [InlineData(0, 1, "User0")]
    [InlineData(7, 7, "User7")]
    public void Execute_with_bounds_draws_from_the_half_open_range(int min, int max, string expected)
    {
        Assert.Equal(expected, new KorRandomUserNameGenerator().Execute(min, max));
    }

    [Fact]
    public void Defaults_run_from_the_prefix_and_0_to_999_and_the_player_generator_says_Player()
    {
        var user = new KorRandomUserNameGenerator();
        var numbers = Enumerable.Range(0, 2000).Select(_ => int.Parse(user.Execute()["User".Length..])).ToList();
        // A lone argument is the exclusive upper bound, so 3 gives 0, 1 and 2; missing one in 200
        // draws is practically impossible.
        var capped = Enumerable.Range(0, 200).Select(_ => int.Parse(user.Execute(3)["User".Length..])).ToHashSet();

        Assert.All(numbers, n => Assert.InRange(n, 0, 999));
        // About 865 distinct numbers are to be expected, so 500 leaves wide room for chance.
        Assert.True(numbers.Distinct().Count() > 500, "2000 draws from 1000 names should hit most of them");
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, capped);
        Assert.StartsWith("Player", new KorRandomPlayerNameGenerator().Execute());
        Assert.Equal("Player", new KorRandomPlayerNameGenerator().NamePrefix);
        Assert.Equal("Guest12", new KorRandomUserNameGenerator("Guest").Execute(12, 13));
    }

    [Fact]
    public void A_lowest_number_above_the_bound_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new KorRandomUserNameGenerator().Execute(10, 2));
    }
}
