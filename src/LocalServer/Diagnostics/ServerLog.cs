/*
 * Keeps the latest log entries in memory and lets callers await one that matches a condition.
 * Info, Warning and Error all go through Write, which stores the entry, completes matching waiters
 * and echoes it under one lock. WaitFor searches and registers under that same lock, so no entry
 * can slip in between the two steps. Readers get copies and can enumerate them while writing goes
 * on.
 */
namespace Dustwell.LocalServer.Diagnostics;

/// <summary>What the stand-in noticed, kept in memory so that tests and the console can read what went wrong.</summary>
public sealed class ServerLog
{
    const int kMaxEntries = 10_000;

    readonly object _lock = new();
    readonly Queue<LogEntry> _entries = new();
    readonly List<(Func<LogEntry, bool> Match, TaskCompletionSource<LogEntry> Done)> _waiters = [];
    readonly TextWriter? _echo;

    public ServerLog(TextWriter? echo = null) => _echo = echo;

    public void Info(string source, string text) => Write(LogLevel.Info, source, text);

    public void Warning(string source, string text) => Write(LogLevel.Warning, source, text);

    public void Error(string source, string text) => Write(LogLevel.Error, source, text);

    /// <summary>A copy of the entries, oldest first (the oldest are dropped beyond ten thousand).</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
                return [.. _entries];
        }
    }

    public IReadOnlyList<LogEntry> Errors => [.. Entries.Where(e => e.Level == LogLevel.Error)];

    /// <summary>Completes with the first entry, already written or still to come, that matches.</summary>
    public Task<LogEntry> WaitFor(Func<LogEntry, bool> match)
    {
        lock (_lock)
        {
            // Runs oldest first, so an entry written long before the call can complete the wait at
            // once.
            foreach (var entry in _entries)
                if (match(entry))
                    return Task.FromResult(entry);
            // Write completes this while holding the lock; asynchronous continuations keep the
            // waiting code from running inside it.
            var done = new TaskCompletionSource<LogEntry>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiters.Add((match, done));
            return done.Task;
        }
    }

    void Write(LogLevel level, string source, string text)
    {
        var entry = new LogEntry(level, source, text);
        lock (_lock)
        {
            _entries.Enqueue(entry);
            // Each write adds one entry, so removing one is enough: the 10,001st pushes out the
            // first.
            if (_entries.Count > kMaxEntries)
                _entries.Dequeue();
            // Goes backwards so that RemoveAt shifts only waiters already checked.
            for (var i = _waiters.Count - 1; i >= 0; i--)
            {
                if (!_waiters[i].Match(entry))
                    continue;
                _waiters[i].Done.TrySetResult(entry);
                _waiters.RemoveAt(i);
            }
            // Echoing inside the lock keeps the output in the same order as the queue.
            _echo?.WriteLine(entry.ToString());
        }
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Source, string Text)
{
    public override string ToString() => $"[{Level.ToString().ToLowerInvariant()}] {Source}: {Text}";
}
