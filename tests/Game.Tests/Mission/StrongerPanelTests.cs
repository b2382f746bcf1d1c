using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Mission;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Mission;

/// <summary>
/// The become-stronger panel over its shipped template and tables: growth ways in order for the category a cell
/// shows, locked features first; and the lineup's camp bonus texts.
/// </summary>
[Collection("UI")]
public sealed class StrongerPanelTests : IDisposable
{
    readonly ShippedPanelWorld _world = new(["stronger", "big_map", "hero", "hud_red", "mission", "skill_fx", "item"]);

    UIWorld W => _world.W;

    public void Dispose() => _world.Dispose();

    PnlStrongerLogic Open(int page)
    {
        var panel = W.UI.ShowPanel<PnlStrongerLogic>(UIPanelID.Stronger)!;
        panel.SetPage(page);
        W.RunUntil(() => panel.isShow);
        W.Frames(3);
        return panel;
    }

    [Fact]
    public void Growth_ways_come_open_first_then_by_stars_and_a_category_lists_the_row_its_cell_shows()
    {
        // Category rows numbered otherwise than 1, 2, 3: the second cell shows row 8 and lists row 8's ways.
        var types = AppContext.instance.configMgr.LoadConfig(PnlStrongerLogic.kStrongType)!.data;
        var rows = types.Values.ToList();
        types.Clear();
        for (int i = 0; i < rows.Count; i++)
            types[7 + i] = rows[i];
        var panel = Open(1);
        Assert.Equal(1, panel.nowPage);
        // Level-ups are always open; the two star ways wait for a stage and a town level, five stars before four.
        Assert.Equal([1, 3, 2], panel.strongerItems.Select(s => s.id));
        Assert.Equal([true, false, false], panel.strongerItems.Select(s => s.unlock));

        panel.OnClickItem(1);
        Assert.Equal(1, panel.lastItemIndex);
        Assert.Equal([4, 5], panel.strongerItems.Select(s => s.id));
        // The chosen category again changes nothing.
        panel.OnClickItem(1);
        Assert.Equal([4, 5], panel.strongerItems.Select(s => s.id));
    }

    [Fact]
    public void The_unlock_page_puts_locked_features_first_and_hiding_forgets_the_page()
    {
        var panel = Open(3);
        Assert.All(panel.openingItems.Take(6), o => Assert.False(o.unlock));
        Assert.Equal([1, 2, 3, 4, 5, 6], panel.openingItems.Select(o => o.id));
        Assert.True(panel.mod!.Find("negoTabs/negoOpeningTab/clickImg")!.ActiveSelf);
        Assert.False(panel.mod!.Find("negoPage/negoStronger")!.ActiveSelf);
        W.UI.ClosePanel(UIPanelID.Stronger);
        W.Frames(2);
        Assert.Equal(0, panel.nowPage);
    }

    [Fact]
    public void A_lineup_shows_its_heroes_and_the_bonus_texts_and_plays_the_bonus_flash_again_when_shown_again()
    {
        var panel = W.UI.ShowPanel<PnlLineupLogic>(UIPanelID.Lineup)!;
        panel.SetLineupId(4);
        W.RunUntil(() => panel.isShow);
        W.Frames(2);
        var heroes = panel.mod!.Find("imageBg/negoHeros")!.Children.Select(c => c.ActiveSelf).ToList();
        Assert.Equal([true, true, true, false, false], heroes);
        Assert.Empty(panel.buffKeys);

        panel.SetLineupId(1);
        Assert.Equal(["fiveSameFactionBuff1", "fiveSameFactionBuff2"], panel.buffKeys);
        var lines = panel.mod!.Find("imageBg/negoDetails/negoBuffTexts")!.Children.ToList();
        Assert.Equal("Five of a camp: attack +15%", lines[0].GetComponent<Text>()!.Value);
        Assert.False(lines[2].ActiveSelf);
        int flashes = panel.buffEffects;
        Assert.True(flashes > 0);

        W.UI.ClosePanel(UIPanelID.Lineup);
        W.Frames(2);
        Assert.Equal(0, panel.lineupId);
        W.UI.ShowPanel<PnlLineupLogic>(UIPanelID.Lineup)!.SetLineupId(1);
        W.RunUntil(() => panel.isShow);
        Assert.Equal(flashes + 1, panel.buffEffects);
    }
}

/// <summary>The camp bonus texts a lineup's camps earn, by the camp counts.</summary>
[Collection("App")]
public sealed class LineupBuffTests : IDisposable
{
    readonly AppWorld _app = new();

    public LineupBuffTests() =>
        _app.LoadTables(
            AppWorld.Table(
                "HeroCamp",
                "id\tcamp_type",
                "int\tint",
                "1\t1",
                "2\t1",
                "3\t1",
                "4\t1",
                "5\t1",
                "6\t2",
                "7\t3"
            )
        );

    public void Dispose() => _app.Dispose();

    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, "fiveSameFactionBuff1,fiveSameFactionBuff2")]
    [InlineData(new[] { 1, 1, 1, 2, 2 }, "threeSameFaction2Buff1,threeSameFaction2Buff2")]
    [InlineData(new[] { 1, 1, 1, 1, 2 }, "fourSameFactionBuff1,fourSameFactionBuff2")]
    // Four ordinary camps and no light or dark hero: the mixed mark gives the three-of-a-camp keys.
    [InlineData(new[] { 1, 2, 3, 4 }, "threeSameFactionBuff1,threeSameFactionBuff2")]
    [InlineData(
        new[] { 7, 7, 1, 1, 1 },
        "threeSameFactionBuff1,threeSameFactionBuff2,blackFactionBuff1,blackFactionBuff2"
    )]
    [InlineData(new[] { 1, 2 }, "")]
    public void The_counts_choose_the_faction_keys_then_one_dark_key_a_dark_hero(int[] camps, string expected) =>
        Assert.Equal(expected, string.Join(',', PnlLineupLogic.BuffKeys(camps)));
}
