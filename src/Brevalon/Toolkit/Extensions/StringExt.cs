namespace Brevalon.Toolkit.Extensions;

/// <summary>Small string helpers the gameplay uses.</summary>
public static class StringExt
{
    /// <summary>
    /// <paramref name="source"/> followed by a line feed, even when it already ends with a line break. The
    /// game's target is a line-feed platform, so this is "\n" everywhere, for logs that read the same on
    /// every machine.
    /// </summary>
    public static string AppendNewLineEnd(this string source) => source + "\n";
}
