using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Shuffling a list in place.</summary>
public static class KorIListExt
{
    /// <summary>
    /// Permutes <paramref name="list"/> in place (Fisher–Yates from the end), drawing from the running world's
    /// <see cref="World.Random"/>, so a seeded run shuffles the same way each time.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, World.RequireCurrent().Random);

    /// <summary>Permutes <paramref name="list"/> in place, drawing from <paramref name="random"/>: one seed, one permutation.</summary>
    public static void Shuffle<T>(this IList<T> list, WorldRandom random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
