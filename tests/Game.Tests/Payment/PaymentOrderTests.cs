/*
 * Feeds hand-made purchase replies to ShopProto.ResVipBuy and checks what reaches a recording
 * store host and which payment events are raised. The constructor sets up what an order is built
 * from: the shop table, a server list with host 7 chosen, and the player's id, level and name.
 * Each test adds the SDKManager itself, or leaves it out, then sends replies and reads the result
 * through Paid and _outcomes. The store host sits in a static slot, so Dispose empties it before
 * the world is disposed.
 */
using System.Text.Json;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Shop;
using Dustwell.Game.Tests.Item;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Payment;

/// <summary>The server's order becomes one payment order for the store; what cannot be paid fails at once.</summary>
[Collection("UI")]
public sealed class PaymentOrderTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);
    readonly StoreHost _store = new();
    readonly List<string> _outcomes = [];

    /// <summary>
    /// Drops the receiver it is given, so it reports no result back: an event in _outcomes was
    /// raised by the client's own handling of the order.
    /// </summary>
    sealed class StoreHost : ISdkHost
    {
        public readonly List<(string Method, object[] Args)> Calls = [];

        public void Attach(ISdkReceiver receiver) { }

        public void Call(string method, params object[] args) => Calls.Add((method, args));
    }

    public PaymentOrderTests()
    {
        _w.LoadTables(ShippedItemTables.Lines("shop"));
        SDKManager.storeHost = _store;
        var servers = AppContext.instance.dataMgr.GetData<ServerData>();
        servers.SetServerConfig(new ServerConfig { server = [new Server { hostid = 7, name = "Dust Flats" }] });
        servers.SetHostId(7);
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.SetUserData(UserEnum.kUid, 1000042);
        user.SetUserData(UserEnum.kLv, 12);
        user.userName = "Calamity";
        GFunc.AddEvtListener(EventDefines.PaymentFailed, _ => _outcomes.Add("failed"));
        GFunc.AddEvtListener(EventDefines.PaymentSuccess, _ => _outcomes.Add("success"));
    }

    public void Dispose()
    {
        SDKManager.storeHost = null;
        _w.Dispose();
    }

    static shop.res_vip_buy Reply(string goods, string order = "D1", string salt = "s4lt") =>
        new()
        {
            goods_id = goods,
            order_id = order,
            salt = salt,
        };

    /// <summary>
    /// Keeps the "pay" calls alone, whatever else the manager asks of the host, and takes the first
    /// argument, the order as JSON text.
    /// </summary>
    List<string> Paid() => [.. _store.Calls.Where(c => c.Method == "pay").Select(c => (string)c.Args[0])];

    [Fact]
    public void An_order_goes_to_the_store_with_every_member_in_order_and_the_salt_only_in_ext()
    {
        AppContext.instance.AddManager<SDKManager>();
        ShopProto.ResVipBuy(Reply("diamond_300"));
        // With an empty salt the separator stays, so ext reads "diamond_60:".
        ShopProto.ResVipBuy(Reply("diamond_60", "D2", ""));
        var paid = Paid();
        Assert.Equal(2, paid.Count);
        // Compares the whole text, because that pins the order of the members as well as their
        // values.
        Assert.Equal(
            """{"skuId":"dustwell.diamond.300","skuName":"300 Diamonds","skuDesc":"","amount":4.99,"currency":"USD","serverId":"7","serverName":"Dust Flats","roleId":"1000042","roleName":"Calamity","roleLevel":12,"cpOrderId":"D1","ext":"diamond_300:s4lt"}""",
            paid[0]
        );
        using var second = JsonDocument.Parse(paid[1]);
        Assert.Equal("D2", second.RootElement.GetProperty("cpOrderId").GetString());
        Assert.Equal("diamond_60:", second.RootElement.GetProperty("ext").GetString());
        Assert.Equal(0.99, second.RootElement.GetProperty("amount").GetDouble());
        Assert.Empty(_outcomes);
    }

    [Theory]
    [InlineData("no goods")]
    [InlineData("no server")]
    [InlineData("no store")]
    public void An_order_that_cannot_reach_the_store_fails_at_once_and_writes_no_salt_to_the_log(string missing)
    {
        var logged = new List<string>();
        void Collect(Engine.Core.LogEntry e) => logged.Add(e.Text);
        Engine.Core.Log.Written += Collect;
        var goods = "diamond_300";
        // Without the manager the order fails although storeHost is still set.
        if (missing != "no store")
            AppContext.instance.AddManager<SDKManager>();
        // Host 8 is not in the server list, which holds host 7 alone.
        if (missing == "no goods")
            goods = "no_such_goods";
        else if (missing == "no server")
            AppContext.instance.dataMgr.GetData<ServerData>().SetHostId(8);
        ShopProto.ResVipBuy(Reply(goods, salt: "SECRETSALT"));
        Engine.Core.Log.Written -= Collect;
        _w.TakeErrors();
        Assert.Empty(Paid());
        Assert.Equal(["failed"], _outcomes);
        Assert.DoesNotContain(logged, l => l.Contains("SECRETSALT", StringComparison.Ordinal));
    }
}
