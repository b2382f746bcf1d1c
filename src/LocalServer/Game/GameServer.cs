/*
 * Carries one client connection from its session check to its end. Serve reads the first frame and
 * has CheckIn verify it and bind a session, then passes each later frame to Dispatch, which runs
 * the handler and the after-request hooks in a world transaction of their own. CheckIn makes the
 * role if the account has none on this host, and once it has committed, Replace deals with any
 * session the new one displaces. The login grants in LoginSessions are shared state: the check is
 * verified against them, and they are told when a connection opens and closes.
 */
using System.Net.Sockets;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Diagnostics;
using Dustwell.LocalServer.Login;
using Dustwell.LocalServer.Net;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Handshake;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Game;

/// <summary>One game host: it checks each connection's session against the login server's grant, sends the login sequence, and hands every request to the handler its feature registered.</summary>
sealed class GameServer
{
    readonly GameWorld _world;
    readonly NetLimits _limits;
    readonly LoginSessions _logins;
    readonly ServerLog _log;
    readonly string _source;

    public GameServer(GameWorld world, LoginSessions logins, int hostId, NetLimits limits)
    {
        _limits = limits;
        _world = world;
        _logins = logins;
        _log = world.Log;
        HostId = hostId;
        _source = $"game {hostId}";
    }

    public int HostId { get; }

    public async Task Serve(TcpClient client, CancellationToken stop)
    {
        var link = new ClientLink(client, _limits.MaxQueuedBytes);
        var reader = new WireReader(link.Stream, _limits.IdleTimeout);
        var check = await reader.ReadFrame(stop);
        if (check is null)
            return;
        var session = _world.Run(tx => CheckIn(tx, link, check));
        // The client gets the same answer for every refusal; the exact reason goes only to the
        // log.
        if (session is null)
        {
            await link.SendTextAndClose(LoginHandshake.MSG_UNAUTHORIZED);
            return;
        }
        var login = _logins.Find(session.SubId);
        login?.Connected(true, _logins.Now);
        try
        {
            // The next frame is not read until Dispatch returns, so one connection's requests are
            // handled strictly in the order they arrive.
            while (await reader.ReadFrame(stop) is { } payload)
                Dispatch(session, payload);
        }
        finally
        {
            // Runs however the loop ends, whether the frames stop, the server stops or reading
            // fails, so neither the login nor the session list keeps a dead connection.
            login?.Connected(false, _logins.Now);
            _world.Sessions.Remove(session);
            link.Abort();
        }
    }

    /// <summary>Verifies the session check; accepted, binds the session and queues the verdict and the login sequence.</summary>
    GameSession? CheckIn(WorldTransaction tx, ClientLink link, byte[] payload)
    {
        var read = LoginHandshake.ReadSessionCheck(payload);
        if (!read.Ok)
            return Refuse(read.Error!);
        var check = read.Value!;
        var login = _logins.Find(check.SubId);
        if (login is null)
            return Refuse($"sub id {check.SubId} was never granted");
        if (check.UserId != login.UserId)
            return Refuse($"sub id {check.SubId} belongs to another user");
        if (check.HostIdBase64 != LoginHandshake.HostIdBase64(HostId))
            return Refuse("the check names another host");
        if (!LoginHandshake.CheckSessionProof(check, login.Secret))
            return Refuse("the proof does not match the login secret");
        // Tried last, so a check with a wrong proof never gets as far as the login's index.
        if (!login.TakeIndex(check.Index, _logins.Now))
            return Refuse($"handshake index {check.Index} does not follow the last one");

        var account = Accounts.Accounts.Find(tx.Db, login.UserId)!;
        var role = Roles.Find(tx.Db, account.Id, HostId) ?? CreateRole(tx, account, HostId);
        var session = new GameSession(link, HostId, login.SubId, role.Uid, account.Id);
        // Waits for the commit, so a check-in that fails midway neither binds its session nor
        // pushes out the older one.
        tx.AfterCommit(() => Replace(_world.Sessions.Bind(session), session));
        var ctx = new RequestContext(tx, session);
        // Queued before LoginSequence.Send is called, so that the client reads the verdict ahead
        // of the first login message.
        ctx.AfterCommit(() => link.SendText(LoginHandshake.MSG_SUCCEED_TAG));
        LoginSequence.Send(ctx, account);
        _log.Info(_source, $"uid {role.Uid} checked in with index {check.Index}");
        return session;
    }

    /// <summary>The account's role on the host as its first check-in there makes it, every feature's start filled in.</summary>
    internal static Role CreateRole(WorldTransaction tx, Account account, int hostId)
    {
        var template = StartingTemplate.Of(account.Template);
        var role = Roles.Create(tx.Db, account, hostId, template, tx.Clock.UnixSeconds);
        var seed = new RoleSeed(role.Uid, hostId, template.Key);
        // The features' seeds run in the transaction that made the role and after its row exists,
        // so they can refer to its uid; the friend feature adds its first friends this way.
        foreach (var fill in tx.World.Features.Seeds)
            fill(tx, seed);
        tx.World.Log.Info(
            $"game {hostId}",
            $"made role {role.Uid} for account {account.Id} from the '{template.Key}' template"
        );
        // Read afresh, since a seed may have changed the role's row after Create returned.
        return Roles.Get(tx.Db, role.Uid);
    }

    /// <summary>A second login of the same role pushes the first one out; a relink of the same login just takes over.</summary>
    void Replace(GameSession? older, GameSession newer)
    {
        if (older is null)
            return;
        // An equal sub id means the same login has reconnected: the old link is cut without a
        // kickout message, and the grant stays valid for further relinks.
        if (older.SubId == newer.SubId)
        {
            older.Link.Abort();
            return;
        }
        _log.Info(_source, $"uid {older.Uid} logged in again; the older session is kicked out");
        // The older login has ended: its sub id cannot relink.
        _logins.Forget(older.SubId);
        older.Send(new user.res_kickout());
        // Closes only after the queue is flushed, as an abort could lose the kickout message just
        // sent.
        older.Link.CloseAfterFlush();
    }

    /// <summary>
    /// Always gives null, so that each failed check can log and leave in one statement.
    /// </summary>
    GameSession? Refuse(string reason)
    {
        _log.Info(_source, "session check refused: " + reason);
        return null;
    }

    void Dispatch(GameSession session, byte[] payload)
    {
        // A frame without a route is dropped, and the connection stays open.
        if (RequestRoute.Find(payload, _world.Features.HandlerOf, _log, _source, session.Uid) is not { } route)
            return;
        var (message, name, handler) = route;
        try
        {
            _world.Run(tx =>
            {
                var ctx = new RequestContext(tx, session);
                try
                {
                    ctx.Atomically(() =>
                    {
                        handler(ctx, message);
                        // Hooks run only when the handler has returned normally, and inside the
                        // same atomic step, so a Refusal thrown by a hook ends the request just as
                        // one from the handler does.
                        foreach (var hook in _world.Features.AfterRequestHooks)
                            hook(ctx, message);
                        return 0;
                    });
                }
                catch (Refusal refusal)
                {
                    _log.Info(_source, $"uid {session.Uid}: {name} refused: {refusal.Key}");
                    ctx.Reply(SystemTips.Of(refusal));
                }
            });
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // The transaction's context is gone by now, so the error goes straight through the
            // session. The connection lives on and the next request is served as usual; only
            // running out of memory passes through and ends it.
            _log.Error(_source, $"uid {session.Uid}: {name} failed: {error}");
            session.Send(SystemTips.ServerError());
        }
    }
}
