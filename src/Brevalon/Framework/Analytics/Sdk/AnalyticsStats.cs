using System.Globalization;
using System.Text.Json;

namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>
/// What a data folder's SDK files say about the levels: per progression text (such as Level-3) the starts,
/// successes and fails, and the overall success rate (successes over finished progressions, successes plus
/// fails).
/// </summary>
/// <remarks>
/// Successes and fails are the <c>progression</c> lines of <c>analytics.jsonl</c> (complete and fail). Starts
/// are the <c>gameStarted</c> lines of <c>publisher.jsonl</c>, counted under "Level-" + their level number,
/// the name the analytics give the same level: the game sends the analytics no level start, so progression
/// start lines are not counted. Other calls are skipped silently. A line that is not a JSON object of the
/// recorded shape (a torn last line, a hand edit) is counted as unreadable and skipped, so one bad line never
/// hides the rest. Progressions are listed in the order they first appear (the publisher file first), which
/// for levels is the order they were played.
/// </remarks>
public sealed class AnalyticsStats
{
    private readonly List<ProgressionTally> _progressions = new();

    private AnalyticsStats(string path, bool fileFound)
    {
        Path = path;
        FileFound = fileFound;
    }

    public string Path { get; }

    public bool FileFound { get; }

    public IReadOnlyList<ProgressionTally> Progressions => _progressions;

    public int UnreadableLines { get; private set; }

    public int TotalStarts => _progressions.Sum(p => p.Starts);

    public int TotalSuccesses => _progressions.Sum(p => p.Successes);

    public int TotalFails => _progressions.Sum(p => p.Fails);

    /// <summary>Successes over successes plus fails, from 0 to 1; null when no progression has finished.</summary>
    public double? SuccessRate
    {
        get
        {
            int finished = TotalSuccesses + TotalFails;
            return finished == 0 ? null : (double)TotalSuccesses / finished;
        }
    }

    /// <summary>The progression text the analytics give the level a publisher line numbers.</summary>
    public const string LevelProgressionPrefix = "Level-";

    /// <summary>
    /// Reads the analytics file at <paramref name="path"/> and, when given, the publisher file at
    /// <paramref name="publisherPath"/> for the starts; a missing file is an empty result, not an error.
    /// </summary>
    /// <exception cref="IOException">A file exists but cannot be read.</exception>
    public static AnalyticsStats Read(string path, string? publisherPath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        bool analytics = File.Exists(path);
        bool publisher = publisherPath is not null && File.Exists(publisherPath);
        var stats = new AnalyticsStats(path, fileFound: analytics || publisher);
        var byName = new Dictionary<string, ProgressionTally>(StringComparer.Ordinal);
        ProgressionTally TallyOf(string key)
        {
            if (!byName.TryGetValue(key, out var tally))
            {
                tally = new ProgressionTally(key);
                byName.Add(key, tally);
                stats._progressions.Add(tally);
            }
            return tally;
        }

        if (publisher)
        {
            foreach (var line in Lines(publisherPath!))
            {
                if (!TryReadGameStarted(line, out bool isStart, out var level)) stats.UnreadableLines++;
                else if (isStart) TallyOf(LevelProgressionPrefix + (level ?? "(none)")).Starts++;
            }
        }
        if (analytics)
        {
            foreach (var line in Lines(path))
            {
                if (!TryReadProgression(line, out bool isProgression, out var status, out var progression))
                {
                    stats.UnreadableLines++;
                    continue;
                }
                if (!isProgression) continue;
                var tally = TallyOf(progression ?? "(none)");
                if (status == StatsProgressionStatus.Complete) tally.Successes++;
                else tally.Fails++;
            }
        }
        return stats;
    }

    private static IEnumerable<string> Lines(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        while (reader.ReadLine() is { } line)
        {
            if (!string.IsNullOrWhiteSpace(line)) yield return line;
        }
    }

