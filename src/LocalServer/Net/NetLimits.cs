namespace Dustwell.LocalServer.Net;

/// <summary>
/// The bounds of every TCP host: how many connections it keeps at once, how long a connection may go without
/// finishing a line or frame before it is closed, and how many reply bytes may wait for a peer that does not read.
/// </summary>
public sealed record NetLimits(int MaxConnections, TimeSpan IdleTimeout, long MaxQueuedBytes)
{
    public static readonly NetLimits Default = new(1024, TimeSpan.FromMinutes(5), 16L << 20);
}
