using System.Text.Encodings.Web;
using System.Text.Json;
using Brevalon.Engine;

namespace Brevalon.App;

/// <summary>The program's runs that read content and the data folder; exit codes are <see cref="ExitCodes"/>.</summary>
public static class ContentCommands
{
    /// <summary>Prints every stored preference as one JSON object: integers and floats as numbers, texts as strings.</summary>
    public static int PrintPreferences(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        if (PathChecks.ReadableDataFolder(dataDir) is { } problem)
        {
            stderr.WriteLine(problem);
            return ExitCodes.Usage;
        }
        var entries = new List<KeyValuePair<string, object>>();
        // Reading must not create a data folder that was not there, nor change or move anything in it.
        var dbPath = Path.Combine(dataDir, SqlitePreferencesStore.FileName);
        if (File.Exists(dbPath) || Directory.Exists(dbPath))
        {
            // Rows the store cannot read as their kind are left out with a warning: those lines go to this
            // command's error writer.
            var sink = new WriterLogSink(stderr, LogLevel.Warning);
            Log.AddSink(sink);
            try
            {
                using var store = SqlitePreferencesStore.OpenReadOnly(dataDir);
                entries.AddRange(store.Entries());
            }
            catch (StoreUnreadableException e)
            {
                stderr.WriteLine(e.Message);
                return ExitCodes.Failed;
            }
            catch (StoreUnavailableException e)
            {
                stderr.WriteLine(e.Message);
                return ExitCodes.Usage;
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
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Stores one preference: <paramref name="value"/> as an integer when it reads as one, else as a float
    /// when it reads as one, else as text (a setting such as <c>AvatarsFromWeb 1</c> or <c>MusicVolume 0.4</c>).
    /// Refused while a game runs on the folder, since that game would write its own values over it.
    /// </summary>
    public static int SetPreference(string dataDir, string key, string value, TextWriter stdout, TextWriter stderr)
    {
        if (string.IsNullOrWhiteSpace(key) || key.Any(char.IsControl))
        {
            stderr.WriteLine("A preference key is a name without control characters, not empty.");
            return ExitCodes.Usage;
        }
        if (PathChecks.WritableDataFolder(dataDir) is { } problem)
        {
            stderr.WriteLine(problem);
            return ExitCodes.Usage;
        }
        try
        {
            using var held = DataFolderLock.Acquire(dataDir);
            var sink = new WriterLogSink(stderr, LogLevel.Warning);
            Log.AddSink(sink);
            try
            {
                using var store = new SqlitePreferencesStore(dataDir);
                string kind;
                if (int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var i))
                {
                    store.SetInt(key, i);
                    kind = "integer";
                }
                else if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
                {
                    store.SetFloat(key, f);
                    kind = "float";
                }
                else
                {
                    store.SetString(key, value);
                    kind = "text";
                }
                if (store.PendingWriteCount > 0)
                {
                    stderr.WriteLine($"'{key}' could not be stored in {store.DatabasePath}.");
                    return ExitCodes.Failed;
                }
                stdout.WriteLine($"{key} = {value} ({kind})");
                return ExitCodes.Ok;
            }
            finally
            {
                Log.RemoveSink(sink);
            }
        }
        catch (Exception e) when (e is DataFolderInUseException or IOException)
        {
            stderr.WriteLine(e.Message);
            return ExitCodes.Usage;
        }
    }

    internal static string? ResolveContent(string? option, TextWriter stderr)
    {
        if (option is not null)
        {
            if (PathChecks.ExistingFolder(option, "content folder") is not { } problem) return Path.GetFullPath(option);
            stderr.WriteLine(problem);
            return null;
        }
        var found = ContentLocator.Find(out var searched);
        if (found is null)
        {
            stderr.WriteLine($"{ContentLocator.NotFoundMessage(searched)}; name one with --content DIR.");
        }
        return found;
    }

    private sealed class WriterLogSink(TextWriter writer, LogLevel minimum) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level >= minimum) writer.WriteLine(entry.Format());
        }
    }

    internal static string BuildListDisplay(string root) => Path.Combine(Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)), BuildList.FileName);
}
