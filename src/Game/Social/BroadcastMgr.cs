namespace Dustwell.Game.Social;

/// <summary>The scrolling announcements.</summary>
public sealed class BroadcastMgr; // Pending(social): the scrolling broadcasts
