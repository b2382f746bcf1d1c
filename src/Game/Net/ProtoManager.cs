namespace Dustwell.Game.Net;

/// <summary>Makes every message handler class once, so that each registers its handlers for the life of the process.</summary>
public sealed class ProtoManager; // Pending(net): the handler classes of every message module
