namespace Brevalon.Engine;

/// <summary>
/// A string-to-integer hash that is the same in every run and on every machine (FNV-1a over UTF-16 code
/// units), unlike <see cref="string.GetHashCode()"/>, which is randomised per process.
/// </summary>
public static class StableHash
{
    public static int Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in text)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }
}
