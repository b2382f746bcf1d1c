/*
 * Logs the veteran in, checks that its first hero's worn list is empty, and then expects a tip
 * instead of the usual reply for each request to wear, take off, unlock or share.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Equip;

/// <summary>What a hero's equipment page and its share button are answered before equipment and chat exist.</summary>
public sealed class EquipPageTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task A_hero_wears_nothing_and_every_change_or_share_is_refused_with_a_tip()
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        // The hero list is part of the login messages; Single fails if it is missing or sent
        // twice.
        var hid = sequence.OfType<hero.res_list>().Single().list[0].id;

        await client.Send(new equip.req_list { hid = hid });
        var worn = await client.Read<equip.res_list>();
        Assert.Equal(hid, worn.hid);
        Assert.Empty(worn.infos);

        object[] refused =
        [
            new equip.req_quick_wear { hid = hid, poslist = [equip.pos_type.MUZZLE] },
            new equip.req_quick_unload { hid = hid },
            new equip.req_unlock { hid = hid, pos = equip.pos_type.BUTT },
        ];
        // Each tip is read before the next request goes out, so a wrong key points to the request
        // that caused it.
        foreach (var request in refused)
        {
            await client.Send(request);
            Assert.Equal("equipNotOpen", (await client.Read<msg.sys_tips>()).msgid);
        }
        await client.Send(new chat.req_hero_info { hid = hid });
        Assert.Equal("chatShareNotOpen", (await client.Read<msg.sys_tips>()).msgid);
    }
}
