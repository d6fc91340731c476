namespace Fieldwork.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>
/// The engine's log at three levels. Lines go to every registered sink; the hosts add the console and an
/// optional file, tests add a capture. A sink that throws is dropped from that call, never the frame.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static Action<LogEntry>[] _sinks = Array.Empty<Action<LogEntry>>();

    /// <summary>Stamps each line; the running engine sets it to its real-time clock.</summary>
    public static Func<double>? TimeSource { get; set; }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (Gate) _sinks = _sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    public static void ClearSinks()
    {
        lock (Gate) _sinks = Array.Empty<Action<LogEntry>>();
    }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    public static void LogException(Exception e, string? context = null) =>
        Write(LogLevel.Error, context == null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, object? message)
    {
        var entry = new LogEntry(level, Convert.ToString(message, System.Globalization.CultureInfo.InvariantCulture) ?? "null",
            TimeSource?.Invoke() ?? 0);
        foreach (var sink in _sinks)
        {
            try { sink(entry); }
            catch { /* a broken sink must not break logging */ }
        }
    }
}
