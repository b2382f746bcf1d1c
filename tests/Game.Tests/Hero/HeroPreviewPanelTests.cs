/*
 * Opens the hero preview and feeds it from its three sources: a config id from the tables, a share
 * string, and the id of an owned hero. Each test opens the panel first and then calls
 * SetHeroCfgId, except those for OpenShare, which checks the string and opens the panel itself.
 * After a few frames the tests compare the panel's fields and texts with the source. The world and
 * the hero data behind it are shared static state, hence the "UI" collection.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.Tests.Hero.Support;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.Hero.Support.HeroFixture;

namespace Dustwell.Game.Tests.Hero;

/// <summary>
/// The preview on the hero detail template: a hero of the tables at full growth with predicted attributes, a hero
/// shared in chat with its details and equipment, a share that fails its checks refused, and paging through the guide.
/// </summary>
[Collection("UI")]
public sealed class HeroPreviewPanelTests : IDisposable
{
    readonly HeroWorld _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The panel arrives without a hero; a test has to call SetHeroCfgId next and let frames pass
    /// before it reads the texts.
    /// </summary>
    PnlHeroPreviewLogic Open()
    {
        var panel = _h.UI.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview)!;
        _h.W.RunUntil(() => panel.isShow);
        return panel;
    }

    static string Text(Node root, string path) => root.Find(path)!.GetComponent<Text>()!.Value;

    const string kInfo = "layout/layoutRight/negoPnlList/pnlInfo";

    [Fact]
    public void AHeroOfTheTablesShowsAtFullGrowthWithPredictedAttributesAndNoPower()
    {
        var panel = Open();
        // The list is the guide to page through, and the empty string leaves the hero without a
        // player's name.
        panel.SetHeroCfgId(UIPanelID.Hero, 1101, 0, [1101, 1301, 1408], "");
        _h.W.Frames(2);
        var root = panel.mod!;
        Assert.Equal((14, 3, 170), (panel.star, panel.stage, panel.grade));
        // The arguments run level, stage, star, while the tuple above runs star, stage, level. The
        // expected numbers come from the predictor itself, so this test covers what the panel
        // displays and not the formula.
        var expected = HeroAttrPrediction.GetAttrNoEquip(1101, 170, 3, 14);
        Assert.Equal(
            expected.hp.ToString(CultureInfo.InvariantCulture),
            Text(root, kInfo + "/negoInfoAttribute/negoInfoAttrList/attrItem1")
        );
        Assert.Equal(
            expected.defense.ToString(CultureInfo.InvariantCulture),
            Text(root, kInfo + "/negoInfoAttribute/negoInfoAttrList/attrItem3")
        );
        Assert.False(root.Find(kInfo + "/negoInfoAttribute/negoPower")!.ActiveSelf);
        Assert.False(root.Find("layout/layoutRight/negoGroupList")!.ActiveSelf);
        Assert.Equal("Lv.170/170", Text(root, kInfo + "/textLV"));
        Assert.True(root.Find("layout/layoutMiddle/btnLastHero")!.ActiveSelf);
        // Controls that change a hero are not there.
        foreach (var path in (string[])["layout/layoutLeft/btnShare", "layout/layoutLeft/btnLock", kInfo + "/negoUp"])
            Assert.False(root.Find(path)!.ActiveSelf, path);

        // Paging wraps at both ends of the guide.
        _h.W.Tap(root.Find("layout/layoutMiddle/btnLastHero")!);
        // From 1101, first in the list, one step back lands on 1408, the last; one step on from
        // there returns to 1101.
        Assert.Equal(1408, panel.cfgId);
        _h.W.Tap(root.Find("layout/layoutMiddle/btnNextHero")!);
        Assert.Equal(1101, panel.cfgId);
    }

    /// <summary>
    /// This share passes every check: 1301 is in the tables, stage 2 is within its limit of 3 and
    /// level 30 within 40. The refusal test alters single values of it by exact text, so rewording
    /// "cfgid" or "star" here would leave those replacements without effect.
    /// </summary>
    const string kShare =
        "{\"htbaseInfo\":{\"accurate\":1,\"cd\":2,\"crit\":33,\"crit_degree\":4,\"defense_amplitude\":5,\"dodge\":6,"
        + "\"hp_amplitude\":7,\"hurt_amplitude\":8,\"mian_shang\":9,\"mp\":10,\"hp\":1200,\"hurt\":300,\"defense\":80,"
        + "\"power\":150},\"cfgid\":1301,\"level\":30,\"star\":5,\"stage\":2,\"stageLimit\":3,\"lvLimit\":40,"
        + "\"equipInfos\":[]}";

    [Fact]
    public void ASharedHeroShowsItsOwnNumbersWithTheInfoAndEquipmentTabs()
    {
        var panel = Open();
        Assert.True(panel.SetHeroCfgId(kShare));
        _h.W.Frames(2);
        var root = panel.mod!;
        Assert.Equal((1301, 5, 2, 30), (panel.cfgId, panel.star, panel.stage, panel.grade));
        // 1200 is the hp in the string, shown as sent and not predicted from the config id and
        // level.
        Assert.Equal("1200", Text(root, kInfo + "/negoInfoAttribute/negoInfoAttrList/attrItem1"));
        Assert.True(root.Find("layout/layoutRight/negoGroupList")!.ActiveSelf);
        Assert.True(root.Find("layout/layoutRight/negoGroupList/negoGroupItem2")!.ActiveSelf);
        // A share brings no guide list, so there is nothing to page through.
        Assert.False(root.Find("layout/layoutMiddle/btnLastHero")!.ActiveSelf);
    }

    [Fact]
    public void AShareThatFailsItsChecksIsRefusedAndThePreviewDoesNotOpen()
    {
        // Each bad string differs from the good one in a single value, so the refusal can only
        // come from that value.
        PnlHeroPreviewLogic.OpenShare(kShare.Replace("\"cfgid\":1301", "\"cfgid\":777", StringComparison.Ordinal));
        _h.W.Frames(2);
        // GetPanel gives null because the panel was never created, which is stricter than finding
        // it hidden.
        Assert.Null(_h.UI.GetPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview));
        PnlHeroPreviewLogic.OpenShare(kShare.Replace("\"star\":5", "\"star\":500", StringComparison.Ordinal));
        _h.W.Frames(2);
        Assert.Null(_h.UI.GetPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview));

        // The unaltered share must open, otherwise the two refusals would also pass if OpenShare
        // did nothing.
        PnlHeroPreviewLogic.OpenShare(kShare);
        _h.W.Frames(2);
        Assert.True(_h.UI.GetPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview) is { isShow: true });
    }

    [Fact]
    public void AnOwnedHeroShowsItsOwnStageLevelAndTheServersNumbersWithPower()
    {
        Own(6, 1301, grade: 20, star: 5, stage: 1);
        // The server's numbers are put in before the panel opens. They are matched to the hero by
        // id 6, the id it is owned under, not by config id 1301.
        Data.ResBaseAttrs(
            new hero.res_base_attrs
            {
                attr_list =
                [
                    new()
                    {
                        id = 6,
                        hp = 600,
                        combat_power = 66,
                    },
                ],
            }
        );
        var panel = Open();
        // Here the second argument is the owned hero's id; the panel finds config id 1301, star,
        // stage and level from the roster entry.
        panel.SetHeroCfgId(UIPanelID.Auto, 6, 0, null, "Silas");
        _h.W.Frames(2);
        var root = panel.mod!;
        Assert.Equal((1301, 5, 1, 20), (panel.cfgId, panel.star, panel.stage, panel.grade));
        Assert.Equal("600", Text(root, kInfo + "/negoInfoAttribute/negoInfoAttrList/attrItem1"));
        // The power is shown for an owned hero, where the server gave 66, and hidden for a hero
        // predicted from the tables.
        Assert.True(root.Find(kInfo + "/negoInfoAttribute/negoPower")!.ActiveSelf);
        Assert.Equal("66", Text(root, kInfo + "/negoInfoAttribute/negoPower/textPower"));
        Assert.Equal("Silas", Text(root, kInfo + "/textRandomName"));
    }

    [Fact]
    public void AnOpenerThatStepsAsideComesBackWhenThePreviewClosesAndOthersAreLeftAlone()
    {
        // Any panel under the item panel's id stands for it here.
        var item = _h.UI.ShowPanel<PnlJobTipsLogic>(UIPanelID.Item)!;
        // Both openers are on screen from the start, so the difference below comes from the id
        // passed to SetHeroCfgId and not from which panels are open.
        var lineup = _h.UI.ShowPanel<PnlJobTipsLogic>(UIPanelID.Lineup)!;
        var panel = Open();
        panel.SetHeroCfgId(UIPanelID.Item, 1301, 0, null, "");
        // The item panel is hidden as soon as it is named as the opener, with no frame in between,
        // and closing the preview shows it again.
        Assert.False(item.rootObject.ActiveSelf);
        _h.W.Tap(panel.mod!.Find("layout/layoutLeft/btnClose")!);
        _h.W.Frames(2);
        Assert.False(panel.isShow);
        Assert.True(item.rootObject.ActiveSelf);

        // The preview is opened a second time after its closing, so an opener remembered from the
        // first round must not affect the lineup.
        panel = Open();
        panel.SetHeroCfgId(UIPanelID.Lineup, 1301, 0, null, "");
        Assert.True(lineup.rootObject.ActiveSelf);
    }
}
