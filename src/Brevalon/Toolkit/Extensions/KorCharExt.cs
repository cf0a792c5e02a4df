namespace Brevalon.Toolkit.Extensions;

/// <summary>Character tests; "whitespace" is the space character (code 32) only.</summary>
public static class KorCharExt
{
    public static bool IsWhitespace(this char source) => source == ' ';

    public static bool IsNotWhitespace(this char source) => source != ' ';
}
