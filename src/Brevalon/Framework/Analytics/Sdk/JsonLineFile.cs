using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brevalon.Engine;

namespace Brevalon.Framework.Analytics.Sdk;

/// <summary>
/// An append-only file of JSON lines, one object per recorded call: <c>time</c> (UTC, ISO 8601 with
/// milliseconds), <c>call</c>, then the call's arguments in the order the caller writes them.
/// </summary>
/// <remarks>
/// Each line is opened, appended in one write and closed again, so a line is in the file (flushed to the
/// system) as soon as the call returns, a crash never leaves a half-open stream behind, and two processes
/// on the same data folder interleave whole lines. Calls are rare (a few per level), so the cost of
/// opening the file each time does not matter. A file that cannot be written is logged as an error and the
/// game carries on: reporting must never take the game down.
/// </remarks>
public sealed class JsonLineFile
{
    // The files are read by people and tools, never embedded in a web page: keep texts as they are
    // (accents, '+', quotes in names) instead of the default HTML-safe \uXXXX escapes.
    private static readonly JsonWriterOptions s_options = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Func<DateTime> _utcNow;

    /// <param name="path">The file to append to; its folder is created on the first write. Null: nothing is written.</param>
    /// <param name="utcNow">The clock for <c>time</c> (tests pin it); default the system clock.</param>
    public JsonLineFile(string? path, Func<DateTime>? utcNow = null)
    {
        Path = path;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>The file lines go to, or null when this recorder writes nothing.</summary>
    public string? Path { get; }

    /// <summary>Appends one line for <paramref name="call"/>; <paramref name="writeArguments"/> writes its members.</summary>
    public void Append<TState>(string call, TState state, Action<Utf8JsonWriter, TState> writeArguments)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(writeArguments);
        if (Path is null) return;

        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer, s_options))
        {
            json.WriteStartObject();
            json.WriteString("time", _utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("call", call);
            writeArguments(json, state);
            json.WriteEndObject();
        }
        _buffer.Write("\n"u8);

        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file.Write(_buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not record '{call}' in '{Path}': {e.Message}");
        }
    }

    /// <summary>
    /// Writes a float argument. JSON has no NaN or infinities, so those go out as the texts "NaN",
    /// "Infinity" and "-Infinity" instead of failing the whole line.
    /// </summary>
    public static void WriteFloat(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value)) json.WriteNumber(name, value);
        else json.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }
}
