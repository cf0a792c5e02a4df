using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brevalon.Engine;

namespace Brevalon.App;

/// <summary>The program's runs that read content and the data folder; exit codes as <see cref="AppCommandLine"/> documents.</summary>
public static class ContentCommands
{
    /// <summary>Exit code of a run refused because of a content file (the message names it).</summary>
    public const int ExitContent = 3;

    /// <summary>
    /// Loads build index 0 of the content's build list and runs it headless for <paramref name="frames"/>
    /// frames, or until the game quits (or Ctrl+C) when null.
    /// </summary>
    public static int RunHeadless(string? contentOption, string dataDir, long? frames, TextWriter stderr, Action<World>? setup = null)
    {
        var contentRoot = ResolveContent(contentOption, stderr);
        if (contentRoot is null) return ExitContent;

        using var host = new HeadlessHost(new HostOptions { DataDirectory = dataDir, ConsoleLogLevel = LogLevel.Warning });
        GameContent content;
        Scene first;
        try
        {
            content = GameContent.Attach(host.World, contentRoot, dataDir);
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return ExitContent;
        }
        using (content)
        {
            try
            {
                if (content.Scenes.BuildList.Count == 0)
                    throw new ContentException(BuildListDisplay(contentRoot), null, "scenes", "the build list is empty: there is no scene to start with");
                first = content.Scenes.LoadScene(0);
                setup?.Invoke(host.World);
            }
            catch (ContentException e)
            {
                stderr.WriteLine(e.Message);
                return ExitContent;
            }

            // Ctrl+C and a plain kill end the run like a quit, so that what the game saves on quit is written.
            void Stop(PosixSignalContext ctx)
            {
                ctx.Cancel = true;
                host.World.RequestQuit();
            }
            using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
            using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
            {
                long ran = host.Run(frames);
                stderr.WriteLine($"Ran {ran} frames headless, starting with scene '{first.Name}'.");
            }
        }
        return AppCommandLine.ExitOk;
    }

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

    private static string BuildListDisplay(string root) => Path.Combine(Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)), BuildList.FileName);
}
