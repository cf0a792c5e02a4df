using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>A random element of an array or list, drawn from the running world's <see cref="World.Random"/> unless a source is given.</summary>
public static class KorArrayExt
{
    /// <exception cref="IndexOutOfRangeException">The array is empty.</exception>
    public static T GetRandom<T>(this T[] array) => GetRandom(array, World.RequireCurrent().Random);

    /// <exception cref="IndexOutOfRangeException">The list is empty.</exception>
    public static T GetRandom<T>(this IReadOnlyList<T> list) => GetRandom(list, World.RequireCurrent().Random);

    /// <summary>The element at a uniform random index in [0, count), drawn from <paramref name="random"/>.</summary>
    /// <exception cref="IndexOutOfRangeException">The list is empty.</exception>
    public static T GetRandom<T>(this IReadOnlyList<T> list, WorldRandom random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        if (list.Count == 0) throw new IndexOutOfRangeException("There is no element to pick: the collection is empty.");
        return list[random.Next(list.Count)];
    }
}
