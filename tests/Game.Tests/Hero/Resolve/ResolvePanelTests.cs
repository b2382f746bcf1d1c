/*
 * Tests the hero office and the break-through panel against a client whose outgoing messages are
 * only recorded in _h.Sent. Since nothing answers, a test plays the server itself by filling the
 * data classes, firing an event or calling the panel's update method. Heroes and defence teams are
 * set up before a panel is opened, because its lists are built from them. Checks read the panel's
 * public state, its nodes and the recorded requests.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Hero.Resolve;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Hero.Support;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.Hero.Support.HeroFixture;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hero.Resolve;

/// <summary>
/// The hero office and the break-through panel as they ship: a camp without fusion offers nothing to fuse, an early
/// equipment reply finds nobody chosen, an arena hero that finds the slots full is not given up, and a break-through
/// answer for another hero is not drawn.
/// </summary>
[Collection("UI")]
public sealed class ResolvePanelTests : IDisposable
{
    readonly HeroWorld _h = new();

    public ResolvePanelTests()
    {
        // Must follow the creation of _h, whose list it fills. Tests then count requests through
        // SentOf.
        ClientServices.current.send = (message, _) => _h.Sent.Add(message);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    /// <summary>
    /// Waits until the panel is shown and runs two more frames, so its lists and nodes can be read
    /// at once.
    /// </summary>
    PnlHeroResolveLogic Open()
    {
        var panel = _h.UI.ShowPanel<PnlHeroResolveLogic>(UIPanelID.HeroResolve)!;
        _h.W.RunUntil(() => panel.isShow);
        _h.W.Frames(2);
        return panel;
    }

    [Fact]
    public void A_camp_without_fusion_entries_shows_no_slots_and_the_fuse_button_sends_nothing()
    {
        // The fixture's heroes start at their highest star: no camp has a fusion entry.
        Own(1, 1101, grade: 30, star: 14);
        var panel = Open();
        Assert.Empty(panel.listCampAtlas!);
        Assert.Equal(-1, panel.atlasIndex);
        Assert.Empty(panel.listRemixNeed);
        var slots = panel.mod!.Find("layoutRight/negoRemixRight/negoConHeroList")!;
        Assert.All(slots.Children, slot => Assert.False(slot.ActiveSelf));
        // Calls the handler directly, so the guard against an empty need list is tested even
        // though no slot is visible.
        panel.OnClickBtnRemix();
        Assert.Empty(_h.SentOf<hero.req_upstar>());
    }

    [Fact]
    public void An_equipment_reply_before_any_reset_choice_leaves_the_reset_pane_empty()
    {
        Own(1, 1101, grade: 30, star: 4);
        var panel = Open();
        // Fires the reply's event with no hero chosen, when lastSelectHeroIndex is still -1. The
        // handler must cope with that index without logging an error.
        GFunc.FireEvent(EventDefines.ResEquipInfo);
        Assert.True(_h.W.Errors.Count == 0, string.Join("\n", _h.W.Errors));
        Assert.Equal(-1, panel.lastSelectHeroIndex);
        Assert.Empty(panel.resetRewardItems);
        Assert.Empty(_h.W.Errors);
    }

    [Fact]
    public void An_arena_hero_agreed_to_but_refused_for_full_slots_is_not_given_up()
    {
        // Seven three-star heroes for six slots. Hero 7 defends together with 8, so taking it
        // leaves a defender and is a matter for a question, not a refusal.
        for (var id = 1; id <= 7; id++)
            Own(id, 1103, grade: id, star: 3);
        AppContext.instance.dataMgr.GetData<ArenaData>().SetBaseDefenceTeam([7, 8]);
        var panel = Open();
        panel.OnClickFuncTab(1, false);
        for (var id = 1; id <= 6; id++)
            Assert.True(panel.OnClickMyHero(id));
        // With heroes 1 to 6 in the slots, hero 7 can still be put up for the question. Only
        // PickAction finds that there is no room; it must then leave the slots alone and also
        // clear operatingHeroId.
        Assert.True(panel.AddOperatingHero(7));
        panel.PickAction(7, false);
        Assert.DoesNotContain(7, panel.arrResolveHid);
        Assert.Empty(panel.operatingHeroId);
    }

    [Fact]
    public void Quick_fill_skips_locked_and_defending_heroes_and_takes_the_lowest_first()
    {
        Own(1, 1103, grade: 10, star: 3);
        Own(2, 1103, grade: 5, star: 3);
        Own(3, 1408, grade: 40, star: 2).lock_status = true;
        Own(4, 1408, grade: 20, star: 2);
        Own(5, 1303, grade: 1, star: 3);
        AppContext.instance.dataMgr.GetData<ArenaData>().SetBaseDefenceTeam([5, 9]);
        var panel = Open();
        panel.OnClickFuncTab(1, false);
        // Fewer stars come first, then the lower grade: 4 (grade 20) and 3 (grade 40) with two
        // stars, then 5, 2 and 1 with grades 1, 5 and 10.
        Assert.Equal([4, 3, 5, 2, 1], panel.listMyHero.Select(h => h.id));
        panel.OnClickMyHero(2);
        panel.OnClickBtnQuick();
        // Hero 2, picked by hand, keeps the first slot. The fill then walks the list: 4 is taken,
        // 3 is locked, 5 defends, 2 is already in, 1 is taken. A slot without a hero holds 0.
        Assert.Equal([2, 4, 1, 0, 0, 0], panel.arrResolveHid);
    }

    [Fact]
    public void The_shop_count_down_follows_the_server_clock_and_asks_once_more_when_it_runs_out()
    {
        var wall = new ManualWallClock(new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero));
        var launch = AppContext.launch;
        // Keeps the folders of the current launch and swaps only the clock, so the test decides
        // when time passes.
        AppContext.launch = new AppLaunch
        {
            builtinFolder = launch.builtinFolder,
            dataFolder = launch.dataFolder,
            wallClock = wall,
        };
        // The same instant as the start of the manual clock, in Unix seconds, so server time and
        // wall time begin together.
        const int kNow = 1_773_489_600;
        TimeMgr.instance.InitTime(kNow);
        var panel = Open();
        var time = panel.mod!.Find("btnShop/textShopTime")!;
        // Closes in 30 hours and 5 seconds. The text shows 30:00:05, so hours run past 24 and are
        // not turned into days.
        AppContext.instance.dataMgr.GetData<Dustwell.Game.Shop.ShopData>().hunshiShop =
            new activity_hunshi.res_hunshi_shop { closetime = kNow + 30 * 3600 + 5 };
        panel.UpdateShopTime();
        _h.W.Frame();
        Assert.True(time.ActiveSelf);
        Assert.Equal("30:00:05", time.GetComponent<Text>()!.Value);

        _h.Sent.Clear();
        // Moves the closing to two seconds ahead. The loop below carries the clock beyond it and
        // keeps drawing frames, yet only one request may go out.
        AppContext.instance.dataMgr.GetData<Dustwell.Game.Shop.ShopData>().hunshiShop!.closetime = kNow + 2;
        panel.UpdateShopTime();
        for (var i = 0; i < 4; i++)
        {
            // The clock moves before the frame, so the panel sees the new time when it updates.
            wall.Advance(1);
            _h.W.Frame(1f);
        }
        Assert.Single(_h.SentOf<activity_hunshi.req_hunshi_shop>());

        // A reply whose closing is past hides the time.
        panel.UpdateShopTime();
        Assert.False(time.ActiveSelf);
    }

    [Fact]
    public void The_break_through_panel_draws_the_answer_for_its_hero_only()
    {
        Own(1, 1101, grade: 20, star: 5);
        Own(2, 1102, grade: 20, star: 5);
        // Caches the attributes of both heroes, which gives the panel its current values without
        // asking the server.
        Data.ResBaseAttrs(
            new hero.res_base_attrs
            {
                attr_list =
                [
                    new hero.base_attr
                    {
                        id = 1,
                        hp = 100,
                        hurt = 10,
                        combat_power = 50,
                    },
                    new hero.base_attr
                    {
                        id = 2,
                        hp = 200,
                        hurt = 20,
                        combat_power = 90,
                    },
                ],
            }
        );
        var panel = _h.UI.ShowPanel<PnlStageUpLogic>(UIPanelID.HeroStageUp)!;
        panel.SetHeroId(1);
        _h.W.RunUntil(() => panel.isShow);
        // One request, for hero 1 only, has gone out by the time the panel is shown.
        Assert.Equal([1], _h.SentOf<hero.req_next_stage_attr>().Select(r => r.id));
        var hpRow = panel.mod!.Find("imageBg/layoutRight/negoAttrList")!.GetChild(2);
        string Next() => hpRow.Find("txtNextValue")!.GetComponent<Text>()!.Value;

        // The answer is for hero 2 while the panel shows hero 1, so its 999 must not be drawn. The
        // next answer carries id 1 and is.
        panel.UpdateAttr(new hero.res_next_stage_attr { id = 2, hp = 999 });
        Assert.NotEqual("999", Next());
        panel.UpdateAttr(new hero.res_next_stage_attr { id = 1, hp = 120 });
        Assert.Equal("120", Next());
        // The current value still comes from the cached attributes of hero 1; the answer changes
        // only the next value.
        Assert.Equal("100", hpRow.Find("txtNowValue")!.GetComponent<Text>()!.Value);
    }
}
