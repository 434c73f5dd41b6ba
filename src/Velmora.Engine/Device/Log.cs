using System.Globalization;

namespace Velmora.Engine.Device;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One written log line, as sinks and tests see it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The one logger of the process. Lines go to every registered sink; the console sink is on by default.
/// Messages are the system's own texts and are written exactly as given.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogEntry>[] sinks = [ConsoleSink];

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Formats a number the way every log line, SQL text and JSON value shows it.</summary>
    public static string Num(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>Writes a line at the given level to every sink.</summary>
    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        foreach (var sink in Volatile.Read(ref sinks))
        {
            sink(entry);
        }
    }

    /// <summary>Adds a sink; the returned handle removes it again.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
        return new SinkHandle(sink);
    }

    /// <summary>Switches the console sink on or off (tests keep their output quiet).</summary>
    public static void SetConsoleEnabled(bool enabled)
    {
        lock (Gate)
        {
            var rest = sinks.Where(s => s != ConsoleSink);
            sinks = enabled ? [ConsoleSink, .. rest] : [.. rest];
        }
    }

    private static void Remove(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            sinks = sinks.Where(s => s != sink).ToArray();
        }
    }

    private static void ConsoleSink(LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        Console.Error.WriteLine(prefix + entry.Message);
    }

    private sealed class SinkHandle(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose() => Remove(sink);
    }
}
