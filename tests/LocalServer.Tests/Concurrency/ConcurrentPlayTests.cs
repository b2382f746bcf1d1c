using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Concurrency;

/// <summary>
/// Players acting at the same moment on real connections and threads: one account from two devices, two accounts on
/// one guild, and an account sending another's ids. The final state is read from the database and must
/// add up: nothing lost or counted twice, no count below zero, no right used that a job lacks, no row of another
/// account read or changed.
/// </summary>
public sealed class ConcurrentPlayTests : IDisposable
{
    const int kAutoGuild = 1002;
    const string kTicket = "EX5001";

    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    T Read<T>(string sql, params (string, object?)[] args) => _server.Host.World.Run(tx => tx.Db.Scalar<T>(sql, args)!);

    void Write(string sql, params (string, object?)[] args) => _server.Host.World.Run(tx => tx.Db.Execute(sql, args));

    int UidOf(string user) =>
        Read<int>(
            "SELECT r.uid FROM roles r JOIN accounts a ON a.id = r.account_id WHERE a.sdk_user = $u",
            ("$u", user)
        );

    async Task<WireClient> Enter(string user)
    {
        var (client, _) = await (await TestLogin.As(_server.Host, user)).Enter(_server.Host);
        return client;
    }

    /// <summary>Waits until the server has answered everything the client sent before: its answers come in order.</summary>
    static async Task Settled(WireClient client)
    {
        await client.Send(new arena.req_base_my_rank());
        await client.Next<arena.res_base_my_rank>();
    }

    long Diamonds(int uid) =>
        Read<long>("SELECT count FROM role_resources WHERE uid = $u AND type = 'diamond'", ("$u", uid));

    long Tickets(int uid) =>
        (
            Read<long?>(
                "SELECT SUM(amount) FROM role_items WHERE uid = $u AND itype = $t",
                ("$u", uid),
                ("$t", kTicket)
            ) ?? 0
        )
        + (
            Read<long?>(
                "SELECT SUM(amount) FROM role_virtual_items WHERE uid = $u AND itype = $t",
                ("$u", uid),
                ("$t", kTicket)
            ) ?? 0
        );

    /// <summary>Reads a kicked connection to its end, so that whatever it still had in flight has been handled.</summary>
    static async Task ToTheEnd(WireClient client)
    {
        while (await client.ReadFrame() is not null) { }
    }

    [Fact]
    public async Task One_account_buying_from_two_devices_at_once_pays_once_for_each_ticket_and_never_goes_below_zero()
    {
        int price = global::Dustwell.LocalServer.Shop.ShopFeature.DiamondPrice(_server.Host.World.Tables, kTicket);
        Assert.True(price > 0);
        for (int round = 0; round < 5; round++)
        {
            using var a = await Enter("veteran");
            int uid = UidOf("veteran");
            // Enough for three tickets and a part of a fourth: most of the forty buys race for the last ones.
            Write(
                "UPDATE role_resources SET count = $c WHERE uid = $u AND type = 'diamond'",
                ("$c", price * 3 + price / 2),
                ("$u", uid)
            );
            long diamonds = Diamonds(uid);
            long held = Tickets(uid);
            var spendA = Task.Run(async () =>
            {
                for (int i = 0; i < 20; i++)
                    await a.Send(new shop.req_diamond_buy { item_id = kTicket, cnt = 1 });
            });
            // The second device logs in while the first is still buying, and buys as well; the first is put out.
            using var b = await Task.Run(() => Enter("veteran"));
            for (int i = 0; i < 20; i++)
                await b.Send(new shop.req_diamond_buy { item_id = kTicket, cnt = 1 });
            await spendA;
            await Settled(b);
            await ToTheEnd(a);

            long bought = Tickets(uid) - held;
            long left = Diamonds(uid);
            Assert.Equal((3L, diamonds - 3L * price), (bought, left));
        }
    }

