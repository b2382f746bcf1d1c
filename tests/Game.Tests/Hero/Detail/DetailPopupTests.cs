/*
 * Opens the popups around the hero detail panel in a DetailWorld, feeds them hero ids or server
 * replies, and reads the result from their nodes. Open shows a popup and waits for it, At finds a
 * node by path inside it, and TextOf reads that node's text. At goes through the static UIManager
 * instance and not through the world passed to Open, so the popup must be up before a node is
 * looked up. As elsewhere in these UI tests, requests are only recorded and replies are passed in
 * by hand.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Tests.HeroDetail.Support;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.HeroDetail.Support.DetailWorld;

namespace Dustwell.Game.Tests.HeroDetail;

/// <summary>The popups around the detail panel: skill tips, the record, and the two nature popups.</summary>
[Collection("UI")]
public sealed class DetailPopupTests
{
    /// <summary>
    /// ShowPanel returns the panel before it counts as shown, so frames are run until isShow is
    /// set. Tapping or reading earlier could meet a popup that is still opening.
    /// </summary>
    static T Open<T>(DetailWorld w, UIPanelID id)
        where T : UIBase, new()
    {
        var panel = w.W.UI.ShowPanel<T>(id)!;
        w.W.RunUntil(() => panel.isShow);
        return panel;
    }

    /// <summary>
    /// A wrong path throws with the path in the message, which makes a renamed node easy to find. A
    /// popup that is not up fails one step earlier, on the null result of GetGoByUid.
    /// </summary>
    static Node At(UIPanelID id, string path) =>
        UIManager.instance.GetGoByUid(UIManager.GenerateID(id))!.Find(path)
        ?? throw new InvalidOperationException($"no {path}");

    static string TextOf(UIPanelID id, string path) => At(id, path).GetComponent<Text>()!.Value;

    /// <summary>
    /// The columns are skill, level, unlock, expected text and whether the skill is active. Levels
    /// 0 and 7 lie outside the range 1 to 3, so ps02 shows the text of its first or last level.
    /// </summary>
    [Theory]
    [InlineData("ps01", 2, 0, "Boots", false)]
    [InlineData("sk1101", 3, 4, "DEF", true)]
    [InlineData("ps02", 0, 0, "Muzzle", false)]
    [InlineData("ps02", 7, 0, "Charm", false)]
    public void SkillTipsShowTheLevelsTextKindAndUnlockLineAndNeverKeepAnotherSkillsText(
        string skill,
        int level,
        int unlock,
        string desc,
        bool active
    )
    {
        using var w = new DetailWorld();
        var tips = Open<PnSkillTipsLogic>(w, UIPanelID.HeroSkillTips);
        // Another skill first: its text must not survive a level without a description.
        tips.SetSkillId("sk1401", 2, 0, true);
        tips.SetSkillId(skill, level, unlock, false);
        const string item = "negoBg/rtBg/negoItem/";
        Assert.Equal(desc, TextOf(UIPanelID.HeroSkillTips, "negoBg/rtBg/textDesc"));
        Assert.Equal(active, At(UIPanelID.HeroSkillTips, item + "negoActiveSkill").ActiveSelf);
        // An unlock value of 0 means there is no condition to tell, so the line is hidden; only
        // the row with 4 shows it.
        Assert.Equal(unlock != 0, At(UIPanelID.HeroSkillTips, "negoBg/rtBg/textUnLockTips").ActiveSelf);
        // The label shows the level as passed in, so 7 stays "7", while skillGrade, checked below,
        // is held between 1 and 3 for looking up the text.
        Assert.Equal(
            level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            TextOf(UIPanelID.HeroSkillTips, item + "textGrade")
        );
        Assert.InRange(tips.skillGrade, 1, 3);
    }

    [Fact]
    public void SkillTipsCloseOnATapOnTheirBoxAsAnywhereElse()
    {
        using var w = new DetailWorld();
        var tips = Open<PnSkillTipsLogic>(w, UIPanelID.HeroSkillTips);
        tips.SetSkillId("sk1101", 1, 0, true);
        w.W.Frames(2);
        // TapAt presses a point on the screen, not a node, so the tap goes to whatever lies on top
        // at the middle of the box.
        w.W.TapAt(At(UIPanelID.HeroSkillTips, "negoBg").Rect().ScreenRect.Center);
        Assert.False(tips.isShow);
    }

    [Fact]
    public void TheRecordShowsNewestFirstInUtcAndLeavesOutEntriesItCannotTell()
    {
        using var w = new DetailWorld();
        var record = Open<PnlHeroRecordLogic>(w, UIPanelID.HeroRecord);
        // Setting the hero is enough to ask for the bonds, since their tab is the first one shown.
        // The history is asked for only when tab 1 is selected.
        record.SetHeroId(kGus);
        Assert.Equal(kGus, Assert.Single(w.SentOf<hero.req_hero_relation>()).id);

        // No hero 999 is known, so that bond gets no row. The one with kColt remains, which also
        // keeps the "no relation" node hidden.
        record.UpdateRelationList(
            new hero.res_hero_relation
            {
                id = kGus,
                relation_list =
                [
                    new hero.relation { id = 999, relation_id = 1 },
                    new hero.relation { id = kColt, relation_id = 1 },
                ],
            }
        );
        const string relations = "imageBg/negoPnlList/negoPnlRelation/";
        var rows = At(UIPanelID.HeroRecord, relations + "negoRelatiionList/ScrollView/Viewport/negoContentRelation");
        Assert.Equal(1, rows.Children.Count(r => r.ActiveSelf));
        Assert.False(At(UIPanelID.HeroRecord, relations + "negoNoRelation").ActiveSelf);

        record.SelectTab(1);
        Assert.Equal(kGus, Assert.Single(w.SentOf<hero.req_history>()).id);
        // Of the five entries three can be told. The upstar at 200 lacks its argument, and
        // hero_relation_made has "x" where a number is needed. The others are given out of order,
        // so the sorting shows.
        record.UpdateRecordList(
            new hero.res_history
            {
                id = kGus,
                list =
                [
                    new hero.one_history { template = "born", time = 100 },
                    new hero.one_history
                    {
                        template = "upstar",
                        time = 300,
                        args = ["6"],
                    },
                    new hero.one_history { template = "upstar", time = 200 },
                    new hero.one_history
                    {
                        template = "hero_relation_made",
                        time = 0,
                        args = ["x", "1"],
                    },
                    new hero.one_history { template = "born", time = 0 },
                ],
            }
        );
        var list = At(
            UIPanelID.HeroRecord,
            "imageBg/negoPnlList/negoPnlRecord/negoRecordList/ScrollView/Viewport/negoContentRecord"
        );
        var shown = list.Children.Where(r => r.ActiveSelf).ToList();
        Assert.Equal(3, shown.Count);
        string Time(Node row) => row.Find("txtTime")!.GetComponent<Text>()!.Value;
        // Times are epoch seconds in UTC: 300 is five minutes past midnight and 100 is 00:01:40.
        // An entry at time 0 is valid and comes last.
        Assert.Equal(["1970/01/01 00:05:00", "1970/01/01 00:01:40", "1970/01/01 00:00:00"], shown.Select(Time));
        Assert.Contains("6", shown[0].Find("txtDes")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);

        // A reply for another hero changes nothing; the bonds tab asks again when it comes back.
        record.UpdateRecordList(new hero.res_history { id = kColt });
        Assert.Equal(3, list.Children.Count(r => r.ActiveSelf));
        record.SelectTab(0);
        // The first request came from SetHeroId, the second from going back to tab 0.
        Assert.Equal(2, w.SentOf<hero.req_hero_relation>().Count);
    }

    [Fact]
    public void ConfirmingANatureChangeTakesItAtOnceAndCancellingKeepsTheOld()
    {
        using var w = new DetailWorld();
        w.Heroes.ResNature([Natures(kColt, (1, 1, "nt01"), (2, 2, "nt02"), (3, 1, "nt03"))]);
        // The detail panel is opened on its nature tab first, so the end of the test can check
        // that its cells follow the change.
        var detail = w.Open(kColt, 4);
        var change = Open<PnlHeroNatureChangeLogic>(w, UIPanelID.HeroNatureChange);
        // The reply is only an offer: nt01 for slot 2, where nt02 is at level 2. The roster keeps
        // nt02 until the player confirms.
        change.SetChangeNature(
            new hero.res_change_nature
            {
                id = kColt,
                idx = 2,
                skillid = "nt01",
            }
        );
        // The slot's level carries over: both sides at level 2, with the level-2 lines of each nature.
        Assert.Equal("2", TextOf(UIPanelID.HeroNatureChange, "imageBg/negoNatureLeft/natureBg/textLvLeft"));
        Assert.Equal("2", TextOf(UIPanelID.HeroNatureChange, "imageBg/negoNatureRight/natureBg/textLvRight"));
        var right = At(UIPanelID.HeroNatureChange, "imageBg/negoNatureRight/negoAttrListRight");
        Assert.Equal(2, right.Children.Count(c => c.ActiveSelf));

        w.W.Tap(At(UIPanelID.HeroNatureChange, "imageBg/btnCancel"));
        Assert.Empty(w.SentOf<hero.req_confirm_nature>());
        // The list is zero-based while idx counts from 1, so slot 2 is list[1].
        Assert.Equal("nt02", w.Heroes.GetNature(kColt, false)!.list[1].skillid);

        change = Open<PnlHeroNatureChangeLogic>(w, UIPanelID.HeroNatureChange);
        change.SetChangeNature(
            new hero.res_change_nature
            {
                id = kColt,
                idx = 2,
                skillid = "nt01",
            }
        );
        w.W.Tap(At(UIPanelID.HeroNatureChange, "imageBg/btnConfirm"));
        Assert.Equal(kColt, Assert.Single(w.SentOf<hero.req_confirm_nature>()).id);
        // No reply to the confirmation is delivered, so the roster must have taken the new nature
        // when the button was tapped. Only the skill id changes; level 2 stays.
        Assert.Equal(
            ("nt01", 2),
            (w.Heroes.GetNature(kColt, false)!.list[1].skillid, w.Heroes.GetNature(kColt, false)!.list[1].lv)
        );
        var cells = w.Node(
            "layout/layoutRight/negoPnlList/pnlNature/negoNatureList/ScrollView/Viewport/negoContentNature"
        );
        // The cell for slot 2 is child 2, unlike the roster list, where it is entry 1. StartsWith
        // allows for text after the nature's name.
        Assert.StartsWith(
            w.W.Text.GetValue("nature_name_nt01"),
            cells.GetChild(2).Find("goHasNature/txtCharName")!.GetComponent<Text>()!.Value
        );
        Assert.Equal(kColt, detail.hid);
    }

    [Fact]
    public void NatureTipsListWhatEachNatureLikesAndHatesRepeatsIncluded()
    {
        using var w = new DetailWorld();
        w.Heroes.ResNature([Natures(kColt, (1, 1, "nt02"), (2, 1, "nt03")), Natures(kMae, (1, 1, "nt01"))]);
        var tips = Open<PnlHeroNatureTipsLogic>(w, UIPanelID.HeroNatureTips);
        tips.SetHeroId(kColt);
        var like = At(UIPanelID.HeroNatureTips, "imageBg/likeNature/negoLikeNatureList");
        var hate = At(UIPanelID.HeroNatureTips, "imageBg/hateNature/negoHateNatureList");
        // Names skips inactive rows, because the list keeps rows it does not need at the moment.
        string[] Names(Node list) =>
            [.. list.Children.Where(c => c.ActiveSelf).Select(c => c.Find("txtName")!.GetComponent<Text>()!.Value)];
        var nt01 = w.W.Text.GetValue("nature_name_nt01");
        // Both of kColt's natures, nt02 and nt03, like nt01, so its name appears twice. Merging
        // equal names would lose one.
        Assert.Equal([nt01, nt01], Names(like));
        Assert.Equal(2, Names(hate).Length);

        tips.SetHeroId(kMae);
        Assert.Single(Names(like));
        // For kMae one row is shown, yet the list still has three children: the surplus rows are
        // hidden, not destroyed.
        Assert.Equal(3, like.ChildCount);
    }
}
