using System.Collections.Concurrent;
using Dustwell.Game.Net;

namespace Dustwell.Game.Tests.Net.Support;

/// <summary>An owner of bare sockets that notes what they report and runs their queued actions when the test pumps.</summary>
sealed class RecordingOwner : IConnect
{
    readonly ConcurrentQueue<Action> _actions = new();

    public readonly AutoResetEvent Signal = new(false);
    public readonly List<string> Calls = [];

    public void ThreadInteraction(Action action)
    {
        _actions.Enqueue(action);
        Signal.Set();
    }

    public void OnConnected(SocketType type) => ThreadInteraction(() => Calls.Add($"connected {type}"));

    public void OnConnectFailed(SocketType type) => ThreadInteraction(() => Calls.Add($"connect failed {type}"));

    public void OnDisconnected(SocketType type) => ThreadInteraction(() => Calls.Add($"disconnected {type}"));

    public void Close(bool clear) => Calls.Add($"close {clear}");

    /// <summary>Runs the queued actions, as the main thread would at the start of a frame.</summary>
    public void Pump()
    {
        while (_actions.TryDequeue(out var action))
            action();
    }

    public void Until(Func<bool> condition, string what, TimeSpan? timeout = null) =>
        Waiting.Until(condition, Pump, Signal, what, timeout);
}
