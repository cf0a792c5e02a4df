using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brevalon.Engine;

/// <summary>
/// The text form of content files, read and written the way the scene loader reads them: comments and
/// trailing commas allowed on reading; on writing, a layout meant for people (vectors, colours, small arrays
/// and short objects on one line; objects with children always opened up so a tree reads top to bottom).
/// Tools that write scenes or prefabs go through <see cref="Write"/> so that every generated file looks
/// the same and regenerating gives the same bytes.
/// </summary>
public static class ContentJson
{
    /// <summary>Files are written by hand: comments and trailing commas are allowed.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>The widest line <see cref="Write"/> puts an object or array on before opening it up.</summary>
    public const int LineWidth = 110;

    private const string Indent = "  ";

    private static readonly JsonSerializerOptions s_strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Parses content text into a node tree; a syntax error is a <see cref="ContentException"/> naming <paramref name="display"/>.</summary>
    public static JsonNode Parse(string text, string display)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: DocumentOptions)
                ?? throw new ContentException(display, null, null, "the file holds only null");
        }
        catch (JsonException e)
        {
            throw new ContentException(display, null, null, $"not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Reads and parses a content file into a node tree.</summary>
    public static JsonNode Read(string fullPath, string display)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(display, null, null, "the file does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, null, null, $"cannot be read: {e.Message}", e);
        }
        return Parse(text, display);
    }

    /// <summary>
    /// The text of <paramref name="node"/> in the content layout, after <paramref name="header"/> lines
    /// written as <c>//</c> comments; ends with a newline. Numbers are written in their shortest exact form.
    /// </summary>
    public static string Write(JsonNode node, IEnumerable<string>? header = null)
    {
        var sb = new StringBuilder();
        if (header is not null)
        {
            foreach (var line in header) sb.Append(line.Length == 0 ? "//" : "// " + line).Append('\n');
        }
        WriteNode(sb, node, 0, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void WriteNode(StringBuilder sb, JsonNode? node, int depth, int prefix)
    {
        if (node is JsonObject or JsonArray)
        {
            var inline = Inline(node);
            if (inline is not null && depth * Indent.Length + prefix + inline.Length <= LineWidth)
            {
                sb.Append(inline);
                return;
            }
        }
        switch (node)
        {
            case JsonObject o:
                sb.Append("{\n");
                int i = 0;
                foreach (var (key, value) in o)
                {
                    AppendIndent(sb, depth + 1);
                    var name = Quote(key) + ": ";
                    sb.Append(name);
                    WriteNode(sb, value, depth + 1, name.Length + 1);
                    if (++i < o.Count) sb.Append(',');
                    sb.Append('\n');
                }
                AppendIndent(sb, depth);
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append("[\n");
                for (int j = 0; j < a.Count; j++)
                {
                    AppendIndent(sb, depth + 1);
                    WriteNode(sb, a[j], depth + 1, 1);
                    if (j + 1 < a.Count) sb.Append(',');
                    sb.Append('\n');
                }
                AppendIndent(sb, depth);
                sb.Append(']');
                break;
            default:
                sb.Append(Scalar(node));
                break;
        }
    }

    /// <summary>The one-line form, or null when the node must open up (an object with children, or a list of objects that do).</summary>
    private static string? Inline(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
            {
                if (o.ContainsKey("children") || o.ContainsKey("objects") || o.ContainsKey("addChildren")) return null;
                if (o.Count == 0) return "{}";
                var parts = new List<string>(o.Count);
                foreach (var (key, value) in o)
                {
                    var v = Inline(value);
                    if (v is null) return null;
                    parts.Add(Quote(key) + ": " + v);
                }
                return "{ " + string.Join(", ", parts) + " }";
            }
            case JsonArray a:
            {
                var parts = new List<string>(a.Count);
                foreach (var item in a)
                {
                    var v = Inline(item);
                    if (v is null) return null;
                    parts.Add(v);
                }
                return "[" + string.Join(", ", parts) + "]";
            }
            default:
                return Scalar(node);
        }
    }

    private static string Scalar(JsonNode? node)
    {
        if (node is null) return "null";
        var v = node.AsValue();
        if (v.TryGetValue(out double d)) return Number(d);
        if (v.TryGetValue(out float f)) return Number(f);
        if (v.TryGetValue(out int i)) return i.ToString(CultureInfo.InvariantCulture);
        if (v.TryGetValue(out long l)) return l.ToString(CultureInfo.InvariantCulture);
        if (v.TryGetValue(out bool b)) return b ? "true" : "false";
        if (v.TryGetValue(out string? s)) return Quote(s);
        if (v.TryGetValue(out JsonElement e))
        {
            return e.ValueKind switch
            {
                JsonValueKind.Number => e.TryGetInt64(out var whole) ? whole.ToString(CultureInfo.InvariantCulture) : Number(e.GetDouble()),
                JsonValueKind.String => Quote(e.GetString()!),
                _ => e.GetRawText(),
            };
        }
        return node.ToJsonString(s_strings);
    }

    /// <summary>A number in its shortest exact form: whole numbers without a point, no exponent for ordinary sizes.</summary>
    public static string Number(double d)
    {
        if (!double.IsFinite(d)) throw new ArgumentOutOfRangeException(nameof(d), d, "JSON has no NaN or infinity");
        if (d == 0) return "0";
        if (Math.Abs(d) < 1e15 && d == Math.Floor(d)) return ((long)d).ToString(CultureInfo.InvariantCulture);
        var text = d.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('E') && Math.Abs(d) >= 1e-6) text = d.ToString("0.###############", CultureInfo.InvariantCulture);
        return text;
    }

    private static string Quote(string s) => JsonSerializer.Serialize(s, s_strings);

    private static void AppendIndent(StringBuilder sb, int depth)
    {
        for (int i = 0; i < depth; i++) sb.Append(Indent);
    }
}
