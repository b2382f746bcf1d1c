namespace Dustwell.Game.Net;

/// <summary>What the store's login hands the client and the login token carries: the user id, the login's timestamp and its signature.</summary>
public sealed record LoginAccount(string UserId, string Timestamp, string Signature)
{
    /// <summary>The values are credentials: they never reach a log line through a record's printout.</summary>
    public override string ToString() => "LoginAccount { (hidden) }";
}
