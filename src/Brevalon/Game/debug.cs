using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Brevalon.Engine;
using Brevalon.Toolkit.Extensions;

namespace Brevalon.Game;

#pragma warning disable IDE1006, CS8981 // the gameplay's logging wrapper is called "debug", all lower case
/// <summary>
/// The gameplay's logging wrapper: every call writes one information entry, verbatim, with a line feed
/// appended (also when the text already ends with one).
/// </summary>
/// <remarks>
/// A line is built once: an interpolated message is formatted straight into its line, feed included, and a
/// message that is a literal of the program (an interned string) gets its line made on its first call and kept.
/// </remarks>
public static class debug
#pragma warning restore IDE1006, CS8981
{
    private static readonly ConcurrentDictionary<string, string> s_literalLines = new(StringComparer.Ordinal);

    public static void Log(object? message) => Engine.Log.Info(Line(message));

    public static void Log(object? message, EngineObject? context) => Engine.Log.Info(Line(message), context);

    public static void Log(ref LogLine message) => Engine.Log.Info(message.ToLineAndClear());

    public static void Log(ref LogLine message, EngineObject? context) => Engine.Log.Info(message.ToLineAndClear(), context);

    private static string Line(object? message)
    {
        string text = message?.ToString() ?? "Null";
        // Only the program's own literals are kept: there are as many of them as call sites, while texts made
        // at run time are unbounded and used once.
        if (!ReferenceEquals(string.IsInterned(text), text)) return text.AppendNewLineEnd();
        return s_literalLines.GetOrAdd(text, static t => t.AppendNewLineEnd());
    }

    /// <summary>An interpolated log message, formatted into one buffer with the line feed the wrapper appends.</summary>
    [InterpolatedStringHandler]
    public ref struct LogLine
    {
        private DefaultInterpolatedStringHandler _text;

        public LogLine(int literalLength, int formattedCount) => _text = new DefaultInterpolatedStringHandler(literalLength + 1, formattedCount);

        public void AppendLiteral(string value) => _text.AppendLiteral(value);

        public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

        public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

        public void AppendFormatted<T>(T value, int alignment) => _text.AppendFormatted(value, alignment);

        public void AppendFormatted<T>(T value, int alignment, string? format) => _text.AppendFormatted(value, alignment, format);

        public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);

        public void AppendFormatted(string? value) => _text.AppendFormatted(value);

        internal string ToLineAndClear()
        {
            _text.AppendLiteral("\n");
            return _text.ToStringAndClear();
        }
    }
}
