namespace Dustwell.Game.Net;

/// <summary>Which of the client's two connections a message travels on.</summary>
public enum SocketType
{
    /// <summary>The game socket: first the login server, then the game server.</summary>
    Normal = 1,

    /// <summary>The chat socket.</summary>
    Chat = 2,
}
