namespace Dustwell.Game.Net;

/// <summary>The two sockets of a session.</summary>
public enum SocketType
{
    Normal = 1,
    Chat = 2,
}
