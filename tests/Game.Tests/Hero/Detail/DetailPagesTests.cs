/*
 * Drives the hero detail panel through DetailWorld the way a player and a server would: the tests
 * tap nodes, hand replies to the panel or the roster, and then read node texts, the roster and the
 * messages sent. A test builds its own world, opens the panel on a hero and, where needed, on a
 * zero-based tab: 0 info, 1 equipment, 2 stars, 4 natures. Requests are only recorded, so a state
 * that depends on a reply stays as it was until the test delivers that reply. The shared xUnit
 * collection keeps these tests from running in parallel with the others in it, which matters
 * because they reach static instances such as AppContext.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.HeroDetail.Support;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.HeroDetail.Support.DetailWorld;

namespace Dustwell.Game.Tests.HeroDetail;

/// <summary>The detail panel's shell and pages: walking heroes, tabs, stars, equipment, natures and the share.</summary>
[Collection("UI")]
public sealed class DetailPagesTests
{
    /// <summary>
    /// The pages sit under this node, while the tab buttons are in negoGroupList beside it.
    /// </summary>
    const string kPages = "layout/layoutRight/negoPnlList/";

    [Fact]
    public void PreviousAndNextWrapAroundAndStepOverHeroesNoLongerOwned()
    {
        using var w = new DetailWorld();
        var panel = w.Open(kReno);
        w.W.Tap(w.Node("layout/layoutMiddle/btnNextHero"));
        Assert.Equal(kColt, panel.hid);
        w.W.Tap(w.Node("layout/layoutMiddle/btnLastHero"));
        Assert.Equal(kReno, panel.hid);

        // With kColt gone from the roster, the same tap that led to it a moment ago has to land on
        // kMae.
        w.Heroes.DelHero([kColt]);
        w.W.Tap(w.Node("layout/layoutMiddle/btnNextHero"));
        Assert.Equal(kMae, panel.hid);

        // In a list of one, next wraps back to the same hero. The level text below shows that the
        // info page followed SetHeroId: level 25 under a cap of 30.
        panel.SetHeroId(kGus, [kGus], 0);
        w.W.Tap(w.Node("layout/layoutMiddle/btnNextHero"));
        Assert.Equal(kGus, panel.hid);
        Assert.Equal("Lv.25/30", w.TextAt(kPages + "pnlInfo/textLV"));
    }

    [Fact]
    public void TheFigureIsSpawnedOnlyWhenItsPathChangesAndGoesWithAHeroWithoutOne()
    {
        using var w = new DetailWorld();
        var panel = w.Open(kReno);
        var stage = w.Node("imageBg/negoFigure");
        var figure = Assert.Single(stage.Children);
        Assert.StartsWith("fig_1401", figure.Name, StringComparison.Ordinal);

        // A star-up redraws the hero, but the figure's path is the same. Assert.Same demands the
        // very same node, so a figure destroyed and spawned again would fail even with an equal
        // name.
        panel.HeroUpSuccess(kReno);
        w.W.Frame();
        Assert.Same(figure, Assert.Single(stage.Children));

        // kGus has no figure, so the stage must end up empty. IsAlive tells a destroyed node from
        // one that was merely taken off the stage.
        panel.SetHeroId(kGus, [kGus], 0);
        w.W.Frame();
        Assert.Empty(stage.Children);
        Assert.False(figure.IsAlive());
    }

    [Fact]
    public void TheStarTabIsForSixStarsAndTheOutfitTabOnlySaysItIsNotOpen()
    {
        using var w = new DetailWorld();
        var panel = w.Open(kColt);
        Assert.False(w.Node("layout/layoutRight/negoGroupList/negoGroupItem3").ActiveSelf);
        // Index 2 is negoGroupItem3. The direct call goes round the hidden button, so the panel
        // itself has to refuse the tab and stay on the info page.
        panel.OnClickTap(2, false);
        Assert.Equal(0, panel.lastTap);
        Assert.True(w.Node(kPages + "pnlInfo").ActiveSelf);

        panel.SetHeroId(kGus, [kGus], 1);
        Assert.True(w.Node("layout/layoutRight/negoGroupList/negoGroupItem3").ActiveSelf);
        // Item 4 is index 3, the outfit tab. It can be tapped, but lastTap stays 1 and the
        // equipment page stays up.
        w.W.Tap(w.Node("layout/layoutRight/negoGroupList/negoGroupItem4"));
        Assert.Equal(1, panel.lastTap);
        Assert.True(w.Node(kPages + "pnlEquip").ActiveSelf);
        Assert.False(w.Node(kPages + "pnlSkin").ActiveSelf);
    }

    [Fact]
    public void TheNextStarsAttributesUseTheTablesCapsWriteTheCapIntoTheRosterAndDrawEveryReply()
    {
        using var w = new DetailWorld();
        var panel = w.Open(kReno, 2);
        var rows = w.Node(kPages + "pnlStar/negoStarNotFull/negoAttrList");
        // The rows are, from the top, level cap, combat power, hit points and hurt, as the values
        // checked below show.
        string Cell(int row, string name) => rows.GetChild(row).Find(name)!.GetComponent<Text>()!.Value;
        // Clearing the cap in the roster means that the 50 expected later can only come from the
        // table.
        w.Heroes.GetHeroAttr(kReno)!.lvLimit = 0;

        // A late reply for another hero still draws, beside the shown hero's current values.
        panel.UpdateNextStarAttr(new hero.res_next_star_attr { id = kGus, hp = 9999 });
        // The gain is the reply's value less the shown hero's: 9999 - 1035 = 8964. The reply's id
        // is not compared with the shown hero.
        Assert.Equal(("1035", "+ 8964"), (Cell(2, "txtNowValue"), Cell(2, "txtNextValue")));

        var next = new hero.res_next_star_attr
        {
            id = kReno,
            hp = 1100,
            hurt = 90,
            combat_power = 560,
        };
        panel.UpdateNextStarAttr(next);
        Assert.Equal(("50", "+ 10"), (Cell(0, "txtNowValue"), Cell(0, "txtNextValue")));
        Assert.Equal(("500", "+ 60"), (Cell(1, "txtNowValue"), Cell(1, "txtNextValue")));
        Assert.Equal(("1035", "+ 65"), (Cell(2, "txtNowValue"), Cell(2, "txtNextValue")));
        // The plus sign is a fixed prefix and the difference keeps its own sign: 90 - 100 gives "+
        // -10". The arrow is hidden because the value does not rise.
        Assert.Equal("+ -10", Cell(3, "txtNextValue"));
        Assert.False(rows.GetChild(3).Find("txtNextValue/imageArrows")!.ActiveSelf);
        // Drawing has side effects on both objects: the roster gets the current cap of 50, and the
        // reply gets the next star's cap, 50 + 10 = 60.
        Assert.Equal((50, 60), (w.Heroes.GetHeroAttr(kReno)!.lvLimit, next.lvLimit));
    }

    [Fact]
    public void StarUpPicksTheLowestUnlockedMaterialAndSendsOnlyWhenLevelItemsAndHeroesAreThere()
    {
        using var w = new DetailWorld();
        // At grade 45 the level condition is met, so the refusals below come from the items or
        // from the missing material.
        w.Heroes.GetBaseInfo(kReno)!.grade = 45;
        var panel = w.Open(kReno, 2);
        // The panel chooses the material by itself on opening; no tap has been made yet.
        var need = Assert.Single(panel.heroNeedInfos);
        Assert.Equal([kColt], need.listSelected);

        // Gold 1000 of 2000 and no wood: the items are short.
        w.W.Tap(w.Node(kPages + "pnlStar/negoStarNotFull/btnStarUp"));
        Assert.Empty(w.SentOf<hero.req_upstar>());
        Assert.NotNull(w.W.UI.GetPanel<UIBase>(UIPanelID.JumpTips));
        w.W.UI.ClosePanel(UIPanelID.JumpTips);
        // Closing may take some frames. The pattern accepts both a panel that is gone and one that
        // is no longer shown, so the next tap starts with the tip out of the way.
        w.W.RunUntil(() => w.W.UI.GetPanel<UIBase>(UIPanelID.JumpTips) is not { isShow: true });

        w.User.SetUserData(UserEnum.kGold, 5000);
        w.User.SetUserData("wood", 5);
        w.W.Tap(w.Node(kPages + "pnlStar/negoStarNotFull/btnStarUp"));
        var sent = Assert.Single(w.SentOf<hero.req_upstar>());
        Assert.Equal([kColt], sent.consume_id_list);
        // The attributes from before the star-up are kept when the request goes out; 500 is the
        // old combat power.
        Assert.Equal(500, w.Heroes.lastBaseAttr!.combat_power);

        // A locked material is left for the player to choose.
        w.Heroes.GetBaseInfo(kColt)!.lock_status = true;
        panel.HeroUpSuccess(kReno);
        Assert.Empty(Assert.Single(panel.heroNeedInfos).listSelected);
        w.W.Tap(w.Node(kPages + "pnlStar/negoStarNotFull/btnStarUp"));
        // The list covers the whole test, so a single entry means that this last tap sent nothing.
        Assert.Single(w.SentOf<hero.req_upstar>());
    }

    [Fact]
    public void TheWornListIsTheShownHerosOwnAndWearAllAsksForTheEmptyGunParts()
    {
        using var w = new DetailWorld();
        var panel = w.Open(kGus, 1);
        // Opening the equipment tab asks for the shown hero's list; wornEquip is filled only when
        // the reply reaches UpdatePnlEquip.
        Assert.Equal(kGus, Assert.Single(w.SentOf<equip.req_list>()).hid);
        panel.UpdatePnlEquip(kGus, [new equip.base_info { pos = equip.pos_type.MUZZLE, itype = "PJ0001" }]);

        // Only a gun part is worn: taking off all has nothing to take.
        w.W.Tap(w.Node(kPages + "pnlEquip/btnUnequip"));
        Assert.Empty(w.SentOf<equip.req_quick_unload>());
        // Grade 25 opens the butt (10) but not the charm (30); the empty butt is unlocked by wear-all.
        w.W.Tap(w.Node(kPages + "pnlEquip/btnEquip"));
        // The muzzle is already worn, so it is not asked for, and the butt is the one open and
        // empty gun part left.
        Assert.Equal([equip.pos_type.BUTT], Assert.Single(w.SentOf<equip.req_quick_wear>()).poslist);
        Assert.True(w.Node(kPages + "pnlEquip/negoEquip6/imageLock").ActiveSelf);
        Assert.True(w.Node(kPages + "pnlEquip/negoEquip5/imageRed").ActiveSelf);

        // Another hero: the old list no longer drives wear-all, and a late reply for the old hero is dropped.
        w.W.Tap(w.Node("layout/layoutMiddle/btnNextHero"));
        Assert.Equal(kReno, panel.hid);
        // Null means that the new hero's list has not arrived, which differs from an empty list.
        // Wear-all sends nothing in this state, so the count further down stays at one request.
        Assert.Null(panel.wornEquip);
        panel.UpdatePnlEquip(kGus, []);
        Assert.Null(panel.wornEquip);
        w.W.Tap(w.Node(kPages + "pnlEquip/btnEquip"));
        Assert.Single(w.SentOf<equip.req_quick_wear>());
        // One list request came from opening the tab on kGus, the other from moving on to kReno.
        Assert.Equal(2, w.SentOf<equip.req_list>().Count);
    }

    [Fact]
    public void NatureSlotsCostsAndButtonsFollowTheHerosKindAndTheTownHall()
    {
        using var w = new DetailWorld();
        // Each tuple is slot index, level and nature id. The natures are put into the roster
        // before the panel opens, so the page draws them at once.
        w.Heroes.ResNature([
            Natures(kMae, (1, 1, "nt01")),
            Natures(kColt, (1, 2, "nt01"), (2, 1, "nt02"), (3, 1, "nt03")),
        ]);
        var panel = w.Open(kMae, 4);
        const string buttons = kPages + "pnlNature/layoutBtn/";
        // Slot cells 1, 0, 1: two slots, one learned; the learn cost is row 2002, which the table lacks.
        Assert.Equal(2, panel.GetNatureCount());
        Assert.Equal(2002, panel.nextNatureCfg);
        // A free slot shows the learn button. kColt below has its three slots filled, so the
        // change button takes its place.
        Assert.True(w.Node(buttons + "btnNatureStudy").ActiveSelf);
        Assert.False(w.Node(buttons + "btnNatureChange").ActiveSelf);

        panel.SetHeroId(kColt, [kColt], 4);
        Assert.Equal(3005, panel.nextNatureCfg);
        Assert.True(w.Node(buttons + "btnNatureChange").ActiveSelf);
        Assert.False(w.Node(buttons + "btnNatureUp").ActiveSelf, "no row 3005: the last level");
        // Child 1 of the list is the cell for slot 1, where nt01 is at level 2, so two effect
        // lines are active.
        var level = w.Node(kPages + "pnlNature/negoNatureList/ScrollView/Viewport/negoContentNature")
            .GetChild(1)
            .Find("goHasNature/layoutEffect")!;
        Assert.Equal(2, level.Children.Count(c => c.ActiveSelf));

        // Re-learning costs 300 gold a town hall level: none built, none asked; spending turns it red at once.
        Assert.Equal("1000/0", w.TextAt(buttons + "btnNatureChange/textNatureChangeGold"));
        // No call to the panel follows, so the red text proves that it listens to the user data.
        // With 0 wood against a cost of 1, the tap sends nothing either.
        w.User.SetUserData("wood", 0);
        Assert.Equal("<color=#FF0000>1</color>", w.TextAt(buttons + "btnNatureChange/textNatureChangeBook"));
        w.W.Tap(w.Node(buttons + "btnNatureChange"));
        Assert.Empty(w.SentOf<hero.req_change_nature>());
        w.User.SetUserData("wood", 3);
        w.W.Tap(w.Node(buttons + "btnNatureChange"));
        Assert.Equal(kColt, Assert.Single(w.SentOf<hero.req_change_nature>()).id);
    }

    [Fact]
    public void EachSharePostsItsOwnHeroIntoItsOwnChannelOnceTheDetailComes()
    {
        using var w = new DetailWorld();
        var buildings = Game.App.AppContext.instance.dataMgr.GetData<Dustwell.Game.Town.Buildings.BuildingData>();
        var panel = w.Open(kReno);
        // The town hall is below the chat's level 5: nothing is asked; at 5 it is open.
        w.W.Tap(w.Node("layout/layoutLeft/btnShare"));
        w.W.Tap(w.Node("layout/layoutFullScreen/btnShareBg/imageBg/btnShareWorld"));
        Assert.Empty(w.SentOf<chat.req_hero_info>());

        buildings.AddBuildingInfo(
            new build.brief_info
            {
                id = 1,
                type = 101,
                lv = 5,
            }
        );
        w.W.Tap(w.Node("layout/layoutFullScreen/btnShareBg/imageBg/btnShareWorld"));
        Assert.True(w.Node("layout/layoutFullScreen/btnShareBg").ActiveSelf, "the popup stays for another channel");
        panel.SetHeroId(kGus, [kGus], 0);
        w.W.Tap(w.Node("layout/layoutFullScreen/btnShareBg/imageBg/btnShareWorld"));
        // Two shares are now waiting, each tied to the hero shown when it was tapped. Nothing goes
        // to the chat until the hero's detail arrives.
        Assert.Equal([kReno, kGus], w.SentOf<chat.req_hero_info>().Select(r => r.hid));
        Assert.Empty(w.SentOf<chatd.req_send_msg>());

        // The answers come in the other order and while another hero is shown; a stray one posts nothing.
        panel.SetHeroId(kMae, [kMae], 0);
        // No share waits for kColt, so this reply must not post. The next two are matched by hid,
        // not by the order of asking or by kMae, who is on screen.
        panel.SetHeroShareInfo(new chat.res_hero_info { hid = kColt });
        panel.SetHeroShareInfo(new chat.res_hero_info { hid = kGus });
        panel.SetHeroShareInfo(
            new chat.res_hero_info
            {
                hid = kReno,
                hero_detail_attr = new chat.hero_attr { crit = 7 },
                equip_infos = [new chat.equip_base_info { pos = chat.equip_pos_type.GUN, itype = "EQ1" }],
            }
        );
        var posts = w.Sent.Where(s => s.Message is chatd.req_send_msg).ToList();
        Assert.Equal(2, posts.Count);
        Assert.All(posts, p => Assert.Equal(SocketType.Chat, p.Socket));
        // Posts follow the order of the replies, so kGus comes first although kReno was shared
        // first.
        var gus = HeroShareInfoOf(posts[0]);
        var reno = HeroShareInfoOf(posts[1]);
        Assert.Equal((1303, 25, 6), (gus.cfgid, gus.level, gus.star));
        // The reply for kGus carried no equipment, which has to become an empty list in the post,
        // not null.
        Assert.Empty(gus.equipInfos);
        Assert.Equal((1401, 50, 7), (reno.cfgid, reno.lvLimit, reno.star));
        // The post mixes two sources: crit 7 comes from the reply, while the reply sets no hp, so
        // 1035 comes from the hero's own attributes.
        Assert.Equal(7, reno.htbaseInfo["crit"]);
        Assert.Equal(1035, reno.htbaseInfo["hp"]);
        Assert.Equal("EQ1", Assert.Single(reno.equipInfos).id);
        Assert.All(posts, p => Assert.Equal(chatd.chat_type.WORLD, ((chatd.req_send_msg)p.Message).ctype));
        // An answered share leaves the waiting list, and the stray reply neither added to it nor
        // took from it.
        Assert.Equal(0, panel.pendingShareCount);
    }

    /// <summary>
    /// The cast throws for another message type, so callers filter for chatd.req_send_msg first.
    /// The hero travels as JSON in the msg text.
    /// </summary>
    static Game.Hero.HeroShareInfo HeroShareInfoOf((object Message, SocketType Socket) sent) =>
        Game.Hero.HeroShareInfo.FromJson(((chatd.req_send_msg)sent.Message).msg)!;

    [Fact]
    public void TheLockButtonAsksForTheOppositeStateAndChangesNothingItself()
    {
        using var w = new DetailWorld();
        w.Open(kReno);
        w.W.Tap(w.Node("layout/layoutLeft/btnLock"));
        w.W.Tap(w.Node("layout/layoutLeft/btnLock"));
        // kReno starts locked, so the first tap asks for false. No reply arrives, the roster stays
        // locked, and the second tap therefore asks for false again instead of true.
        Assert.Equal([false, false], w.SentOf<hero.req_change_lock>().Select(r => r.lock_status));
        Assert.True(w.Heroes.GetBaseInfo(kReno)!.lock_status);
        Assert.True(w.Node("layout/layoutLeft/btnLock/imgLock").ActiveSelf);
    }

    [Fact]
    public void ChangeTipsShowWhatRoseInGreenAndWhatFellInGrey()
    {
        using var w = new DetailWorld();
        var panel = w.Open(kMae);
        // The reply goes to the roster, not to the panel, so the tips appear only if the panel
        // compares the old attributes with the new ones when the roster changes.
        w.Heroes.ResBaseAttrs(
            new hero.res_base_attrs
            {
                attr_list =
                [
                    new hero.base_attr
                    {
                        id = kMae,
                        hp = 1020 + 120,
                        hurt = 130,
                        defense = 40,
                        combat_power = 555,
                    },
                ],
            }
        );
        var tips = w.Node("layout/layoutMiddle/negoAttrChange");
        Assert.True(tips.ActiveSelf);
        // Rows come in the order hit points, hurt, defense, combat power. Against kMae's earlier
        // values, hurt goes from 100 to 130 and defense falls from 50 to 40.
        var texts = tips.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Text>()!).ToList();
        Assert.Equal(4, texts.Count);
        Assert.EndsWith("+120", texts[0].Value);
        Assert.EndsWith("+30", texts[1].Value);
        Assert.EndsWith("-10", texts[2].Value);
        Assert.EndsWith("+55", texts[3].Value);
        // The green channel tells the colours apart: high for the rise in hit points, lower for
        // the grey of the fall in defense.
        Assert.True(texts[0].Color.G > 0.9f && texts[2].Color.G < 0.7f);
        Assert.Equal("555", w.TextAt(kPages + "pnlInfo/negoInfoAttribute/negoPower/textPower"));
    }

    [Fact]
    public void TheRangeIconIsThePictureTheRangeTableNames()
    {
        using var w = new DetailWorld();
        w.Open(kMae);
        var gun = w.Node(kPages + "pnlInfo/rtLocate/imageGunBg/imgGun").GetComponent<Image>()!;
        // The wait is itself the check. The picture may load some frames after opening, and a
        // missing sprite counts as not there yet.
        w.W.RunUntil(() => gun.Sprite?.Name.EndsWith("range_1.png", StringComparison.Ordinal) == true);
    }
}
