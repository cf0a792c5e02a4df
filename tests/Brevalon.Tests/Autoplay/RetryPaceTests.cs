using System.Globalization;
using Brevalon.Autoplay;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Autoplay;

/// <summary>
/// The autoplayer plays a level the same way every time and the figures keep their own clock, so a run that
/// restarted a level lost to a figure used to lose it again on every attempt, for ever. After a loss the next
/// attempt's first chair waits longer; later chairs, and a level after a win, keep the usual pace.
/// </summary>
public class RetryPaceTests : GameTest
{
    [Theory]
    [InlineData("", 0f)]
    [InlineData("L", 0.37f)]
    [InlineData("LL", 0.74f)]
    [InlineData("LLLL", 0.28f)]
    [InlineData("LW", 0f)]
    public void After_a_loss_only_the_first_throw_of_the_next_attempt_waits_longer(string before, float extra)
    {
        var fresh = Presses(new Autoplayer(record: true));
        var autoplayer = new Autoplayer(record: true);
        foreach (char c in before) autoplayer.LevelEnded(success: c == 'W');
        var again = Presses(autoplayer);

        Assert.Equal(fresh[0] + extra, again[0], 0.04);
        // The second chair is pressed the same time after the first as in a fresh attempt.
        Assert.Equal(fresh[1] - fresh[0], again[1] - again[0], 0.04);
    }

    // Game times of the first two presses on chairs in Level1, from its start.
    private List<double> Presses(Autoplayer autoplayer)
    {
        RepositoryContent.Attach(World).LoadScene("Level1");
        World.InputSource = autoplayer;
        World.GetOrAddModule<LevelAutoStart>().StartSoon();
        double started = World.Time.RealTimeSinceStart;
        Assert.True(Host.RunUntil(() => Downs(autoplayer.Recording).Count >= 2, 60 * 30), $"the autoplayer did not press on two chairs: {autoplayer.Recording} quit={World.QuitRequested} t={World.Time.RealTimeSinceStart - started}");
        var downs = Downs(autoplayer.Recording);
        return downs.Select(t => t - started).ToList();
    }

    private static List<double> Downs(string script)
        => script.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' '))
            .Where(p => p.Length > 1 && p[1] == "down")
            .Select(p => double.Parse(p[0], CultureInfo.InvariantCulture))
            .ToList();
}
