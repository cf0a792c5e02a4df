using System.Globalization;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions.RichText;

/// <summary>
/// Wraps text in the rich-text markup that text labels read (see <see cref="Engine.RichText"/>): bold,
/// italic, colour and the size forms are drawn; underline, subscript, superscript and position are kept in
/// the text for labels that know them. Numbers are written in the invariant culture ("1.5", never "1,5"),
/// so that the markup reads the same on every machine.
/// </summary>
public static class KorStringExt
{
    public static string ToBold(this string src) => "<b>" + src + "</b>";

    public static string ToItalic(this string src) => "<i>" + src + "</i>";

    public static string ToUnderline(this string src) => "<u>" + src + "</u>";

    public static string ToSubscript(this string src) => "<sub>" + src + "</sub>";

    public static string ToSuperscript(this string src) => "<sup>" + src + "</sup>";

    /// <summary><paramref name="src"/> followed by one line feed.</summary>
    public static string ToLineFeed(this string src) => src + "\n";

    /// <summary><paramref name="src"/> followed by one tab.</summary>
    public static string ToTab(this string src) => src + "\t";

    /// <summary>"&lt;color=#RRGGBB&gt;" (upper-case hexadecimal, channels scaled to 0–255, alpha not written), <paramref name="src"/>, "&lt;/color&gt;".</summary>
    public static string ToColor(this string src, Color value)
        => "<color=#" + Channel(value.R) + Channel(value.G) + Channel(value.B) + ">" + src + "</color>";

    public static string ToColor(this string src, string value) => "<color=" + value + ">" + src + "</color>";

    public static string ToPosition(this string src, float value) => Format("<pos={0}>{1}</pos>", value, src);

    public static string ToPosition(this string src, string value) => "<pos=" + value + ">" + src + "</pos>";

    public static string ToSize(this string src, float value) => Format("<size={0}>{1}</size>", value, src);

    public static string ToSize(this string src, int value) => Format("<size={0}>{1}</size>", value, src);

    public static string ToSize(this string src, string value) => "<size=" + value + ">" + src + "</size>";

    public static string ToSizeIncrement(this string src, float value) => Format("<size=+{0}>{1}</size>", value, src);

    public static string ToSizeIncrement(this string src, int value) => Format("<size=+{0}>{1}</size>", value, src);

    public static string ToSizeIncrement(this string src, string value) => "<size=+" + value + ">" + src + "</size>";

    public static string ToSizeDecrement(this string src, float value) => Format("<size=-{0}>{1}</size>", value, src);

    public static string ToSizeDecrement(this string src, int value) => Format("<size=-{0}>{1}</size>", value, src);

    public static string ToSizeDecrement(this string src, string value) => "<size=-" + value + ">" + src + "</size>";

    public static string ToSizePercent(this string src, float value) => Format("<size={0}%>{1}</size>", value, src);

    public static string ToSizePercent(this string src, int value) => Format("<size={0}%>{1}</size>", value, src);

    public static string ToSizePercent(this string src, string value) => "<size=" + value + "%>" + src + "</size>";

    private static string Format(string format, object value, string src) => string.Format(CultureInfo.InvariantCulture, format, value, src);

    private static string Channel(float v) => ((int)MathF.Round(MathEx.Clamp01(v) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
