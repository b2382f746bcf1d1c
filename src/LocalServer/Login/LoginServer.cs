/*
 * Runs the login handshake over one TCP connection, in a fixed order of lines that the client must
 * follow. Serve sends the challenge, swaps keys and reads the proof and token lines, then Judge
 * turns them into the single line sent back. An accepted login gets a session in the shared
 * LoginSessions, which holds the agreed secret under the new sub id. Handshakes that break off
 * before the judging get no verdict line.
 */
using System.Net.Sockets;
using System.Text;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Diagnostics;
using Dustwell.LocalServer.Lobby;
using Dustwell.LocalServer.Net;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Handshake;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Login;

/// <summary>The login server: it speaks first with a challenge, agrees a secret, checks the proof and the store-signed token, and answers with a sub id or a refusal, then closes.</summary>
sealed class LoginServer
{
    const string kSource = "login";

    readonly GameWorld _world;
    readonly NetLimits _limits;
    readonly LoginSessions _sessions;
    readonly StoreSignIn _store;
    readonly ServerLog _log;
    readonly ServerListing _listing;

    public LoginServer(
        GameWorld world,
        LoginSessions sessions,
        StoreSignIn store,
        ServerListing listing,
        NetLimits limits
    )
    {
        _limits = limits;
        _world = world;
        _sessions = sessions;
        _store = store;
        _listing = listing;
        _log = world.Log;
    }

    public async Task Serve(TcpClient client, CancellationToken stop)
    {
        var stream = client.GetStream();
        var reader = new WireReader(stream, _limits.IdleTimeout);
        // Kept until Judge, where the client's proof is checked against this same challenge.
        var challenge = LoginHandshake.NewChallenge();
        await stream.WriteAsync(LoginHandshake.Line(challenge), stop);

        // If the client has closed the connection, an empty line is parsed in place of the missing
        // one.
        var clientKey = LoginHandshake.ReadKeyLine(await reader.ReadLine(stop) ?? []);
        if (!clientKey.Ok)
        {
            _log.Warning(kSource, "client key: " + clientKey.Error);
            return;
        }
        // A new private key is made for each connection, so the secret belongs to this login
        // alone.
        var privateKey = DHexchange.NewPrivateKey();
        await stream.WriteAsync(LoginHandshake.Line(DHexchange.dhexchange(privateKey)!), stop);
        var secret = DHexchange.dhsecret(clientKey.Value!, privateKey);
        if (secret is null)
        {
            _log.Warning(kSource, "client key: a zero key gives no secret");
            return;
        }

        // Both lines are read before either is judged, so even a client with a wrong proof must
        // send its token before it gets an answer.
        var proofLine = await reader.ReadLine(stop);
        var tokenLine = await reader.ReadLine(stop);
        if (proofLine is null || tokenLine is null)
            return;
        var verdict = Judge(proofLine, tokenLine, challenge, secret);
        await stream.WriteAsync(verdict, stop);
    }

    /// <summary>
    /// The order matters: the token is read with the secret only after the proof has shown that the
    /// client holds it, and the account is touched only once every check has passed.
    /// </summary>
    byte[] Judge(byte[] proofLine, byte[] tokenLine, byte[] challenge, byte[] secret)
    {
        if (!LoginHandshake.CheckProof(proofLine, challenge, secret))
            return Refuse(LoginHandshake.MSG_UNAUTHORIZED, "the proof does not match the agreed secret");
        var token = LoginHandshake.ReadLoginToken(tokenLine, secret);
        if (!token.Ok)
            return Refuse(LoginHandshake.MSG_UNAUTHORIZED, token.Error!);
        var login = token.Value!;
        // Tested after proof and token, so a client that fails those is logged with its own reason
        // even while all logins are refused.
        if (_listing.RefuseLogins)
            return Refuse(LoginHandshake.MSG_UNAUTHORIZED, "every login is refused ('login refuse off' stops it)");
        if (login.ProtocolVersion != RpcIdConfig.GetVersion())
            return Refuse(LoginHandshake.MSG_FORBIDDENT, "the client speaks another message set");
        if (!_store.Verify(login.UserId, login.Timestamp, login.Signature))
            return Refuse(LoginHandshake.MSG_UNAUTHORIZED, "the store signature does not match");
        // StampFault returns null for an acceptable timestamp and otherwise the reason to log.
        if (_store.StampFault(login.Timestamp) is { } stale)
            return Refuse(LoginHandshake.MSG_UNAUTHORIZED, stale);
        // Ensure runs in a world transaction, and its account id goes into the session.
        var account = _world.Run(tx => Accounts.Accounts.Ensure(tx.Db, login.UserId));
        var session = _sessions.Grant(login.UserId, account.Id, secret);
        _log.Info(kSource, $"account {account.Id} logged in with sub id {session.SubId}");
        return LoginHandshake.AcceptLine(session.SubId);
    }

    /// <summary>
    /// The reason goes to the log only; the client receives just the verdict line.
    /// </summary>
    byte[] Refuse(string verdict, string reason)
    {
        _log.Info(kSource, $"refused ({verdict}): {reason}");
        return Encoding.UTF8.GetBytes(verdict + "\n");
    }
}
