namespace Dustwell.Game.Social;

/// <summary>The chat word filter.</summary>
public sealed class ForbiddentMgr
{
    public void Init() { } // Pending(social): load "Assets/Res/Lang/chat_forbidden.txt"
}
