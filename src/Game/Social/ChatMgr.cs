namespace Dustwell.Game.Social;

/// <summary>The chat channels and their history.</summary>
public sealed class ChatMgr
{
    public void Init() { } // Pending(social): clear the history on each chat connection
}
