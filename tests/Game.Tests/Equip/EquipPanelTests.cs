/*
 * Drives the star-up, forge and transform panels by taps and direct calls, then reads back the
 * panel's state, its label texts and the requests caught in Sent. Each test builds its own
 * EquipWorld and, where stock or gold matters, sets it before opening the panel. No request is
 * answered, so a change seen after a tap was made by the panel itself.
 */
using Dustwell.Game.Equip;
using Dustwell.Game.Tests.Equip.Support;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Equip;

/// <summary>The equipment panels on their shipped templates: the star-up arithmetic, the forge's counts, the transform's candidate and the select list's taps.</summary>
[Collection("UI")]
public sealed class EquipPanelTests
{
    const string kLeft = "imageBg/negoLeft/";
    const string kPopup = "negoSelectNum/imageBg/";

    /// <summary>AM1 needs 100 for its next star; A gives 30 a piece, B 50.</summary>
    static readonly (string, string[]) s_amulets = (
        "Amulet",
        [
            "id\tquality\ticon\titem_name_key\tmax_amount\tlocate\tstar\tnext_amulet\tupstar_need_exp\texp\tattrDesc",
            "str\tint\tstr\tstr\tint\tint\tint\tstr\tint\tint\tstr_list",
            "AM1\t3\t\t\t1\t6\t1\tAM2\t100\t10\thp:+10",
            "AM2\t3\t\t\t1\t6\t2\t\t0\t10\thp:+20,speed:+5",
            "AMA\t2\t\t\t1\t6\t0\t\t0\t30\t",
            "AMB\t3\t\t\t1\t6\t0\t\t0\t50\t",
        ]
    );

    static PnlEquipUpStarLogic OpenUpStar(EquipWorld w, Action<PnlEquipUpStarLogic> set) =>
        w.Open(UIPanelID.EquipUpStar, set);

    [Fact]
    public void The_star_up_popup_caps_the_count_at_what_the_need_still_leaves_room_for()
    {
        using var w = new EquipWorld(s_amulets);
        for (int i = 0; i < 5; i++)
            w.Hold(10 + i, "AMA");
        w.Hold(20, "AMB");
        var panel = OpenUpStar(w, p => p.SetEquip(EquipWorld.kHero, equip.pos_type.AMULET, "AM1"));
        // The order matters to the taps below: row 0 is AMA and row 1 is AMB.
        Assert.Equal(["AMA", "AMB"], panel.listItemInfo.Select(i => i.cfgId));
        // Five bag entries of the same amulet are merged into one row that carries their sum.
        Assert.Equal(5, panel.listItemInfo[0].amount);
        // AM1 gives hp only while AM2 adds speed; an attribute the present star lacks reads +0
        // instead of being left out.
        Assert.Equal(
            "+0",
            w.TextAt(UIPanelID.EquipUpStar, kLeft + "negoAttrList/negoAttrItem(Clone)/txtAttrEffectLast")
        );

        // Only one AMB is held, so the tap chooses it at once without the count popup: 50 of 100.
        panel.OnClickItem(1);
        Assert.Equal(1, panel.selection["AMB"]);
        Assert.Equal("50/100", w.TextAt(UIPanelID.EquipUpStar, kLeft + "sliderEx/textEx"));

        panel.OnClickItem(0);
        Assert.True(w.Node(UIPanelID.EquipUpStar, "negoSelectNum").ActiveSelf);
        // The chosen AMB leaves 50 open. One AMA reaches 80 and two reach 110, so the cap is 2
        // although five are held: the last piece may overshoot the need, but no piece is offered
        // after it.
        Assert.Equal(2, panel.GetMaxNum());
        w.W.Tap(w.Node(UIPanelID.EquipUpStar, kPopup + "imageSelectNumBg/btnMax"));
        Assert.Equal(2, panel.selectNum);
        w.W.Tap(w.Node(UIPanelID.EquipUpStar, kPopup + "btnConfirm"));
        Assert.True(panel.isFullEx);
        Assert.True(w.Node(UIPanelID.EquipUpStar, kLeft + "sliderEx/textExMax").ActiveSelf);

        // Full: a row not chosen is refused, a chosen single piece still toggles off.
        panel.OnClickItem(1);
        // AMB's 50 comes off the 110, which leaves the two AMA at 60 and the bar no longer full.
        Assert.False(panel.selection.ContainsKey("AMB"));
        Assert.Equal("60/100", w.TextAt(UIPanelID.EquipUpStar, kLeft + "sliderEx/textEx"));
    }

