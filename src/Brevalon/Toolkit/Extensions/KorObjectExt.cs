namespace Brevalon.Toolkit.Extensions;

/// <summary>Type tests on an object.</summary>
public static class KorObjectExt
{
    /// <summary>True when <paramref name="obj"/> is a <typeparamref name="T"/> (false for null).</summary>
    public static bool Is<T>(this object? obj) => obj is T;

    /// <summary>True when <paramref name="obj"/> is not a <typeparamref name="T"/> (true for null).</summary>
    public static bool IsNot<T>(this object? obj) => obj is not T;
}
