/*
 * Checks RpcIdConfig, which pairs short ids with message classes, and ProtocolProxy, which turns
 * messages into payloads and back. A payload is a two-byte big-endian id followed by the protobuf
 * body; a frame puts a two-byte length before it. DispatchTests encodes with the static methods,
 * registers handlers on a proxy of its own in each test and reads the returned status.
 * GarbageTests skips handlers and feeds damaged payloads straight to the static Decode, where
 * Handled means only that the body decoded.
 */
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.Protocol.Tests;

/// <summary>The id table and the proxy: ids both ways, one handler per class, and bad payloads reported, not thrown.</summary>
public sealed class DispatchTests
{
    [Fact]
    public void TheTableHas770UniqueRowsInRange()
    {
        Assert.Equal(770, RpcIdConfig.config.Count);
        // The table is also read backwards by GetId, so a class listed under two ids would make
        // the reverse lookup ambiguous.
        Assert.Equal(770, RpcIdConfig.config.Values.Distinct().Count());
        Assert.All(RpcIdConfig.config.Keys, id => Assert.InRange(id, 5, 32667));
        Assert.Equal(5, RpcIdConfig.config.Keys.Min());
        Assert.Equal(32667, RpcIdConfig.config.Keys.Max());
        foreach (var (id, type) in RpcIdConfig.config)
            Assert.Equal(id, RpcIdConfig.GetId(type));
        // Message classes are nested in container classes such as login or user; this counts the
        // distinct containers, not the messages.
        Assert.Equal(54, RpcIdConfig.config.Values.Select(t => t.DeclaringType).Distinct().Count());
    }

    [Theory]
    [InlineData(5, typeof(escort.res_new_enemy))]
    [InlineData(8421, typeof(user.res_pong))]
    [InlineData(9550, typeof(login.server_info))]
    [InlineData(11274, typeof(chat.res_chatd_key))]
    [InlineData(14874, typeof(build.req_collect))]
    [InlineData(27788, typeof(msg.sys_tips))]
    [InlineData(31181, typeof(user.req_heartbeat))]
    [InlineData(32667, typeof(arena.req_team_agree))]
    public void KnownRows(short id, Type type) => Assert.Equal(type, RpcIdConfig.GetType(id));

    [Fact]
    public void VersionIsStableLowerHex()
    {
        // The pattern fixes the shape, 32 lowercase hex digits, and the next line only that two
        // calls agree. The value itself is not pinned, so a changed table does not fail here.
        Assert.Matches("^[0-9a-f]{32}$", RpcIdConfig.GetVersion());
        Assert.Equal(RpcIdConfig.GetVersion(), RpcIdConfig.GetVersion());
        Assert.Equal("login::server_info", RpcIdConfig.MessageName(typeof(login.server_info)));
    }

    [Fact]
    public void HeartbeatIsItsIdAndAnEmptyBody()
    {
        // Id 31181 is 0x79CD, written high byte first. The message has no members, so nothing
        // follows the id. In the frame below, the length 00 02 counts the id bytes but not the
        // length field itself.
        Assert.Equal(new byte[] { 0x79, 0xCD }, ProtocolProxy.EncodePayload(new user.req_heartbeat()));
        Assert.Equal(new byte[] { 0x00, 0x02, 0x79, 0xCD }, ProtocolProxy.EncodeFrame(new user.req_heartbeat()));
    }

    [Fact]
    public void AClassWithoutARowCannotBeEncoded()
    {
        // The args class nested in sys_tips is a message part with no id of its own.
        // CreateRpcServerBuffer answers that with null, while EncodePayload throws, so callers of
        // the two need different checks.
        Assert.Null(ProtocolProxy.CreateRpcServerBuffer(new msg.sys_tips.args()));
        Assert.Throws<ArgumentException>(() => ProtocolProxy.EncodePayload(new msg.sys_tips.args()));
    }

