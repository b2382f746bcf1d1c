/*
 * Drives the reward screens without a server: grants go into RewardProto.Result or straight into a
 * panel's SetReward, frames are run, and the node tree, the event listeners and the stored data
 * are then read. Both test classes build a fresh UIWorld for each test case and put their content
 * and templates into the static ClientServices.current before the interface is initialised.
 * Because that state is shared, both sit in the UI collection, whose tests xUnit runs one after
 * another. Panels load over several frames, so data may be set first, and the nodes are read once
 * isShow is true.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Reward;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Item;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Reward;

/// <summary>The reward panels, the item cells and the reward routes, drawn from the shipped templates and tables.</summary>
[Collection("UI")]
public sealed class RewardPanelTests : IDisposable
{
    /// <summary>
    /// Created without its interface, because Init has to wait until the constructor has set the
    /// content and the templates.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();

    /// <summary>
    /// The order matters: the object source, the built-in templates and the launch folders are set
    /// first, then the tables and the English texts are loaded, and Init follows so that the
    /// interface starts with them in place.
    /// </summary>
    public RewardPanelTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        _w.LoadTables(ShippedItemTables.Lines("item", "equip", "reward", "big_map", "guaji"));
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        AppContext.instance.AddManager<SceneMgr>();
    }

    /// <summary>
    /// Takes things down in the opposite order: panels are released while the templates and content
    /// they were built from still exist, and the world goes last.
    /// </summary>
    public void Dispose()
    {
        _w.UI.ReleaseAllPanels();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// ShowPanel hands back the logic object before the panel has loaded, so callers run frames
    /// until isShow before they read mod.
    /// </summary>
    PnlRewardResultLogic Result() => _w.UI.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)!;

    PnlRewardPreLogic Pre() => _w.UI.ShowPanel<PnlRewardPreLogic>(UIPanelID.RewardPre)!;

    /// <summary>
    /// Counts run from 1 upward, so the number drawn in a cell tells which reward it holds: the
    /// last of Items(11) shows 11.
    /// </summary>
    static List<RewardItem> Items(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new RewardItem { itemCfgId = "EX1033", itemCnt = i + 1 })];

    /// <summary>
    /// The list can hold cells that are switched off, so just the active children stand for the
    /// rewards on the current page.
    /// </summary>
    static List<Node> Shown(PnlRewardResultLogic panel) =>
        [.. panel.mod!.Find("imageBg/negoItemList")!.Children.Where(c => c.ActiveSelf)];

    static string Num(Node cell) => cell.Find("txtNum")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// A page holds ten cells, so eleven rewards need two. The first tap on the background turns to
    /// the page with the eleventh, the second closes the panel. shownWhenCalled starts as true, so
    /// the last check passes only if the action ran and found the panel already hidden.
    /// </summary>
    [Fact]
    public void Eleven_rewards_show_ten_then_one_and_the_close_runs_the_action_once_after_it()
    {
        var panel = Result();
        int called = 0;
        bool shownWhenCalled = true;
        panel.SetReward(
            Items(11),
            null,
            () =>
            {
                called++;
                shownWhenCalled = _w.UI.GetPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)?.isShow == true;
            }
        );
        _w.RunUntil(() => panel.isShow);
        Assert.Equal(10, Shown(panel).Count);
        Assert.Equal("10", Num(Shown(panel)[9].Find("goItem")!));
        _w.Tap(panel.mod!.Find("imgBlack")!);
        _w.Frame();
        Assert.Equal(["11"], Shown(panel).Select(c => Num(c.Find("goItem")!)));
        Assert.Equal(0, called);
        _w.Tap(panel.mod!.Find("imgBlack")!);
        _w.RunUntil(() => !panel.isShow);
        Assert.Equal(1, called);
        Assert.False(shownWhenCalled);
    }

    /// <summary>
    /// SetReward is called twice before the panel has loaded, and the second call replaces both the
    /// rewards and the action of the first. The two entries of 100 gold are merged into one cell of
    /// 200, followed by the item with its 2. After the close, first is still 0 and second is 1.
    /// </summary>
    [Fact]
    public void A_grant_set_before_the_load_is_drawn_once_loaded_and_a_later_one_drops_the_earlier_action()
    {
        var panel = Result();
        int first = 0,
            second = 0;
        panel.SetReward(new RewardItem { itemCfgId = "gold", itemCnt = 100000 }, () => first++);
        var grant = new reward.result { mod_name = RewardEnum.kTask };
        grant.res.Add(new reward.result.res_pair { res = "gold", cnt = 100 });
        grant.res.Add(new reward.result.res_pair { res = "gold", cnt = 100 });
        grant.items.Add(new reward.result.item_pair { itype = "EX1036", cnt = 2 });
        panel.SetReward(grant, () => second++);
        _w.RunUntil(() => panel.isShow);
        Assert.Equal(["200", "2"], Shown(panel).Select(c => Num(c.Find("goItem")!)));
        _w.Tap(panel.mod!.Find("imgBlack")!);
        _w.RunUntil(() => !panel.isShow);
        Assert.Equal((0, 1), (first, second));
    }

    /// <summary>
    /// A grade above zero wins over the count: grade 12 with a count of 3 gives Lv.12. With grade 0
    /// or -1 the text falls back to the plain count, here 3 and 1.
    /// </summary>
    [Theory]
    [InlineData(12, 3, "Lv.12")]
    [InlineData(0, 3, "3")]
    [InlineData(-1, 1, "1")]
    public void A_hero_shows_its_level_or_else_its_count(int grade, int count, string text) =>
        Assert.Equal(
            text,
            RewardCells.HeroNumText(
                new RewardItem
                {
                    heroCfgId = 1101,
                    heroStar = 5,
                    heroGrade = grade,
                    itemCnt = count,
                }
            )
        );

    /// <summary>
    /// The layout follows the number of rewards: none or one uses negoSingle, while five and three
    /// use negoMulti. The same open panel is given new rewards four times, so each call has to undo
    /// what the one before it left on screen, including its confirm action.
    /// </summary>
    [Fact]
    public void The_preview_switches_layouts_by_count_and_keeps_its_rows_until_released()
    {
        var panel = Pre();
        int confirmed = 0;
        panel.SetReward([], () => confirmed++, "");
        _w.RunUntil(() => panel.isShow);
        var root = panel.mod!;
        Assert.True(root.Find("negoSingle")!.ActiveSelf);
        Assert.False(root.Find("negoMulti")!.ActiveSelf);
        Assert.Equal("You receive", root.Find("negoSingle/textTitleSingle")!.GetComponent<Text>()!.Value);
        Assert.Equal("Confirm", root.Find("negoSingle/btnOKSingle/textOkSingle")!.GetComponent<Text>()!.Value);

        panel.SetReward(Items(5), null, "Rewards");
        Assert.True(root.Find("negoMulti")!.ActiveSelf);
        Assert.Equal(5, panel.rows.Count(r => r.ActiveSelf));
        // Going from five rewards to three keeps the five row nodes and switches two of them off.
        // rows.Count is therefore the size of the pool, and the number of active rows is the
        // number of rewards.
        panel.SetReward(Items(3), null, "Rewards");
        Assert.Equal(5, panel.rows.Count);
        Assert.Equal(3, panel.rows.Count(r => r.ActiveSelf));
        Assert.Equal("3", Num(panel.rows[2]));
        panel.SetReward(new RewardItem { itemCfgId = "EX3004", itemCnt = 1 }, () => confirmed += 10, "");
        Assert.True(root.Find("negoSingle")!.ActiveSelf);
        Assert.False(root.Find("negoMulti")!.ActiveSelf);
        Assert.Equal("1", Num(root.Find("negoSingle/negoReward")!));

        // The first action would have added 1 and the last one adds 10, so a result of exactly 10
        // shows that the earlier action was dropped and the last ran once.
        _w.Tap(root.Find("negoSingle/btnOKSingle")!);
        _w.RunUntil(() => !panel.isShow);
        Assert.Equal(10, confirmed);
    }

    /// <summary>
    /// The switch to the short form lies between 99999, which is written out, and 100000, which
    /// becomes 100K. In the millions the rest is left off, so 12345678 becomes 12M.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(99999, "99999")]
    [InlineData(100000, "100K")]
    [InlineData(12345678, "12M")]
    public void An_item_cell_shows_its_count_short_and_none_for_zero(long count, string text)
    {
        // The preview panel merely supplies a real item cell. It is first drawn with EX1033, and
        // the direct UpdateItemUI call then draws gold over it with the count under test.
        var panel = Pre();
        panel.SetReward(Items(1), null, "");
        _w.RunUntil(() => panel.isShow);
        var cell = panel.mod!.Find("negoSingle/negoReward")!;
        AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr.UpdateItemUI((_, _) => { }, cell, "gold", count);
        Assert.Equal(text, Num(cell));
    }

    /// <summary>
    /// The cell is drawn three times: by the panel, for EQ1302 without tips, and for EX1033 with
    /// them. The click count goes 1, 0, 1, so a redraw replaces the tips handler instead of
    /// stacking another on top. The star list is switched on for the two stars of EQ1302 and has to
    /// be switched off again for EX1033, since the cell is reused.
    /// </summary>
    [Fact]
    public void A_cell_without_tips_keeps_no_tap_and_stars_show_only_for_items_with_stars()
    {
        var panel = Pre();
        panel.SetReward(Items(1), null, "");
        _w.RunUntil(() => panel.isShow);
        var cell = panel.mod!.Find("negoSingle/negoReward")!;
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        var button = cell.GetComponent<Button>()!;
        Assert.Equal(1, button.OnClick.Count);
        ui.UpdateItemUI((_, _) => { }, cell, "EQ1302", 1, isShowTips: false);
        Assert.Equal(0, button.OnClick.Count);
        Assert.True(cell.Find("starList")!.ActiveSelf);
        Assert.Equal(2, cell.Find("starList")!.ChildCount);
        ui.UpdateItemUI((_, _) => { }, cell, "EX1033", 1);
        Assert.False(cell.Find("starList")!.ActiveSelf);
        Assert.Equal(1, button.OnClick.Count);
        _w.Tap(cell);
        _w.Frame();
        Assert.NotNull(_w.UI.GetPanel<PnlItemTipsLogic>(UIPanelID.ItemTips));
        Assert.Equal("Slot: Gun", ui.GetPartName("EQ1302"));
        Assert.Equal("", ui.GetPartName(0));
        Assert.Equal("Sheriff's Star", ui.GetItemName("EX1033"));
        Assert.Equal("<color=#8a3a9a>Sheriff's Star</color>", ui.GetItemNameWithColor("EX1033"));
        Assert.Equal("Gold", ui.GetItemName("gold"));
    }

    /// <summary>
    /// The tap counter hangs on the cell's UIEventHandler, apart from the Button whose click list a
    /// redraw rewrites. One tap must therefore do both: raise taps to 1 and open the item tips.
    /// </summary>
    [Fact]
    public void A_redrawn_cell_keeps_the_tap_of_its_event_handler_beside_its_tips()
    {
        var panel = Pre();
        panel.SetReward(Items(1), null, "");
        _w.RunUntil(() => panel.isShow);
        var cell = panel.mod!.Find("negoSingle/negoReward")!;
        int taps = 0;
        UIEventHandler.Get(cell).SetOnClick(() => taps++);
        AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr.UpdateItemUI((_, _) => { }, cell, "EX1033", 1);
        _w.Tap(cell);
        _w.Frame();
        Assert.Equal(1, taps);
        Assert.NotNull(_w.UI.GetPanel<PnlItemTipsLogic>(UIPanelID.ItemTips));
    }

    /// <summary>
    /// The formula is (idle + town) / 24 x time, rounded to a whole number with halves going to the
    /// even one. The first row gives (30 + 6) / 24 = 1.5, times 8 = 12. Rounding halves upward
    /// instead would show in the second row, which would then give 3.
    /// </summary>
    [Theory]
    [InlineData(30, 6, 8, 12)]
    [InlineData(60, 0, 1, 2)] // 2.5 goes to the even 2
    [InlineData(84, 0, 1, 4)] // 3.5 goes to 4
    [InlineData(0, 0, 100, 0)]
    public void Timed_production_is_the_sum_of_both_speeds_a_24th_times_the_time_rounded_half_to_even(
        int idle,
        int town,
        int time,
        int yield
    ) => Assert.Equal(yield, ItemUIMgr.Yield(idle, town, time));

    /// <summary>
    /// A resource such as gold is named by its own id, while promotion has an item standing for it
    /// and comes back as EX1033.
    /// </summary>
    [Fact]
    public void A_timed_output_names_its_resource_or_the_item_that_stands_for_it()
    {
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        Assert.Null(ui.GetResPathAndNum("", 10, true, out var none));
        Assert.Equal(0, none);
        Assert.Equal("gold", ui.GetResPathAndNum("gold", 10, false, out _));
        Assert.Equal("EX1033", ui.GetResPathAndNum("promotion", 10, true, out _));
    }

    /// <summary>
    /// The prompt gets its data before its nodes exist and has to keep it until they do. Time is
    /// counted from the moment it is shown: at 1.0 seconds the text is opaque and the group has
    /// risen, at 1.98 the climb is nearly done, and at 2.18 the prompt has closed without a tap.
    /// </summary>
    [Fact]
    public void A_gain_prompt_set_before_its_load_plays_once_shown_rises_and_closes_itself_after_two_seconds()
    {
        var prompt = _w.UI.ShowPanel<PnlPromptRewardLogic>(UIPanelID.PromptReward)!;
        prompt.SetData("gold", 1200, System.Numerics.Vector3.Zero);
        _w.RunUntil(() => prompt.isShow);
        var group = prompt.mod!.Find("negoMsg1")!;
        Assert.Equal("+1200", group.Find("txtReward")!.GetComponent<Text>()!.Value);
        float start = group.Position.Y;
        _w.Run(1.0);
        Assert.True(prompt.isShow);
        Assert.InRange(group.Find("txtReward")!.GetComponent<Text>()!.Color.A, 0.9f, 1.1f);
        Assert.True(group.Position.Y > start);
        _w.Run(0.98);
        // One interface world unit: 72 reference pixels, well above the point it rose from.
        Assert.InRange(group.Position.Y - start, 70f, 72.01f);
        _w.Run(0.2);
        Assert.False(prompt.isShow);
    }

    // ---- routes ---------------------------------------------------------------------------------------------------

    static reward.result Grant(string module, bool withGoods = true)
    {
        var grant = new reward.result { mod_name = module };
        if (withGoods)
        {
            grant.res.Add(new reward.result.res_pair { res = "gold", cnt = 50 });
            grant.items.Add(new reward.result.item_pair { itype = "EX1033", cnt = 1 });
        }
        return grant;
    }

    /// <summary>
    /// Names are matched with their case: mission goes to the prompts, while Mission ends up in the
    /// store just like an unknown name. The checks compare each destination with the expected route
    /// in both directions, so a grant that reached two places fails as well.
    /// </summary>
    [Theory]
    [InlineData("task", "panel")]
    [InlineData("mission_main", "panel")]
    [InlineData("mission", "prompts")]
    [InlineData("Mission", "stored")]
    [InlineData("pvp_team", "stored")]
    [InlineData("gang_boss", "stored")]
    [InlineData("no_such_module", "stored")]
    public void Each_module_name_takes_its_route_and_every_route_announces_the_grant(string module, string route)
    {
        int announced = 0,
            fightReward = 0;
        // The listeners are added before the grant arrives, because GetReward is raised while the
        // grant is being handled. FightReward has to stay silent for these names, including those
        // that are stored.
        GFunc.AddEvtListener(EventDefines.GetReward, _ => announced++);
        GFunc.AddEvtListener(EventDefines.FightReward, _ => fightReward++);
        RewardProto.Result(Grant(module));
        _w.Frames(10);
        var panel = _w.UI.GetPanel<PnlRewardResultLogic>(UIPanelID.RewardResult);
        var prompts = _w.UI.GetPanel<PnlMultiplePromptMsgLogic>(UIPanelID.MultiplePromptMsg);
        var stored = AppContext.instance.dataMgr.GetData<RewardData>().GetRewards();
        Assert.Equal(1, announced);
        Assert.Equal(0, fightReward);
        Assert.Equal(route == "panel", panel is { isShow: true });
        Assert.Equal(route == "prompts", prompts is not null);
        Assert.Equal(route == "stored", stored is not null);
        if (route == "prompts")
            Assert.Equal(1, prompts!.queuedCount);
    }

    /// <summary>The route of every module name the server sends, as the game's routing table gives it.</summary>
    static readonly Dictionary<string, string> s_routes = new(StringComparer.Ordinal)
    {
        ["mission"] = "prompts",
        ["guaji"] = "prompts", // outside the town the idle box only prompts its items
        ["adventure"] = "panel",
        ["adventurefight"] = "stored",
        ["task"] = "panel",
        ["pvp_base"] = "stored",
        ["pvp_cross"] = "stored",
        ["pvp_team"] = "stored",
        ["gang_sign"] = "prompts",
        ["gang_shop"] = "stored",
        ["gang_boss"] = "stored",
        ["gang_req"] = "stored",
        ["gang_technology"] = "stored",
        ["gang_task"] = "panel",
        ["assign"] = "panel",
        ["giftbag"] = "prompts",
        ["item_use"] = "prompts",
        ["expedition"] = "stored",
        ["expeditionfight"] = "stored",
        ["friend"] = "stored",
        ["new_month"] = "prompts",
        ["new_month_box"] = "panel",
        ["activity_legend_equip"] = "panel",
        ["activity_direct_recruit"] = "panel",
        ["activity_advanced_recruit"] = "panel",
        ["activity_miracle"] = "panel",
        ["hero_break_client"] = "panel",
        ["hero_reset"] = "panel",
        ["vipshop"] = "panel",
        ["fund"] = "prompts",
        ["battlepass"] = "panel",
        ["order_task"] = "panel",
        ["order_car"] = "prompts", // and the train's flight, in the town
        ["mission_day"] = "panel",
        ["mission_main"] = "panel",
        ["mission_event"] = "panel",
        ["activity_gift"] = "panel",
        ["activity_fishing"] = "panel",
        ["activity_shelter"] = "panel",
        ["gift_weekmonth"] = "panel",
        ["sign"] = "prompts",
        ["limited_offer"] = "panel",
        ["recharge_offer"] = "panel",
        ["preach"] = "preach",
        ["activity_sign"] = "panel",
        ["item_select"] = "panel",
        ["hero_collect"] = "panel",
        ["activity_gift_pack"] = "panel",
        ["activity_exchange"] = "panel",
        ["activity_comment"] = "panel",
        ["first_fight_fail"] = "stored",
        ["skip_guide"] = "stored",
        ["activity_score"] = "panel",
        ["activity_month"] = "panel",
        ["aiDoubleTime"] = "stored",
        ["roundfight"] = "stored",
        ["escort"] = "stored",
        ["escortfight"] = "panel", // half a second later
        ["trial"] = "prompts", // with no trial panel open
        ["trial_final"] = "prompts",
    };

    /// <summary>
    /// Feeds the theory below with the string constants of RewardEnum, read by reflection;
    /// IsLiteral keeps just the const fields. It guards the table too: a constant that is added,
    /// removed or repeated fails here until the count of 60 and the keys of s_routes agree with it.
    /// Both lists are sorted first, so the order of declaration does not matter.
    /// </summary>
    public static TheoryData<string> ModuleNames()
    {
        var names = typeof(RewardEnum)
            .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        Assert.Equal(60, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(s_routes.Keys.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        return [.. names];
    }

    [Theory]
    [MemberData(nameof(ModuleNames))]
    public void Every_module_name_the_server_sends_takes_its_own_route(string module)
    {
        RewardProto.Result(Grant(module));
        // 0.6 seconds outlasts the half-second delay of escortfight, so that route can be checked
        // in the same way as the others.
        _w.Run(0.6);
        var data = AppContext.instance.dataMgr;
        // Looks at all four destinations and not just the expected one. Comparing with a list of
        // one element then fails both when the grant missed its route and when it also turned up
        // somewhere else.
        var shown = new List<string>();
        if (_w.UI.GetPanel<PnlRewardResultLogic>(UIPanelID.RewardResult) is not null)
            shown.Add("panel");
        if (_w.UI.GetPanel<PnlMultiplePromptMsgLogic>(UIPanelID.MultiplePromptMsg) is not null)
            shown.Add("prompts");
        // GetRewards takes the grant out of the store, so it is read just once here.
        if (data.GetData<RewardData>().GetRewards() is not null)
            shown.Add("stored");
        if (data.GetData<Dustwell.Game.Preach.PreachData>().GetRewardInfo().Count > 0)
            shown.Add("preach");
        Assert.Equal([s_routes[module]], shown);
    }

    /// <summary>
    /// The store has room for one grant. The pvp_cross grant overwrites the pvp_base one,
    /// GetRewards returns that same object and empties the place, and the next call therefore gives
    /// null.
    /// </summary>
    [Fact]
    public void A_stored_grant_is_handed_out_once_and_the_later_one_wins()
    {
        var data = AppContext.instance.dataMgr.GetData<RewardData>();
        RewardProto.Result(Grant("pvp_base"));
        var second = Grant("pvp_cross");
        RewardProto.Result(second);
        Assert.Same(second, data.GetRewards());
        Assert.Null(data.GetRewards());
    }

    /// <summary>
    /// The empty grant is dropped before the event is raised, so announced is still 0. The one with
    /// goods is announced at once but its panel waits: absent at 0.4 seconds, present at 0.6. Its
    /// two rewards are the gold and the item.
    /// </summary>
    [Fact]
    public void An_escort_grant_shows_half_a_second_later_and_an_empty_one_is_dropped_unannounced()
    {
        int announced = 0;
        GFunc.AddEvtListener(EventDefines.GetReward, _ => announced++);
        RewardProto.Result(Grant("escortfight", withGoods: false));
        Assert.Equal(0, announced);
        RewardProto.Result(Grant("escortfight"));
        Assert.Equal(1, announced);
        _w.Run(0.4);
        Assert.Null(_w.UI.GetPanel<PnlRewardResultLogic>(UIPanelID.RewardResult));
        _w.Run(0.2);
        var panel = _w.UI.GetPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)!;
        _w.RunUntil(() => panel.isShow);
        Assert.Equal(2, panel.rewards.Count);
    }

    /// <summary>
    /// Clearing the session's data has to cancel the delayed display too. The run of 1.0 seconds
    /// goes well past the half second, so a timer left alive would have opened the panel by then.
    /// </summary>
    [Fact]
    public void An_escort_grant_still_waiting_when_the_session_is_released_is_never_shown()
    {
        RewardProto.Result(Grant("escortfight"));
        AppContext.instance.dataMgr.ClearAllData();
        _w.Run(1.0);
        Assert.Null(_w.UI.GetPanel<PnlRewardResultLogic>(UIPanelID.RewardResult));
    }

    /// <summary>
    /// Neither case opens a trial panel first, so the grant falls back to the gain prompts, and the
    /// event is still raised once.
    /// </summary>
    [Theory]
    [InlineData("trial")]
    [InlineData("trial_final")]
    public void A_trial_grant_without_its_panel_on_screen_shows_as_gain_prompts(string module)
    {
        int announced = 0;
        GFunc.AddEvtListener(EventDefines.GetReward, _ => announced++);
        RewardProto.Result(Grant(module));
        var prompts = _w.UI.GetPanel<PnlMultiplePromptMsgLogic>(UIPanelID.MultiplePromptMsg);
        Assert.NotNull(prompts);
        // The gold shows at once, the item waits its turn.
        Assert.Equal(1, prompts!.queuedCount);
        Assert.Equal(1, announced);
    }

    /// <summary>
    /// The gold of the grant is left out here and the item is shown directly, which leaves a queue
    /// of 0 where both goods would leave 1. The overflow list is filled by hand to show that the
    /// grant clears it on this path as well.
    /// </summary>
    [Fact]
    public void An_idle_box_grant_outside_the_town_prompts_its_items_only_and_still_empties_the_overflow()
    {
        var guaji = AppContext.instance.dataMgr.GetData<Dustwell.Game.Guaji.GuajiData>();
        guaji.OverflowRes.Add("gold");
        RewardProto.Result(Grant("guaji"));
        var prompts = _w.UI.GetPanel<PnlMultiplePromptMsgLogic>(UIPanelID.MultiplePromptMsg)!;
        Assert.Equal(0, prompts.queuedCount);
        Assert.Empty(guaji.OverflowRes);
        _w.RunUntil(() => prompts.isShow);
        var slot = prompts.mod!.Find("negoPromptMsgs")!.GetChild(0).Find("go/gainItem")!;
        Assert.Equal("Sheriff's Star", slot.Find("txtName")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The expected point is worked out step by step: project the anchor to screen pixels, add 60
    /// to Y, then divide by the canvas scale. The 60 is added before the division, so at a scale of
    /// 2 it would come to 30 canvas units.
    /// </summary>
    [Fact]
    public void A_flight_starts_60_screen_pixels_above_its_anchor_in_the_canvas_units_of_the_interface()
    {
        var camera = AppContext.instance.mainCamera!;
        var anchor = new Node(_w.World, "linkHead");
        anchor.Position = camera.Node.Position + camera.Node.Forward * 20 + new System.Numerics.Vector3(1, 2, 0);
        var screen = camera.WorldToScreenPoint(anchor.Position);
        float scale = Canvas.ScaleFactorOf(_w.UI.GetNormalUIRoot()!);
        var start = RewardProto.UIPoint(anchor)!.Value;
        Assert.Equal(screen.X / scale, start.X, 3);
        Assert.Equal((screen.Y + 60) / scale, start.Y, 3);
        // An anchor behind the camera has no place on the screen, so UIPoint returns null and a
        // caller has to be ready for that.
        anchor.Position = camera.Node.Position - camera.Node.Forward * 20;
        Assert.Null(RewardProto.UIPoint(anchor));
    }

    /// <summary>
    /// Resources are queued before items, and here both pass through the first slot in turn. The
    /// gold with its 50 is there once the panel is shown; 1.1 seconds later the same node carries
    /// the item's name.
    /// </summary>
    [Fact]
    public void Gain_prompts_name_each_resource_then_each_item()
    {
        RewardProto.Result(Grant("sign"));
        var prompts = _w.UI.GetPanel<PnlMultiplePromptMsgLogic>(UIPanelID.MultiplePromptMsg)!;
        _w.RunUntil(() => prompts.isShow);
        var slot = prompts.mod!.Find("negoPromptMsgs")!.GetChild(0).Find("go/gainItem")!;
        Assert.True(slot.ActiveSelf);
        Assert.Equal("Gold", slot.Find("txtName")!.GetComponent<Text>()!.Value);
        Assert.Equal("50", Num(slot.Find("goIcon")!));
        _w.Run(1.1);
        Assert.Equal("Sheriff's Star", slot.Find("txtName")!.GetComponent<Text>()!.Value);
    }
}

/// <summary>The VIP level-up popup, drawn from its shipped template.</summary>
[Collection("UI")]
public sealed class VipUpdatePanelTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();

    /// <summary>
    /// Loads the texts but no item tables, since this popup shows levels and not items. The
    /// services and folders again have to be set before Init.
    /// </summary>
    public VipUpdatePanelTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        AppContext.instance.AddManager<SceneMgr>();
    }

    public void Dispose()
    {
        _w.UI.ReleaseAllPanels();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// Label 1 holds the level before the push and label 2 the level after it.
    /// </summary>
    static string Lv(Dustwell.Game.Shop.PnlVipUpdateLogic panel, int n) =>
        panel.mod!.Find("negoupdateinfo/textLv" + n)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The first push opens the panel, and its levels wait for the load. The second finds the panel
    /// open and has to rewrite the labels at once, as no frame runs before they are read. It must
    /// also reuse the panel, which Assert.Same checks.
    /// </summary>
    [Fact]
    public void A_level_push_shows_both_levels_once_loaded_and_a_later_push_rewrites_them()
    {
        ClientServices.current.sessionScreens.ShowVipLevelUp(2, 4);
        var panel = _w.UI.GetPanel<Dustwell.Game.Shop.PnlVipUpdateLogic>(UIPanelID.VipLvUpdate)!;
        _w.RunUntil(() => panel.isShow);
        Assert.Equal(("2", "4"), (Lv(panel, 1), Lv(panel, 2)));
        ClientServices.current.sessionScreens.ShowVipLevelUp(4, 5);
        Assert.Same(panel, _w.UI.GetPanel<Dustwell.Game.Shop.PnlVipUpdateLogic>(UIPanelID.VipLvUpdate));
        Assert.Equal(("4", "5"), (Lv(panel, 1), Lv(panel, 2)));
        // The dark background, beside the card.
        _w.TapAt(new System.Numerics.Vector2(40, 40));
        _w.RunUntil(() => !panel.isShow);
    }

    [Fact]
    public void Its_button_opens_the_vip_page_of_the_recharge_panel_and_closes_the_popup()
    {
        var panel = _w.UI.ShowPanel<Dustwell.Game.Shop.PnlVipUpdateLogic>(UIPanelID.VipLvUpdate)!;
        panel.SetInfo(0, 1);
        _w.RunUntil(() => panel.isShow);
        // The recharge panel asks the server for its VIP boxes as it opens: no socket here, so nothing goes.
        AppContext.instance.AddManager<NetManager>();
        _w.Tap(panel.mod!.Find("btnChangeIcon")!);
        _w.RunUntil(() => !panel.isShow);
        var recharge = _w.UI.GetPanel<Dustwell.Game.Shop.PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond);
        // The null-conditional read lets a recharge panel that never opened fail this comparison
        // instead of throwing.
        Assert.Equal(Dustwell.Game.Shop.PnlVipUpdateLogic.kVipPage, recharge?.type);
    }
}
