/*
 * Registers three console commands that answer with text: one reads the session registry, the
 * other two end a player's session. Those two look the session up first, so a missing one fails
 * the command before any work is queued, and they unregister and close it only after commit.
 */
using System.Globalization;
using System.Text;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Game;

/// <summary>Console commands on live game sessions: list them, drop one as a lost connection would, kick one out as a second login would.</summary>
sealed class SessionFeature : IServerFeature
{
    public void Register(FeatureRegistry registry)
    {
        registry.Commands.Add("who", "who", "lists the live game sessions", ctx => Who(ctx.Tx.World.Sessions));
        registry.Commands.Add(
            "drop",
            "[@who] drop",
            "cuts the player's game connection, as a lost network would",
            ctx =>
            {
                var session = Live(ctx);
                ctx.Tx.AfterCommit(() =>
                {
                    // Removes the entry only if it still holds this very session, so a newer login
                    // stays registered.
                    ctx.Tx.World.Sessions.Remove(session);
                    session.Link.Abort();
                });
                return $"uid {session.Uid}: connection dropped";
            }
        );
        registry.Commands.Add(
            "kick",
            "[@who] kick",
            "kicks the player out, as a login elsewhere would",
            ctx =>
            {
                var session = Live(ctx);
                ctx.Tx.Push(session.Uid, new user.res_kickout());
                ctx.Tx.AfterCommit(() =>
                {
                    ctx.Tx.World.Sessions.Remove(session);
                    // Unlike an abort, this lets pending output go first, so the kickout message
                    // can still reach the client.
                    session.Link.CloseAfterFlush();
                });
                return $"uid {session.Uid}: kicked out";
            }
        );
    }

    static GameSession Live(CommandContext ctx)
    {
        var uid = ctx.TargetUid();
        return ctx.Tx.World.Sessions.Find(uid) ?? throw new CommandError($"uid {uid} is not logged in");
    }

    static string Who(SessionRegistry sessions)
    {
        // A copy made under the registry's lock, in order of arrival; sessions coming or going
        // meanwhile cannot disturb the loop.
        var all = sessions.All;
        if (all.Count == 0)
            return "nobody is logged in";
        var text = new StringBuilder();
        foreach (var s in all)
            text.Append(CultureInfo.InvariantCulture, $"uid {s.Uid} on host {s.HostId} (login {s.SubId})\n");
        return text.ToString().TrimEnd('\n');
    }
}
