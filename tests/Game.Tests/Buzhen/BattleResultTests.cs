/*
 * Tests the panels that follow a battle: the plain result, the stage result and the step between
 * games of a series. Some tests call the panels' static rules directly; others show a panel in a
 * UIWorld, feed it with SetData, run two frames and then read its nodes or invoke a button's click
 * handler. The constructor loads small tables whose numbers the expected values rest on, so the
 * two must change together. Battle, reward and scene state is reached through AppContext.instance,
 * and a test sets what it needs there before showing the panel. The shared "UI" collection keeps
 * these tests from running in parallel with others in it.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Reward;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.UI.TestTemplates;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Buzhen;

/// <summary>What the result panels show after a battle, and when their OK may lead on.</summary>
[Collection("UI")]
public sealed class BattleResultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own world,
    /// built before the constructor body runs and disposed afterwards.
    /// </summary>
    readonly UIWorld _w = new();

    public BattleResultTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
        // Each table is a line of column names, a line of types, then the rows, all split by tabs.
        // The rows are chosen for contrast: map 10102 ends at round 1005 while rounds 1006 and
        // 1007 belong to no map, and round 1004 unlocks nothing itself but is named by an upgrade
        // row.
        _w.LoadTables(
            (
                "InfoGuideOther",
                ["id\tfailGuideCnt\tfightFailGuide\tfightFailGuideWeak", "int\tint\tstr\tstr", "1\t5\t\t"]
            ),
            ("MapInfo", ["id\trounds", "int\tint_list", "10101\t1001,1002", "10102\t1003,1004,1005"]),
            (
                "Round",
                [
                    "id\tunlockBuilds\tai\tscene",
                    "int\tint_list\tstr\tint",
                    "1001\t\tg1\t110",
                    "1002\t102,2,103,1\tg2\t110",
                    "1003\t\tg3\t110",
                    "1004\t\tg4\t110",
                    "1005\t104,1\tg5\t110",
                    "1006\t105,1\tg6\t110",
                    "1007\t106,1\tg7\t110",
                ]
            ),
            (
                "BuildingUpgrade",
                [
                    "id\ttype\tlv\tmapRound\timg",
                    "int\tint\tint\tint\tstr_list",
                    "10203\t102\t3\t1004\tb10203",
                    "10201\t102\t1\t0\tb10201",
                ]
            ),
            ("FightFailureJumpInfo", ["id\tjumpParam", "int\tdict", "1\t{'3':'103'}", "2\t{'9':'Hero'}"]),
            (
                "BuildingInfo",
                [
                    "id\tnameKey\tbornUnlock\tborn_built",
                    "int\tstr\tint\tint_list",
                    "101\tn101\t1\t1,2,3",
                    "102\tn102\t3\t1,2,3,4,5,6",
                    "103\tn103\t2\t",
                    "501\tn501\t9\t",
                ]
            )
        );
        _w.Loader.Register(PnlBattleResultLogic.kTemplate, ResultTemplate);
        AppContext.instance.AddManager<Game.Net.NetManager>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up on each use, so a test works on the same data object that the panel gets from the
    /// current context.
    /// </summary>
    static FightData Fight => AppContext.instance.dataMgr.GetData<FightData>();

    /// <summary>
    /// Builds by hand the nodes that the result panel and these tests find by path, such as
    /// "textScore/imageDown" or "negoJump/btnHeroUp". Renaming or moving a node here breaks those
    /// lookups.
    /// </summary>
    internal static Node ResultTemplate()
    {
        var root = Stretch(Ui("PnlBattleResult"));
        foreach (var name in new[] { "imgWin", "imgLose", "negoEffect", "btnOk", "btnData" })
            Ui(name, root);
        var score = Txt(Ui("textScore", root)).Node;
        foreach (var name in new[] { "imageTorch", "imageUp", "imageDown" })
            Ui(name, score);
        var damage = Ui("negoDamage", root);
        Txt(Ui("textDamage", damage));
        Ui("negoNew", damage);
        var reward = Ui("negoReward", root);
        // The slots are numbered from 1, and their ten are the limit that the reward test
        // overfills.
        for (int i = 1; i <= 10; i++)
            Ui("front", Ui("negoItem" + i, reward));
        var jump = Ui("negoJump", root);
        foreach (
            var (button, label) in new[]
            {
                ("btnEquipUp", "textEquipUp"),
                ("btnHeroUp", "textHeroUp"),
                ("btnHeroCall", "textHeroCall"),
            }
        )
            Txt(Ui(label, Ui(button, jump)));
        var back = Ui("negoBackBtnList", root);
        Ui("btnBack", back);
        Ui("btnContinue", back);
        return root;
    }

    /// <summary>
    /// After the module and the outcome, the columns follow the order of Look's arguments: score
    /// kind, damage, suggestions, data button, back list. The two kFriend rows differ only in the
    /// outcome, which shows that suggestions come with a loss; the lost kExpeditionFight row shows
    /// that a loss alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(FightData.kPvpBase, true, "score", false, false, true, false)]
    [InlineData(FightData.kPvpCross, false, "score", false, false, false, false)]
    [InlineData(FightData.kRoundFight, false, null, false, true, true, true)]
    [InlineData(FightData.kFriend, false, null, false, true, true, false)]
    [InlineData(FightData.kFriend, true, null, false, false, true, false)]
    [InlineData(FightData.kAdventureFight, false, "torch", false, true, true, true)]
    [InlineData(FightData.kGangBoss, true, null, true, false, true, false)]
    [InlineData(FightData.kExpeditionFight, false, null, false, false, true, false)]
    [InlineData(FightData.kGm, true, null, false, false, true, false)]
    public void Each_module_shows_its_own_lines_and_buttons(
        string module,
        bool win,
        string? score,
        bool damage,
        bool suggestions,
        bool data,
        bool backList
    ) =>
        Assert.Equal(
            new PnlBattleResultLogic.Look(score, damage, suggestions, data, backList),
            PnlBattleResultLogic.ModuleLook(module, win)
        );

    [Fact]
    public void The_score_line_shows_its_change_with_a_sign_and_torches_that_did_not_change_show_nothing()
    {
        // Only the end is compared, since the score line starts with a label. An unchanged score
        // still gets "(+0)", whereas an unchanged torch count gives null and so no line.
        Assert.EndsWith(":1520(+25)", PnlBattleResultLogic.ScoreText("score", 1520, 25));
        Assert.EndsWith(":1520(+0)", PnlBattleResultLogic.ScoreText("score", 1520, 0));
        Assert.EndsWith(":1388(-12)", PnlBattleResultLogic.ScoreText("score", 1388, -12));
        Assert.Equal("12(-3)", PnlBattleResultLogic.ScoreText("torch", 12, -3));
        Assert.Null(PnlBattleResultLogic.ScoreText("torch", 12, 0));
    }

    /// <summary>
    /// The limit in the row is 2. Empty or unreadable text counts as no failures, giving the first
    /// guide and a new count of 1; "1" gives the weak guide and 2; "2" has reached the limit and
    /// gives null. The 0 in the last case is never compared.
    /// </summary>
    [Theory]
    [InlineData("", "first", 1)]
    [InlineData("not a number", "first", 1)]
    [InlineData("1", "weak", 2)]
    [InlineData("2", null, 0)]
    public void Lost_fights_start_the_first_guide_then_the_weak_one_until_the_limit(
        string stored,
        string? guide,
        int count
    )
    {
        var row = new OrderedDictionary<string, object?>
        {
            ["failGuideCnt"] = 2,
            ["fightFailGuide"] = "first",
            ["fightFailGuideWeak"] = "weak",
        };
        var next = PnlBattleResultLogic.NextFailGuide(stored, row);
        Assert.Equal(guide is null ? null : (guide, count), next);
    }

    /// <summary>
    /// Puts a resource with count 0 in front, so that every reward made here also tests the
    /// skipping. Items are counted from 0, so the first item has count 0 as well.
    /// </summary>
    static reward.result Reward(string module, int resources, int items)
    {
        var result = new reward.result { mod_name = module };
        result.res.Add(new reward.result.res_pair { res = "diamond", cnt = 0 });
        for (int i = 0; i < resources; i++)
            result.res.Add(new reward.result.res_pair { res = "gold", cnt = 100 + i });
        for (int i = 0; i < items; i++)
            result.items.Add(new reward.result.item_pair { itype = "EX1033", cnt = i });
        return result;
    }

    /// <summary>
    /// Counts the direct children of negoReward by their own active flag, whatever the state of
    /// their parents.
    /// </summary>
    static int ShownSlots(UIBase panel)
    {
        var slots = panel.mod!.Find("negoReward")!;
        int shown = 0;
        for (int i = 0; i < slots.ChildCount; i++)
            if (slots.GetChild(i).ActiveSelf)
                shown++;
        return shown;
    }

    [Fact]
    public void The_rewards_skip_empty_resources_fill_what_fits_and_a_reward_of_another_module_is_dropped()
    {
        var rewards = AppContext.instance.dataMgr.GetData<RewardData>();
        // The empty diamond entry is dropped but the item with count 0 stays: only resources are
        // filtered by their count.
        Assert.Equal(
            [("gold", 100), ("EX1033", 0)],
            PnlBattleResultLogic.RewardEntries(Reward(FightData.kRoundFight, 1, 1))
        );
        // The module name has to match the reward's mod_name for the panel to take it. Four
        // resources and eight items make twelve entries for ten slots, so the last two find no
        // place.
        Fight._modName = FightData.kPvpBase;
        rewards.SaveResult(Reward(FightData.kPvpBase, 4, 8));
        var panel = _w.UI.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)!;
        panel.SetData(true);
        _w.Frames(2);
        Assert.Equal(10, ShownSlots(panel));
        // Showing the reward also uses it up, so a later panel cannot show it again.
        Assert.Null(rewards.GetRewards());
        panel.Close();
        _w.Frames(2);
        Assert.Equal(0, ShownSlots(panel));

        // The battle's module is still kPvpBase here, so the "shop" reward matches nothing. It is
        // not shown, yet it is removed from the store all the same.
        rewards.SaveResult(Reward("shop", 2, 0));
        _w.UI.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)!.SetData(true);
        _w.Frames(2);
        Assert.Equal(0, ShownSlots(panel));
        Assert.Null(rewards.GetRewards());
    }

    /// <summary>
    /// The count belongs to one showing of the panel: two SetData calls while it is open give "1",
    /// and closing and showing it again gives "2". The limit of 5 in the InfoGuideOther table
    /// leaves room for both.
    /// </summary>
    [Fact]
    public void A_lost_fight_counts_one_failure_however_often_its_panel_is_refreshed()
    {
        var red = AppContext.instance.dataMgr.GetData<Dustwell.Game.Hud.RedData>();
        Fight._modName = FightData.kAdventureFight;
        var panel = _w.UI.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)!;
        panel.SetData(false);
        _w.Frames(2);
        // The adventure's reply refreshes the panel a second time.
        panel.SetData(false);
        panel.SetScore(12, -3, PnlBattleResultLogic.kTorch);
        Assert.Equal("1", red.GetDataByRedName(PnlBattleResultLogic.kFirstFightFail));
        // A lost adventure leads on through the back list, which takes the place of the OK button.
        Assert.True(panel.mod!.Find("negoBackBtnList")!.ActiveSelf);
        Assert.False(panel.mod!.Find("btnOk")!.ActiveSelf);
        Assert.Equal("12(-3)", panel.mod!.Find("textScore")!.GetComponent<Text>()!.Value);
        Assert.True(panel.mod!.Find("textScore/imageDown")!.ActiveSelf);

        panel.Close();
        _w.Frames(2);
        _w.UI.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)!.SetData(false);
        _w.Frames(2);
        Assert.Equal("2", red.GetDataByRedName(PnlBattleResultLogic.kFirstFightFail));
    }

    [Fact]
    public void Back_ends_the_battle_before_it_heads_for_the_town()
    {
        var scenes = AppContext.instance.AddManager<Dustwell.Game.Scene.SceneMgr>()!;
        // Entering the town builds a PlainScene through this factory, so the test needs no real
        // town scene.
        scenes.SetSceneClass(
            Dustwell.Game.Scene.SceneType.Main,
            (type, level) => new Dustwell.Game.Tests.Scene.Support.PlainScene(type, level)
        );
        // The battle stands in the town's own level here, so that going back takes it over at once.
        var battle = new Dustwell.Game.Tests.Scene.Support.PlainScene(
            Dustwell.Game.Scene.SceneType.LandStandFight,
            scenes.GetSceneName(Dustwell.Game.Scene.SceneType.Main)!
        );
        scenes.curScene = battle;
        Fight._modName = FightData.kRoundFight;
        // Sets the private field by name, as no battle is really started. Renaming _inFight still
        // compiles, but GetField then returns null and the test fails here.
        typeof(FightData)
            .GetField("_inFight", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(Fight, true);
        var panel = _w.UI.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)!;
        panel.SetData(false);
        _w.Frames(2);
        // Calls the handler directly, so neither pointer input nor hit testing takes part; a
        // missing node or handler fails the test at once.
        panel.mod!.Find("negoBackBtnList/btnBack")!.GetComponent<UIEventHandler>()!.onClick!();
        // A later skipped battle reads its statistics only once this one is over.
        Assert.False(Fight.inFight);
        Assert.Equal(Dustwell.Game.Scene.SceneType.Main, scenes.GetCurScene()?.sceneType);
        Assert.Equal(Dustwell.Game.Scene.SceneType.LandStandFight, scenes.GetLastScene());
    }

    [Fact]
    public void A_suggestion_whose_jump_is_refused_leaves_the_panel_and_the_battle_as_they_were()
    {
        AppContext.instance.AddManager<Dustwell.Game.Scene.SceneMgr>();
        Fight._modName = FightData.kRoundFight;
        var inFight = typeof(FightData).GetField(
            "_inFight",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance
        )!;
        // The battle must count as running first, or the check after the refused jump would have
        // nothing to tell apart.
        inFight.SetValue(Fight, true);
        var panel = _w.UI.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)!;
        panel.SetData(false);
        _w.Frames(2);
        // The buttons follow the rows of FightFailureJumpInfo: btnEquipUp uses row 1, with the
        // parameter '103', and btnHeroUp uses row 2, with 'Hero'. Building 103 has no placed
        // buildings in BuildingInfo, which is why the first jump is refused.
        void Tap(string path) => panel.mod!.Find(path)!.GetComponent<UIEventHandler>()!.onClick!();

        // Row 1 leads to a building the player lacks: refused, so the statistics still read this battle.
        Tap("negoJump/btnEquipUp");
        Assert.True(Fight.inFight);
        Assert.True(panel.isShow);

        // Row 2 is taken: the battle is over.
        Tap("negoJump/btnHeroUp");
        Assert.False(Fight.inFight);
        Game.Jump.JumpMgr.instance.Jump(null);
    }

    [Fact]
    public void OK_after_a_guild_boss_goes_to_the_town_not_back_into_a_battle()
    {
        var scenes = AppContext.instance.AddManager<Dustwell.Game.Scene.SceneMgr>()!;
        scenes.SetSceneClass(
            Dustwell.Game.Scene.SceneType.Main,
            (type, level) => new Dustwell.Game.Tests.Scene.Support.PlainScene(type, level)
        );
        // The current scene is a real FightScene that carries the town's level name, so the scene
        // type is what tells battle and town apart in the check below.
        var battle = new FightScene(
            0,
            Dustwell.Game.Scene.SceneType.LandStandFight,
            scenes.GetSceneName(Dustwell.Game.Scene.SceneType.Main)!
        );
        scenes.curScene = battle;
        Fight._modName = FightData.kGangBoss;
        var panel = _w.UI.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)!;
        panel.SetData(true);
        _w.Frames(2);
        // A guild boss result has no back list, so OK is the way out of it.
        panel.mod!.Find("btnOk")!.GetComponent<UIEventHandler>()!.onClick!();
        Assert.Equal(Dustwell.Game.Scene.SceneType.Main, scenes.GetCurScene()?.sceneType);
        Assert.False(Fight.inFight);
    }

    [Fact]
    public void A_won_round_waits_for_its_pass_before_OK_leads_on()
    {
        // Waiting depends on the open round, the last passed round and the outcome. With round
        // 1004 open and won, pass 1003 means that its pass is still to come, and pass 1004 ends
        // the wait.
        var map = AppContext.instance.dataMgr.GetData<BigMapData>();
        map.SaveMapInfo(new big_map.map_info { pass_id = 1003 });
        map.SetOpenbuzhenId(10102);
        map.OpenBuzhenRoundId = 1004;
        Fight._isLeftWin = true;
        Assert.True(PnlBattleResultLogic.IsWaitingForPass());
        map.SaveMapInfo(new big_map.map_info { pass_id = 1004 });
        Assert.False(PnlBattleResultLogic.IsWaitingForPass());
        // A lost round never waits: its pass will not come.
        map.SaveMapInfo(new big_map.map_info { pass_id = 1003 });
        Fight._isLeftWin = false;
        Assert.False(PnlBattleResultLogic.IsWaitingForPass());
    }

    [Fact]
    public void The_stage_result_previews_the_next_two_rounds_that_unlock_and_lists_surplus_start_buildings()
    {
        // 1003 unlocks nothing; 1004 reaches a level through the upgrade table; 1005 a new building.
        Assert.Equal([1004, 1005], PnlNodeBattleResultLogic.NextUnlockRounds(1003));
        Assert.Equal([1006, 1007], PnlNodeBattleResultLogic.NextUnlockRounds(1005));
        Assert.Empty(PnlNodeBattleResultLogic.NextUnlockRounds(1007));
        Assert.Empty(PnlNodeBattleResultLogic.NextUnlockRounds(999));
        // 102 may have three and has two placed; 103 two and none; roads never.
        Assert.Equal([102, 103, 103], PnlNodeBattleResultLogic.StartBuildingTypes());
        // The count is added to the name only when it is above one.
        Assert.EndsWith(" X 2", PnlNodeBattleResultLogic.UnlockName(102, 2));
        Assert.DoesNotContain(" X ", PnlNodeBattleResultLogic.UnlockName(103, 1));
        Assert.Equal("Lv.3", PnlNodeBattleResultLogic.LevelText(3));
        // Round 1002 holds "102,2,103,1", read as pairs of type and count. Each key is the type
        // followed by 01, so 102 becomes 10201 with 2 and 103 becomes 10301 with 1; the latter has
        // no row in BuildingUpgrade here.
        Assert.Equal(
            [new KeyValuePair<int, int>(10201, 2), new KeyValuePair<int, int>(10301, 1)],
            AppContext.instance.dataMgr.GetData<Dustwell.Game.Town.Buildings.BuildingData>().GetUnlockDic(1002)
        );
    }

    /// <summary>
    /// Games count from 1, so the index of the next recording equals the number of the current
    /// game. After game 2 of "a", "b", "c" that is index 2, "c"; after game 3 it lies past the end.
    /// An entry of "0" stands for no recording and ends the series too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, 1, true)]
    [InlineData(new[] { "a", "b", "c" }, 2, true)]
    [InlineData(new[] { "a", "b", "c" }, 3, false)]
    [InlineData(new[] { "a", "b", "0" }, 2, false)]
    [InlineData(new string[0], 1, false)]
    public void A_series_goes_on_while_the_next_recording_is_there(string[] fids, int game, bool next) =>
        Assert.Equal(next, PnlBattleStepLogic.HasNext(fids, game));

    [Fact]
    public void Game_one_starts_the_count_again_and_a_drawn_series_counts_as_won()
    {
        // The old tally of 2 to 1 is passed in on purpose: game 1 drops it and counts its win from
        // zero, giving 1 to 0. Game 2 keeps the tally it is given, so the loss makes it 1 to 1.
        var (l, r) = PnlBattleStepLogic.Count(1, true, 2, 1);
        Assert.Equal((1, 0), (l, r));
        (l, r) = PnlBattleStepLogic.Count(2, false, l, r);
        Assert.Equal((1, 1), (l, r));
        Assert.True(l >= r);
    }
}
