using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Hero;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Game.Tests.Town.Buildings;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hero;

/// <summary>A veteran's session over a stand-in serving the shipped content, with the hero tables loaded on the client too.</summary>
sealed class HeroSession : IDisposable
{
    public readonly NetHarness Net;
    /// <summary>
    /// Holds the type of each CurrencyChanged event in firing order, with "" for a null type.
    /// Recording starts before the login, so a test that checks the list clears it just before the
    /// step it measures.
    /// </summary>
    public readonly List<string> Changes = [];

    sealed class Source(ExcelConfigData[] tables) : IConfigTableSource
    {
        /// <summary>
        /// Hands over the tables in one go and yields no step, so this source needs no frame to
        /// finish. The session constructor relies on that when it asserts IsDone straight after
        /// starting the load.
        /// </summary>
        public IEnumerator<object?> LoadAll(Action<string, ExcelConfigData> add)
        {
            foreach (var table in tables)
                add(table.sheetName, table);
            yield break;
        }
    }

    public HeroSession()
    {
        Net = new NetHarness(new StandIn(contentFolder: TownTables.ContentFolder));
        ClientServices.current.tables = new Source(Shipped());
        // Nothing pumps frames between here and the login, so the load has to be complete when
        // Start returns; otherwise the login reply would meet a client without hero tables.
        Assert.True(Routine.Start(AppContext.instance.configMgr.LoadAllData()).IsDone);
        GFunc.AddEvtListener(EventDefines.CurrencyChanged, a => Changes.Add(((CurrencyChangedEventArgs)a!).type ?? ""));
        Net.Login();
    }

    /// <summary>
    /// Every table of content/hero and the stand columns of content/fighter, kinds without their references as the
    /// package holds them.
    /// </summary>
    static ExcelConfigData[] Shipped() =>
        [
            .. Directory
                .EnumerateFiles(Path.Combine(TownTables.ContentFolder, "hero", "tables"), "*.tsv")
                .Order(StringComparer.Ordinal)
                .Append(Path.Combine(TownTables.ContentFolder, "fighter", "tables", "equipcol.tsv"))
                .Select(f =>
                    AppWorld.Table(
                        Path.GetFileNameWithoutExtension(f),
                        [
                            .. File.ReadAllLines(f)
                                .Where(l => l.Length > 0)
                                .Select(
                                    (l, i) =>
                                        i == 1 ? string.Join('\t', l.Split('\t').Select(k => k.Split("->")[0])) : l
                                ),
                        ]
                    )
                ),
        ];

    public static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    /// <summary>
    /// Takes the first match in the roster's own order. Pass a grade where several heroes share a
    /// config id and the test needs a particular one. Throws when nothing matches, so a changed
    /// starting roster fails here and not in a later assertion.
    /// </summary>
    public hero.baseInfo First(int cfgId, int? grade = null) =>
        Heroes.dicBaseInfo.Values.First(h => h.conf_id == cfgId && (grade is null || h.grade == grade));

    /// <summary>
    /// Encodes the message and feeds it to the client's receive path, so decoding and dispatch run
    /// as for a real reply. The server knows nothing of it, and its own state stays as it was.
    /// </summary>
    public void Receive(object message) => Net.Net.OnReceiveData(ProtocolProxy.EncodePayload(message));

    /// <summary>
    /// Runs the read inside a transaction on the server's world, which lets a test check what the
    /// server stored and not only what the client believes.
    /// </summary>
    public T Server<T>(Func<LocalServer.World.WorldTransaction, T> read) => Net.Server.Host.World.Run(read);

    public int Uid => AppContext.instance.dataMgr.GetData<UserData>().uid;

    public void Dispose()
    {
        // The server reference is fetched before the harness is disposed, and the server goes
        // last, so the client side shuts down while its server still exists.
        var server = Net.Server;
        Net.Dispose();
        server.Dispose();
    }
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because each session
/// replaces process-wide client services. xUnit also builds a new instance for each test, so roster
/// changes made by one test do not reach the next.
/// </summary>
[Collection("Net")]
public sealed class HeroProtoTests : IDisposable
{
    readonly HeroSession _s = new();

    public void Dispose() => _s.Dispose();

    static HeroData Heroes => HeroSession.Heroes;

