/*
 * Declared in rising severity, because Log and ConsoleLogSink drop levels comparing below their
 * minimum.
 */
namespace Brevalon.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
