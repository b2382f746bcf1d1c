/*
 * Feeds server replies straight into EscortProto's handlers and checks what they leave in
 * EscortData, which events they fire and what the run panel shows. The constructor sets the clock,
 * the small tables, a send that drops requests and the listeners that fill _fired; a test that
 * needs a run then starts one with Begin. The duel tests go further: OnTheRoad puts the run panel
 * on a loaded road, and DuelScriptArrives moves the player into a battle.
 */
using Dustwell.Game.App;
using Dustwell.Game.Escort;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Escort;

/// <summary>The escort's data as the messages write it: runs, rounds, stocks, goods and the events they fire.</summary>
[Collection("UI")]
public sealed class EscortDataTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly List<EventDefines> _fired = [];
    /// <summary>
    /// The id that AddEvtListener returns is needed to remove the listener again, so each one is
    /// kept with its event until Dispose.
    /// </summary>
    readonly List<(EventDefines, uint)> _listeners = [];

    public EscortDataTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        // The begin reply enters the road: a bare level, since these tests look at the data alone.
        ClientServices.current.sceneLevels = new Dustwell.Game.Tests.Scene.Support.BareLevels();
        AppContext.instance.AddManager<Dustwell.Game.Scene.SceneMgr>();
        // The end_time that Begin sends lies 4,000 after this clock, so a run begun in a test
        // still has time left.
        TimeMgr.instance.InitTime(1_740_996_000);
        ClientServices.current.send = (_, _) => { };
        // InfoRound has three rows, which makes 3 the last round and 4 the first value past it.
        // Goods 1 and 3 share merchant type 1, and goods 2 is the only one of type 2.
        _w.LoadTables(
            ("InfoRound", ["id\tstar\tgrade", "int\tint\tint", "1\t1\t2", "2\t1\t4", "3\t2\t6"]),
            (
                "InfoGoods",
                [
                    "id\tgoods_name\tmerchant_type\tgoods_type\tgoods_amount\tprice_type\tprice\tdiscount",
                    "int\tstr\tint\tint\tint\tint\tint\tint",
                    "1\tEX1\t1\t1\t2\t2\t800\t0",
                    "2\tEX2\t2\t1\t1\t1\t60\t80",
                    "3\tEX3\t1\t1\t1\t2\t500\t0",
                ]
            ),
            ("InfoEnemyGroup", ["id\theroID", "int\tint", "1\t1101"])
        );
        foreach (
            var evt in new[]
            {
                EventDefines.EscortFightWin,
                EventDefines.EscortCutover,
                EventDefines.EscortFailure,
                EventDefines.EscortNewEnemy,
                EventDefines.EscortLastPass,
            }
        )
            _listeners.Add((evt, GFunc.AddEvtListener(evt, _ => _fired.Add(evt))));
    }

    public void Dispose()
    {
        // The listeners are taken off while the world they were added in still stands.
        foreach (var (evt, id) in _listeners)
            GFunc.RemoveListener(evt, id);
        _w.Dispose();
    }

    static EscortData Data => AppContext.instance.dataMgr.GetData<EscortData>();

    /// <summary>
    /// Builds the reply that starts a run. An idx of 0 means that no hero leads, which the handler
    /// takes as a lost run, and an enemy of 0 means that none is named.
    /// </summary>
    static escort.res_escort_begin Begin(int round, int idx, int enemy = 0)
    {
        var begin = new escort.res_escort_begin
        {
            end_time = 1_741_000_000,
            cur_round = round,
            idx = idx,
            enemy = enemy,
            goods_amount = 2,
        };
        begin.heros.Add(
            new escort.hero_info
            {
                idx = 1,
                cfg_id = 1101,
                max_hp = 100,
                hp = 100,
                max_mp = 100,
            }
        );
        // The second hero comes with no hp left, so the list also holds one who cannot fight.
        begin.heros.Add(
            new escort.hero_info
            {
                idx = 2,
                cfg_id = 1102,
                max_hp = 100,
                hp = 0,
                max_mp = 100,
            }
        );
        return begin;
    }

    /// <summary>
    /// Round 3 still has its row in InfoRound; round 4 has none, so a run that begins there is
    /// already over.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_begin_past_the_last_round_ends_the_run_and_sends_the_coach_off(int round, bool past)
    {
        EscortProto.ResEscortBegin(Begin(round, 1, enemy: 1));
        Assert.Equal(past, Data.isEnd);
        Assert.Equal(past, _fired.Contains(EventDefines.EscortLastPass));
        // The cutover fires in both cases; only the last pass depends on the round.
        Assert.Contains(EventDefines.EscortCutover, _fired);
        Assert.Equal(2, Data.goodsNum);
    }

    [Fact]
    public void A_begin_without_a_hero_loses_the_run_and_a_new_run_starts_clean_but_keeps_the_last_enemy()
    {
        EscortProto.ResEscortBegin(Begin(2, 0, enemy: 1));
        Assert.True(Data.isFailure);
        Assert.Contains(EventDefines.EscortFailure, _fired);
        var second = Begin(1, 1);
        // One hero fewer than in the first run shows that the heroes are replaced and not added to
        // the old ones.
        second.heros.RemoveAt(1);
        EscortProto.ResEscortBegin(second);
        Assert.False(Data.isFailure);
        Assert.Single(Data.GetAllHeroInfo()!);
        // The second reply carries enemy 0, which leaves the 1 from the first run in place.
        Assert.Equal(1, Data.nowEnemtId);
    }

    [Fact]
    public void The_round_rises_with_a_win_even_while_no_run_panel_exists_and_the_last_win_ends_the_run()
    {
        EscortProto.ResEscortBegin(Begin(3, 1, enemy: 1));
        // The begin reply opened the run panel. With it closed, the round has to rise in the data
        // alone.
        UIManager.instance.ClosePanel(UIPanelID.EscortScene);
        // No duel was asked for here, so the hero who fights is set by hand before the result
        // comes.
        Data.fightHero = 1;
        EscortProto.ResEscortFight(
            new escort.res_escort_fight
            {
                hero = new escort.brief_hero_info
                {
                    idx = 1,
                    hp = 40,
                    mp = 30,
                },
                win = true,
            }
        );
        // The win takes round 3 to 4, past the last row, so the run ends just as if it had begun
        // there.
        Assert.Equal(4, Data.nowGrade);
        Assert.True(Data.isEnd);
        Assert.Equal((40, 30), (Data.GetSingleHeroInfo(1)!.hp, Data.GetSingleHeroInfo(1)!.mp));
        EscortProto.ResEscortFight(
            new escort.res_escort_fight
            {
                hero = new escort.brief_hero_info
                {
                    idx = 1,
                    hp = 0,
                    mp = 0,
                },
                win = false,
            }
        );
        // A lost fight leaves the round where it was.
        Assert.Equal(4, Data.nowGrade);
    }

    /// <summary>
    /// The word comes once with a trailing space and once without. Both must give exactly one space
    /// before the number, at the start and after a win.
    /// </summary>
    [Theory]
    [InlineData("Round ")]
    [InlineData("Round")]
    public void The_round_label_reads_alike_as_the_run_starts_and_after_a_win(string word)
    {
        _w.WriteBaseLang("en", $"""<language><text key="round">{word}</text></language>""");
        // Loading has to follow the write, and both come before the panel is opened so that its
        // label finds the word.
        _w.Text.LoadBaseLang("en");
        using var shipped = new BuiltContent();
        ClientServices.current.objects = shipped;
        EscortProto.ResEscortBegin(Begin(1, 1, enemy: 1));
        var panel = UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene)!;
        // The panel object exists before its template has loaded, so mod is null for a while.
        _w.RunUntil(() => panel.mod?.Find("textLevel") is not null);
        var label = panel.mod!.Find("textLevel")!.GetComponent<Dustwell.Engine.UI.Text>()!;
        Assert.Equal("Round 1", label.Value);
        Data.fightHero = 1;
        EscortProto.ResEscortFight(
            new escort.res_escort_fight
            {
                hero = new escort.brief_hero_info { idx = 1, hp = 80 },
                win = true,
            }
        );
        // The same label node is read again: the win rewrites it in place, without the panel being
        // opened anew.
        Assert.Equal("Round 2", label.Value);
    }

    [Fact]
    public void Goods_keep_their_running_index_across_refreshes_and_one_count_follows_offers_and_purchases()
    {
        EscortProto.ResEscortBegin(Begin(1, 1));
        // Two refreshes in one run: the first hands out indexes 1 to 3 and the second goes on with
        // 4 to 6.
        EscortProto.ResShopInfo(new escort.res_shop_info { goods = { 1, 2, 3 } });
        EscortProto.ResShopInfo(new escort.res_shop_info { goods = { 1, 2, 3, 99 } });
        // Type 1 holds goods 1 and 3, the first and third of the second refresh, hence 4 and 6.
        // The first refresh's entries are gone, and 99 has no row and gives no entry.
        Assert.Equal([4, 6], Data.GetTypeCommodites(1).Select(c => c.goodsindex));
        Assert.Equal(80, Data.GetTypeCommodites(2).Single().discount);
        // A merchant type without goods gives an empty list, not null.
        Assert.Empty(Data.GetTypeCommodites(3));
        EscortProto.ResNewGoods(new escort.res_new_goods { goods = 3 });
        // The run began with two goods, and the one just offered makes three.
        Assert.Equal((3, 3), (Data.goodsNum, Data.pendingGoods));
        EscortProto.ResShopBuy(new escort.res_shop_buy { goods = 3 });
        // A purchase takes one off the same count that the offer raised.
        Assert.Equal(2, Data.goodsNum);
    }

    [Fact]
    public void Stocks_count_up_from_pushes_down_from_use_and_an_empty_medicine_stays_listed()
    {
        EscortProto.ResEscortBegin(Begin(1, 1));
        // The same buff pushed twice becomes a single entry with an amount of 2.
        EscortProto.ResNewBuff(new escort.res_new_buff { buff = "2" });
        EscortProto.ResNewBuff(new escort.res_new_buff { buff = "2" });
        EscortProto.ResNewMedicine(new escort.res_new_medicine { medicine = "1" });
        EscortProto.ResUseMedicine(
            new escort.res_use_medicine
            {
                id = "1",
                hero = new escort.brief_hero_info
                {
                    idx = 1,
                    hp = 90,
                    mp = 0,
                },
            }
        );
        Assert.Equal(2, Data.GetAllBuffInfo()!.Single().amount);
        // One medicine came and one was used. The entry stays with an amount of 0, so the lookup
        // still finds it.
        Assert.Equal(0, Data.GetDrug("1")!.amount);
        // The hero's hp is taken from the reply, which carries the value after the medicine.
        Assert.Equal(90, Data.GetSingleHeroInfo(1)!.hp);
        // These keep the id that was pushed last, and using the medicine does not clear its own.
        Assert.Equal(("2", "1"), (Data.pendingBuff, Data.pendingDrug));
    }

    [Fact]
    public void A_rounds_gold_buff_and_medicine_all_show_in_the_one_reward_panel()
    {
        using var shipped = new BuiltContent();
        ClientServices.current.objects = shipped;
        // As a won round sends them: the duel's grant, then what the round brought.
        Dustwell.Game.Reward.RewardProto.Result(
            new reward.result
            {
                mod_name = Dustwell.Game.Reward.RewardEnum.kEscortFight,
                res =
                {
                    new reward.result.res_pair { res = "gold", cnt = 60 },
                },
            }
        );
        EscortProto.ResNewBuff(new escort.res_new_buff { buff = "1" });
        EscortProto.ResNewMedicine(new escort.res_new_medicine { medicine = "2" });
        var ui = UIManager.instance;
        // The three messages come before the panel is on screen, so the rewards have to be
        // gathered while it is still opening.
        _w.RunUntil(() =>
            ui.GetPanel<Dustwell.Game.Reward.PnlRewardResultLogic>(UIPanelID.RewardResult) is { isShow: true }
        );
        _w.Run(1);
        var shown = ui.GetPanel<Dustwell.Game.Reward.PnlRewardResultLogic>(UIPanelID.RewardResult)!.rewards;
        // Each entry fills just one of the three ids and leaves the others empty. They stand in
        // the order in which they came, and a buff or medicine counts as one.
        Assert.Equal(
            [("gold", "", "", 60), ("", "1", "", 1), ("", "", "2", 1)],
            shown.Select(r => (r.itemCfgId, r.buff, r.drug, r.itemCnt))
        );
    }

    [Fact]
    public void The_rank_lists_by_rank_shows_names_as_typed_and_hides_rows_a_shorter_list_leaves()
    {
        // The run panel as it ships.
        using var shipped = new BuiltContent();
        ClientServices.current.objects = shipped;
        EscortProto.ResEscortBegin(Begin(1, 1));
        var panel = UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene)!;
        _w.RunUntil(() => panel.mod?.Find("negoRank") is not null);
        // The round falls as the rank number grows, so each line has values of its own: rank 1 has
        // round 9 and rank 2 has round 8.
        static escort.rank_info Line(int rank, string name) =>
            new()
            {
                rank = rank,
                round = 10 - rank,
                avatar = "",
                name = name,
            };
        // Rank 2 is sent ahead of rank 1, so the order shown cannot simply be the order received.
        EscortProto.ResEscortRank(
            new escort.res_escort_rank { ranks = { Line(2, "Ann"), Line(1, "<color=red>Bo</color>") } }
        );
        var content = panel.mod!.Find("negoRank/negoRankList/ScrollView/Viewport/Content")!;
        var rows = content.Children.Where(r => r.ActiveSelf).ToList();
        var first = rows[0].Find("txtName")!.GetComponent<Dustwell.Engine.UI.Text>()!;
        // Rich text is off for names, so a player's tags appear as typed and do not colour the
        // list.
        Assert.Equal(("<color=red>Bo</color>", false), (first.Value, first.RichText));
        Assert.Equal("Ann", rows[1].Find("txtName")!.GetComponent<Dustwell.Engine.UI.Text>()!.Value);
        EscortProto.ResEscortRank(new escort.res_escort_rank());
        // An empty reply hides the rows drawn before, and the notice for an empty list takes their
        // place.
        Assert.DoesNotContain(content.Children, r => r.ActiveSelf);
        Assert.True(panel.mod.Find("negoRank/textNoHero")!.ActiveSelf);
    }

    /// <summary>
    /// A scene with nothing of its own, so entering a battle can be told by its type without
    /// building a real one.
    /// </summary>
    sealed class DuelScene(SceneType type, string level) : Dustwell.Game.Scene.SceneBase(0, type, level);

    /// <summary>
    /// Searches depth first and returns the root itself if it matches, otherwise the first match in
    /// child order, or null if there is none.
    /// </summary>
    static Dustwell.Engine.Core.Node? Named(Dustwell.Engine.Core.Node root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Named(c, name)).FirstOrDefault(n => n is not null);

    /// <summary>On the road with the run panel as it ships, its mask down; the duel requests sent are counted.</summary>
    (PnlEscortSceneLogic Panel, Dustwell.Engine.Core.Node Duel, List<object> Asked) OnTheRoad(BuiltContent shipped)
    {
        ClientServices.current.objects = shipped;
        var scenes = AppContext.instance.sceneMgr;
        // Registered before any duel starts, so that the change of scene builds a DuelScene.
        scenes.SetSceneClass(SceneType.ForestHorseFight, (t, level) => new DuelScene(t, level));
        List<object> asked = [];
        // Replaces the constructor's send. Only duel requests are kept, so the panel's other
        // messages do not upset the counts.
        ClientServices.current.send = (m, _) =>
        {
            if (m is escort.req_escort_fight)
                asked.Add(m);
        };
        // On the road already: the begin reply builds the road again on the level that stays loaded.
        var road = new EscortScene(0, SceneType.Escort, scenes.GetSceneName(SceneType.Escort)!);
        // isLoaded is set by reflection, which marks the road as loaded without running a scene
        // load.
        typeof(SceneBase).GetProperty(nameof(SceneBase.isLoaded))!.SetValue(road, true);
        scenes.curScene = road;
        EscortProto.ResEscortBegin(Begin(1, 1));
        var panel = UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene)!;
        _w.RunUntil(() => panel.mod is not null);
        // The begin reply may have built a new road, so the scene is checked again before a test
        // relies on it.
        Assert.IsType<EscortScene>(scenes.GetCurScene());
        // The mask is taken down so that the tests can tap the duel button straight away.
        panel.CloseMask();
        return (panel, Named(panel.mod!, "btnFight")!, asked);
    }

    /// <summary>A duel's whole script has come, one tick of it.</summary>
    static void DuelScriptArrives()
    {
        var fight = AppContext.instance.dataMgr.GetData<Dustwell.Game.Battle.FightData>();
        // The mod name marks the script as an escort duel, which decides how the fight is entered.
        fight._modName = Dustwell.Game.Battle.FightData.kEscortFight;
        // Clearing first lets a second call replace the earlier duel's script instead of adding to
        // it.
        fight._rounds.Clear();
        fight._rounds.Add(new fight.round_list());
        fight.EnterFight();
    }

    [Fact]
    public void A_duel_whose_script_comes_after_the_wait_gave_the_panel_back_plays_without_the_run_panel_over_it()
    {
        using var shipped = new BuiltContent();
        var (panel, duel, asked) = OnTheRoad(shipped);
        var scenes = AppContext.instance.sceneMgr;
        _w.Tap(duel);
        Assert.Single(asked);
        // The panel hides as soon as the duel is asked for, before any answer.
        Assert.False(panel.isShow);

        // No answer within the wait: the road's controls come back.
        _w.Run(PnlEscortSceneLogic.kFightTimeout + 1);
        Assert.True(panel.isShow);
        // The panel has to come back without its mask too, or the road's controls would stay
        // covered.
        Assert.False(panel.isMasked);

        // The script comes after all: the duel plays, and the run panel leaves the road with the player.
        DuelScriptArrives();
        // The scene change takes several frames; loadingScene is null again once it is over.
        _w.RunUntil(() => scenes.loadingScene is null);
        Assert.IsType<DuelScene>(scenes.GetCurScene());
        Assert.False(panel.isShow);
        // Waits the full timeout again, so a timer left from the first request would show itself
        // by bringing the panel back over the battle.
        _w.Run(PnlEscortSceneLogic.kFightTimeout + 1);
        Assert.False(panel.isShow);

        // Nor can a duel be asked for from over the battle.
        UIManager.instance.ShowPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);
        _w.RunUntil(() => panel.isShow);
        panel.CloseMask();
        _w.Tap(duel);
        // The one request is still the tap made on the road, so the tap made in the battle added
        // none.
        Assert.Single(asked);
        // The road's riders have no figures here; nothing else went wrong.
        Assert.All(_w.TakeErrors(), e => Assert.StartsWith("Character ", e, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_duel_after_the_run_panel_was_let_go_in_the_battle_plays_and_no_run_panel_comes_over_it()
    {
        using var shipped = new BuiltContent();
        // The list of requests is not needed here, as this test is about scenes and panels.
        var (panel, duel, _) = OnTheRoad(shipped);
        var scenes = AppContext.instance.sceneMgr;
        var ui = UIManager.instance;
        _w.Tap(duel);
        DuelScriptArrives();
        _w.RunUntil(() => scenes.loadingScene is null);
        // Kept so that the second battle can be told apart from this one at the end.
        var first = Assert.IsType<DuelScene>(scenes.GetCurScene());

        // The battle outlasts the time a closed panel is kept: the run panel is let go, and its listener with it.
        _w.Run(UIManager.kClosedPanelSeconds + 1);
        ui.GetPanel<PnlEscortBattleStepResultLogic>(UIPanelID.EscortFightResult);
        Assert.True(panel.isReleased);
        // A released panel is no longer found, and the lookup does not open a new one.
        Assert.Null(ui.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene));

        // A late answer about the enemy rider brings no run panel, mask and all, over the battle.
        EscortProto.ResEnermyInfo(new escort.res_enemy_info { enemy = [new escort.enemy_info { cfg_id = 1101 }] });
        // A panel opened by the late answer would need some time to appear, so the check waits
        // before it looks.
        _w.Run(1);
        Assert.Null(ui.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene));

        // A second duel's script, asked for before the first came, still finds its battle.
        DuelScriptArrives();
        _w.RunUntil(() => scenes.loadingScene is null);
        var second = Assert.IsType<DuelScene>(scenes.GetCurScene());
        // Both are DuelScene, so only comparing the instances shows that the second script built a
        // battle of its own.
        Assert.NotSame(first, second);
        Assert.All(_w.TakeErrors(), e => Assert.StartsWith("Character ", e, StringComparison.Ordinal));
    }
}
