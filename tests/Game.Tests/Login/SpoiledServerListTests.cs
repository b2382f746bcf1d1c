using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Tests.Shared;

namespace Dustwell.Game.Tests.Login;

/// <summary>
/// Server lists as a broken or hostile host sends them: nulls where lists and entries belong, values of the wrong
/// kind, bytes cut and flipped. A list either reads into groups and servers that the choice of a server can use, or
/// is refused with the reason.
/// </summary>
public sealed class SpoiledServerListTests
{
    const string kSound =
        """{"group":[{"name":"East","index":1,"fight_data":"http://127.0.0.1:1/f/"}],"server":[{"name":"Dust","auth_ip":"127.0.0.1","auth_port":1,"chat_ip":"127.0.0.1","chat_port":2,"game_ip":"127.0.0.1","game_port":3,"hostid":2,"status":"New","shutdown_time":0,"group":1,"channel":1,"def":true}]}""";

    [Theory]
    [InlineData("""{"group":null,"server":null}""")]
    [InlineData("""{"group":[null],"server":[null]}""")]
    [InlineData("""{"server":[{"name":null,"status":null,"game_ip":null}]}""")]
    [InlineData("""{"server":5}""")]
    [InlineData("""{"server":[{"hostid":"2"}]}""")]
    [InlineData("[]")]
    [InlineData("null")]
    public void Nulls_and_wrong_kinds_read_as_empty_or_are_refused(string json) => Choose(json);

    [Fact]
    public void Spoiled_lists_read_or_are_refused()
    {
        var rng = SpoilRun.Chance(9);
        for (int i = 0; i < SpoilRun.Times(5000); i++)
        {
            var chars = kSound.ToCharArray().ToList();
            int at = rng.Next(chars.Count);
            switch (rng.Next(3))
            {
                case 0:
                    chars[at] = "{}[]\":,0n-"[rng.Next(10)];
                    break;
                case 1:
                    chars.RemoveRange(at, chars.Count - at);
                    break;
                default:
                    chars.InsertRange(at, "null,");
                    break;
            }
            Choose(new string([.. chars]));
        }
    }

    static void Choose(string json)
    {
        if (!ServerList.TryRead(json, out var config, out var error))
        {
            Assert.NotEmpty(error);
            return;
        }
        ServerList.GetNewServer(config);
        ServerList.GetLoggedServer(config, ServerLog.Parse("2|1"));
        foreach (var server in config.server)
            Assert.NotNull(server.game_ip);
    }
}
