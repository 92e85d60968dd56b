namespace Kelvaro.Engine;

/// <summary>Severity of a debug-log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine's debug log. Lines are kept in memory (newest last, bounded) so tests and the host can
/// read them, and are forwarded to an optional sink as they arrive.
/// </summary>
public static class Debug
{
    /// <summary>How many lines the in-memory log keeps before dropping the oldest.</summary>
    public const int Capacity = 20000;

    private static readonly Queue<LogEntry> entries = new();

    /// <summary>Called for every line as it is logged (the host prints them).</summary>
    public static Action<LogEntry>? Sink { get; set; }

    /// <summary>The lines still held, oldest first.</summary>
    public static IReadOnlyCollection<LogEntry> Entries => entries;

    public static void Log(string message) => Write(LogLevel.Info, message);

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>True when any held line contains the text.</summary>
    public static bool Contains(string text)
    {
        foreach (var entry in entries)
        {
            if (entry.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    public static void Clear() => entries.Clear();

    private static void Write(LogLevel level, string message)
    {
        if (entries.Count >= Capacity)
        {
            entries.Dequeue();
        }
        var entry = new LogEntry(level, message, Time.frameCount);
        entries.Enqueue(entry);
        Sink?.Invoke(entry);
    }
}
