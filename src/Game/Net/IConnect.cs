namespace Dustwell.Game.Net;

/// <summary>
/// How a socket reaches its owner. Sockets call it from I/O threads, so an implementation only queues work for the
/// main thread and never runs game logic itself.
/// </summary>
public interface IConnect
{
    /// <summary>Runs the action later, on the main thread.</summary>
    void ThreadInteraction(Action action);

    void OnConnected(SocketType type);

    void OnConnectFailed(SocketType type);

    void OnDisconnected(SocketType type);

    /// <summary>Closes both sockets; with clear, also forgets their sessions. Main thread only.</summary>
    void Close(bool clear);
}