    [Fact]
    public void The_roster_arrives_with_its_bag_and_handbook_and_the_strongest_five_are_reported_when_asked()
    {
        Assert.Equal(30, Heroes.dicBaseInfo.Count);
        Assert.Equal(40, Heroes.bagCount);
        var silas = _s.First(1301);
        Assert.Equal((4, (int)HeroPos.Middle), (silas.quality, silas.heroPos));
        Assert.True(Heroes.HasOwnedHero(1408));
        // A hero without natures has the power the client would predict for it from the same tables.
        var lucy = _s.First(1108);
        Assert.Equal(HeroConfig.Attributes(1108, lucy.grade, lucy.stage, lucy.star).Power, lucy.combat_power);
        Assert.True(Heroes.HaveCollectHeroCidsRed());
        Assert.False(Heroes.IsCollectHeroCidRed(1101));

        // An empty top list from the server is the cue for the client to send its own. The report
        // travels back to the server, so the test polls the stored row until it appears.
        _s.Receive(new hero.res_top_list());

        // A lazy query, run again at each use below. That is harmless while no power changes in
        // between. The sort is stable, so heroes of equal power keep their roster order in the
        // expected ids.
        var expected = Heroes.dicBaseInfo.Values.OrderByDescending(h => h.combat_power).Take(5).Select(h => h.id);
        string? Top() =>
            _s.Server(tx => tx.Db.Scalar<string>("SELECT ids FROM role_hero_top WHERE uid = $uid", ("$uid", _s.Uid)));
        _s.Net.Until(() => Top() is not null, "the top list to arrive");
        Assert.Equal(string.Join(',', expected), Top());
        Assert.Equal(expected.Sum(id => Heroes.GetBaseInfo(id)!.combat_power), Heroes.GetHeroPower());
    }

    [Fact]
    public void Callbacks_waiting_for_attributes_are_answered_last_first_and_then_the_cache_answers_at_once()
    {
        var gus = _s.First(1303);
        var answered = new List<string>();

        // Both calls are made before any reply can be handled, so two callbacks wait on the same
        // hero. The reply then answers them newest first.
        Heroes.GetHeroAttr(gus.id, a => answered.Add($"first {a.lvLimit}"));
        Heroes.GetHeroAttr(gus.id, a => answered.Add($"second {a.lvLimit}"));
        _s.Net.Until(() => answered.Count == 2, "the attributes to arrive");
        // The attributes are cached by now, so the callback runs inside this call. No wait
        // follows, and the assertion would miss "cached" if it came later.
        Heroes.GetHeroAttr(gus.id, a => answered.Add("cached"));

        Assert.Equal(["second 40", "first 40", "cached"], answered);
        Assert.True(Heroes.GetHeroAttr(gus.id)!.combat_power > 0);
    }

    [Fact]
    public void A_refused_level_up_takes_back_the_predicted_levels_and_restores_the_servers_gold_and_food()
    {
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        var (gold, food) = (user.gold, user.food);
        var gus = _s.First(1303);
        var level = gus.grade;
        // The prediction has run past the cap and spent what it thought the levels cost.
        gus.grade = level + 9;
        user.SetUserData(UserEnum.kGold, gold - 5000);
        user.SetUserData(UserEnum.kFood, food - 4000);
        // Faking the spend above may itself raise currency events. Clearing here leaves only those
        // raised while the refusal is handled.
        _s.Changes.Clear();

        // Asks for the same grade the client has already predicted. The refusal must write the
        // true grade into the roster object held in gus, since the wait watches that object.
        GFunc.AskRPC(new hero.req_upgrade { id = gus.id, grade = level + 9 });
        _s.Net.Until(() => gus.grade == level, "the refusal");

        Assert.Equal((gold, food), (user.gold, user.food));
        // Exactly one event for each currency, gold before food; a second event for either would
        // fail the test.
        Assert.Equal(["gold", "food"], _s.Changes);
    }

    [Fact]
    public void A_fusion_removes_its_material_before_the_raised_star_arrives()
    {
        // The grade picks one particular 1103 as the hero to raise; tom is the material it
        // consumes.
        var eli = _s.First(1103, grade: 25);
        var tom = _s.First(1104);

        GFunc.AskRPC(new hero.req_upstar { id = eli.id, consume_id_list = [tom.id] });
        _s.Net.Until(() => eli.star == 5, "the fusion");

        // The wait ended as soon as the star changed, and nothing is pumped after it. The material
        // being gone already shows that its removal was handled no later than the new star.
        Assert.Null(Heroes.GetBaseInfo(tom.id));
        // The cached attributes must follow the star as well: their level limit has to equal the
        // one the tables give for five stars at this stage.
        Assert.Equal(Heroes.GetLvLimit(eli.stage, 5), Heroes.GetHeroAttr(eli.id)!.lvLimit);
    }

