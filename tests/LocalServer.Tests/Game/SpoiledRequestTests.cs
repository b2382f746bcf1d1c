using System.Reflection;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using Dustwell.Tests.Shared;
using ProtoBuf;

namespace Dustwell.LocalServer.Tests.Game;

/// <summary>
/// A logged-in player sends spoiled frames: every request class with odd values (negative, huge, empty, unknown
/// ids), then the same encodings with bytes flipped, cut and inserted. The server refuses or handles each one and
/// none of its handlers fails on them; afterwards it still logs players in.
/// </summary>
public sealed class SpoiledRequestTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    static readonly Type[] kRequests =
    [
        .. typeof(RpcIdConfig)
            .Assembly.GetTypes()
            .Where(t =>
                t.IsDefined(typeof(ProtoContractAttribute), false)
                && t.Name.StartsWith("req_", StringComparison.Ordinal)
                && RpcIdConfig.TryGetId(t, out _)
                // The heartbeat marks the end of the run below.
                && t != typeof(user.req_heartbeat)
            )
            .OrderBy(t => t.FullName, StringComparer.Ordinal),
    ];

    static readonly int[] kInts = [0, -1, 1, 2, 7, 101, 10101, 99999, int.MaxValue, int.MinValue];
    static readonly string[] kTexts = ["", "1", "-1", "x", "../../x", "名字", new string('a', 3000), "1,2,3"];

    /// <summary>Every member set to one of the odd values; lists get none to three elements.</summary>
    static readonly SpoiledMessages kOdd = new(
        listMax: 4,
        (type, rng) =>
        {
            if (type == typeof(int))
                return kInts[rng.Next(kInts.Length)];
            if (type == typeof(long))
                return (long)kInts[rng.Next(kInts.Length)] * (rng.Next(2) == 0 ? 1 : 1_000_000);
            if (type == typeof(uint))
                return (uint)rng.Next();
            if (type == typeof(ulong))
                return (ulong)rng.NextInt64();
            if (type == typeof(double) || type == typeof(float))
                return Convert.ChangeType(rng.Next(3) - 1.5, type, System.Globalization.CultureInfo.InvariantCulture);
            if (type == typeof(string))
                return kTexts[rng.Next(kTexts.Length)];
            return null;
        }
    );

    [Fact]
    public async Task Spoiled_requests_are_refused_or_handled_and_the_server_still_lets_players_in()
    {
        var rng = SpoilRun.Chance(29);
        var login = await TestLogin.As(_server.Host, "veteran");
        var (client, _) = await login.Enter(_server.Host);
        using (client)
        {
            for (int round = 0; round < SpoilRun.Times(6); round++)
                foreach (var type in kRequests)
                {
                    var payload = ProtocolProxy.EncodePayload(kOdd.Filled(type, rng));
                    await client.Write(
                        PacketFactory.BuildFrame(
                            round % 2 == 0 ? payload : SpoiledMessages.Spoil(payload, rng, keepSome: false)
                        )
                    );
                }
            // The heartbeat is handled in order after all of them: once it is logged, every spoiled one was read.
            await client.Send(new user.req_heartbeat());
            await _server.Host.Log.WaitFor(e => e.Text.EndsWith("heartbeat", StringComparison.Ordinal));
        }
        var failures = _server
            .Host.Log.Errors.Where(e => e.Text.Contains(" failed: ", StringComparison.Ordinal))
            .Select(e => e.Text[..Math.Min(e.Text.Length, 300)])
            .ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        var again = await TestLogin.As(_server.Host, "veteran");
        var (second, sequence) = await again.Enter(_server.Host);
        using var _ = second;
        Assert.IsType<login.login_finish>(sequence[^1]);
    }
}
