using System.Text;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Hosting;
using Dustwell.Protocol.Handshake;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Tests.Support;

/// <summary>A login as the client makes it, with the protocol's own client-side steps: the login server first, then session checks on a game host.</summary>
sealed class TestLogin
{
    TestLogin(string userId, int subId, byte[] secret)
    {
        UserId = userId;
        SubId = subId;
        Secret = secret;
    }

    public string UserId { get; }
    public int SubId { get; }
    public byte[] Secret { get; }

    /// <summary>The next handshake index, as the client's socket counts it.</summary>
    public int NextIndex { get; set; } = 1;

    /// <summary>Runs the login exchange for a store login; the verdict line is returned as sent.</summary>
    public static async Task<(string Verdict, TestLogin? Login)> Exchange(
        LocalServerHost host,
        StoreLogin store,
        string? protocolVersion = null,
        bool spoilProof = false
    )
    {
        using var client = await WireClient.Connect(host.Addresses.Login);
        var challenge = LoginHandshake.AnswerChallenge(
            await client.ReadLine() ?? throw new IOException("no challenge")
        );
        await client.Write(challenge.Value!.Line);
        var token = LoginHandshake.BuildLoginToken(
            store.UserId,
            store.Timestamp,
            store.Sign,
            protocolVersion ?? RpcIdConfig.GetVersion()
        );
        var answer = LoginHandshake.AnswerServerKey(
            await client.ReadLine() ?? throw new IOException("no server key"),
            challenge.Value.Challenge,
            challenge.Value.PrivateKey,
            token
        );
        var proof = answer.Value!.ProofLine;
        if (spoilProof)
            proof = Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[8]) + "\n");
        await client.Write(proof);
        await client.Write(answer.Value.TokenLine);
        var verdict = await client.ReadLine() ?? throw new IOException("no verdict");
        var read = LoginHandshake.ReadVerdict(verdict);
        var text = Encoding.UTF8.GetString(verdict);
        if (!await client.ClosedByServer())
            throw new IOException("the login server kept the connection open");
        return read.Kind == VerdictKind.Accepted
            ? (text, new TestLogin(store.UserId, read.SubId, answer.Value.Secret))
            : (text, null);
    }

    /// <summary>Signs in with the store and logs in; fails unless the login server accepts.</summary>
    public static async Task<TestLogin> As(LocalServerHost host, string userId)
    {
        var (verdict, login) = await Exchange(host, host.SignIn(userId));
        return login ?? throw new InvalidOperationException("login refused: " + verdict);
    }

    /// <summary>
    /// Logs in a second player with a veteran's town, roster and teams; the first veteran takes another name, as two
    /// roles of one host cannot share one.
    /// </summary>
    public static Task<TestLogin> AsAnotherVeteran(LocalServerHost host, string userId)
    {
        host.World.Run(tx =>
        {
            tx.Db.Execute("UPDATE roles SET name = 'First Veteran' WHERE name = 'Veteran'");
            tx.Db.Execute("INSERT INTO accounts (sdk_user, template) VALUES ($u, 'veteran')", ("$u", userId));
        });
        return As(host, userId);
    }

    /// <summary>Opens a game connection with the next handshake index and returns it with the verdict text.</summary>
    public async Task<(WireClient Client, string Verdict)> CheckIn(LocalServerHost host, int hostId, int? index = null)
    {
        var client = await WireClient.Connect(host.Addresses.Game[hostId]);
        var used = index ?? NextIndex++;
        await client.Write(
            PacketFactory.BuildFrame(
                LoginHandshake.BuildSessionCheck(
                    UserId,
                    LoginHandshake.HostIdBase64(hostId),
                    SubId,
                    used,
                    Secret,
                    "test-device"
                )
            )
        );
        return (client, await client.ReadText());
    }

    /// <summary>Checks in, and reads the whole login sequence up to its finish.</summary>
    public async Task<(WireClient Client, List<object> Sequence)> Enter(LocalServerHost host, int hostId = 1)
    {
        var (client, verdict) = await CheckIn(host, hostId);
        Assert.Equal(LoginHandshake.MSG_SUCCEED_TAG, verdict);
        return (client, await client.ReadUntil<login.login_finish>());
    }

    /// <summary>Opens the chat connection with the key of a login sequence, as the client does once it has entered.</summary>
    public static async Task<WireClient> Chat(LocalServerHost host, List<object> sequence, int hostId = 1)
    {
        var chat = await WireClient.Connect(host.Addresses.Chat[hostId]);
        await chat.Write(
            PacketFactory.BuildFrame(Encoding.UTF8.GetBytes(sequence.OfType<chat.res_chatd_key>().Single().key))
        );
        Assert.StartsWith(LoginHandshake.MSG_SUCCEED_TAG, await chat.ReadText());
        return chat;
    }
}
