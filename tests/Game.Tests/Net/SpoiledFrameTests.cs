using System.Collections;
using Dustwell.Game.Battle;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using ProtoBuf;

namespace Dustwell.Game.Tests.Net;

/// <summary>
/// Spoiled frames from the game server and spoiled recordings reach the client's pump: every message class that has
/// a handler, with its encoding flipped, cut and widened. Nothing escapes the pump, whatever a handler makes of
/// what it gets, and the next sound message is handled as ever.
/// </summary>
[Collection("Net")]
public sealed class SpoiledFrameTests : IDisposable
{
    readonly NetHarness _net = new();

    public void Dispose() => _net.Dispose();

    static object Filled(Type type, Random rng, int depth = 0)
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
            for (int i = rng.Next(depth > 2 ? 1 : 3); i > 0; i--)
                list.Add(Value(type.GetGenericArguments()[0], rng, depth + 1));
            return list;
        }
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (plain == typeof(int))
            return rng.Next(4) == 0 ? -rng.Next(1000) : rng.Next(100000);
        if (plain == typeof(long))
            return rng.NextInt64(-5, 2_000_000_000);
        if (plain == typeof(uint) || plain == typeof(ulong) || plain == typeof(double) || plain == typeof(float))
            return Convert.ChangeType(rng.Next(1000), plain, System.Globalization.CultureInfo.InvariantCulture);
        if (plain == typeof(bool))
            return rng.Next(2) == 0;
        if (plain == typeof(string))
            return rng.Next(3) switch
            {
                0 => "",
                1 => "10101",
                _ => "{\"a\":[1,",
            };
        if (plain == typeof(byte[]))
            return new byte[rng.Next(4)];
        if (plain.IsEnum)
        {
            var values = Enum.GetValues(plain);
            return values.GetValue(rng.Next(values.Length));
        }
        return depth > 3 ? null : Filled(plain, rng, depth + 1);
    }

    static byte[] Spoil(byte[] payload, Random rng)
    {
        var bytes = new List<byte>(payload);
        int at = 2 + rng.Next(Math.Max(1, bytes.Count - 2));
        switch (rng.Next(4))
        {
            case 0 when at < bytes.Count:
                bytes[at] ^= (byte)(1 << rng.Next(8));
                break;
            case 1:
                bytes.InsertRange(Math.Min(at, bytes.Count), [0xff, 0xff, 0xff, 0xff, 0x0f]);
                break;
            case 2 when at < bytes.Count:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            default:
                // Sound bytes, odd values: the handler gets a message it must live with.
                break;
        }
        return [.. bytes];
    }

    [Fact]
    public void Spoiled_frames_of_every_handled_class_never_escape_the_pump_and_it_goes_on()
    {
        var rng = new Random(44);
        var handled = RpcIdConfig
            .config.Values.Where(t => _net.Net.protocolProxy.HasHandler(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToArray();
        Assert.NotEmpty(handled);
        for (int round = 0; round < 8; round++)
            foreach (var type in handled)
                _net.Net.OnReceiveData(Spoil(ProtocolProxy.EncodePayload(Filled(type, rng)), rng));

        _net.Net.OnReceiveData(ProtocolProxy.EncodePayload(new user.update_res { type = "gold", cnt = 4321 }));
        Assert.Equal(4321, NetHarness.Data<UserData>().gold);
    }

    [Fact]
    public void A_spoiled_recording_gives_a_whole_script_or_none()
    {
        var rng = new Random(45);
        var start = ProtocolProxy.EncodeFrame(new fight.res_play_fight { round_proto_cnt = 2 });
        var round = ProtocolProxy.EncodeFrame(new fight.res_play_fight_rounds());
        byte[] recording = [.. start, .. round, .. round];
        for (int i = 0; i < 5000; i++)
        {
            var bytes = new List<byte>(recording);
            int at = rng.Next(bytes.Count);
            if (rng.Next(2) == 0)
                bytes[at] = (byte)rng.Next(256);
            else
                bytes.RemoveRange(at, bytes.Count - at);
            if (FightPlaybackMgr.Script([.. bytes]) is { } script)
            {
                Assert.Equal(3, script.Count);
                Assert.IsType<fight.res_play_fight>(ProtocolProxy.Decode(script[0]).Message);
            }
        }
    }

    [Theory]
    [InlineData("../../etc/passwd", "passwd.txt")]
    [InlineData("http://host/a/b/fight123.dat", "fight123.txt")]
    [InlineData("..", null)]
    [InlineData("a/..", null)]
    [InlineData("c:\\x\\y", null)]
    [InlineData("x\0y", null)]
    [InlineData("", null)]
    public void A_recording_is_cached_under_its_bare_name_only(string fid, string? name) =>
        Assert.Equal(name, FightPlaybackMgr.CacheName(fid));
}
