/*
 * Sends practice-fight requests against a bot friend over a client connection and checks which
 * teams the server takes. The hero id comes from the login sequence; three bad teams are refused,
 * and the same session then gets its battle.
 */
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Social;

/// <summary>A practice fight against a resident friend, with the shipped tables and a new role's own heroes.</summary>
public sealed class FriendFightTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task A_practice_fight_takes_one_to_five_of_the_players_heroes_each_once()
    {
        var login = await TestLogin.As(_server.Host, "new");
        var (game, sequence) = await login.Enter(_server.Host);
        using var _ = game;
        int hero = sequence.OfType<hero.res_list>().Single().list[0].id;
        // A hero named twice, no hero at all, and six entries where five is the most; the last
        // also repeats the hero, so it breaks both rules.
        foreach (
            var hids in (int[][])
                [
                    [hero, hero],
                    [],
                    [hero, hero, hero, hero, hero, hero],
                ]
        )
        {
            var pk = new friend.req_pk { uid = SocialPlayers.kFirstBot };
            pk.hids.AddRange(hids);
            await game.Send(pk);
            Assert.Equal("fight_bad_team", (await game.Next<msg.sys_tips>()).msgid);
        }
        // One hero, once, is a team: the battle comes.
        var one = new friend.req_pk { uid = SocialPlayers.kFirstBot };
        one.hids.Add(hero);
        await game.Send(one);
        Assert.Equal("friend", (await game.Next<fight.res_play_fight>()).mod_name);
    }
}
