using System.Globalization;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Autoplay;

/// <summary>How the runs count and report the snacks of a level: "5 of 6 snacks".</summary>
public static class SnackCount
{
    public static string Describe(int collected, int inLevel)
        => string.Format(CultureInfo.InvariantCulture, "{0} of {1} snacks", collected, inLevel);

    /// <summary>Snacks picked up, out of those in the loaded scenes (hidden ones included).</summary>
    public static (int Collected, int InLevel) Count(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int collected = 0, inLevel = 0;
        foreach (var item in world.FindAll<ICollectable>(includeInactive: true))
        {
            inLevel++;
            if (item.IsCollected) collected++;
        }
        return (collected, inLevel);
    }
}