    private static bool TryReadGameStarted(string line, out bool isStart, out string? level)
    {
        isStart = false;
        level = null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("call", out var call) || call.ValueKind != JsonValueKind.String) return false;
            if (call.GetString() != "gameStarted") return true;
            if (root.TryGetProperty("levelNumber", out var number))
            {
                if (number.ValueKind == JsonValueKind.String) level = number.GetString();
                else if (number.ValueKind != JsonValueKind.Null) return false;
            }
            isStart = true;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryReadProgression(string line, out bool isProgression, out StatsProgressionStatus status, out string? progression)
    {
        isProgression = false;
        status = StatsProgressionStatus.Undefined;
        progression = null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("call", out var call) || call.ValueKind != JsonValueKind.String) return false;
            if (call.GetString() != "progression") return true;

            if (!root.TryGetProperty("status", out var code) || !code.TryGetInt32(out int n)) return false;
            if (root.TryGetProperty("progression01", out var text))
            {
                if (text.ValueKind == JsonValueKind.String) progression = text.GetString();
                else if (text.ValueKind != JsonValueKind.Null) return false;
            }
            status = (StatsProgressionStatus)n;
            // An undefined status is recorded faithfully by the SDK but says nothing about a level, and the
            // starts come from the publisher file.
            isProgression = status is StatsProgressionStatus.Complete or StatsProgressionStatus.Fail;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The report the <c>stats</c> command prints.</summary>
    public void WriteTo(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var inv = CultureInfo.InvariantCulture;
        if (!FileFound)
        {
            output.WriteLine($"No analytics recorded yet: {Path} does not exist. Play a level first.");
            return;
        }
        if (_progressions.Count == 0)
        {
            output.WriteLine($"No level progressions recorded yet in {Path}.");
            WriteUnreadable(output);
            return;
        }

        const string header = "Progression";
        var names = _progressions.Select(p => Printable(p.Progression, MaxNameLength)).ToList();
        int width = Math.Max(header.Length, names.Max(n => n.Length));
        output.WriteLine($"Analytics from {Printable(Path, int.MaxValue)}");
        output.WriteLine($"{header.PadRight(width)}  {"Starts",6}  {"Successes",9}  {"Fails",5}");
        for (int i = 0; i < _progressions.Count; i++)
        {
            var p = _progressions[i];
            output.WriteLine(string.Create(inv, $"{names[i].PadRight(width)}  {p.Starts,6}  {p.Successes,9}  {p.Fails,5}"));
        }
        output.WriteLine(string.Create(inv, $"{"Total".PadRight(width)}  {TotalStarts,6}  {TotalSuccesses,9}  {TotalFails,5}"));
        output.WriteLine(SuccessRate is { } rate
            ? string.Create(inv, $"Overall success rate: {rate * 100:0.0}% ({TotalSuccesses} of {TotalSuccesses + TotalFails} finished)")
            : "Overall success rate: n/a (no level finished yet)");
        WriteUnreadable(output);
    }

    /// <summary>Longest progression name printed; longer ones are cut and end with "…".</summary>
    public const int MaxNameLength = 40;

    /// <summary>
    /// <paramref name="text"/> as it can be printed to a terminal: control characters (line breaks, escapes)
    /// shown as <c>\n</c>, <c>\t</c> or <c>\u001b</c>, and cut to <paramref name="max"/> characters with "…".
    /// A name from the file can then neither move the cursor nor start a line of its own (a forged "Total").
    /// </summary>
    public static string Printable(string text, int max)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 8);
        int cut = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            string piece = rune.Value switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when System.Text.Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029 or 0xFEFF || (rune.Value >= 0x200E && rune.Value <= 0x202E) || (rune.Value >= 0x2066 && rune.Value <= 0x2069)
                    => string.Create(CultureInfo.InvariantCulture, $"\\u{rune.Value:x4}"),
                _ => rune.ToString(),
            };
            // Where the text is cut if it turns out too long: after the last whole piece that leaves room for "…".
            if (sb.Length + piece.Length <= max - 1) cut = sb.Length + piece.Length;
            sb.Append(piece);
            if (sb.Length > max) return sb.ToString(0, Math.Max(cut, 0)) + "…";
        }
        return sb.ToString();
    }

    private void WriteUnreadable(TextWriter output)
    {
        if (UnreadableLines > 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Skipped {UnreadableLines} unreadable line(s)."));
    }
}
