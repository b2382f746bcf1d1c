/*
 * Runs the server's shops through a logged-in client and checks what comes back: stock, purchases,
 * refusals, refreshes and closing times. xUnit builds a new instance for each test, so each one
 * starts from its own ServerFixture, which Dispose ends. A test logs in, then sends requests and
 * reads the answers from the same connection, through Goods, Answer and Refused or directly. Order
 * matters, since an answer left unread would still lie ahead of the next one. Times come from the
 * server's clock, which a test sets before login or between requests.
 */
using System.Globalization;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Shop;

/// <summary>The soul-stone shop closes at the next Monday 00:00 UTC, which always lies ahead of the clock.</summary>
public sealed class HunshiCloseTests : IDisposable
{
    readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Wednesday leads to the Monday five days on, and the last second of Sunday to the Monday one
    /// second on. Monday 00:00:00 itself leads to the following Monday, so a closing equal to the
    /// present moment would be wrong.
    /// </summary>
    [Theory]
    [InlineData("2025-03-05T10:00:00Z", "2025-03-10T00:00:00Z")]
    [InlineData("2025-03-09T23:59:59Z", "2025-03-10T00:00:00Z")]
    [InlineData("2025-03-10T00:00:00Z", "2025-03-17T00:00:00Z")]
    public async Task The_shop_reply_names_the_coming_monday_as_its_closing(string now, string close)
    {
        _server.Host.World.Clock.Set(DateTimeOffset.Parse(now, CultureInfo.InvariantCulture));
        var (client, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _c = client;
        await client.Send(new activity_hunshi.req_hunshi_shop());
        var reply = await client.Read<activity_hunshi.res_hunshi_shop>();
        Assert.Equal("HUNSHI", reply.id);
        Assert.Equal(DateTimeOffset.Parse(close, CultureInfo.InvariantCulture).ToUnixTimeSeconds(), reply.closetime);
    }
}

/// <summary>The shops' stock, purchases, refreshes and the grocery's last visit, against the shipped tables.</summary>
public sealed class ShopTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "veteran") =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    static async Task<shop.goods_list> Goods(WireClient client, string shopId)
    {
        await client.Send(new shop.req_goods { shop_id = shopId });
        return await client.Read<shop.goods_list>();
    }

    /// <summary>
    /// Single throws when the good is absent or listed twice, so 0 means a listed good that is sold
    /// out.
    /// </summary>
    static int Left(shop.goods_list list, string goodId) => list.goods.Single(g => g.good_id == goodId).can_buy_cnt;

    /// <summary>Reads to the answer of a request, keeping the resource pushes on the way.</summary>
    static async Task<(T Reply, Dictionary<string, int> Res)> Answer<T>(WireClient client, object request)
        where T : class
    {
        await client.Send(request);
        // The list from ReadUntil ends with the T itself, which is why the reply is its last
        // element. Pushes that arrive after the reply are not in it.
        var seen = await client.ReadUntil<T>();
        var res = new Dictionary<string, int>(StringComparer.Ordinal);
        // Each push carries the amount held, not the change, so a later one for the same type
        // replaces the earlier: 5000 diamonds less 200 arrives as 4800.
        foreach (var update in seen.OfType<user.update_res>())
            res[update.type] = update.cnt;
        return ((T)seen[^1], res);
    }

    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.Read<msg.sys_tips>()).msgid;
    }

    [Fact]
    public async Task A_purchase_pays_gives_and_counts_down_to_sold_out_and_a_refresh_time_restocks()
    {
        // 05:59:50 UTC: the grocery's six-hourly refresh is 10 seconds away.
        _server.Host.World.Clock.Set(new DateTimeOffset(2025, 3, 1, 5, 59, 50, TimeSpan.Zero));
        var (client, _) = await Enter();
        using var _c = client;
        var list = await Goods(client, "ZH01");
        // 06:00:00 less 05:59:50 leaves 10 seconds, while cost is the diamond price of a forced
        // refresh.
        Assert.Equal(10, list.time);
        Assert.Equal(20, list.cost);
        Assert.Equal(1, Left(list, "ZH01_02"));

        var (bought, res) = await Answer<shop.buy_result>(
            client,
            new shop.req_buy { shop_id = "ZH01", good_id = "ZH01_02" }
        );
        Assert.True(bought.is_succ);
        Assert.Equal(5000 - 200, res["diamond"]);
        // The 4800 diamonds left would pay for another, so the refusal comes from the stock alone.
        Assert.Equal(
            "shop_sold_out",
            await Refused(client, new shop.req_buy { shop_id = "ZH01", good_id = "ZH01_02" })
        );

        // The client's countdown ran out early: nothing is restocked, and the next wait is never 0.
        var early = await Answer<shop.goods_list>(client, new shop.req_refresh { shop_id = "ZH01", is_force = false });
        Assert.Equal(0, Left(early.Reply, "ZH01_02"));
        Assert.InRange(early.Reply.time, 1, 10);

        // The refresh is due at its exact second, not one later. The free request then restocks,
        // and the wait starts again at the full 6 * 3600 = 21600 seconds.
        _server.Host.World.Clock.Set(new DateTimeOffset(2025, 3, 1, 6, 0, 0, TimeSpan.Zero));
        var due = await Answer<shop.goods_list>(client, new shop.req_refresh { shop_id = "ZH01", is_force = false });
        Assert.Equal(1, Left(due.Reply, "ZH01_02"));
        Assert.Equal(6 * 3600, due.Reply.time);
    }

    [Fact]
    public async Task The_paid_refresh_restocks_for_its_price_and_a_shop_without_it_refuses()
    {
        var (client, _) = await Enter();
        using var _c = client;
        // Buying first takes the stock from 1 to 0, without which the 1 read after the refresh
        // would prove nothing.
        await Answer<shop.buy_result>(client, new shop.req_buy { shop_id = "ZH01", good_id = "ZH01_02" });
        var (list, res) = await Answer<shop.goods_list>(
            client,
            new shop.req_refresh { shop_id = "ZH01", is_force = true }
        );
        Assert.Equal(1, Left(list, "ZH01_02"));
        // Only the refresh's own pushes are in res, but they carry the running total: 5000 - 200 -
        // 20 = 4780.
        Assert.Equal(5000 - 200 - 20, res["diamond"]);
        Assert.Equal(
            "shop_no_refresh",
            await Refused(client, new shop.req_refresh { shop_id = "GANG", is_force = true })
        );
    }

    /// <summary>
    /// The expected id tells the reasons apart: ARENA_01 is refused because the good is looked up
    /// within the named shop, and NOPE fails on the shop before its good matters.
    /// </summary>
    [Theory]
    [InlineData("ZH01", "ZH01_06", "shop_not_enough")] // 100,000 gold, the veteran holds 80,000
    [InlineData("ZH01", "ZH01_12", "shop_goods_locked")] // town hall level 7, the veteran's is 6
    [InlineData("ZH01", "ARENA_01", "shop_no_goods")] // another shop's goods
    [InlineData("NOPE", "ZH01_01", "shop_no_such")]
    [InlineData("GANG", "GANG_01", "chatGangWarn")] // the veteran is in no guild
    [InlineData("EXPEDITION", "EXPEDITION_01", "shop_locked")] // the shop opens at town hall level 7
    public async Task Purchases_the_player_cannot_make_are_refused_and_change_nothing(
        string shopId,
        string goodId,
        string refusal
    )
    {
        var (client, _) = await Enter();
        using var _c = client;
        Assert.Equal(refusal, await Refused(client, new shop.req_buy { shop_id = shopId, good_id = goodId }));
        var list = await Goods(client, "ZH01");
        // ZH01_06 starts with 2, so a refused purchase that still counted down would leave 1 here.
        Assert.Equal(2, Left(list, "ZH01_06"));
    }

    [Fact]
    public async Task The_guild_shop_sells_once_the_player_is_in_a_guild()
    {
        var (client, _) = await Enter();
        using var _c = client;
        Assert.Equal("chatGangWarn", await Refused(client, new shop.req_buy { shop_id = "GANG", good_id = "GANG_01" }));
        await client.Send(
            new gang.req_create
            {
                name = "Lamplighters",
                badge = 1,
                purpose = "Evening bosses.",
                min_join_lv = 1,
                approval_type = gang._approval_type.AUTO,
            }
        );
        // Waiting for res_create makes sure the guild exists before the purchase is sent; its
        // creator counts as a member at once.
        await client.ReadUntil<gang.res_create>();
        var (bought, _) = await Answer<shop.buy_result>(
            client,
            new shop.req_buy { shop_id = "GANG", good_id = "GANG_01" }
        );
        Assert.True(bought.is_succ);
        Assert.Equal(4, Left(await Goods(client, "GANG"), "GANG_01"));
    }

    [Fact]
    public async Task The_town_hall_has_the_id_goods_name_it_by_and_a_town_hall_level_unlocks_them()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        // The hall is found by its type in the building list sent during login, and its id must be
        // the same 101. No other building may carry that id, or it would no longer name the hall
        // alone.
        var hall = sequence.OfType<build.res_brief_infos>().Single().infos.Single(b => b.type == 101);
        Assert.Equal(101, hall.id);
        Assert.DoesNotContain(
            sequence.OfType<build.res_brief_infos>().Single().infos,
            b => b.type != 101 && b.id == 101
        );
        // Level 7 is what ZH01_12 asks for and the veteran starts at 6. The client stays
        // connected, so the new level must count without another login.
        _server.Host.Console.Run("@veteran town level 7");
        var (bought, _) = await Answer<shop.buy_result>(
            client,
            new shop.req_buy { shop_id = "ZH01", good_id = "ZH01_12" }
        );
        Assert.True(bought.is_succ);
    }

    [Fact]
    public async Task The_grocery_visit_is_sent_at_the_next_login()
    {
        var (client, first) = await Enter();
        Assert.Equal(0, first.OfType<shop.res_bubble>().Single().zh_last_open);
        int At<T>() => first.FindIndex(m => m is T);
        // The bubble has to come after the buildings, the red list and the event info, and still
        // before login_finish.
        Assert.True(At<shop.res_bubble>() > At<build.res_brief_infos>());
        Assert.True(At<shop.res_bubble>() > At<red.res_red_list>());
        Assert.True(At<shop.res_bubble>() > At<assign.event_info>());
        Assert.True(At<shop.res_bubble>() < At<login.login_finish>());
        await Goods(client, "ARENA");
        await Goods(client, "ZH01");
        client.Dispose();
        var (again, sequence) = await Enter();
        using var _a = again;
        // An exact match needs the clock to read the same second at the visit and here, so the
        // test must not move it in between.
        Assert.Equal(_server.Host.World.Clock.UnixSeconds, sequence.OfType<shop.res_bubble>().Single().zh_last_open);
    }

    [Fact]
    public async Task A_diamond_purchase_charges_its_hundredth_price_per_unit_and_refuses_what_has_none()
    {
        var (client, _) = await Enter();
        using var _c = client;
        var (bought, res) = await Answer<shop.res_diamond_buy>(
            client,
            new shop.req_diamond_buy { item_id = "EX1036", cnt = 3 }
        );
        Assert.True(bought.ok);
        Assert.Equal("EX1036", bought.item_id);
        Assert.Equal(5000 - 3 * 20, res["diamond"]);
        Assert.Equal(
            "shop_not_for_sale",
            await Refused(client, new shop.req_diamond_buy { item_id = "EX3001", cnt = 1 })
        );
        // EX1036 is for sale, as the purchase above shows, so only the count of 0 can cause this
        // refusal.
        Assert.Equal("shop_bad_count", await Refused(client, new shop.req_diamond_buy { item_id = "EX1036", cnt = 0 }));
    }

    [Fact]
    public async Task The_soul_stone_sale_sells_each_entry_up_to_its_weekly_limit_for_the_shops_token()
    {
        var (client, _) = await Enter();
        using var _c = client;
        await client.Send(new activity_hunshi.req_hunshi_shop());
        var sale = await client.Read<activity_hunshi.res_hunshi_shop>();
        var entry = sale.items.Single(i => i.item == "FR9001");
        // can_buy_cnt counts purchases, not pieces: cnt is 10 and the limit 2, and the loop below
        // buys exactly twice.
        Assert.Equal((10, 150, 2), (entry.cnt, entry.price, entry.can_buy_cnt));
        for (int i = 0; i < 2; i++)
        {
            var (reply, _) = await Answer<activity_hunshi.res_buy>(
                client,
                new activity_hunshi.req_buy { item = "FR9001" }
            );
            Assert.Equal("FR9001", reply.item);
        }
        Assert.Equal("shop_sold_out", await Refused(client, new activity_hunshi.req_buy { item = "FR9001" }));
        await client.Send(new activity_hunshi.req_hunshi_shop());
        sale = await client.Read<activity_hunshi.res_hunshi_shop>();
        Assert.Equal(0, sale.items.Single(i => i.item == "FR9001").can_buy_cnt);
    }
}
