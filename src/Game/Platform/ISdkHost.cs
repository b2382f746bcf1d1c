namespace Dustwell.Game.Platform;

/// <summary>
/// The store's host application as the bridge sees it: methods called by name with texts and 32-bit integers, and
/// answers that come back later as callbacks by name, each carrying one text. The game defines it; the executable
/// supplies one, so the game never knows what stands behind it.
/// </summary>
public interface ISdkHost
{
    /// <summary>Hands the host the receiver of its answers; called once, when the bridge takes the host.</summary>
    void Attach(ISdkReceiver receiver);

    /// <summary>
    /// Calls a host method. The arguments are strings and ints in the method's order. A method the host does not
    /// have, or arguments it cannot take, raise an error and no answer follows.
    /// </summary>
    void Call(string method, params object[] args);
}

/// <summary>Takes the host's answers from any thread; the bridge handles them on the main thread on a later frame.</summary>
public interface ISdkReceiver
{
    void Send(string callback, string text);
}
