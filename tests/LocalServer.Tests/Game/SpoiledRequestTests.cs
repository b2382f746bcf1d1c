using System.Collections;
using System.Reflection;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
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

    /// <summary>A request with every member set to one of the odd values; lists get none to three elements.</summary>
    static object Odd(Type type, Random rng, int depth = 0)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var prop in type.GetProperties().Where(p => p.IsDefined(typeof(ProtoMemberAttribute), false)))
            if (Value(prop.PropertyType, rng, depth) is { } value)
                prop.SetValue(instance, value);
        return instance;
    }

    static object? Value(Type type, Random rng, int depth)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = rng.Next(depth > 2 ? 1 : 4); i > 0; i--)
                list.Add(Value(type.GetGenericArguments()[0], rng, depth + 1));
            return list;
        }
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (plain == typeof(int))
            return kInts[rng.Next(kInts.Length)];
        if (plain == typeof(long))
            return (long)kInts[rng.Next(kInts.Length)] * (rng.Next(2) == 0 ? 1 : 1_000_000);
        if (plain == typeof(uint))
            return (uint)rng.Next();
        if (plain == typeof(ulong))
            return (ulong)rng.NextInt64();
        if (plain == typeof(bool))
            return rng.Next(2) == 0;
        if (plain == typeof(double) || plain == typeof(float))
            return Convert.ChangeType(rng.Next(3) - 1.5, plain, System.Globalization.CultureInfo.InvariantCulture);
        if (plain == typeof(string))
            return kTexts[rng.Next(kTexts.Length)];
        if (plain == typeof(byte[]))
            return new byte[rng.Next(4)];
        if (plain.IsEnum)
        {
            var values = Enum.GetValues(plain);
            return values.GetValue(rng.Next(values.Length));
        }
        return depth > 3 ? null : Odd(plain, rng, depth + 1);
    }

    static byte[] Flip(byte[] payload, Random rng)
    {
        var bytes = new List<byte>(payload);
        int at = 2 + rng.Next(Math.Max(1, bytes.Count - 2));
        switch (rng.Next(3))
        {
            case 0 when at < bytes.Count:
                bytes[at] ^= (byte)(1 << rng.Next(8));
                break;
            case 1:
                bytes.InsertRange(Math.Min(at, bytes.Count), [0xff, 0xff, 0xff, 0xff, 0x0f]);
                break;
            default:
                if (at < bytes.Count)
                    bytes.RemoveRange(at, bytes.Count - at);
                break;
        }
        return [.. bytes];
    }

    [Fact]
    public async Task Spoiled_requests_are_refused_or_handled_and_the_server_still_lets_players_in()
    {
        var rng = new Random(29);
        var login = await TestLogin.As(_server.Host, "veteran");
        var (client, _) = await login.Enter(_server.Host);
        using (client)
        {
            for (int round = 0; round < 6; round++)
                foreach (var type in kRequests)
                {
                    var payload = ProtocolProxy.EncodePayload(Odd(type, rng));
                    await client.Write(PacketFactory.BuildFrame(round % 2 == 0 ? payload : Flip(payload, rng)));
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