    [Fact]
    public void A_reset_hero_leaves_the_arena_teams_only_once_the_server_has_agreed()
    {
        var arena = AppContext.instance.dataMgr.GetData<ArenaData>();
        // Single makes it a condition of the served roster that exactly one hero is locked.
        var locked = Heroes.dicBaseInfo.Values.Single(h => h.lock_status);
        var gus = _s.First(1303);
        // Puts both heroes in the base defence team, so the ids left at the end tell which reset
        // was granted.
        _s.Receive(new hero.res_use_hids { arena_base = [locked.id, gus.id] });

        // The locked hero is asked for first and the wait is for the second one. Had the client
        // dropped heroes from the team on asking, both ids would be gone at the end.
        GFunc.AskRPC(new hero.req_reset { id = locked.id });
        GFunc.AskRPC(new hero.req_reset { id = gus.id });
        _s.Net.Until(() => gus.grade == 1, "the reset");

        Assert.Equal((0, 1), (gus.stage, gus.grade));
        Assert.Equal([locked.id], arena.GetBaseDefenceTeam());
    }

    [Fact]
    public void Cross_arena_entries_go_to_their_team_and_entries_outside_the_three_are_dropped()
    {
        // idx counts teams from 1, so idx 2 lands in the second list. Heroes 1 and 3 share that
        // team in arrival order, hero 2 goes to the first, the third stays empty, and hero 4 with
        // idx 4 has no team and is dropped.
        _s.Receive(
            new hero.res_use_hids
            {
                arena_cross =
                [
                    new hero.res_use_hids.team_info { hid = 1, idx = 2 },
                    new hero.res_use_hids.team_info { hid = 2, idx = 1 },
                    new hero.res_use_hids.team_info { hid = 3, idx = 2 },
                    new hero.res_use_hids.team_info { hid = 4, idx = 4 },
                ],
                escort = [9],
            }
        );
        var teams = AppContext.instance.dataMgr.GetData<ArenaData>().GetCrossDefenceTeam();
        Assert.Equal(
            [
                [2],
                [1, 3],
                [],
            ],
            teams
        );
    }

    [Fact]
    public void A_refused_level_up_of_a_hero_gone_meanwhile_still_restores_the_purse()
    {
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        // One gold differs from the 700 in the reply, so an unrestored purse cannot pass by
        // chance.
        user.SetUserData(UserEnum.kGold, 1);

        // No hero has id 9999, so the handler finds nothing to set back to grade 1. It must still
        // go on to write gold and food.
        _s.Receive(
            new hero.res_upgrade
            {
                id = 9999,
                grade = 1,
                ok = false,
                gold = 700,
                food = 300,
            }
        );

        Assert.Equal((700, 300), (user.gold, user.food));
    }

    [Fact]
    public void A_bag_answer_that_does_not_grow_the_bag_is_ignored_and_a_larger_one_counts_a_purchase()
    {
        // The bag already holds 40, so an answer of 40 changes neither the size nor the purchase
        // count. The answer of 45 is larger: it sets the size and counts one purchase, however
        // many slots were added.
        _s.Receive(new hero.res_buy_bag { bag_count = 40 });
        Assert.Equal((40, 0), (Heroes.bagCount, Heroes.buyBagCount));
        _s.Receive(new hero.res_buy_bag { bag_count = 45 });
        Assert.Equal((45, 1), (Heroes.bagCount, Heroes.buyBagCount));
        // This message sets the size outright, even downwards from 45 to 42, and leaves the
        // purchase count at 1.
        _s.Receive(new hero.res_bag_cnt { bag_count = 42 });
        Assert.Equal((42, 1), (Heroes.bagCount, Heroes.buyBagCount));
    }

    [Fact]
    public void A_preview_sums_the_same_item_in_order_of_first_appearance()
    {
        // The two "x" entries add up to 2 + 3 = 5 and stay in the place of the first one, ahead of
        // "y".
        var items = HeroProto.SumItems([
            new hero.res_preview_break.item_pair { id = "x", cnt = 2 },
            new hero.res_preview_break.item_pair { id = "y", cnt = 1 },
            new hero.res_preview_break.item_pair { id = "x", cnt = 3 },
        ]);
        Assert.Equal([("x", 5), ("y", 1)], items.Select(i => (i.itemCfgId, i.itemCnt)));
    }

