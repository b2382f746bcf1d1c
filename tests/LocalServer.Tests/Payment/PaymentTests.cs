/*
 * Tests buying goods from the client's order to the grant, against a running server with the
 * shipped tables. A test logs in, places an order over the wire and then plays the store's
 * callback in one of two ways. Deliver hands the payment straight to the delivery service inside a
 * world transaction, where a refusal surfaces as an exception; Post sends a signed request to the
 * web address, where it comes back as a status and a key. The veteran's diamonds, read before and
 * after, show whether anything was granted.
 */
using System.Net.Http.Json;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Payment;
using Dustwell.LocalServer.Store;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Payment;

/// <summary>An order, the store's callback of its payment, then one grant: nothing else makes the goods arrive.</summary>
public sealed class PaymentTests : IDisposable
{
    /// <summary>
    /// The server is given this key and Posted signs with it by default; a test that wants a bad
    /// signature passes another.
    /// </summary>
    const string kStoreKey = "store-key-of-these-tests";
    readonly ServerFixture _server = new(tables: new ShippedTables(), storeKey: kStoreKey);

    public void Dispose() => _server.Dispose();

    async Task<WireClient> Enter(string account = "veteran")
    {
        var (client, _) = await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);
        return client;
    }

    /// <summary>
    /// ReadUntil returns all messages up to and including the wanted one, so the last element is
    /// the answer to this order.
    /// </summary>
    static async Task<shop.res_vip_buy> Order(WireClient client, string goods)
    {
        await client.Send(new shop.req_vip_buy { goods_id = goods });
        // What an earlier delivery pushed is still on its way to the client.
        return (shop.res_vip_buy)(await client.ReadUntil<shop.res_vip_buy>())[^1];
    }

    /// <summary>The store's callback as it pays an order, with the fields the store read from the payment order.</summary>
    void Deliver(
        shop.res_vip_buy order,
        string? ext = null,
        string? sku = null,
        double? amount = null,
        string? user = null
    ) =>
        _server.Host.World.Run(tx =>
        {
            // The user picks both the paying account and the role, which is that account's first.
            // Passing "settler" therefore makes a payment that is consistent in itself but belongs
            // to someone other than the one who ordered.
            var account = Accounts.Accounts.Find(tx.Db, user ?? "veteran")!;
            var role = tx
                .Db.Query("SELECT uid FROM roles WHERE account_id = $a", r => r.GetInt32(0), ("$a", account.Id))
                .Select(uid => Roles.Find(tx.Db, uid)!)
                .First();
            var row = tx.Tables.Find(PaymentFeature.kGoodsTable)!.Row(order.goods_id)!;
            // Fields left null take the values that match the order; a test overrides one to spoil
            // just that one. The table's price is in thousandths of the unit, so a price of 990
            // would be paid as 0.99. Nothing is signed, because this path does not go through the
            // web address that checks signatures.
            var paid = new StoreOrderRequest(
                account.SdkUser,
                role.HostId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                role.Uid.ToString(System.Globalization.CultureInfo.InvariantCulture),
                order.order_id,
                ext ?? order.goods_id + ":" + order.salt,
                sku ?? row.Str("skuId"),
                amount ?? row.Int("price") / 1000.0,
                row.Str("unit"),
                ""
            );
            // A Refusal thrown in here passes out through World.Run, which is what lets the tests
            // catch it around Deliver.
            tx.World.Features.Service<IStoreDelivery>()!.Deliver(tx, new StorePayment(account, role, paid));
        });

    /// <summary>
    /// Reads the veteran's role whoever paid, so a test with a second account still watches the one
    /// who placed the order.
    /// </summary>
    int Held(string type) =>
        _server.Host.World.Run(tx =>
            Resources.Get(
                tx.Db,
                tx.Db.Query(
                        "SELECT r.uid FROM roles r JOIN accounts a ON a.id = r.account_id WHERE a.sdk_user = 'veteran'",
                        r => r.GetInt32(0)
                    )
                    .First(),
                type
            )
        );

    [Fact]
    public async Task A_paid_order_grants_its_goods_once_in_one_grant_and_raises_the_vip_level()
    {
        using var client = await Enter();
        int diamonds = Held("diamond");
        var order = await Order(client, "pack_frontier");
        Assert.Equal("pack_frontier", order.goods_id);
        Assert.NotEmpty(order.salt);
        // A second order for the same goods gets its own id. It is left unpaid and must not add to
        // the grant.
        Assert.NotEqual(order.order_id, (await Order(client, "pack_frontier")).order_id);
        Deliver(order);
        // The level push closes the delivery, so the messages read up to it include the grant and
        // the resource updates checked below.
        var pushes = await client.ReadUntil<user.update_viplv>();
        var grant = Assert.Single(pushes.OfType<reward.result>());
        Assert.Equal("vipshop", grant.mod_name);
        Assert.Equal(["diamond", "gold", "food", "wood", "vipexp"], grant.res.Select(r => r.res));
        Assert.Equal(9, grant.items.Count);
        Assert.Contains(pushes.OfType<user.update_res>(), u => u.type == "diamond" && u.cnt == diamonds + 300);
        var level = (user.update_viplv)pushes[^1];
        // Several levels gained in one payment come as a single push from 0 to 4, not one push for
        // each level.
        Assert.Equal((0, 4), (level.old_viplv, level.viplv));
        Assert.Equal(diamonds + 300, Held("diamond"));
        // The same callback again finds the order paid and is refused, and the balance below stays
        // at one grant.
        var again = Assert.Throws<Refusal>(() => Deliver(order));
        Assert.Equal("payment_paid", again.Key);
        Assert.Equal(diamonds + 300, Held("diamond"));
    }

    /// <summary>
    /// The first three cases spoil the text that joins goods and salt with a colon, so they share a
    /// key. The next two disagree with the goods table, and the last is paid by another account.
    /// </summary>
    [Theory]
    [InlineData("salt", "payment_bad_order")]
    [InlineData("goods", "payment_bad_order")]
    [InlineData("no colon", "payment_bad_order")]
    [InlineData("sku", "payment_bad_price")]
    [InlineData("amount", "payment_bad_price")]
    [InlineData("role", "payment_no_order")]
    public async Task A_callback_that_does_not_match_its_order_grants_nothing(string spoiled, string key)
    {
        using var client = await Enter();
        // Deliver takes the payer's first role, so the settler needs one; without it First would
        // throw a different exception and the "role" case would fail.
        using var other = await Enter("settler");
        int diamonds = Held("diamond");
        var order = await Order(client, "diamond_60");
        var refusal = Assert.Throws<Refusal>(() =>
        {
            switch (spoiled)
            {
                case "salt":
                    Deliver(order, ext: order.goods_id + ":" + order.salt + "0");
                    break;
                case "goods":
                    // The salt is the right one, so only the goods name gives this away: a cheap
                    // order must not be turned into a dearer pack.
                    Deliver(order, ext: "diamond_6480:" + order.salt);
                    break;
                case "no colon":
                    Deliver(order, ext: order.goods_id);
                    break;
                case "sku":
                    Deliver(order, sku: "dustwell.diamond.6480");
                    break;
                case "amount":
                    Deliver(order, amount: 0.01);
                    break;
                default:
                    Deliver(order, user: "settler");
                    break;
            }
        });
        // All the cases throw the same type, so the key is what shows that the intended check
        // refused them.
        Assert.Equal(key, refusal.Key);
        Assert.Equal(diamonds, Held("diamond"));
    }

    /// <summary>The veteran's order as the store would post it to the server's door, paid by a user and signed with a key.</summary>
    StoreOrderRequest Posted(shop.res_vip_buy order, string user, string key = kStoreKey)
    {
        // The role is the veteran's whatever user is passed. Only the payer's name changes, which
        // gives the mismatch that store_no_role answers.
        var (hostId, uid) = _server.Host.World.Run(tx =>
            tx.Db.Query(
                    "SELECT r.host_id, r.uid FROM roles r JOIN accounts a ON a.id = r.account_id WHERE a.sdk_user = 'veteran'",
                    r => (r.GetInt32(0), r.GetInt32(1))
                )
                .First()
        );
        var row = new ShippedTables().Find(PaymentFeature.kGoodsTable)!.Row(order.goods_id)!;
        var posted = new StoreOrderRequest(
            user,
            hostId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            uid.ToString(System.Globalization.CultureInfo.InvariantCulture),
            order.order_id,
            order.goods_id + ":" + order.salt,
            row.Str("skuId"),
            row.Int("price") / 1000.0,
            row.Str("unit"),
            ""
        );
        // Signed last, because the signature is made from the request with its other fields filled
        // in. Changing one of those afterwards would call for a new signature.
        return posted with { Sign = StoreOrderRequest.SignWith(key, posted) };
    }

    async Task<(System.Net.HttpStatusCode Status, string Key)> Post(StoreOrderRequest order)
    {
        using var http = new HttpClient();
        using var answer = await http.PostAsJsonAsync(
            _server.Host.Addresses.WebBase + StoreEndpoints.kDeliverPath,
            order
        );
        var body = await answer.Content.ReadFromJsonAsync<System.Text.Json.Nodes.JsonObject>();
        // An answer without a key becomes an empty string, which is how the tests recognise
        // success.
        return (answer.StatusCode, body?["key"]?.GetValue<string>() ?? "");
    }

    [Fact]
    public async Task The_store_door_delivers_a_signed_order_of_the_payers_own_role_once()
    {
        using var client = await Enter();
        using var other = await Enter("settler");
        int diamonds = Held("diamond");
        var order = await Order(client, "diamond_60");
        // Another account's payment for the veteran's order, a receipt the store never signed, and a second callback.
        Assert.Equal((System.Net.HttpStatusCode.Conflict, "store_no_role"), await Post(Posted(order, "settler")));
        Assert.Equal(
            (System.Net.HttpStatusCode.Forbidden, "store_bad_sign"),
            await Post(Posted(order, "veteran", "guess"))
        );
        Assert.Equal(diamonds, Held("diamond"));
        // The two refusals above must leave the order open, so the rightful payment still goes
        // through. It brings 120, not 60, because a first purchase of this pack is doubled.
        Assert.Equal((System.Net.HttpStatusCode.OK, ""), await Post(Posted(order, "veteran")));
        Assert.Equal(diamonds + 120, Held("diamond"));
        // The web address refuses a repeat with its own key, where the direct path answers
        // payment_paid.
        Assert.Equal((System.Net.HttpStatusCode.Conflict, "store_order_done"), await Post(Posted(order, "veteran")));
        Assert.Equal(diamonds + 120, Held("diamond"));
    }

    /// <summary>Goods sold a limited number of times, with their limit and what opens them for the veteran.</summary>
    [Theory]
    [InlineData("week_3", 1, "")]
    [InlineData("offer_gold1", 1, "offer offer_gold1")]
    [InlineData("month_privilege", 1, "")]
    [InlineData("fund", 1, "")]
    [InlineData("battlepass_premium", 1, "")]
    [InlineData("actgift_2", 3, "")]
    [InlineData("droppack_1", 3, "")]
    public async Task Orders_made_before_any_is_paid_grant_no_more_than_the_goods_limit(
        string goods,
        int limit,
        string open
    )
    {
        using var client = await Enter();
        // Some goods have to be opened by a console command before they can be ordered; an empty
        // string means none is needed.
        if (open.Length > 0)
            Assert.True(_server.Host.Console.Run(open).Ok, open);
        var orders = new List<shop.res_vip_buy>();
        // Nothing is paid yet, so the limit does not stop these orders from being placed and has
        // to hold at delivery. With a limit of 3, five orders are made, three are paid and two are
        // refused.
        for (int i = 0; i < limit + 2; i++)
            orders.Add(await Order(client, goods));
        foreach (var paid in orders.Take(limit))
            Deliver(paid);
        // Read after the allowed deliveries, since those may bring diamonds themselves.
        int diamonds = Held("diamond");
        foreach (var late in orders.Skip(limit))
            Assert.Throws<Refusal>(() => Deliver(late));
        Assert.Equal(diamonds, Held("diamond"));
    }

    [Fact]
    public async Task A_diamond_pack_doubles_on_its_first_purchase_only()
    {
        using var client = await Enter();
        int diamonds = Held("diamond");
        Deliver(await Order(client, "diamond_60"));
        Assert.Equal(diamonds + 120, Held("diamond"));
        Deliver(await Order(client, "diamond_60"));
        // 120 from the doubled first purchase and a plain 60 from the second make 180.
        Assert.Equal(diamonds + 180, Held("diamond"));
    }

    [Fact]
    public async Task An_order_for_no_goods_is_refused()
    {
        using var client = await Enter();
        await client.Send(new shop.req_vip_buy { goods_id = "no_such_goods" });
        // The refusal comes as a tip and not as a res_vip_buy, so Order, which waits for that
        // message, cannot be used here.
        Assert.Equal("shop_no_goods", (await client.Read<msg.sys_tips>()).msgid);
    }

    /// <summary>
    /// Pairs on each side of a threshold (9 and 10, 399 and 400) show that reaching the number
    /// exactly is enough. The largest int shows that the level stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(399, 3)]
    [InlineData(400, 4)]
    [InlineData(int.MaxValue, 10)]
    public void The_vip_level_is_the_highest_whose_experience_is_reached(int exp, int level) =>
        Assert.Equal(level, PaymentFeature.VipLevelOf(new ShippedTables(), exp));
}
