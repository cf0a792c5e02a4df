using System.Globalization;
using System.Text;

namespace Brevalon.Engine;

/// <summary>
/// Reads the markup that labels and log lines use: <c>&lt;color=red&gt;…&lt;/color&gt;</c> (a colour name or
/// <c>#RRGGBB</c> / <c>#RRGGBBAA</c>), <c>&lt;size=N&gt;…&lt;/size&gt;</c> (canvas units; <c>+N</c> and <c>-N</c>
/// grow or shrink the current size by N units, never below 0; <c>N%</c> is a share of the current size), and
/// <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c>, which mark their runs <see cref="TextRun.Bold"/> and
/// <see cref="TextRun.Italic"/>. Tags nest. Anything that is not one of these tags is kept as text, and a
/// closing tag without its opening one is ignored.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1, 0, 0),
        ["green"] = new Color(0, 0.5f, 0),
        ["lime"] = new Color(0, 1, 0),
        ["blue"] = new Color(0, 0, 1),
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["yellow"] = new Color(1, 1, 0),
        ["orange"] = new Color(1, 0.65f, 0),
        ["cyan"] = new Color(0, 1, 1),
        ["magenta"] = new Color(1, 0, 1),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
        ["purple"] = new Color(0.5f, 0, 0.5f),
        ["brown"] = new Color(0.65f, 0.16f, 0.16f),
    };

    /// <summary>Splits <paramref name="text"/> into runs; line feeds become <see cref="TextRun.LineBreak"/> runs.</summary>
    public static List<TextRun> Parse(string text, Color baseColor, float baseSize, bool richText = true)
    {
        var runs = new List<TextRun>();
        Parse(text, baseColor, baseSize, richText, runs);
        return runs;
    }

    public static void Parse(string text, Color baseColor, float baseSize, bool richText, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(text);
        runs.Clear();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var color = baseColor;
        float size = baseSize;
        var style = new Style();
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length > 0) runs.Add(new TextRun(sb.ToString(), color, size, Bold: style.Bold > 0, Italic: style.Italic > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush();
                runs.Add(new TextRun(string.Empty, color, size, LineBreak: true, Bold: style.Bold > 0, Italic: style.Italic > 0));
                i++;
                continue;
            }
            if (ch == '\r') { i++; continue; }
            if (richText && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (TryTag(tag, baseColor, ref color, ref size, style, colors, sizes, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, Color.White, 1f))
        {
            if (r.LineBreak) sb.Append('\n');
            else sb.Append(r.Text);
        }
        return sb.ToString();
    }

    /// <summary>How deep the parser is inside bold and italic tags.</summary>
    private sealed class Style
    {
        public int Bold;
        public int Italic;
    }

    private static bool TryTag(string tag, Color baseColor, ref Color color, ref float size, Style style, Stack<Color> colors, Stack<float> sizes, Action flush)
    {
        string lower = tag.ToLowerInvariant();
        switch (lower)
        {
            case "b":
                flush();
                style.Bold++;
                return true;
            case "/b":
                flush();
                if (style.Bold > 0) style.Bold--;
                return true;
            case "i":
                flush();
                style.Italic++;
                return true;
            case "/i":
                flush();
                if (style.Italic > 0) style.Italic--;
                return true;
            case "/color":
                flush();
                color = colors.Count > 0 ? colors.Pop() : baseColor;
                return true;
            case "/size":
                flush();
                if (sizes.Count > 0) size = sizes.Pop();
                return true;
        }
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            string v = tag[6..].Trim().Trim('"', '\'');
            Color parsed;
            if (v.StartsWith('#')) { if (!Color.TryParseHex(v, out parsed)) return false; }
            else if (!s_names.TryGetValue(v, out parsed)) return false;
            flush();
            colors.Push(color);
            color = parsed;
            return true;
        }
        if (lower.StartsWith("size=", StringComparison.Ordinal))
        {
            string v = tag[5..].Trim().Trim('"', '\'');
            bool percent = v.EndsWith('%');
            if (percent) v = v[..^1];
            int sign = 0;
            if (!percent && v.Length > 0 && (v[0] == '+' || v[0] == '-'))
            {
                sign = v[0] == '+' ? 1 : -1;
                v = v[1..];
            }
            // Only plain digits and a point: "+-3", "1e3" or "∞" are not sizes and stay text.
            if (v.Length == 0 || !v.All(static c => c is (>= '0' and <= '9') or '.')) return false;
            if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n)) return false;
            flush();
            sizes.Push(size);
            size = percent ? size * n / 100f : sign == 0 ? n : MathF.Max(0f, size + sign * n);
            return true;
        }
        return false;
    }
}
