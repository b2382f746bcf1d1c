/*
 * Serves one chat host's connections, each with its own Serve call from the key to the close.
 * After the key is accepted, the link is entered in _byUid, which holds a role to one connection
 * on this host, and in the shared ChatRooms, through which pushes find it. Joined then has the
 * greeting sent, and each later frame goes through Dispatch to a handler in a world transaction.
 * Refusals and errors end there, so the connection outlives a failed request.
 */
using System.Net.Sockets;
using System.Text;
using Dustwell.LocalServer.Diagnostics;
using Dustwell.LocalServer.Net;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Handshake;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Chat;

/// <summary>One chat host: a connection opens with the chat key that the game host issued, then carries chat requests to the handlers the chat features register.</summary>
sealed class ChatServer
{
    readonly GameWorld _world;
    readonly NetLimits _limits;
    readonly ChatKeys _keys;
    readonly ServerLog _log;
    readonly string _source;
    readonly object _lock = new();
    /// <summary>
    /// The newest connection of each role on this host, read and changed only under _lock.
    /// </summary>
    readonly Dictionary<int, ClientLink> _byUid = [];

    public ChatServer(GameWorld world, ChatKeys keys, int hostId, NetLimits limits)
    {
        _limits = limits;
        _world = world;
        _keys = keys;
        _log = world.Log;
        HostId = hostId;
        _source = $"chat {hostId}";
    }

    public int HostId { get; }

    /// <summary>
    /// The returned task lasts as long as the connection does.
    /// </summary>
    public async Task Serve(TcpClient client, CancellationToken stop)
    {
        var link = new ClientLink(client, _limits.MaxQueuedBytes);
        var reader = new WireReader(link.Stream, _limits.IdleTimeout);
        var first = await reader.ReadFrame(stop);
        if (first is null)
            return;
        var key = _keys.Find(Encoding.UTF8.GetString(first));
        // A key is bound to its host: one issued for host 2 is refused on host 1. Finding a key
        // does not use it up, so a client can reconnect with it until the role's next login
        // replaces it.
        if (key is not { } known || known.HostId != HostId)
        {
            _log.Info(_source, "chat key refused");
            await link.SendTextAndClose(LoginHandshake.MSG_FORBIDDENT);
            return;
        }
        lock (_lock)
        {
            // The newer connection wins. The old entry has to go first, as Add throws on a uid
            // already present.
            if (_byUid.Remove(known.Uid, out var older))
                older.Abort();
            _byUid.Add(known.Uid, link);
        }
        // Sent before Join, so no pushed line can reach the client ahead of the answer to its key.
        link.SendText(LoginHandshake.MSG_SUCCEED_TAG);
        var rooms = _world.Features.Service<ChatRooms>();
        // Has to precede Joined: the greeting looks the link up after its commit and would find
        // none.
        rooms?.Join(HostId, known.Uid, link);
        if (rooms?.onJoin is { } onJoin)
            Joined(onJoin, known.Uid);
        try
        {
            // The chat connection has no keep-alive: a player who says nothing rests between lines for as long as
            // the game lasts, so only a line begun must be finished in time.
            while (await reader.ReadFrame(stop, mayRest: true) is { } payload)
                Dispatch(link, known.Uid, payload);
        }
        finally
        {
            lock (_lock)
            {
                // When a newer connection has taken the role over, the entry is no longer this
                // link's; removing it unchecked would forget the newer one. Leave makes the same
                // comparison.
                if (_byUid.TryGetValue(known.Uid, out var current) && current == link)
                    _byUid.Remove(known.Uid);
            }
            rooms?.Leave(HostId, known.Uid, link);
            link.Abort();
        }
    }

    void Joined(Action<WorldTransaction, int, int> onJoin, int uid)
    {
        try
        {
            _world.Run(tx => onJoin(tx, HostId, uid));
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // A failed greeting costs the player only the history; the connection carries on.
            _log.Error(_source, $"uid {uid}: the chat history failed: {error}");
        }
    }

    /// <summary>
    /// Runs to its end before Serve reads the next frame, so one connection's requests are handled
    /// in order, one at a time.
    /// </summary>
    void Dispatch(ClientLink link, int uid, byte[] payload)
    {
        // A payload without a route is dropped and the connection stays open.
        if (RequestRoute.Find(payload, _world.Features.ChatHandlerOf, _log, _source, uid) is not { } route)
            return;
        var (message, name, handler) = route;
        try
        {
            _world.Run(tx => handler(new ChatRequestContext(tx, link, uid, HostId), message));
        }
        catch (Refusal refusal)
        {
            _log.Info(_source, $"uid {uid}: {name} refused: {refusal.Message}");
            // Sent straight over the link, since a reply through the context would wait for a
            // commit that a refused request does not reach.
            link.Send(Tip(refusal));
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // The player is told nothing of such an error; it shows only in the log.
            _log.Error(_source, $"uid {uid}: {name} failed: {error}");
        }
    }

    /// <summary>A refusal as the chat server's own notice.</summary>
    static chatd.res_sys_tips Tip(Refusal refusal)
    {
        var tip = new chatd.res_sys_tips { msgid = refusal.Key, rawmsg = refusal.RawText };
        // Whole numbers travel as type 1 and the rest as type 2 text: a required town hall level
        // of 5 becomes type 1 with v1 = 5.
        foreach (var arg in refusal.Args)
            tip.opt.Add(
                arg is int n
                    ? new chatd.res_sys_tips.args { type = 1, v1 = n }
                    : new chatd.res_sys_tips.args
                    {
                        type = 2,
                        v2 = Convert.ToString(arg, System.Globalization.CultureInfo.InvariantCulture) ?? "",
                    }
            );
        return tip;
    }
}