    [Fact]
    public void Reopening_a_chosen_row_counts_its_own_choice_and_the_add_button_stops_at_the_maximum()
    {
        using var w = new EquipWorld(s_amulets);
        for (int i = 0; i < 5; i++)
            w.Hold(10 + i, "AMA");
        var panel = OpenUpStar(w, p => p.SetEquip(EquipWorld.kHero, equip.pos_type.AMULET, "AM1"));
        panel.OnClickItem(0);
        // Three taps end at 4, so a row not chosen before starts at 1. With nothing else chosen
        // the cap is 4 as well, because three pieces give 90 and four give 120.
        for (int i = 0; i < 3; i++)
            w.W.Tap(w.Node(UIPanelID.EquipUpStar, kPopup + "imageSelectNumBg/btnAdd"));
        w.W.Tap(w.Node(UIPanelID.EquipUpStar, kPopup + "btnConfirm"));
        Assert.Equal(4, panel.selection["AMA"]);

        panel.OnClickItem(0);
        Assert.Equal(4, panel.selectNum);
        // The row's own four pieces are left out when the room is worked out. If they counted, the
        // bar would already be full at 120 and the maximum would drop.
        Assert.Equal(4, panel.GetMaxNum());
        // A fifth AMA is held, yet the add button stays at the cap.
        w.W.Tap(w.Node(UIPanelID.EquipUpStar, kPopup + "imageSelectNumBg/btnAdd"));
        Assert.Equal(4, panel.selectNum);
        w.W.Tap(w.Node(UIPanelID.EquipUpStar, kPopup + "imageSelectNumBg/btnRed"));
        Assert.Equal(3, panel.selectNum);
    }

    [Fact]
    public void After_a_star_up_is_sent_the_emptied_choice_is_drawn_so_the_next_tap_does_not_send_nothing()
    {
        using var w = new EquipWorld(s_amulets);
        w.Hold(20, "AMB");
        w.Hold(21, "AMB");
        w.Hold(30, "AM1");
        w.Hold(31, "AM1");
        var panel = OpenUpStar(w, p => p.SetEquip("AM1"));
        // In the bag the amulet raised holds back one of its own pieces.
        Assert.Equal(1, panel.listItemInfo.Single(i => i.cfgId == "AM1").amount);
        // The list also has a row for AM1, so AMB is looked up by its id and not by a fixed index.
        panel.OnClickItem(panel.listItemInfo.ToList().FindIndex(i => i.cfgId == "AMB"));
        // Two AMB at 50 each meet the need of 100 exactly.
        w.W.Tap(w.Node(UIPanelID.EquipUpStar, kPopup + "imageSelectNumBg/btnMax"));
        w.W.Tap(w.Node(UIPanelID.EquipUpStar, kPopup + "btnConfirm"));
        w.W.Tap(w.Node(UIPanelID.EquipUpStar, kLeft + "btnUpStar"));
        var sent = Assert.IsType<equip.req_bag_upstar>(Assert.Single(w.Sent));
        // The raised amulet is named by its bag item id, the first of the two AM1 held, while the
        // consumed ones go by configuration id and count.
        Assert.Equal(30, sent.itemid);
        Assert.Equal([("AMB", 2)], sent.consume_equip_list.Select(c => (c.itype, c.cnt)));

        // No reply has come, so the panel empties its choice on sending and redraws the bar at
        // once.
        Assert.Empty(panel.selection);
        Assert.False(panel.isFullEx);
        Assert.Equal("0/100", w.TextAt(UIPanelID.EquipUpStar, kLeft + "sliderEx/textEx"));
        w.W.Tap(w.Node(UIPanelID.EquipUpStar, kLeft + "btnUpStar"));
        // Still the one request from before: a tap with nothing chosen adds none.
        Assert.Single(w.Sent);
    }

