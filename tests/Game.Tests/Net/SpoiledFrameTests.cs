using Dustwell.Game.Battle;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using Dustwell.Tests.Shared;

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

    /// <summary>Numbers anywhere in their range, a few negative; texts empty, an id, or cut-off JSON.</summary>
    static readonly SpoiledMessages kFiller = new(
        listMax: 3,
        (type, rng) =>
        {
            if (type == typeof(int))
                return rng.Next(4) == 0 ? -rng.Next(1000) : rng.Next(100000);
            if (type == typeof(long))
                return rng.NextInt64(-5, 2_000_000_000);
            if (type == typeof(uint) || type == typeof(ulong) || type == typeof(double) || type == typeof(float))
                return Convert.ChangeType(rng.Next(1000), type, System.Globalization.CultureInfo.InvariantCulture);
            if (type == typeof(string))
                return rng.Next(3) switch
                {
                    0 => "",
                    1 => "10101",
                    _ => "{\"a\":[1,",
                };
            return null;
        }
    );

    [Fact]
    public void Spoiled_frames_of_every_handled_class_never_escape_the_pump_and_it_goes_on()
    {
        var rng = SpoilRun.Chance(44);
        var handled = RpcIdConfig
            .config.Values.Where(t => _net.Net.protocolProxy.HasHandler(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToArray();
        Assert.NotEmpty(handled);
        for (int round = 0; round < SpoilRun.Times(8); round++)
            foreach (var type in handled)
                _net.Net.OnReceiveData(
                    SpoiledMessages.Spoil(ProtocolProxy.EncodePayload(kFiller.Filled(type, rng)), rng, keepSome: true)
                );

        _net.Net.OnReceiveData(ProtocolProxy.EncodePayload(new user.update_res { type = "gold", cnt = 4321 }));
        Assert.Equal(4321, NetHarness.Data<UserData>().gold);
    }

    [Fact]
    public void A_spoiled_recording_gives_a_whole_script_or_none()
    {
        var rng = SpoilRun.Chance(45);
        var start = ProtocolProxy.EncodeFrame(new fight.res_play_fight { round_proto_cnt = 2 });
        var round = ProtocolProxy.EncodeFrame(new fight.res_play_fight_rounds());
        byte[] recording = [.. start, .. round, .. round];
        for (int i = 0; i < SpoilRun.Times(5000); i++)
        {
            var bytes = new List<byte>(recording);
            int at = rng.Next(bytes.Count);
            if (rng.Next(2) == 0)
                bytes[at] = (byte)rng.Next(256);
            else
                bytes.RemoveRange(at, bytes.Count - at);
            if (FightPlaybackMgr.Script([.. bytes]) is { } script)
            {
                // A changed byte may change the count of rounds the start announces: whole is what it announces.
                var first = Assert.IsType<fight.res_play_fight>(ProtocolProxy.Decode(script[0]).Message);
                Assert.Equal(1 + first.round_proto_cnt, script.Count);
                Assert.All(
                    script.Skip(1),
                    f => Assert.IsType<fight.res_play_fight_rounds>(ProtocolProxy.Decode(f).Message)
                );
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