    [Fact]
    public void PayloadsReachTheirHandlerAndBadOnesAreReported()
    {
        var proxy = new ProtocolProxy();
        var seen = new List<object>();
        proxy.RegRpcClientFunc<login.server_info>(seen.Add);
        proxy.RegRpcClientFunc<user.res_pong>(seen.Add);

        var info = new login.server_info { timestamp = 42, is_internal = true };
        Assert.Equal(DispatchStatus.Handled, proxy.CallRpcClientFunc(ProtocolProxy.EncodePayload(info)).Status);
        // 0x20E5 is 8421, the id of res_pong.
        Assert.Equal(DispatchStatus.Handled, proxy.CallRpcClientFunc([0x20, 0xE5]).Status); // res_pong, empty body
        Assert.Equal(
            DispatchStatus.NoHandler,
            proxy.CallRpcClientFunc(ProtocolProxy.EncodePayload(new user.res_kickout())).Status
        );
        // The first two bytes give id 0, below the lowest row, 5, so the body bytes are
        // irrelevant.
        Assert.Equal(DispatchStatus.UnknownId, proxy.CallRpcClientFunc([0, 0, 8, 1]).Status);
        Assert.Equal(DispatchStatus.TooShort, proxy.CallRpcClientFunc([0x25]).Status);
        // 0x254E is 9550. The body byte 0x08 announces field 1 as a varint, but no value byte
        // follows. The error has to name the message class, because the caller gets no object to
        // inspect.
        var broken = proxy.CallRpcClientFunc([0x25, 0x4E, 0x08]); // server_info, a varint cut short
        Assert.Equal(DispatchStatus.Undecodable, broken.Status);
        Assert.Contains("login::server_info", broken.Error);

        // Only the two Handled calls may have reached the list; the unregistered, unknown, short
        // and broken payloads must leave it untouched.
        Assert.Equal(2, seen.Count);
        Assert.Equal(42, ((login.server_info)seen[0]).timestamp);
        Assert.IsType<user.res_pong>(seen[1]);
    }

    [Fact]
    public void ASecondHandlerForOneClassIsAnError()
    {
        var proxy = new ProtocolProxy();
        proxy.RegRpcClientFunc(typeof(user.res_pong), _ => { });
        Assert.Throws<InvalidOperationException>(() => proxy.RegRpcClientFunc(typeof(user.res_pong), _ => { }));
        // A type that is no message is refused with a different exception from a duplicate
        // registration.
        Assert.Throws<ArgumentException>(() => proxy.RegRpcClientFunc(typeof(string), _ => { }));
    }

    [Fact]
    public void ByteBufferFormDispatchesTheRestOfTheBuffer()
    {
        var proxy = new ProtocolProxy();
        user.update_lv? got = null;
        proxy.RegRpcClientFunc<user.update_lv>(m => got = m);
        // The buffer starts at the id, as a payload array does. A negative level also shows that
        // the sign survives the trip.
        using var buffer = new ByteBuffer(ProtocolProxy.EncodePayload(new user.update_lv { lv = -7 }));
        Assert.Equal(DispatchStatus.Handled, proxy.CallRpcClientFunc(buffer).Status);
        Assert.Equal(-7, got!.lv);
    }
}

/// <summary>Garbage bodies for every id come back as statuses; nothing escapes the decoder.</summary>
public sealed class GarbageTests
{
    [Fact]
    public void RandomBodiesNeverThrow()
    {
        // The fixed seed makes a failing run repeatable.
        var rng = new Random(1234);
        var statuses = new Dictionary<DispatchStatus, int>();
        foreach (var id in RpcIdConfig.config.Keys)
        {
            for (var i = 0; i < 40; i++)
            {
                var payload = new byte[2 + rng.Next(0, 40)];
                rng.NextBytes(payload);
                // The real id goes in high byte first, so 9550 becomes 0x25, 0x4E. Without this
                // most payloads would stop at the id lookup and never reach the body decoder.
                payload[0] = (byte)(id >> 8);
                payload[1] = (byte)id;
                var status = ProtocolProxy.Decode(payload).Status;
                statuses[status] = statuses.GetValueOrDefault(status) + 1;
            }
        }
        // Proves the random bodies did hit the decoder's failure path. The sum below, 770 ids
        // times 40 bodies, shows that each call returned a status.
        Assert.True(statuses.GetValueOrDefault(DispatchStatus.Undecodable) > 0);
        Assert.Equal(770 * 40, statuses.Values.Sum());
    }

    [Fact]
    public void CutFramesOfRealMessagesAreReported()
    {
        var body = ProtocolProxy.EncodePayload(MessageCatalog.Filled(typeof(Messages.fight.res_play_fight), 3));
        // Starting at 3 keeps the id and at least one body byte, so TooShort and UnknownId cannot
        // occur. A cut that falls between two fields leaves a valid shorter message, which is why
        // Handled is accepted too.
        for (var cut = 3; cut < body.Length; cut += 7)
        {
            var result = ProtocolProxy.Decode(body.AsSpan(0, cut));
            Assert.True(result.Status is DispatchStatus.Handled or DispatchStatus.Undecodable);
        }
    }
}
