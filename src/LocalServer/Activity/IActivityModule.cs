using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Activity;

/// <summary>
/// The server side of one or more activity modules: for a running activity of its module it says what the player's
/// state is, as the one message the client takes for that activity, and whether something waits to be claimed.
/// </summary>
public interface IActivityModule
{
    /// <summary>Whether the module name of the activity table's "module" column is this one's.</summary>
    bool Serves(string module);

    /// <summary>The player's state of the activity, sent after the list; none when the module has nothing to say.</summary>
    object? State(WorldTransaction tx, int uid, RunningActivity activity);

    /// <summary>Something of the activity waits for the player to claim it (the list's claim marks).</summary>
    bool HasClaim(WorldTransaction tx, int uid, RunningActivity activity) => false;

    /// <summary>Before the list goes out: what the player's windows owe for days and cycles that have ended (rank rewards).</summary>
    void Settle(WorldTransaction tx, int uid, IReadOnlyList<RunningActivity> windows) { }
}

/// <summary>One activity window of a player: the table row, and the cycle it is in (a repeating activity counts its windows from 1).</summary>
public sealed record RunningActivity(string Id, string Module, long OpenTime, long CloseTime, int Cycle)
{
    public bool IsOpenAt(long now) => OpenTime <= now && now < CloseTime;
}
