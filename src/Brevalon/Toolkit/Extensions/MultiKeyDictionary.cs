namespace Brevalon.Toolkit.Extensions;

/// <summary>
/// A dictionary from a first key to inner dictionaries from a second key to values. It is the outer
/// dictionary itself, so every dictionary operation applies; reading <c>[key1]</c> always succeeds.
/// </summary>
public class MultiKeyDictionary<T1, T2, T3> : Dictionary<T1, Dictionary<T2, T3>> where T1 : notnull where T2 : notnull
{
    /// <summary>The inner dictionary for <paramref name="key1"/>; reading it adds an empty one first when there is none.</summary>
    public new Dictionary<T2, T3> this[T1 key1]
    {
        get
        {
            if (!TryGetValue(key1, out var inner))
            {
                inner = new Dictionary<T2, T3>();
                Add(key1, inner);
            }
            return inner;
        }
        set => base[key1] = value;
    }

    /// <summary>True when <paramref name="key1"/> has an inner dictionary that holds <paramref name="key2"/>; adds nothing.</summary>
    public bool ContainsKey(T1 key1, T2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);
}
