namespace Dustwell.Engine.Core;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text, double RealTime, int Frame);

/// <summary>
/// The engine log. Every line reaches the listeners (the console sink, the on-screen log, the test driver, which
/// fails a run on any error). Safe to call from any thread; listeners run on the calling thread.
/// </summary>
public static class Log
{
    static readonly Lock s_lock = new();
    static Action<LogEntry>[] s_listeners = [];

    public static event Action<LogEntry> Written
    {
        add
        {
            lock (s_lock)
                s_listeners = [.. s_listeners, value];
        }
        remove
        {
            lock (s_lock)
                s_listeners = [.. s_listeners.Where(l => l != value)];
        }
    }

    /// <summary>The lowest level that reaches the listeners.</summary>
    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string text)
    {
        if (level < MinLevel)
            return;
        var entry = new LogEntry(level, text, Time.RealtimeSinceStartup, Time.FrameCount);
        foreach (var listener in Volatile.Read(ref s_listeners))
            listener(entry);
    }
}
