namespace Dustwell.Game.Hud;

/// <summary>The red-dot notifications.</summary>
public sealed class RedPointMgr
{
    public void Init() { } // Pending(hud): the red-dot tables and their events
}
