namespace Dustwell.Game.App;

/// <summary>
/// Gives a process-wide manager one instance, made on first use, so that features reach it through
/// <c>T.instance</c> instead of passing it around.
/// </summary>
public abstract class Singleton<T>
    where T : class, new()
{
    static T? _instance;
    static readonly Lock _locker = new();

    public static T instance
    {
        get
        {
            var current = Volatile.Read(ref _instance);
            if (current is not null)
                return current;
            lock (_locker)
            {
                if (_instance is null)
                {
                    Volatile.Write(ref _instance, new T());
                    SingletonResets.Register(Reset);
                }
                return _instance!;
            }
        }
    }

    static void Reset()
    {
        lock (_locker)
            _instance = null;
    }
}

/// <summary>
/// Forgets every singleton made so far and puts a fresh set of the client's services in place, so that each test
/// starts a fresh process state.
/// </summary>
static class SingletonResets
{
    static readonly List<Action> _resets = [];
    static readonly Lock _lock = new();

    public static void Register(Action reset)
    {
        lock (_lock)
            _resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (_lock)
        {
            resets = [.. _resets];
            _resets.Clear();
        }
        foreach (var reset in resets)
            reset();
        ClientServices.Reset();
        AppMain.hasQuit = false;
    }
}
