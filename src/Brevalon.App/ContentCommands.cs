using System.Text.Encodings.Web;
using System.Text.Json;
using Brevalon.Engine;

namespace Brevalon.App;

/// <summary>The program's runs that read content and the data folder; exit codes as <see cref="AppCommandLine"/> documents.</summary>
public static class ContentCommands
{
    /// <summary>Exit code of a run refused because of a content file (the message names it).</summary>
    public const int ExitContent = 3;

    /// <summary>Prints every stored preference as one JSON object: integers and floats as numbers, texts as strings.</summary>
    public static int PrintPreferences(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var entries = new List<KeyValuePair<string, object>>();
        // Reading must not create a data folder that was not there.
        if (File.Exists(Path.Combine(dataDir, SqlitePreferencesStore.FileName)))
        {
            var sink = new ConsoleLogSink(LogLevel.Warning);
            Log.AddSink(sink);
            try
            {
                using var store = new SqlitePreferencesStore(dataDir);
                entries.AddRange(store.Entries());
            }
            finally
            {
                Log.RemoveSink(sink);
            }
        }

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case int i:
                        w.WriteNumberValue(i);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteNumberValue(f);
                        break;
                    case float f:
                        // JSON has no NaN or infinity.
                        stderr.WriteLine($"'{key}' holds the float {f}, which JSON cannot write; printed as null.");
                        w.WriteNullValue();
                        break;
                    default:
                        w.WriteStringValue((string)value);
                        break;
                }
            }
            w.WriteEndObject();
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return AppCommandLine.ExitOk;
    }

    internal static string? ResolveContent(string? option, TextWriter stderr)
    {
        if (option is not null)
        {
            if (Directory.Exists(option)) return Path.GetFullPath(option);
            stderr.WriteLine($"The content folder '{option}' does not exist.");
            return null;
        }
        var found = ContentLocator.Find(out var searched);
        if (found is null)
        {
            stderr.WriteLine($"No content folder found: looked for {ContentLocator.FolderName}/{BuildList.FileName} in {searched[0]} and every folder above it; name one with --content DIR.");
        }
        return found;
    }

    internal static string BuildListDisplay(string root) => Path.Combine(Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)), BuildList.FileName);
}
