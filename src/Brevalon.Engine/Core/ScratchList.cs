namespace Brevalon.Engine;

/// <summary>
/// A list to fill and read within one call, kept per thread and per element type, so that a search into a list
/// allocates nothing once warm. Take it, use it, give it back (it is cleared then); a call that takes one while
/// another is out (a search inside a search) gets a list of its own.
/// </summary>
public static class ScratchList<T>
{
    [ThreadStatic] private static List<T>? t_spare;

    public static List<T> Take()
    {
        var list = t_spare ?? new List<T>();
        t_spare = null;
        return list;
    }

    public static void Give(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        t_spare = list;
    }
}
