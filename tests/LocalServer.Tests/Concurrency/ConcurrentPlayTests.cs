/*
 * Races real client connections against a server held in the same process, then checks the stored
 * rows with SQL. A test logs its accounts in through Enter and starts tasks that send requests
 * without waiting for each answer. Before it reads the totals it calls Settled on connections that
 * are still live and ToTheEnd on one that a second login has put out; without those waits a check
 * could run while requests are still being handled. Read and Write go through World.Run, past the
 * request handlers, for checks and setup. The fixture is the only shared field, and xUnit creates
 * a new class instance for each test, so the tests do not see each other's rows.
 */
using Dustwell.LocalServer.Guild;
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
    /// <summary>
    /// Joining this guild takes effect without approval: the tests expect a membership row as soon
    /// as req_join has been answered.
    /// </summary>
    const int kAutoGuild = 1002;
    /// <summary>
    /// Only the id is fixed here; the price is looked up in the loaded tables when the test runs.
    /// </summary>
    const string kTicket = "EX5001";

    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The null-forgiving mark only quiets the compiler. A caller whose query can yield NULL, such
    /// as a SUM over no rows, asks for a nullable T and picks the fallback itself.
    /// </summary>
    T Read<T>(string sql, params (string, object?)[] args) => _server.Host.World.Run(tx => tx.Db.Scalar<T>(sql, args)!);

    /// <summary>
    /// Changes rows directly, without a request from a player, so tests use it to set the scene and
    /// not as part of the race.
    /// </summary>
    void Write(string sql, params (string, object?)[] args) => _server.Host.World.Run(tx => tx.Db.Execute(sql, args));

    /// <summary>
    /// Goes from the login name through accounts to the role. Callers ask only after the account
    /// has logged in.
    /// </summary>
    int UidOf(string user) =>
        Read<int>(
            "SELECT r.uid FROM roles r JOIN accounts a ON a.id = r.account_id WHERE a.sdk_user = $u",
            ("$u", user)
        );

    /// <summary>
    /// Opens a new connection on each call, so a second call for the same user plays the part of a
    /// second device. The login messages are dropped, and the caller has to dispose the client.
    /// </summary>
    async Task<WireClient> Enter(string user)
    {
        var (client, _) = await (await TestLogin.As(_server.Host, user)).Enter(_server.Host);
        return client;
    }

    /// <summary>Waits until the server has answered everything the client sent before: its answers come in order.</summary>
    static async Task Settled(WireClient client)
    {
        // The rank request is a marker: it is sent last, so its answer shows that the earlier
        // requests have been handled. Don't call this with another rank answer still unread, or it
        // would stop at that older one. In the ladder test the same request also puts the account
        // on the ladder.
        await client.Send(new arena.req_base_my_rank());
        await client.Next<arena.res_base_my_rank>();
    }

    long Diamonds(int uid) =>
        Read<long>("SELECT count FROM role_resources WHERE uid = $u AND type = 'diamond'", ("$u", uid));

    /// <summary>
    /// Adds up both item tables, so the result doesn't depend on which of them a bought ticket
    /// lands in. SUM gives NULL when no row matches, hence the nullable reads that fall back to 0.
    /// </summary>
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
        // A null frame marks the end of the stream. On a connection the server keeps open this
        // loop would go on waiting, so call it only for a client that a later login has replaced.
        while (await client.ReadFrame() is not null) { }
    }

    /// <summary>
    /// Checks that tickets gained and diamonds spent agree, whichever device wins each purchase. If
    /// a ticket cost 10, the account would start a round with 35 diamonds, exactly three of the
    /// forty buys would succeed, and 5 diamonds would be left.
    /// </summary>
    [Fact]
    public async Task One_account_buying_from_two_devices_at_once_pays_once_for_each_ticket_and_never_goes_below_zero()
    {
        // A price of zero would make the starting balance zero as well, and the final comparison
        // would prove nothing about payment.
        int price = global::Dustwell.LocalServer.Shop.ShopFeature.DiamondPrice(_server.Host.World.Tables, kTicket);
        Assert.True(price > 0);
        // Thread timing differs from run to run, so the race is repeated. Each round sets the
        // balance again and logs both devices in anew.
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
            // Both baselines are read before any buying starts. Tickets from earlier rounds stay
            // in the bag, so only the difference from held counts.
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
            // All three waits are needed before the totals are final: the first device's sender
            // must be done, the second device's requests answered, and the replaced connection
            // read to its end. Leaving one out could miss a purchase that is still in flight.
            await spendA;
            await Settled(b);
            await ToTheEnd(a);

            long bought = Tickets(uid) - held;
            long left = Diamonds(uid);
            // Comparing one tuple shows both figures when the test fails, which tells a lost
            // ticket from a wrong payment.
            Assert.Equal((3L, diamonds - 3L * price), (bought, left));
        }
    }

    /// <summary>
    /// Works in two stages: the two accounts first join and leave together, then, as plain members,
    /// try to kick each other and rewrite the notice. The first stage must end with both inside the
    /// guild, because the second depends on it.
    /// </summary>
    [Fact]
    public async Task Two_accounts_joining_and_leaving_one_guild_at_once_leave_each_in_one_guild_or_none_and_the_rights_hold()
    {
        var users = new[] { "rider-a", "rider-b" };
        var clients = new WireClient[2];
        for (int i = 0; i < 2; i++)
            clients[i] = await Enter(users[i]);
        try
        {
            // Even rounds end with a quit and must leave no membership; odd rounds must leave one.
            // The last round is number 7, which is odd, so both accounts are members when the loop
            // ends.
            for (int round = 0; round < 8; round++)
            {
                await Task.WhenAll(
                    clients.Select(c =>
                        Task.Run(async () =>
                        {
                            // The join is sent twice on purpose: the repeat must not add a second
                            // membership row. In even rounds after the first, the account is
                            // already a member when these arrive.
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
                    // Counts memberships in any guild, not only this one, so a stray row elsewhere
                    // would also be noticed.
                    long memberships = Read<long>("SELECT COUNT(*) FROM guild_members WHERE uid = $u", ("$u", uid));
                    Assert.Equal(round % 2 == 0 ? 0 : 1, memberships);
                }
            }
            // Both are plain members now: neither may put the other out, however often they try at once.
            int[] uids = [UidOf(users[0]), UidOf(users[1])];
            // Confirms the starting point of the kick race. If either account were outside the
            // guild, the refusals below would say nothing about rights.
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
            // Index 1 - i picks the opponent: client 0 aims at uids[1] and client 1 at uids[0].
            // Each sends ten kicks and ten notice changes before it settles.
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
            // The notice is shared by the guild, so one change that slipped through from either
            // player would show here.
            Assert.NotEqual("mine now", Read<string>("SELECT notice FROM guilds WHERE gid = $g", ("$g", kAutoGuild)));
            long members = Read<long>("SELECT COUNT(*) FROM guild_members WHERE gid = $g", ("$g", kAutoGuild));
            // The upper limit follows from the guild's stored level, so the range below still fits
            // if that level changes. The lower limit of 2 stands for the two players themselves.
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

    /// <summary>
    /// Fights on this ladder move points from one row to another, so the sum over the arena has to
    /// stay the same however the fights interleave. Both accounts must already have their rows,
    /// since a row added later could change the sum by itself.
    /// </summary>
    [Fact]
    public async Task Two_accounts_fighting_the_same_ladder_rival_and_each_other_at_once_neither_make_nor_lose_points()
    {
        var clients = await TwoVeterans();
        try
        {
            string[] users = ["veteran", "veteran-b"];
            // Both join the ladder before its sum is taken.
            foreach (var c in clients)
                await Settled(c);
            await clients[0].Send(new arena.req_base_refresh_fighter());
            // One opponent from the first player's list becomes the target of both players, which
            // makes them compete for the same score row.
            int rival = (await clients[0].Next<arena.res_base_refresh_fighter>()).fighter_list[0].uid;
            int[] uids = [.. users.Select(UidOf)];
            // Each account's stored defence heroes serve as its attacking team too. The arrays
            // users, clients, uids and teams share one index, so their order must stay in step.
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
                                // Each player attacks the shared rival and then the other player,
                                // so a score can change as attacker and as defender at the same
                                // time.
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
            // Without this check the test could pass with every fight refused, because a ladder on
            // which nobody fought keeps its sum too.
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

    /// <summary>A second grown account beside the veteran: the first gives up the template's name, which a host gives only once.</summary>
    async Task<List<WireClient>> TwoVeterans()
    {
        // The order counts: the veteran must exist before it can be renamed, and the name must be
        // free before the second account logs in from the same template. The list holds veteran
        // first and veteran-b second, matching the users arrays of the callers, who also dispose
        // the clients.
        var clients = new List<WireClient> { await Enter("veteran") };
        Write("UPDATE roles SET name = 'Veteran A' WHERE uid = $u", ("$u", UidOf("veteran")));
        Write("INSERT INTO accounts (sdk_user, template) VALUES ('veteran-b', 'veteran')");
        clients.Add(await Enter("veteran-b"));
        return clients;
    }

    /// <summary>
    /// Runs two races on one bounty: first both hunters try to capture it, then the winner's two
    /// devices and the loser all claim its reward. The checks after the first race also tell which
    /// client plays which part in the second.
    /// </summary>
    [Fact]
    public async Task Two_hunters_racing_for_one_bounty_give_it_one_captor_who_takes_its_reward_once_from_two_devices()
    {
        string[] users = ["veteran", "veteran-b"];
        var clients = await TwoVeterans();
        try
        {
            Write("UPDATE guilds SET lv = 3 WHERE gid = $g", ("$g", kAutoGuild));
            foreach (var c in clients)
            {
                await c.Send(new gang.req_join { gang_id = kAutoGuild });
                await Settled(c);
            }
            int[] uids = [.. users.Select(UidOf)];
            // Both must be members of the same guild before the race, or only one hunter would
            // really be competing for the bounty.
            Assert.All(
                uids,
                u => Assert.Equal(kAutoGuild, Read<long>("SELECT gid FROM guild_members WHERE uid = $u", ("$u", u)))
            );
            // A townsperson's bounty, open to both.
            await clients[0].Send(new gang.req_cap_list());
            // First throws when no bounty is open, so a missing precondition stops the test here
            // and not in the race.
            var bounty = (await clients[0].Next<gang.res_cap_list>()).task_list.First(t =>
                t.status == gang._status_type.PUB_ING
            );
            // Follows the bounty's table row to its star and from there to the star's row, which
            // gives the team size, the length of the hunt in seconds and the experience.
            var (needs, captureTime, starExp) = _server.Host.World.Run(tx =>
            {
                var star = ManorRules.Int(ManorRules.Row(tx, "InfoGangTask", bounty.task_conf_id), "star");
                var row = ManorRules.Row(tx, "InfoGangTaskStar", star);
                return (
                    ManorRules.Ints(row, "needHeroStars").Count,
                    ManorRules.Int(row, "captureTime"),
                    ManorRules.Int(row, "exp")
                );
            });
            // The number is also the LIMIT of the hero query below; at zero both hunters would
            // send empty teams.
            Assert.True(needs > 0);
            // Each hunter sends heroes of stars enough for any of the townsfolk's bounties.
            var hids = uids.Select(u =>
                    _server.Host.World.Run(tx =>
                        tx.Db.Query(
                            "SELECT id FROM role_heroes WHERE uid = $u ORDER BY star DESC, id LIMIT $n",
                            r => r.GetInt32(0),
                            ("$u", u),
                            ("$n", needs)
                        )
                    )
                )
                .ToArray();
            // With two arguments SQLite's MAX works on the single row: a hero of 3 stars is raised
            // to 5, and one of 7 keeps its 7.
            foreach (var (u, ids) in uids.Zip(hids))
            foreach (var id in ids)
                Write("UPDATE role_heroes SET star = MAX(star, 5) WHERE uid = $u AND id = $i", ("$u", u), ("$i", id));
            // Both hunters send the same capture five times, so the bounty must withstand the
            // rival's requests as well as repeats from the hunter who already has it.
            await Task.WhenAll(
                Enumerable
                    .Range(0, 2)
                    .Select(i =>
                        Task.Run(async () =>
                        {
                            for (int k = 0; k < 5; k++)
                            {
                                var capture = new gang.req_capture { task_id = bounty.task_id };
                                capture.hids.AddRange(hids[i]);
                                await clients[i].Send(capture);
                            }
                            await Settled(clients[i]);
                        })
                    )
            );
            int captor = Read<int>("SELECT captor FROM guild_tasks WHERE id = $i", ("$i", bounty.task_id));
            Assert.Contains(captor, uids);
            // The sum over both hunters catches a capture counted for the loser and one counted
            // twice for the winner. COALESCE turns the NULL of an empty sum into 0.
            Assert.Equal(
                1,
                Read<long>(
                    "SELECT COALESCE(SUM(captures), 0) FROM guild_task_roles WHERE uid IN ($a, $b)",
                    ("$a", uids[0]),
                    ("$b", uids[1])
                )
            );

            // The hunt ends; the captor's two devices and the other hunter all ask for its reward at once.
            _server.Host.World.Clock.Advance(TimeSpan.FromSeconds(captureTime + 1));
            // Turns the winner's uid back into an index; 1 - hunter is then the loser's client.
            int hunter = Array.IndexOf(uids, captor);
            var first = clients[hunter];
            var asking = Task.Run(async () =>
            {
                for (int k = 0; k < 10; k++)
                {
                    await first.Send(new gang.req_cap_reward { task_id = bounty.task_id });
                    await clients[1 - hunter].Send(new gang.req_cap_reward { task_id = bounty.task_id });
                }
            });
            // This login replaces the captor's first connection while the task above may still be
            // sending on it, so claims from both devices can overlap.
            using var second = await Task.Run(() => Enter(users[hunter]));
            for (int k = 0; k < 10; k++)
                await second.Send(new gang.req_cap_reward { task_id = bounty.task_id });
            // The stored result is read only after all three claimants are through: the two live
            // connections settle, and the replaced one is read to its end.
            await asking;
            await Settled(second);
            await Settled(clients[1 - hunter]);
            await ToTheEnd(first);

            // The hunt may end either way, so the test accepts success and failure and fits the
            // expected experience to the stored outcome.
            var status = (gang._status_type)
                Read<int>("SELECT status FROM guild_tasks WHERE id = $i", ("$i", bounty.task_id));
            Assert.Contains(status, new[] { gang._status_type.CAP_SUCC, gang._status_type.CAP_FAILD });
            Assert.Equal(1, Read<int>("SELECT captor_done FROM guild_tasks WHERE id = $i", ("$i", bounty.task_id)));
            // One reward's bounty experience, and none for the hunter who lost the race.
            int gained = starExp / (status == gang._status_type.CAP_SUCC ? 1 : 2);
            // Success pays the full amount and failure half of it, rounded down: 15 would give 15
            // or 7. The level must still be 1, so the gain has to show in exp alone and not as a
            // level reached.
            Assert.Equal(
                (1L, (long)gained),
                (
                    Read<long>("SELECT level FROM guild_task_roles WHERE uid = $u", ("$u", captor)),
                    Read<long>("SELECT exp FROM guild_task_roles WHERE uid = $u", ("$u", captor))
                )
            );
            // The loser may have no row at all or a row with zero experience; the nullable read
            // lets both count as 0.
            Assert.Equal(
                0,
                Read<long?>("SELECT exp FROM guild_task_roles WHERE uid = $u", ("$u", uids[1 - hunter])) ?? 0
            );
            Assert.Equal(0, Read<long>("SELECT COUNT(*) FROM role_resources WHERE count < 0"));
        }
        finally
        {
            foreach (var c in clients)
                c.Dispose();
        }
    }

    /// <summary>
    /// Adds up gold and waiting parcels: six parcels of 500 must raise the gold by exactly 3000,
    /// whichever device and whichever request collects each of them.
    /// </summary>
    [Fact]
    public async Task One_account_collecting_its_mail_from_two_devices_at_once_takes_each_parcel_once()
    {
        const int kParcels = 6;
        const int kGold = 500;
        using var a = await Enter("rider-c");
        int uid = UidOf("rider-c");
        // Only these parcels wait: the welcome mails' are taken already.
        Write("UPDATE mails SET attach = 2 WHERE uid = $u", ("$u", uid));
        // The parcels are sent through the server's console, and each command has to succeed, or
        // the expected gold would be too high.
        for (int i = 0; i < kParcels; i++)
            Assert.True(_server.Host.Console.Run($"@{uid} mail system mail_bounty gold:{kGold}").Ok);
        await Settled(a);
        // The baseline is read after the parcels arrive but before either device collects, so the
        // later difference is parcel gold only.
        long gold = Read<long>("SELECT count FROM role_resources WHERE uid = $u AND type = 'gold'", ("$u", uid));
        var parcels = _server.Host.World.Run(tx =>
            tx.Db.Query("SELECT id FROM mails WHERE uid = $u AND attach = 1", r => r.GetInt32(0), ("$u", uid))
        );
        // An attach value of 1 marks a parcel still waiting. The count proves that the earlier
        // update left no older parcel among them.
        Assert.Equal(kParcels, parcels.Count);
        // The first device takes the parcels in list order, one by one and then all; the second
        // starts from the other end and asks for all first. Single and collective requests can
        // therefore meet on the same parcel.
        var collectA = Task.Run(async () =>
        {
            foreach (var id in parcels)
            {
                await a.Send(new mail.req_collect_mail { id = id });
                await a.Send(new mail.req_collect_all_mail());
            }
        });
        using var b = await Task.Run(() => Enter("rider-c"));
        // AsEnumerable selects LINQ's Reverse, which leaves the list itself untouched while the
        // other task may still be walking through it.
        foreach (var id in parcels.AsEnumerable().Reverse())
        {
            await b.Send(new mail.req_collect_all_mail());
            await b.Send(new mail.req_collect_mail { id = id });
        }
        await collectA;
        await Settled(b);
        await ToTheEnd(a);
        Assert.Equal(
            (0L, gold + (long)kParcels * kGold),
            (
                Read<long>("SELECT COUNT(*) FROM mails WHERE uid = $u AND attach = 1", ("$u", uid)),
                Read<long>("SELECT count FROM role_resources WHERE uid = $u AND type = 'gold'", ("$u", uid))
            )
        );
    }

    /// <summary>
    /// Takes a picture of the victim's rows, lets another account send requests with the victim's
    /// ids, and compares the rows afterwards. The answers are searched as well, because merely
    /// reading a foreign mail would leave the rows as they were.
    /// </summary>
    [Fact]
    public async Task An_account_sending_another_accounts_ids_reads_and_changes_nothing_of_that_account()
    {
        using var owner = await Enter("veteran");
        int victim = UidOf("veteran");
        await owner.Send(new mail.req_mail_head());
        await Settled(owner);
        // The owner's connection is closed before the first snapshot, so between the two snapshots
        // only the other account sends requests.
        owner.Dispose();
        using var other = await Enter("rider-b");
        // Turns the victim's heroes, items, resources, mails and buildings into one text, so a
        // single comparison covers them all. A table without rows for the victim yields NULL,
        // which becomes an empty line.
        string Snapshot() =>
            string.Join(
                "\n",
                new[]
                {
                    "SELECT group_concat(id || ':' || grade || ':' || stage || ':' || star || ':' || lock_status, ',') FROM role_heroes WHERE uid = $u",
                    "SELECT group_concat(itemid || ':' || itype || ':' || amount, ',') FROM role_items WHERE uid = $u",
                    "SELECT group_concat(type || ':' || count, ',') FROM role_resources WHERE uid = $u",
                    "SELECT group_concat(id || ':' || read || ':' || attach, ',') FROM mails WHERE uid = $u",
                    "SELECT group_concat(id || ':' || type || ':' || x || ':' || y || ':' || dir || ':' || lv || ':' || stat || ':' || collect_time, ',') FROM town_buildings WHERE uid = $u",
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
        // Empty mails are left out, since an answer with empty content would otherwise be taken
        // for a leaked text.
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
        // A town's buildings are numbered in the town: the victim's numbers reach the sender's own buildings only.
        var buildings = _server.Host.World.Run(tx =>
            tx.Db.Query(
                "SELECT id, type FROM town_buildings WHERE uid = $u",
                r => (Id: r.GetInt32(0), Type: r.GetInt32(1)),
                ("$u", victim)
            )
        );
        Assert.NotEmpty(buildings);
        foreach (var (id, type) in buildings)
        {
            await other.Send(new build.req_uplevel { id = id, type = type });
            await other.Send(new build.req_collect { ids = { id } });
            await other.Send(
                new build.req_move
                {
                    id = id,
                    x = 1,
                    y = 1,
                    dir = 0,
                }
            );
        }
        // Serves as the end marker again, but through ReadUntil, which returns the messages that
        // came before it. Settled would throw away the answers that are searched next.
        await other.Send(new arena.req_base_my_rank());
        var seen = await other.ReadUntil<arena.res_base_my_rank>();
        foreach (var body in seen.OfType<mail.res_mail_body>())
            Assert.DoesNotContain(body.content, secrets);
        // A collect answer that carries one of the victim's mail ids is accepted only if the
        // sender has a mail with that id too.
        Assert.DoesNotContain(seen.OfType<mail.res_collect_mail>(), c => mailIds.Contains(c.id) && !OwnMail(c.id));
        Assert.Equal(before, Snapshot());

        bool OwnMail(int id) =>
            Read<long>("SELECT COUNT(*) FROM mails WHERE id = $i AND uid = $u", ("$i", id), ("$u", UidOf("rider-b")))
            > 0;
    }
}
