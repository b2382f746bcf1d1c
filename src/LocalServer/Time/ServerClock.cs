namespace Dustwell.LocalServer.Time;

/// <summary>The server's time: real time moved by an offset, or held at a set instant for tests, so that timed rules can be reached without waiting.</summary>
public sealed class ServerClock
{
    readonly TimeProvider _real;
    readonly object _lock = new();
    TimeSpan _offset;
    DateTimeOffset? _held;

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "ApiDesign",
        "RS0030",
        Justification = "The server's one real clock, when its host gives none."
    )]
    public ServerClock(TimeProvider? real = null) => _real = real ?? TimeProvider.System;

    public DateTimeOffset Now
    {
        get
        {
            lock (_lock)
                return _held ?? _real.GetUtcNow() + _offset;
        }
    }

    public long UnixSeconds => Now.ToUnixTimeSeconds();

    public const long kDaySeconds = 86_400;

    /// <summary>The UTC day the clock stands in, counted from 1 January 1970: the day daily counts are kept by.</summary>
    public long Day => UnixSeconds / kDaySeconds;

    /// <summary>The real time this clock runs from, never held or moved: what the store's stamps are read by.</summary>
    public TimeProvider Real => _real;

    /// <summary>True while the clock stands still until it is moved.</summary>
    public bool IsHeld
    {
        get
        {
            lock (_lock)
                return _held.HasValue;
        }
    }

    public void Advance(TimeSpan by)
    {
        lock (_lock)
        {
            if (_held.HasValue)
                _held = _held.Value + by;
            else
                _offset += by;
        }
    }

    /// <summary>Moves the clock to the instant; a held clock stays held there, a running one runs on from it.</summary>
    public void Set(DateTimeOffset at)
    {
        lock (_lock)
        {
            if (_held.HasValue)
                _held = at;
            else
                _offset = at - _real.GetUtcNow();
        }
    }

    /// <summary>Stops the clock at its current reading.</summary>
    public void Hold()
    {
        lock (_lock)
            _held ??= _real.GetUtcNow() + _offset;
    }

    /// <summary>Lets the clock run again from its current reading.</summary>
    public void Release()
    {
        lock (_lock)
        {
            if (!_held.HasValue)
                return;
            _offset = _held.Value - _real.GetUtcNow();
            _held = null;
        }
    }
}
