/*
 * Tests the formation shown before a battle, and the panel that belongs to it, in a fighter world
 * with small tables for enemy groups, fighters, rounds and maps. Formation tests go through Start
 * or InitBuzhen, let simulated time run until the models are in, and end with OnLeave. The saved
 * team arrives in two steps: SetBuzhenHeroIds puts it in FightData, then the AttackTeam event
 * tells the listeners to read it. The remaining tests show the main panel on its own or call its
 * static filter. Heroes, fight type and saved team live in the global AppContext, so the class
 * joins the "UI" collection.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Hero;
using Dustwell.Game.Tests.Combatants;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Buzhen;

/// <summary>
/// The formation in a battle scene: the slots the picks take, the count of model loads against the saved team that
/// arrives from the server, and the readiness that reveals the panel's lower part.
/// </summary>
[Collection("UI")]
public sealed class BuzhenMgrTests : IDisposable
{
    /// <summary>
    /// Each table starts with a row of column names and a row of types. Group g1 has fighters f1
    /// and f2 with f2 as boss, g2 has f1 alone, and gx pairs f1 with fx, whose heroId 1999 has no
    /// hero row. Map 10102 has three rounds, whose ai column names the enemy group.
    /// </summary>
    readonly FighterWorld _w = new(
        (
            "RoundFightGroup",
            ["id\tdefenceHeros\tboss", "str\tstr_list\tstr", "g1\tf1,f2\tf2", "g2\tf1\t", "gx\tf1,fx\t"]
        ),
        (
            "RoundFight",
            [
                "id\theroId\tattr_equip_type\tgrade\tpower",
                "str\tint\tint\tint\tint",
                "f1\t1301\t1\t5\t100",
                "f2\t1401\t1\t7\t150",
                "fx\t1999\t1\t7\t150",
            ]
        ),
        ("MapInfo", ["id\trounds", "int\tint_list", "10102\t1003,1004,1005"]),
        (
            "Round",
            ["id\tboss\tnameKey\tai", "int\tint\tstr\tstr", "1003\t0\tr3\tg2", "1004\t0\tr4\tg1", "1005\t1\tr5\tg1"]
        )
    );

    /// <summary>
    /// Field initialisers run from top to bottom, so _w has been built by the time these two read
    /// the context. Moving them above _w would read the context before this test's world exists.
    /// </summary>
    readonly HeroData _heroes = AppContext.instance.dataMgr.GetData<HeroData>();
    readonly FightData _fight = AppContext.instance.dataMgr.GetData<FightData>();

    public BuzhenMgrTests()
    {
        // The panels come as shipped; the roster's cells are not needed here and never arrive.
        ClientServices.current.widgets = new NoCells();
        // Heroes 1 to 7 exist, with odd ids on 1101 and even ids on 1102. Ids such as 42 and 99
        // are left free for tests that need a hero the player does not have.
        for (int id = 1; id <= 7; id++)
            _heroes.dicBaseInfo[id] = new hero.baseInfo
            {
                id = id,
                conf_id = id % 2 == 0 ? 1102 : 1101,
                grade = 10 + id,
            };
        // The default for the class; the guild boss and late-answer tests set another type before
        // they show the panel.
        _fight.fighteType = FightType.BuzhenFight;
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    sealed class NoCells : IWidgetLoader
    {
        /// <summary>
        /// The callback is dropped, so a requested cell stays pending for good, and the panel has
        /// to work without it.
        /// </summary>
        public void SpawnObjectAsync(string path, Func<Node, bool> callback, bool usePool) { }

        /// <summary>
        /// Unlike a spawn, an asset request is answered at once, with null, so a caller waiting for
        /// the answer is not left hanging.
        /// </summary>
        public void LoadAssetAsync<T>(string path, Action<T?> callback)
            where T : class => callback(null);

        public Engine.Graphics.Shader? FindShader(string name) => null;
    }

    /// <summary>
    /// Without heroIds the formation starts with no attackers and has to wait for the saved team.
    /// With them the attackers are known from the start and no AttackTeam event is needed.
    /// </summary>
    BuzhenMgr Start(string enemyTeam, params int[] heroIds)
    {
        var formation = new BuzhenMgr();
        formation.InitBuzhen(enemyTeam, [.. heroIds], false);
        return formation;
    }

    /// <summary>
    /// A panel that does not exist yet fails the pattern and gives false, so this can be polled by
    /// RunUntil from the beginning.
    /// </summary>
    static bool LowerPartShown() =>
        UIManager.instance.GetPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain) is { showDown: true };

    /// <summary>
    /// Slots keep their heroes when others leave. Dropping 2 and 4 from [1, 2, 3, 4, 5] leaves gaps
    /// at slots 1 and 3, counted from 0; GetSortIds skips the gaps, and hero 7 takes slot 1, which
    /// puts it between 1 and 3.
    /// </summary>
    [Fact]
    public void Picks_take_the_first_free_slot_a_sixth_is_refused_and_the_fight_gets_the_heroes_in_slot_order()
    {
        var formation = Start("g2", 1, 2);
        formation.AddAttacker(3);
        formation.AddAttacker(4);
        formation.AddAttacker(5);
        formation.AddAttacker(6);
        Assert.Equal([1, 2, 3, 4, 5], formation.GetSortIds());
        Assert.Equal(5, formation.leftFighters.Count);

        formation.RemoveAttacker(2);
        formation.RemoveAttacker(4);
        // Removing a hero who is not in the formation changes nothing.
        formation.RemoveAttacker(99);
        Assert.Equal([1, 3, 5], formation.GetSortIds());
        formation.AddAttacker(7);
        Assert.Equal([1, 7, 3, 5], formation.GetSortIds());
        Assert.Equal(7, formation.GetSlot(true, 1)!.serverId);
        formation.OnLeave();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hero_picked_on_the_panel_holds_the_fight_button_until_it_has_run_in_with_or_without_sound(bool horses)
    {
        // The scene and the formation are both told about horses, and the two have to agree.
        _w.Scene.isHorseScene = horses;
        var formation = new BuzhenMgr();
        formation.InitBuzhen("g2", [], horses);
        var panel = UIManager.instance.GetPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain)!;
        // An empty saved team settles the question of attackers, so the formation can become ready
        // before the pick that is under test.
        _fight.SetBuzhenHeroIds([]);
        GFunc.FireEvent(EventDefines.AttackTeam);
        _w.RunUntil(() => formation.isLoadReady);
        formation.AddAttacker(3);
        // The button is held in the same call that adds the hero, before any frame runs, so there
        // is no moment in which the fight could start without it.
        Assert.False(panel._canFight);
        _w.RunUntil(() => panel._canFight);
        formation.OnLeave();
    }

    [Fact]
    public void A_formation_left_while_a_hero_ran_in_leaves_no_held_fight_button_for_the_next_one()
    {
        var first = Start("g2");
        _w.Run(0.2);
        var panel = UIManager.instance.GetPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain)!;
        // Set by hand to stand for a hero still running in when the formation is left. The next
        // formation gets the same panel object, so a hold that nobody lifts would block its fight
        // button.
        panel._canFight = false;
        first.OnLeave();
        var next = Start("g2");
        Assert.Same(panel, UIManager.instance.GetPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain));
        Assert.True(panel._canFight);
        next.OnLeave();
    }

    [Fact]
    public void With_the_enemies_loaded_the_formation_waits_for_the_saved_team_and_its_loads()
    {
        var formation = Start("g1");
        _w.Run(0.5);
        // Both enemies of g1 are in, yet the formation is not ready: as long as the attackers are
        // unknown, a full count of loaded enemies must not be taken for the end.
        Assert.Equal(2, formation.curLoadedNum);
        Assert.False(formation.isLoadReady);

        // The saved team names a hero dismissed since: it is left out.
        _fight.SetBuzhenHeroIds([3, 42, 1]);
        GFunc.FireEvent(EventDefines.AttackTeam);
        Assert.Equal([3, 1], formation.GetSortIds());
        // The event adds heroes 3 and 1 to the count at once, and their models have yet to load.
        // The total is then two enemies and two attackers, 4.
        Assert.False(formation.isLoadReady);
        _w.RunUntil(() => formation.isLoadReady);
        Assert.Equal(4, formation.fighterCount);
        _w.RunUntil(LowerPartShown);

        // A later answer changes nothing: the attackers are known.
        _fight.SetBuzhenHeroIds([5]);
        // Only the first answer fills the formation. Taking a second one would put hero 5 in place
        // of heroes already standing there.
        GFunc.FireEvent(EventDefines.AttackTeam);
        Assert.Equal([3, 1], formation.GetSortIds());
        formation.OnLeave();
    }

    [Fact]
    public void An_empty_saved_team_makes_a_loaded_formation_ready_at_once_and_the_boss_is_marked()
    {
        var formation = Start("g1");
        _w.Run(0.5);
        _fight.SetBuzhenHeroIds([]);
        GFunc.FireEvent(EventDefines.AttackTeam);
        // No attacker means nothing more to load, so readiness has to come from the event itself;
        // no later load would bring it about.
        Assert.True(formation.isLoadReady);
        Assert.Equal(1f, formation.GetSlot(false, 0)!.rootObject.LocalScale.X);
        // Enemy slot 1 holds f2, the boss of g1, drawn at 1.5 times the size of an ordinary
        // fighter such as f1 in slot 0.
        Assert.Equal(1.5f, formation.GetSlot(false, 1)!.rootObject.LocalScale.X, 3);
        Assert.True(UIManager.instance.GetPanel<PnlBossLogic>(UIPanelID.Boss) is not null);
        formation.OnLeave();
        Assert.True(formation.isLeave);
        Assert.Empty(formation.leftFighters);
        Assert.Empty(formation.rightFighters);
    }

    [Fact]
    public void A_model_that_cannot_load_and_a_hero_dropped_while_loading_do_not_hold_the_formation()
    {
        // Enemy fx has no hero row, so no model: its load fails. The attackers' model never arrives.
        _w.W.Loader.Stalled.Add(Dustwell.Game.Scene.Character.TemplatePath(FighterWorld.kHero));
        var formation = Start("gx", 2);
        _w.Run(1.5);
        // By now only hero 2 may be holding the formation: the failed load of fx has to count as
        // finished, or dropping the hero would not be enough to make it ready.
        Assert.False(formation.isLoadReady, "hero 2 is still loading");
        // Dropping the hero must also take its pending load out of the count, since that model
        // never arrives.
        formation.RemoveAttacker(2);
        _w.RunUntil(() => formation.isLoadReady);
        // The failed model does not block the formation, but it must leave an error behind.
        Assert.NotEmpty(_w.W.TakeErrors());
        _w.W.Loader.Stalled.Clear();
        formation.OnLeave();
    }

    /// <summary>
    /// Needs the main panel shown and loaded. It searches for the panel's clone by name at any
    /// depth and takes the path from there; a missing node fails in the test that asked for it.
    /// </summary>
    static Node Panel(string path) =>
        UIManager
            .instance.GetPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain)!
            .rootObject.FindDeep("PnlBuzhenMain(Clone)")!
            .Find(path)!;

    [Fact]
    public void The_rounds_of_the_node_show_passed_current_and_locked_and_the_current_round_names_the_enemy_team()
    {
        // Passing 1003 makes 1004 the current round and leaves 1005, a boss round, locked. The
        // progress is saved before the panel is shown because the panel draws its markers from it.
        AppContext.instance.dataMgr.GetData<BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = 1003 });
        var panel = UIManager.instance.ShowPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain)!;
        panel.SetData(10102, FightData.kRoundFight);
        _w.RunUntil(() => panel.isShow);
        const string kMarkers = "StageProgress/negoProgress/negoStage";
        Assert.True(Panel(kMarkers + "1/normal/pass").ActiveSelf);
        Assert.True(Panel(kMarkers + "2/normal/now").ActiveSelf);
        Assert.False(Panel(kMarkers + "2/normal/pass").ActiveSelf);
        Assert.True(Panel(kMarkers + "3/boss").ActiveSelf);
        Assert.True(Panel(kMarkers + "3/boss/locked").ActiveSelf);
        Assert.False(Panel(kMarkers + "3/normal").ActiveSelf);
        Assert.False(Panel(kMarkers + "4").ActiveSelf);
        Assert.True(Panel("StageProgress/negoBar/bar1/normal").ActiveSelf);
        Assert.True(Panel("StageProgress/negoBar/bar2/locked").ActiveSelf);
        // Three rounds use three markers and two bars, so marker 4 and bar 3 are hidden.
        Assert.False(Panel("StageProgress/negoBar/bar3").ActiveSelf);
        Assert.Equal("g1", panel.fightGroup);
        // Round 1004 names group g1, whose fighters f1 and f2 have power 100 and 150.
        Assert.Equal("250", Panel("powerBg2/textPowerEnemy").GetComponent<Engine.UI.Text>()!.Value);
        UIManager.instance.ClosePanel(UIPanelID.BuZhenMain);
    }

    [Fact]
    public void The_guild_boss_formation_shows_its_lower_part_and_the_skip_toggle_as_the_player_left_it()
    {
        _fight.fighteType = FightType.GangBoss;
        // Set before the panel is shown, so the toggle has to take its state from the data and not
        // from its own default.
        AppContext.instance.dataMgr.GetData<BuzhenData>().isSkipFight = true;
        var panel = UIManager.instance.ShowPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain)!;
        panel.SetShowMode(false);
        _w.RunUntil(() => panel.isShow);
        Assert.True(Panel("negoDown").ActiveSelf);
        Assert.False(Panel("StageProgress/negoProgress").ActiveSelf);
        Assert.True(Panel("negoDown/togSkipFight").GetComponent<Engine.UI.Toggle>()!.IsOn);
        UIManager.instance.ClosePanel(UIPanelID.BuZhenMain);
    }

    [Fact]
    public void A_saved_team_that_arrives_after_the_player_picked_keeps_the_picks()
    {
        _fight.fighteType = FightType.GangBoss;
        _fight.SetBuzhenHeroIds([]);
        var panel = UIManager.instance.ShowPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain)!;
        panel.SetShowMode(false);
        _w.RunUntil(() => panel.isShow);
        Assert.Equal(true, panel.TogglePick(3));
        Assert.Equal(true, panel.TogglePick(5));
        // TogglePick returns true when the hero is added and false when it is dropped, so picking
        // 3, 5 and 3 again leaves [5].
        Assert.Equal(false, panel.TogglePick(3));

        // The answer to the request the panel sent as it opened comes now, with the empty team saved before.
        GFunc.FireEvent(EventDefines.AttackTeam);
        Assert.Equal([5], panel.pickedIds);
        UIManager.instance.ClosePanel(UIPanelID.BuZhenMain);

        // Untouched, the panel takes the saved team.
        _fight.SetBuzhenHeroIds([2, 4]);
        panel = UIManager.instance.ShowPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain)!;
        _w.RunUntil(() => panel.isShow);
        // The team changes after the reopened panel is shown, so the result can only be [1] if the
        // event made the panel read it again. Closing has also ended the protection that the
        // earlier picks gave.
        _fight.SetBuzhenHeroIds([1]);
        GFunc.FireEvent(EventDefines.AttackTeam);
        Assert.Equal([1], panel.pickedIds);
        UIManager.instance.ClosePanel(UIPanelID.BuZhenMain);
    }

    [Fact]
    public void The_roster_lists_picked_heroes_first_then_by_level_stars_and_power_within_both_filters()
    {
        static Dustwell.Game.Hero.Display.HeroItemData Row(int id, int pos, int camp, int grade, int star, int power) =>
            new()
            {
                id = id,
                heroPos = pos,
                camp = camp,
                grade = grade,
                star = star,
                power = power,
            };
        Dustwell.Game.Hero.Display.HeroItemData[] rows =
        [
            Row(1, 1, 2, 30, 3, 900),
            Row(2, 1, 2, 30, 5, 100),
            Row(3, 2, 2, 50, 5, 100),
            Row(4, 1, 3, 60, 5, 100),
            Row(5, 1, 2, 10, 1, 100),
            Row(6, 1, 2, 30, 5, 200),
        ];
        // A value of -1 switches that filter off, for position and for camp alike.
        int[] Ids(int pos, int camp, params int[] picked) =>
            [.. PnlBuzhenMainLogic.Filtered(rows, pos, camp, picked).Select(r => r.id)];
        // Rows 6, 2 and 1 share level 30. Stars come before power, so row 1 is last of them with 3
        // stars despite its power of 900, and 6 beats 2 by 200 to 100.
        Assert.Equal([4, 3, 6, 2, 1, 5], Ids(-1, -1));
        Assert.Equal([6, 2, 1, 5], Ids(1, 2));
        // Picked rows lead but are sorted among themselves by the same rule: 1 at level 30
        // precedes 5 at level 10, although 5 was named first.
        Assert.Equal([1, 5, 6, 2], Ids(1, 2, 5, 1));
        Assert.Equal([3], Ids(2, -1));
        Assert.Empty(Ids(3, -1));
    }
}
