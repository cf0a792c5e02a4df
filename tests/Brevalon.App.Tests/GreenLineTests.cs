using Brevalon.App.Levels;

namespace Brevalon.App.Tests;

/// <summary>The aim line tells the truth: green releases land in the seat they mark, white ones do not.</summary>
public sealed class GreenLineTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brevalon-green-" + Guid.NewGuid().ToString("N"));

    /// <summary>The shipped content with one short level (two chairs and the sofa); <paramref name="seatCatch"/> replaces the chair seat's catch radius.</summary>
    private string Content(string? seatCatch = null)
    {
        var shipped = RepositoryContent.Root();
        var to = Path.Combine(_root, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        if (seatCatch is not null)
        {
            var chair = Path.Combine(to, "prefabs", "Chair.prefab.json");
            var text = File.ReadAllText(chair);
            const string shipped17 = "{ \"type\": \"SphereCollider\", \"fields\": { \"isTrigger\": true, \"radius\": 1.7 } }";
            Assert.Contains(shipped17, text);
            File.WriteAllText(chair, text.Replace(shipped17, $"{{ \"type\": \"SphereCollider\", \"fields\": {{ \"isTrigger\": true, \"radius\": {seatCatch} }} }}"));
        }
        return to;
    }

    [Fact]
    public void Green_releases_land_in_the_marked_seat_and_white_ones_nowhere()
    {
        var t = new ThrowSweep(Content()) { Step = 3f }.Sweep("TutorialLevel0");
        Assert.True(t.Green >= 6 && t.White >= 6, $"{t}");
        Assert.True(t.GreenShare >= PlayCommands.GreenLandedMinimum, $"{t}");
        Assert.True(t.WhiteShare <= PlayCommands.WhiteLandedMaximum, $"{t}");
    }

    [Fact]
    public void A_seat_catch_narrower_than_the_green_band_makes_green_releases_miss()
    {
        // The seat the chair had before: a catch about as wide as the cushion.
        var t = new ThrowSweep(Content(seatCatch: "0.6")) { Step = 3f }.Sweep("TutorialLevel0");
        Assert.True(t.GreenShare < PlayCommands.GreenLandedMinimum, $"{t}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
