using Brevalon.Engine;
using Brevalon.Toolkit.Extensions;

namespace Brevalon.Game;

#pragma warning disable IDE1006, CS8981 // the gameplay's logging wrapper is called "debug", all lower case
/// <summary>
/// The gameplay's logging wrapper: every call writes one information entry, verbatim, with a line feed
/// appended (also when the text already ends with one).
/// </summary>
public static class debug
#pragma warning restore IDE1006, CS8981
{
    public static void Log(object? message) => Engine.Log.Info(Text(message).AppendNewLineEnd());

    public static void Log(object? message, EngineObject? context) => Engine.Log.Info(Text(message).AppendNewLineEnd(), context);

    private static string Text(object? message) => message?.ToString() ?? "Null";
}
