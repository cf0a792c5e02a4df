using System.Globalization;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Autoplay;

/// <summary>How the runs report the snacks of a level: "5 of 6 snacks".</summary>
public static class SnackCount
{
    public static string Describe(int collected, int inLevel)
        => string.Format(CultureInfo.InvariantCulture, "{0} of {1} snacks", collected, inLevel);

    /// <summary>The snacks the character holds now, out of those in the loaded scenes (hidden ones included).</summary>
    public static string Describe(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int collected = world.FindFirst<PlayerItemCollector>()?.CollectedItems.Count ?? 0;
        return Describe(collected, world.FindAll<Collectable>(includeInactive: true).Length);
    }
}