    [Fact]
    public async Task Two_accounts_joining_and_leaving_one_guild_at_once_leave_each_in_one_guild_or_none_and_the_rights_hold()
    {
        var users = new[] { "rider-a", "rider-b" };
        var clients = new WireClient[2];
        for (int i = 0; i < 2; i++)
            clients[i] = await Enter(users[i]);
        try
        {
            for (int round = 0; round < 8; round++)
            {
                await Task.WhenAll(
                    clients.Select(c =>
                        Task.Run(async () =>
                        {
                            await c.Send(new gang.req_join { gang_id = kAutoGuild });
                            await c.Send(new gang.req_join { gang_id = kAutoGuild });
                            if (round % 2 == 0)
                                await c.Send(new gang.req_quit());
                            await Settled(c);
                        })
                    )
                );
                foreach (var user in users)
                {
                    int uid = UidOf(user);
                    long memberships = Read<long>("SELECT COUNT(*) FROM guild_members WHERE uid = $u", ("$u", uid));
                    Assert.Equal(round % 2 == 0 ? 0 : 1, memberships);
                }
            }
            // Both are plain members now: neither may put the other out, however often they try at once.
            int[] uids = [UidOf(users[0]), UidOf(users[1])];
            Assert.All(
                uids,
                u =>
                    Assert.Equal(
                        1,
                        Read<long>(
                            "SELECT COUNT(*) FROM guild_members WHERE uid = $u AND gid = $g",
                            ("$u", u),
                            ("$g", kAutoGuild)
                        )
                    )
            );
            await Task.WhenAll(
                Enumerable
                    .Range(0, 2)
                    .Select(i =>
                        Task.Run(async () =>
                        {
                            for (int k = 0; k < 10; k++)
                            {
                                await clients[i].Send(new gang.req_kick { uid = uids[1 - i] });
                                await clients[i].Send(new gang.req_modify_gang_notice { notice = "mine now" });
                            }
                            await Settled(clients[i]);
                        })
                    )
            );
            Assert.All(
                uids,
                u => Assert.Equal(1, Read<long>("SELECT COUNT(*) FROM guild_members WHERE uid = $u", ("$u", u)))
            );
            Assert.NotEqual("mine now", Read<string>("SELECT notice FROM guilds WHERE gid = $g", ("$g", kAutoGuild)));
            long members = Read<long>("SELECT COUNT(*) FROM guild_members WHERE gid = $g", ("$g", kAutoGuild));
            long cap = _server.Host.World.Run(tx =>
                global::Dustwell.LocalServer.Guild.GuildStore.MaxMembers(
                    tx,
                    tx.Db.Scalar<int>("SELECT lv FROM guilds WHERE gid = $g", ("$g", kAutoGuild))
                )
            );
            Assert.InRange(members, 2, cap);
        }
        finally
        {
            foreach (var c in clients)
                c.Dispose();
        }
    }

    [Fact]
    public async Task Two_accounts_fighting_the_same_ladder_rival_and_each_other_at_once_neither_make_nor_lose_points()
    {
        var clients = new List<WireClient> { await Enter("veteran") };
        try
        {
            // A second grown account: the first gives up the template's name, which a host gives only once.
            Write("UPDATE roles SET name = 'Veteran A' WHERE uid = $u", ("$u", UidOf("veteran")));
            Write("INSERT INTO accounts (sdk_user, template) VALUES ('veteran-b', 'veteran')");
            clients.Add(await Enter("veteran-b"));
            string[] users = ["veteran", "veteran-b"];
            // Both join the ladder before its sum is taken.
            foreach (var c in clients)
                await Settled(c);
            await clients[0].Send(new arena.req_base_refresh_fighter());
            int rival = (await clients[0].Next<arena.res_base_refresh_fighter>()).fighter_list[0].uid;
            int[] uids = [.. users.Select(UidOf)];
            var teams = uids.Select(u =>
                    _server.Host.World.Run(tx =>
                        global::Dustwell.LocalServer.Arena.ArenaDefence.Ids(tx.Db, u, "pvp_base", 0)
                    )
                )
                .ToArray();
            Assert.All(teams, t => Assert.NotEmpty(t));
            long total = Read<long>("SELECT SUM(score) FROM arena_scores WHERE arena = 'pvp_base'");
            for (int round = 0; round < 3; round++)
                await Task.WhenAll(
                    Enumerable
                        .Range(0, 2)
                        .Select(i =>
                            Task.Run(async () =>
                            {
                                await clients[i].Send(new arena.req_base_refresh_fighter());
                                foreach (var target in new[] { rival, uids[1 - i] })
                                    await clients[i]
                                        .Send(
                                            new arena.req_base_fight
                                            {
                                                hids = teams[i],
                                                uid = target,
                                                skip = true,
                                            }
                                        );
                                await Settled(clients[i]);
                            })
                        )
                );
            Assert.Equal(total, Read<long>("SELECT SUM(score) FROM arena_scores WHERE arena = 'pvp_base'"));
            Assert.Equal(0, Read<long>("SELECT COUNT(*) FROM arena_scores WHERE score < 0"));
            Assert.Equal(0, Read<long>("SELECT COUNT(*) FROM role_resources WHERE count < 0"));
            Assert.Equal(0, Read<long>("SELECT COUNT(*) FROM role_items WHERE amount < 0"));
            Assert.True(
                Read<long>(
                    "SELECT COUNT(*) FROM arena_history WHERE arena = 'pvp_base' AND attacker IN ($a, $b)",
                    ("$a", UidOf(users[0])),
                    ("$b", UidOf(users[1]))
                ) > 0
            );
        }
        finally
        {
            foreach (var c in clients)
                c.Dispose();
        }
    }

