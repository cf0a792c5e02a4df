namespace Brevalon.Toolkit.Extensions;

/// <summary>
/// String tests and searches. In these names "whitespace" means the single space character (code 32), except
/// in the two <c>…NullOrWhiteSpace</c> members (capital S), which use the standard Unicode white-space test.
/// The rich-text wrappers of the same name live in <see cref="RichText.KorStringExt"/>.
/// </summary>
public static class KorStringExt
{
    private const char Space = ' ';

    /// <summary>
    /// <paramref name="source"/> followed by a line feed, even when it already ends with a line break. The
    /// game's target is a line-feed platform, so this is "\n" everywhere, for logs that read the same on
    /// every machine.
    /// </summary>
    public static string AppendNewLineEnd(this string source) => source + "\n";

    /// <summary>A line feed followed by <paramref name="source"/> (see <see cref="AppendNewLineEnd"/>).</summary>
    public static string AppendNewLineStart(this string source) => "\n" + source;

    /// <summary>Index of the first decimal digit of any script, or -1.</summary>
    public static int IndexOfFirstDigit(this string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int i = 0; i < source.Length; i++)
        {
            if (char.IsDigit(source[i])) return i;
        }
        return -1;
    }

    /// <summary>Index of the first letter of any script, or -1.</summary>
    public static int IndexOfFirstLetter(this string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int i = 0; i < source.Length; i++)
        {
            if (char.IsLetter(source[i])) return i;
        }
        return -1;
    }

    /// <summary>Index of the <paramref name="n"/>-th <paramref name="value"/> in <paramref name="source"/>, or -1.</summary>
    /// <inheritdoc cref="IndexOfNth(string, char, int, int)" path="/exception"/>
    public static int IndexOfNth(this string source, char value, int n) => IndexOfNth(source, value, 0, n);

    /// <summary>
    /// Index of the <paramref name="n"/>-th occurrence of <paramref name="value"/> at or after
    /// <paramref name="startIndex"/>, or -1 when there are fewer (and always -1 for n = 0 or a start at the end).
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="source"/> is null (the error names "value").</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="startIndex"/> is outside [0, length], or
    /// <paramref name="n"/> is negative or larger than what is left after <paramref name="startIndex"/>.</exception>
    public static int IndexOfNth(this string source, char value, int startIndex, int n)
    {
        if (source is null) throw new ArgumentNullException(nameof(value));
        if (startIndex < 0 || startIndex > source.Length)
            throw new ArgumentOutOfRangeException(nameof(startIndex), "Index was out of range. Must be non-negative and less than the size of the collection");
        if (n < 0 || startIndex > source.Length - n)
            throw new ArgumentOutOfRangeException(nameof(n), "n must be positive and count must refer to a location within the string.");
        if (startIndex == source.Length) return -1;
        int count = 0;
        for (int i = startIndex; i < source.Length; i++)
        {
            if (source[i] != value) continue;
            count++;
            if (count == n) return i;
        }
        return -1;
    }

    /// <summary>True when <paramref name="source"/> is empty or only space characters (tabs and line feeds are not blank).</summary>
    public static bool IsBlank(this string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (char c in source)
        {
            if (c != Space) return false;
        }
        return true;
    }

    public static bool IsNotBlank(this string source) => !source.IsBlank();

    public static bool IsNullOrBlank(this string? source) => source is null || source.IsBlank();

    public static bool IsNotNullOrBlank(this string? source) => source is not null && !source.IsBlank();

    public static bool IsEmpty(this string source) => Length(source) == 0;

    public static bool IsNotEmpty(this string source) => Length(source) > 0;

    /// <summary>True when <paramref name="source"/> is exactly one space.</summary>
    public static bool IsWhitespace(this string? source) => source == " ";

    public static bool IsNotWhitespace(this string? source) => source != " ";

    public static bool IsEmptyOrWhitespace(this string source) => Length(source) == 0 || source == " ";

    public static bool IsNotEmptyOrWhitespace(this string source) => Length(source) > 0 && source != " ";

    public static bool IsNullOrEmpty(this string? source) => string.IsNullOrEmpty(source);

    public static bool IsNotNullOrEmpty(this string? source) => !string.IsNullOrEmpty(source);

    /// <summary>True for no string or only Unicode white space (tabs and line feeds included).</summary>
    public static bool IsNullOrWhiteSpace(this string? source) => string.IsNullOrWhiteSpace(source);

    public static bool IsNotNullOrWhiteSpace(this string? source) => !string.IsNullOrWhiteSpace(source);

    // Callers pass a string; no string is a caller's mistake and says so, rather than passing as empty.
    private static int Length(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.Length;
    }

}