    [Fact]
    public void The_forge_count_runs_from_one_to_the_smaller_of_what_pieces_and_gold_allow()
    {
        using var w = new EquipWorld();
        for (int i = 0; i < 5; i++)
            w.Hold(10 + i, "EQ1301");
        Game.App.AppContext.instance.dataMgr.GetData<Dustwell.Game.Net.UserData>().SetUserData("gold", 10000);
        var panel = w.Open<PnlEquipForgeLogic>(UIPanelID.EquipForge, _ => { });
        panel.OnClickGroup(2, false);
        Assert.Equal("EQ1302", panel.equipCfgId);
        // Five EQ1301 at two a piece allow 2, and 10000 gold at 2500 a piece allows 4; the smaller
        // one wins.
        Assert.Equal(2, panel.maxForgeNum);
        Assert.Equal(1, panel.nowForgeNum);
        const string kPicker = "imageBg/negoInfo/imageSelectNumBg/";
        // The count is already at its lower end, so the minus button leaves it at 1.
        w.W.Tap(w.Node(UIPanelID.EquipForge, kPicker + "btnRed"));
        Assert.Equal(1, panel.nowForgeNum);
        // One tap more than needed to pass the maximum shows that the count stops at 2.
        for (int i = 0; i < 3; i++)
            w.W.Tap(w.Node(UIPanelID.EquipForge, kPicker + "btnAdd"));
        Assert.Equal(2, panel.nowForgeNum);
        // The label sets the pieces held against the need for a single forging; it is not
        // multiplied by the chosen count of 2.
        Assert.Equal("5/2", w.TextAt(UIPanelID.EquipForge, "imageBg/negoInfo/imageEquip/textEquip"));
        w.W.Tap(w.Node(UIPanelID.EquipForge, "imageBg/negoInfo/btnForge"));
        var sent = Assert.IsType<equip.req_merge>(Assert.Single(w.Sent));
        // Both forgings go out in one request that carries the count.
        Assert.Equal(("EQ1302", 2), (sent.itype, sent.cnt));
    }

    [Fact]
    public void The_forge_sends_nothing_short_of_gold_and_shows_the_held_gold_in_red()
    {
        using var w = new EquipWorld();
        w.Hold(10, "EQ1301");
        w.Hold(11, "EQ1301");
        Game.App.AppContext.instance.dataMgr.GetData<Dustwell.Game.Net.UserData>().SetUserData("gold", 100);
        var panel = w.Open<PnlEquipForgeLogic>(UIPanelID.EquipForge, _ => { });
        panel.OnClickGroup(2, false);
        Assert.Equal(
            "<color=#FF0000>100</color>/2500",
            w.TextAt(UIPanelID.EquipForge, "imageBg/negoInfo/imageGold/textGold")
        );
        // The two pieces would do for one forging, but 100 gold does not cover 2500, so the
        // maximum falls to 0 and the tap below sends nothing.
        Assert.Equal(0, panel.maxForgeNum);
        w.W.Tap(w.Node(UIPanelID.EquipForge, "imageBg/negoInfo/btnForge"));
        Assert.Empty(w.Sent);
    }

    [Fact]
    public void A_transform_candidate_for_another_slot_is_ignored_and_saving_moves_the_candidate_left()
    {
        using var w = new EquipWorld();
        var panel = w.Open<PnlEquipTransformLogic>(
            UIPanelID.EquipTransform,
            p => p.SetEquip(EquipWorld.kHero, equip.pos_type.MUZZLE, "PJ1102")
        );
        // Without a candidate the right side shows its empty mark and there is nothing to save.
        Assert.True(w.Node(UIPanelID.EquipTransform, "imageBg/negoNull").ActiveSelf);
        Assert.False(w.Node(UIPanelID.EquipTransform, "imageBg/layoutBtn/btnSave").ActiveSelf);
        // The hero matches but the slot is BUTT while the panel shows MUZZLE, so the reply must
        // leave the candidate empty.
        panel.UpdateRight(
            new equip.res_change
            {
                hid = EquipWorld.kHero,
                pos = equip.pos_type.BUTT,
                itype = "PJ1212",
            }
        );
        Assert.Equal("", panel.resultEquipCfgId);
        panel.UpdateRight(
            new equip.res_change
            {
                hid = EquipWorld.kHero,
                pos = equip.pos_type.MUZZLE,
                itype = "PJ1112",
            }
        );
        Assert.True(w.Node(UIPanelID.EquipTransform, "imageBg/layoutBtn/btnSave").ActiveSelf);
        w.W.Frames(2);
        w.W.Tap(w.Node(UIPanelID.EquipTransform, "imageBg/layoutBtn/btnSave"));
        Assert.IsType<equip.req_change_save>(Assert.Single(w.Sent));
        // The candidate becomes the worn part as the save request goes out, without waiting for a
        // reply, and the right side is empty again.
        Assert.Equal("PJ1112", panel.equipCfgId);
        Assert.True(w.Node(UIPanelID.EquipTransform, "imageBg/negoNull").ActiveSelf);
    }
}