    [Fact]
    public async Task An_account_sending_another_accounts_ids_reads_and_changes_nothing_of_that_account()
    {
        using var owner = await Enter("veteran");
        int victim = UidOf("veteran");
        await owner.Send(new mail.req_mail_head());
        await Settled(owner);
        owner.Dispose();
        using var other = await Enter("rider-b");
        string Snapshot() =>
            string.Join(
                "\n",
                new[]
                {
                    "SELECT group_concat(id || ':' || grade || ':' || stage || ':' || star || ':' || lock_status, ',') FROM role_heroes WHERE uid = $u",
                    "SELECT group_concat(itemid || ':' || itype || ':' || amount, ',') FROM role_items WHERE uid = $u",
                    "SELECT group_concat(type || ':' || count, ',') FROM role_resources WHERE uid = $u",
                    "SELECT group_concat(id || ':' || read || ':' || attach, ',') FROM mails WHERE uid = $u",
                }.Select(sql => Read<string?>(sql, ("$u", victim)) ?? "")
            );
        string before = Snapshot();
        var mailIds = _server.Host.World.Run(tx =>
            tx.Db.Query("SELECT id FROM mails WHERE uid = $u", r => r.GetInt32(0), ("$u", victim))
        );
        var heroIds = _server.Host.World.Run(tx =>
            tx.Db.Query("SELECT id FROM role_heroes WHERE uid = $u LIMIT 5", r => r.GetInt32(0), ("$u", victim))
        );
        var itemIds = _server.Host.World.Run(tx =>
            tx.Db.Query("SELECT itemid FROM role_items WHERE uid = $u LIMIT 5", r => r.GetInt32(0), ("$u", victim))
        );
        Assert.NotEmpty(mailIds);
        var secrets = _server.Host.World.Run(tx =>
            tx.Db.Query(
                "SELECT content FROM mails WHERE uid = $u AND content <> ''",
                r => r.GetString(0),
                ("$u", victim)
            )
        );
        foreach (var id in mailIds)
        {
            await other.Send(new mail.req_mail_body { id = id });
            await other.Send(new mail.req_collect_mail { id = id });
            await other.Send(new mail.req_delete_mail { id = id });
        }
        foreach (var id in heroIds)
        {
            await other.Send(new hero.req_change_lock { id = id, lock_status = true });
            await other.Send(new hero.req_upgrade { id = id, grade = 2 });
        }
        foreach (var id in itemIds)
            await other.Send(new item.req_sell { itemid = id, cnt = 1 });
        await other.Send(new arena.req_base_my_rank());
        var seen = await other.ReadUntil<arena.res_base_my_rank>();
        foreach (var body in seen.OfType<mail.res_mail_body>())
            Assert.DoesNotContain(body.content, secrets);
        Assert.DoesNotContain(seen.OfType<mail.res_collect_mail>(), c => mailIds.Contains(c.id) && !OwnMail(c.id));
        Assert.Equal(before, Snapshot());

        bool OwnMail(int id) =>
            Read<long>("SELECT COUNT(*) FROM mails WHERE id = $i AND uid = $u", ("$i", id), ("$u", UidOf("rider-b")))
            > 0;
    }
}