    [Fact]
    public void An_accepted_level_up_and_a_lock_change_land_in_the_roster_without_opening_a_panel()
    {
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        var gus = _s.First(1303);
        var level = gus.grade;
        // Plays the client's prediction by hand. The accepted reply below carries the older grade
        // and sets no gold or food, so the test fails if the handler copies any of them over the
        // client's values.
        gus.grade = level + 1;
        var gold = user.gold;

        _s.Receive(
            new hero.res_upgrade
            {
                id = gus.id,
                grade = level,
                ok = true,
            }
        );
        GFunc.AskRPC(new hero.req_change_lock { id = gus.id, lock_status = true });
        _s.Net.Until(() => gus.lock_status, "the lock");

        Assert.Equal((level + 1, gold), (gus.grade, user.gold));
        Assert.DoesNotContain(Game.UI.UIManager.instance.shownIds, id => id == nameof(Game.UI.UIPanelID.HeroDetail));
    }

    [Fact]
    public void A_learned_nature_joins_the_cached_natures_and_a_raised_one_takes_its_level()
    {
        var mae = _s.First(1102, grade: 80);
        // Fills the cache with nt01 at level 1, the entry that the later single-nature messages
        // add to or change.
        _s.Receive(
            new hero.res_hero_nature
            {
                natures =
                [
                    new hero.hero_nature
                    {
                        hid = mae.id,
                        list =
                        [
                            new hero.nature
                            {
                                idx = 1,
                                skillid = "nt01",
                                lv = 1,
                            },
                        ],
                    },
                ],
            }
        );

        // nt02 is not cached yet and joins at level 1. The next message names the cached nt01 and
        // only lifts its level to 2. The third, nt05 at level 3, matches no cached entry and, as
        // the assertion shows, is not added.
        _s.Receive(
            new hero.res_new_nature
            {
                id = mae.id,
                skillid = "nt02",
                idx = 2,
                lv = 1,
            }
        );
        _s.Receive(
            new hero.res_new_nature
            {
                id = mae.id,
                skillid = "nt01",
                idx = 1,
                lv = 2,
            }
        );
        _s.Receive(
            new hero.res_new_nature
            {
                id = mae.id,
                skillid = "nt05",
                idx = 7,
                lv = 3,
            }
        );

        Assert.Equal(
            [(1, "nt01", 2), (2, "nt02", 1)],
            Heroes.GetNature(mae.id, false)!.list.Select(n => (n.idx, n.skillid, n.lv))
        );

        // A translated prompt with a stray brace is shown as written; the handler does not throw on it (this session
        // has no interface to show prompts on, so only a format error is looked for).
        var texts =
            """<language><text key="natureStudySuccess">Learned {0} {</text><text key="natureUpSuccess">{name} raised</text></language>""";
        // Neither text is a valid format string: the first has an unclosed brace and the second a
        // placeholder that is not a number, so string.Format would throw a FormatException on
        // both.
        Game.UI.Localization.instance.Merge(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(texts)), "test");
        var errors = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Level >= LogLevel.Error)
                errors.Add(e.Text);
        }
        // Listens from after the broken texts are merged, so the two messages below, one learning
        // nt03 and one raising it, are handled with the listener in place.
        Log.Written += OnLog;
        _s.Receive(
            new hero.res_new_nature
            {
                id = mae.id,
                skillid = "nt03",
                idx = 3,
                lv = 1,
            }
        );
        _s.Receive(
            new hero.res_new_nature
            {
                id = mae.id,
                skillid = "nt03",
                idx = 3,
                lv = 2,
            }
        );
        // The natures must be updated even though their prompts cannot be formatted: nt03 is added
        // at level 1 and then raised to 2.
        Assert.Equal(
            [(1, "nt01", 2), (2, "nt02", 1), (3, "nt03", 2)],
            Heroes.GetNature(mae.id, false)!.list.Select(n => (n.idx, n.skillid, n.lv))
        );
        Log.Written -= OnLog;
        Assert.DoesNotContain(errors, e => e.Contains(nameof(FormatException), StringComparison.Ordinal));
    }
}
