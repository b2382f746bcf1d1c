/*
 * Drives the team picker panel through a simulated UI world and checks both what it shows and what
 * its callers' data holds afterwards. The constructor builds the world and loads a seven-hero
 * roster; xUnit makes a new instance for each test case, so no choice carries over. A test stores
 * a team, opens the picker with Open, taps nodes found through At and Cell, lets frames run, then
 * reads the panel and the arena, expedition or cross-team state. That state hangs on the global
 * AppContext.instance, which is why the class sits in the "UI" collection: classes of one
 * collection do not run in parallel.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Arena;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Expedition;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Buzhen;

/// <summary>The team picker as it ships, over a small roster: choosing, dropping, filters, and what each module keeps.</summary>
[Collection("UI")]
public sealed class BuzhenListTests : IDisposable
{
    readonly ShippedPanelWorld _world;

    // id, kind (camp 1: 11xx, 3: 13xx, 4: 14xx), level, star, power
    static readonly (int Id, int Cfg, int Grade, int Star, int Power)[] s_roster =
    [
        (1, 1101, 30, 5, 900),
        (2, 1102, 30, 5, 1200),
        (3, 1301, 45, 4, 1500),
        (4, 1302, 30, 6, 700),
        (5, 1401, 8, 3, 300),
        (6, 1402, 30, 5, 1200),
        (7, 1103, 60, 2, 2000),
    ];

    UIWorld _w => _world.W;

    /// <summary>
    /// The world has to come first: Heroes reads AppContext.instance, and the roster is then fed in
    /// through the handler that takes a hero.res_list message, so the heroes enter as a server
    /// reply would bring them.
    /// </summary>
    public BuzhenListTests()
    {
        _world = new ShippedPanelWorld([
            "hero",
            "fighter",
            "skill_fx",
            "settings",
            "buzhen_list",
            "expedition",
            "hud_red",
        ]);
        Heroes.ResHeroList(
            new hero.res_list
            {
                list =
                [
                    .. s_roster.Select(h => new hero.baseInfo
                    {
                        id = h.Id,
                        conf_id = h.Cfg,
                        grade = h.Grade,
                        star = h.Star,
                        combat_power = h.Power,
                    }),
                ],
            }
        );
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up at every read instead of being kept in a static field, so a test gets the data of
    /// the current context and not that of an earlier test's world.
    /// </summary>
    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();
    static ArenaData Arena => AppContext.instance.dataMgr.GetData<ArenaData>();

    /// <summary>
    /// The order matters: the panel is created, told its module, target and team type, and only
    /// then awaited. The three extra frames after isShow give the list time to lay out its cells,
    /// which Cell needs.
    /// </summary>
    PnlBuzhenLogic Open(string mod, int target, BuzhenTeamType type)
    {
        var panel = _w.UI.ShowPanel<PnlBuzhenLogic>(UIPanelID.BuZhen)!;
        panel.SetModName(mod, target, type);
        _w.RunUntil(() => panel.isShow);
        _w.Frames(3);
        return panel;
    }

    /// <summary>
    /// Needs an opened panel, since mod is taken as not null. A wrong path throws with the path in
    /// the message, which is easier to trace than a null reference further on.
    /// </summary>
    static Node At(PnlBuzhenLogic panel, string path) =>
        panel.mod!.Find(path) ?? throw new InvalidOperationException($"no node {path}");

    /// <summary>The shown cell of a hero in the list.</summary>
    static Node Cell(PnlBuzhenLogic panel, int hid)
    {
        var list = At(panel, "imageBg/negoHeroList/scRectHero/negoDynamicList");
        // The hero's place in the panel's current order is the key to its cell. A hero that the
        // filters leave out gives -1, which matches no cell counted from 0, so the search ends in
        // the exception below.
        int row = panel.listHeroInfo.ToList().FindIndex(h => h.id == hid);
        for (int i = 0; i < list.ChildCount; i++)
        {
            var cell = list.GetChild(i);
            // An inactive cell is passed over even if its index matches. A child without a
            // DynamicItem, or one without data, yields null here, and null equals no row.
            if (cell.ActiveSelf && cell.GetComponent<Game.UI.Widgets.DynamicItem>()?.GetData()?.index == row)
                return cell;
        }
        throw new InvalidOperationException($"hero {hid} has no shown cell");
    }

    /// <summary>
    /// Throws through Cell when the hero has no shown cell, so a false result means that the hero
    /// is on screen and unmarked.
    /// </summary>
    static bool Marked(PnlBuzhenLogic panel, int hid) => Cell(panel, hid).Find("imageSelect")!.ActiveSelf;

    /// <summary>
    /// Slots count from 0 here while the nodes count from 1: slot 3 is hero4/negoSelHero4.
    /// </summary>
    static bool SlotShown(PnlBuzhenLogic panel, int slot) =>
        At(panel, $"imageBg/negoSelHero/hero{slot + 1}/negoSelHero{slot + 1}").ActiveSelf;

    /// <summary>
    /// Heroes 4, 2, 6 and 1 share level 30: 4 leads with star 6, then 2 and 6 tie at star 5 and
    /// power 1200, and 1 follows with 900. In the second case the chosen 5 and 1 come out as 1, 5,
    /// because level 30 beats 8; the picking order plays no part.
    /// </summary>
    [Theory]
    // Chosen first whatever the level; then level, star, power, each high first; ties keep the roster's order.
    [InlineData(new int[0], new[] { 7, 3, 4, 2, 6, 1, 5 })]
    [InlineData(new[] { 5, 1 }, new[] { 1, 5, 7, 3, 4, 2, 6 })]
    public void The_list_puts_the_chosen_first_then_orders_by_level_star_and_power(int[] chosen, int[] order)
    {
        // Zeros in all three arguments let the whole roster through, as both expected orders name
        // all seven heroes.
        var heroes = Heroes.FilterHero(0, 0, 0);
        Assert.Equal(order, PnlBuzhenLogic.Sorted(heroes, chosen).Select(h => h.id));
    }

    /// <summary>
    /// Membership decides, not order. The third case has equal counts, with 4 in place of 3, so
    /// comparing lengths alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 1, 2 }, false)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 3 }, true)]
    [InlineData(new[] { 1, 2, 4 }, new[] { 1, 2, 3 }, true)]
    [InlineData(new int[0], new int[0], false)]
    public void An_expedition_team_changes_only_when_it_holds_other_heroes(int[] chosen, int[] stored, bool changed) =>
        Assert.Equal(changed, PnlBuzhenLogic.TeamChanged(chosen, stored));

    [Fact]
    public void A_defence_team_is_picked_in_order_capped_at_five_dropped_from_its_slots_and_stored_on_fight()
    {
        // A dismissed hero (99) in the stored team is dropped; the others keep their order.
        Arena.SetBaseDefenceTeam([3, 99, 1]);
        var panel = Open(PnlBuzhenLogic.kBase, 0, BuzhenTeamType.Defense);
        Assert.Equal([3, 1], panel.listSelHid);
        Assert.False(At(panel, "imageBg/textTips").ActiveSelf);
        Assert.Equal("Save Team", At(panel, "imageBg/btnFight/textFight").GetComponent<Text>()!.Value);
        Assert.False(At(panel, "imageBg/togSkipFight").ActiveSelf);
        // Hero 3 has power 1500 and hero 1 has 900; the dismissed 99 adds nothing.
        Assert.Equal("2400", At(panel, "imageBg/negoPower/textPower").GetComponent<Text>()!.Value);

        // Picking order is slot order, whatever the list's order.
        _w.Tap(Cell(panel, 5));
        _w.Tap(Cell(panel, 7));
        _w.Tap(Cell(panel, 2));
        Assert.Equal([3, 1, 5, 7, 2], panel.listSelHid);
        Assert.True(Marked(panel, 7));
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(SlotShown(panel, i)));

        // A sixth is refused; a chosen one is dropped even with five chosen.
        _w.Tap(Cell(panel, 4));
        Assert.Equal([3, 1, 5, 7, 2], panel.listSelHid);
        Assert.False(Marked(panel, 4));
        // The cap of five limits adding only. If it were tested before looking whether the hero is
        // already chosen, a full team could no longer be changed from the list.
        _w.Tap(Cell(panel, 1));
        Assert.Equal([3, 5, 7, 2], panel.listSelHid);
        Assert.False(Marked(panel, 1));

        // A slot drops its own hero; the later ones move up.
        _w.Tap(At(panel, "imageBg/negoSelHero/hero2/negoSelHero2"));
        // After hero 1 went, the slots held 3, 5, 7, 2, so the second slot drops hero 5 and not
        // the hero that stood there at first.
        Assert.Equal([3, 7, 2], panel.listSelHid);
        Assert.False(SlotShown(panel, 3));
        // 1500 + 2000 + 1200 for heroes 3, 7 and 2; the sum follows the drops as well as the
        // picks.
        Assert.Equal("4700", At(panel, "imageBg/negoPower/textPower").GetComponent<Text>()!.Value);

        _w.Tap(At(panel, "imageBg/btnFight"));
        _w.Frames(3);
        Assert.Equal([3, 7, 2], Arena.GetBaseDefenceTeam());
        Assert.False(panel.isShow);
    }

    [Fact]
    public void An_empty_defence_asks_for_a_team_refuses_to_save_nothing_and_closing_it_leaves_the_arena()
    {
        var panel = Open(PnlBuzhenLogic.kTeam, 0, BuzhenTeamType.Defense);
        Assert.Empty(panel.listSelHid);
        Assert.True(At(panel, "imageBg/textTips").ActiveSelf);
        // With nobody chosen the button must neither store nor close, so the panel is still shown
        // on the next line.
        _w.Tap(At(panel, "imageBg/btnFight"));
        Assert.True(panel.isShow);
        _w.Tap(At(panel, "imageBg/btnClose"));
        _w.Frames(3);
        Assert.False(panel.isShow);
        Assert.Empty(Arena.GetTeamDefenceTeam());
    }

    [Fact]
    public void The_camp_and_weapon_tabs_filter_the_list_and_keep_the_choice()
    {
        Arena.SetBaseDefenceTeam([6, 1]);
        var panel = Open(PnlBuzhenLogic.kBase, 0, BuzhenTeamType.Defense);
        // Camp tab 4 is camp 3, weapon tab 3 is stand type 2.
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoFilterBg1/btnFilterUp"));
        Assert.True(At(panel, "imageBg/negoHeroFilter/negoFilterBg2").ActiveSelf);
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoFilterBg2/negoCampList/negoCampTab4"));
        Assert.Equal([3, 4], panel.listHeroInfo.Select(h => h.id));
        // The camp row lies over the weapon row until it is closed; both keep their choice.
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoFilterBg2/btnFilterDown"));
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoWeaponList/negoWeaponTab3"));
        // Both heroes of camp 3 also have stand type 2, so adding the weapon filter leaves the
        // list as it was.
        Assert.Equal([3, 4], panel.listHeroInfo.Select(h => h.id));
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoFilterBg1/btnFilterUp"));
        // Camp 1 with stand type 2: only hero 2.
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoFilterBg2/negoCampList/negoCampTab2"));
        // Camp 1 holds heroes 1, 2 and 7. Only 2 remains because the weapon tab set earlier still
        // applies after the camp row is opened again.
        Assert.Equal([2], panel.listHeroInfo.Select(h => h.id));
        // Camp 4 with stand type 3: nobody; the slots keep the choice.
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoFilterBg2/negoCampList/negoCampTab5"));
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoFilterBg2/btnFilterDown"));
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoWeaponList/negoWeaponTab4"));
        Assert.Empty(panel.listHeroInfo);
        Assert.Equal([6, 1], panel.listSelHid);
        Assert.True(SlotShown(panel, 1));
        // Back to all: the chosen come first.
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoWeaponList/negoWeaponTab1"));
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoFilterBg1/btnFilterUp"));
        _w.Tap(At(panel, "imageBg/negoHeroFilter/negoFilterBg2/negoCampList/negoCampTab1"));
        // Chosen 6 precedes chosen 1 by power, 1200 against 900, at equal level and star. The
        // other five follow in the usual order.
        Assert.Equal([6, 1, 7, 3, 4, 2, 5], panel.listHeroInfo.Select(h => h.id));
        Assert.Equal([6, 1], panel.listSelHid);
    }

    [Fact]
    public void A_cross_team_marks_and_refuses_the_other_teams_heroes_and_hands_its_choice_back()
    {
        // Three teams, addressed by index: the picker is opened below with target 1, so [3] is its
        // own team and the heroes of the other two are taken.
        Arena.crossTempTeam =
        [
            [1, 2],
            [3],
            [7],
        ];
        // The cross team panel must be open before the picker, because it is the one that receives
        // the choice when the fight button is tapped.
        var cross = _w.UI.ShowPanel<PnlCrossTeamLogic>(UIPanelID.CrossTeam)!;
        var panel = Open(PnlBuzhenLogic.kCross, 1, BuzhenTeamType.Attack);
        Assert.Equal([3], panel.listSelHid);
        Assert.Equal([1, 2, 7], panel.listOtherSelHid);
        Assert.True(Marked(panel, 1));
        _w.Tap(Cell(panel, 1));
        _w.Tap(Cell(panel, 7));
        // Taps on 1 and 7 changed nothing, since each belongs to another team; a hero may stand in
        // one team only.
        Assert.Equal([3], panel.listSelHid);
        _w.Tap(Cell(panel, 6));
        _w.Tap(At(panel, "imageBg/btnFight"));
        _w.Frames(3);
        Assert.Equal([3, 6], cross.listTeam[1]);
        // The stored teams themselves are changed only by the cross team panel.
        Assert.Equal([3], Arena.crossTempTeam[1]);
    }

    /// <summary>
    /// A rival of 0 puts the editor in defence mode, and a rival's id puts it in attack mode. The
    /// picker has to take over that mode for its title and its button.
    /// </summary>
    [Theory]
    [InlineData(0, "Defence Team", "Save Team")]
    [InlineData(800001, "Attack Team", "Fight")]
    public void A_cross_team_is_picked_under_the_title_of_the_editors_mode(int rival, string title, string button)
    {
        Arena.crossTempTeam =
        [
            [],
            [],
            [],
        ];
        var cross = _w.UI.ShowPanel<PnlCrossTeamLogic>(UIPanelID.CrossTeam)!;
        cross.SetAttackUid(rival, 1);
        _w.RunUntil(() => cross.isShow);
        // The editor's own button opens the picker here, not Open, so the mode comes from the
        // cross team panel. That is also why the picker is then fetched with GetPanel.
        _w.Tap(cross.mod!.Find("imageBg/teamList/negoTeam2/btnSetTeam2")!);
        var panel = _w.UI.GetPanel<PnlBuzhenLogic>(UIPanelID.BuZhen)!;
        _w.RunUntil(() => panel.isShow);
        _w.Frames(3);
        Assert.Equal(title, At(panel, "imageBg/imageTitle/textTitle").GetComponent<Text>()!.Value);
        Assert.Equal(button, At(panel, "imageBg/btnFight/textFight").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void An_attack_shows_the_skip_switch_which_writes_the_choice_and_the_server_team_replaces_the_choice()
    {
        Arena.SetBaseAttackTeam([2]);
        var panel = Open(PnlBuzhenLogic.kBase, 5501, BuzhenTeamType.Attack);
        var skip = At(panel, "imageBg/togSkipFight");
        Assert.True(skip.ActiveSelf);
        Assert.Equal([2], panel.listSelHid);
        _w.Tap(skip);
        Assert.True(AppContext.instance.dataMgr.GetData<BuzhenData>().isSkipFight);

        // The reply arrives while the picker is open and no hero has been tapped, so it replaces
        // [2]. The tap on the skip switch does not count as a pick.
        ArenaProto.ResBaseAtkTeam(new arena.res_base_atk_team { hids = [6, 99, 3] });
        Assert.Equal([6, 3], panel.listSelHid);
        // The arena data keeps the reply as it came, with 99 in it; only the panel leaves the
        // dismissed hero out. Fight then writes the panel's list back, and 99 is gone.
        Assert.Equal([6, 99, 3], Arena.baseAttackTeam);

        _w.Tap(At(panel, "imageBg/btnFight"));
        _w.Frames(3);
        Assert.Equal([6, 3], Arena.baseAttackTeam);
        Assert.False(panel.isShow);
    }

    /// <summary>
    /// In the attack and revenge cases a tap protects the choice from the reply. In the defence
    /// case the choice is set by code without a tap, and the reply must still leave it alone
    /// because it concerns the attack team.
    /// </summary>
    [Theory]
    [InlineData(BuzhenTeamType.Defense, false)]
    [InlineData(BuzhenTeamType.Attack, true)]
    [InlineData(BuzhenTeamType.Revenge, true)]
    public void A_saved_attack_team_arriving_late_never_undoes_the_players_picks(BuzhenTeamType type, bool picksTapped)
    {
        Arena.SetBaseAttackTeam([]);
        var panel = Open(PnlBuzhenLogic.kBase, 5501, type);
        if (picksTapped)
            _w.Tap(Cell(panel, 2));
        else
            panel.SetSelHero([2]);

        // An empty reply is the telling one: if it were applied, the panel would end with nobody
        // chosen.
        ArenaProto.ResBaseAtkTeam(new arena.res_base_atk_team { hids = [] });

        Assert.Equal([2], panel.listSelHid);
    }

    [Fact]
    public void An_expedition_lists_only_heroes_of_its_lowest_level_and_keeps_a_reordered_team_as_it_was()
    {
        var expedition = AppContext.instance.dataMgr.GetData<ExpeditionData>();
        expedition.SetAttackTeam([3, 2]);
        // The reference is kept so that the end of the test can tell an untouched list from a new
        // one with equal contents.
        var stored = expedition.attackTeam;
        var panel = Open(PnlBuzhenLogic.kExpedition, 40107, BuzhenTeamType.Attack);
        // Hero 5 is level 8, below the expedition's lowest level.
        Assert.DoesNotContain(5, panel.listHeroInfo.Select(h => h.id));
        Assert.True(Cell(panel, 3).Find("bloodSlider")!.ActiveSelf);
        // Slot 1 holds hero 3. Dropping it leaves [2], and picking it again appends it, which
        // gives the same two heroes in the order [2, 3].
        _w.Tap(At(panel, "imageBg/negoSelHero/hero1/negoSelHero1"));
        _w.Tap(Cell(panel, 3));
        Assert.Equal([2, 3], panel.listSelHid);
        _w.Tap(At(panel, "imageBg/btnFight"));
        _w.Frames(3);
        // The same heroes in another order count as no change, in line with TeamChanged, so the
        // stored list stays the very same object. The target is still recorded as curArrow.
        Assert.Same(stored, expedition.attackTeam);
        Assert.Equal([3, 2], expedition.attackTeam);
        Assert.Equal(40107, expedition.curArrow);
    }
}
