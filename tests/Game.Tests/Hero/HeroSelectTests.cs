/*
 * Drives the hero picker through its real panel: heroes are put in the roster with Own, needs are
 * built with Need, and Open shows the panel for one need of the list. Tests tap cells found by
 * hero id and compare three things: the offered list, the panel's own ticks in listHeroSel, and
 * the need's listSelected, which changes only on confirmation. The arena tests also set a defence
 * team first, because the picker checks it on each tap. The roster and arena data are shared
 * through AppContext.instance, so they must be filled after the HeroWorld exists.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Arena;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Tests.Hero.Support;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using static Dustwell.Game.Tests.Hero.Support.HeroFixture;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hero;

/// <summary>
/// The hero picker: what it offers and in which order, ticking up to the count, the choice kept only on confirmation,
/// and the arena check that asks before a defender is taken and refuses to empty a defence team.
/// </summary>
[Collection("UI")]
public sealed class HeroSelectTests : IDisposable
{
    readonly HeroWorld _h = new();

    public void Dispose() => _h.Dispose();

    static ArenaData Arena => AppContext.instance.dataMgr.GetData<ArenaData>();

    /// <summary>
    /// Sets the needs before waiting for the panel to show, then runs two more frames so that the
    /// list has cells to tap. The index chooses which need is being filled; the others only limit
    /// what is offered.
    /// </summary>
    PnlHeroSelectLogic Open(List<HeroNeedInfo> needs, int index, bool ascending = true, bool remix = false)
    {
        var panel = _h.UI.ShowPanel<PnlHeroSelectLogic>(UIPanelID.HeroSelect)!;
        panel.SetNeedHeroInfo(index, needs, 0, true, ascending, remix);
        _h.W.RunUntil(() => panel.isShow);
        _h.W.Frames(2);
        return panel;
    }

    /// <summary>
    /// Finds the cell through the row its DynamicItem is bound to, not by child position, since
    /// child order need not follow listHeroInfo. Inactive cells are skipped. Throws if no active
    /// cell shows the hero, so look a cell up again after the list changes.
    /// </summary>
    Node Cell(PnlHeroSelectLogic panel, int hid)
    {
        var list = panel.mod!.Find("imageBg/negoHeroList/scRectHero/negoHeroContent")!;
        foreach (var cell in list.Children)
            if (
                cell.ActiveSelf
                && cell.GetComponent<DynamicItem>()?.GetData() is { } row
                && panel.listHeroInfo[row.index].id == hid
            )
                return cell;
        throw new InvalidOperationException($"no cell shows hero {hid}");
    }

    string Count(PnlHeroSelectLogic panel) =>
        panel.mod!.Find("imageBg/imageTips/textNumber")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Copies the chosen ids into a new list, so each need owns its selection.
    /// </summary>
    static HeroNeedInfo Need(int cfgId, int star, int num, params int[] chosen) =>
        new()
        {
            cfgId = cfgId,
            star = star,
            num = num,
            listSelected = [.. chosen],
        };

    [Fact]
    public void OffersTheFittingHeroesByLevelThenConfigIdAndLeavesOutThoseOfOtherNeeds()
    {
        Own(1, 1101, grade: 30, star: 5);
        Own(2, 1101, grade: 10, star: 5);
        Own(3, 1101, grade: 10, star: 4); // wrong star
        Own(4, 1102, grade: 10, star: 5); // another hero
        Own(5, 1101, grade: 10, star: 5); // chosen for the other need
        var camp = new HeroNeedInfo
        {
            isCamp = true,
            camp = 1,
            star = 5,
            num = 2,
            listSelected = [5],
        };
        var panel = Open([Need(1101, 5, 1), camp], 0);
        // Ascending by grade: hero 2 at 10, then hero 1 at 30. The next call passes false for
        // ascending and gets the reverse.
        Assert.Equal([2, 1], panel.listHeroInfo.Select(h => h.id));
        panel.SetNeedHeroInfo(0, [Need(1101, 5, 1), camp], 0, true, false, false);
        Assert.Equal([1, 2], panel.listHeroInfo.Select(h => h.id));
        // The camp need offers every Lawful five-star not taken by the first need.
        panel.SetNeedHeroInfo(1, [Need(1101, 5, 1, 1), camp], 0, true, true, false);
        // Hero 1 is now taken by the first need and hero 3 has four stars. The other three are all
        // grade 10, so config id decides: 2 and 5 (1101) before 4 (1102). Hero 5 is still offered
        // because it is this need's own choice.
        Assert.Equal([2, 5, 4], panel.listHeroInfo.Select(h => h.id));
    }

    [Fact]
    public void TicksStopAtTheCountAndTheNeedChangesOnlyOnConfirmation()
    {
        Own(1, 1101, grade: 1, star: 5);
        Own(2, 1101, grade: 2, star: 5);
        Own(3, 1101, grade: 3, star: 5);
        var need = Need(1101, 5, 2);
        var panel = Open([need], 0);
        _h.W.Tap(Cell(panel, 1));
        _h.W.Tap(Cell(panel, 2));
        Assert.Equal(_h.Text("needCount") + "(2/2)", Count(panel));
        // The count is already 2 of 2, so this tap is ignored; it does not push out an earlier
        // tick.
        _h.W.Tap(Cell(panel, 3));
        Assert.Equal([1, 2], panel.listHeroSel);
        Assert.False(Cell(panel, 3).Find("imageSelect")!.ActiveSelf);
        // Tapping a ticked hero takes the tick off and frees a place.
        _h.W.Tap(Cell(panel, 1));
        Assert.Equal(_h.Text("needCount") + "(1/2)", Count(panel));
        Assert.False(Cell(panel, 1).Find("imageSelect")!.ActiveSelf);

        // Closing without confirming leaves the need as it was.
        _h.W.Tap(panel.mod!.Find("imageBg/imageBgTop/btnClose")!);
        // The ticks lived only in the panel's listHeroSel, so closing drops them.
        Assert.Empty(need.listSelected);

        // Reopened from the cache, the picker starts from the need; confirming writes the ticks back.
        need.listSelected = [3];
        panel = Open([need], 0);
        Assert.True(Cell(panel, 3).Find("imageSelect")!.ActiveSelf);
        Assert.Equal(_h.Text("needCount") + "(1/2)", Count(panel));
        _h.W.Tap(Cell(panel, 2));
        _h.W.Tap(panel.mod!.Find("imageBg/btnOk")!);
        // The choice the need came with stays first and the new tick follows it.
        Assert.Equal([3, 2], need.listSelected);
        Assert.False(panel.isShow);
    }

    [Fact]
    public void AnArenaDefenderIsTakenAfterAYesAndTheCountFollowsTheAnswer()
    {
        Own(1, 1101, star: 5);
        Own(2, 1101, star: 5);
        // Hero 9 is chosen for no need, so the team keeps a member when hero 1 is taken. That is
        // why the picker asks and does not refuse.
        Arena.SetBaseDefenceTeam([1, 9]);
        var panel = Open([Need(1101, 5, 2)], 0);
        Assert.True(Cell(panel, 1).Find("imageArena")!.ActiveSelf);
        Assert.False(Cell(panel, 1).Find("imageWork")!.ActiveSelf);
        _h.W.Tap(Cell(panel, 1));
        // The tap only opens the question; the tick and the count wait for the answer given with
        // btnRight.
        Assert.Empty(panel.listHeroSel);
        var dialog = _h.UI.GetPanel<PnlConfirmDlgLogic>(UIPanelID.ConfirmDlg)!.mod!.Find("imageBg")!;
        Assert.Equal(_h.Text("hero_reset_Tips05"), dialog.Find("textContent")!.GetComponent<Text>()!.Value);
        _h.W.Tap(dialog.Find("btnRight")!);
        Assert.Equal([1], panel.listHeroSel);
        Assert.Equal(_h.Text("needCount") + "(1/2)", Count(panel));
        Assert.True(Cell(panel, 1).Find("imageSelect")!.ActiveSelf);
    }

    [Fact]
    public void TakingTheLastFreeMemberOfADefenceTeamIsRefused()
    {
        Own(1, 1101, star: 5);
        Own(2, 1101, star: 5);
        Own(3, 1102, star: 5);
        // Hero 3 is already chosen for the second need, so taking hero 1 as well would leave this
        // team with nobody.
        Arena.SetBaseDefenceTeam([1, 3]);
        var needs = new List<HeroNeedInfo> { Need(1101, 5, 1), Need(1102, 5, 1, 3) };
        var panel = Open(needs, 0);
        _h.W.Tap(Cell(panel, 1));
        Assert.Empty(panel.listHeroSel);
        // The pattern covers both cases of no question: the dialog was never created, or it exists
        // but is not shown.
        Assert.False(_h.UI.GetPanel<PnlConfirmDlgLogic>(UIPanelID.ConfirmDlg) is { isShow: true });

        // In fusion the first need counts only its own choice, so the same pick is asked about, not refused.
        panel.SetNeedHeroInfo(0, needs, 0, true, true, isRemix: true);
        _h.W.Tap(Cell(panel, 1));
        Assert.True(_h.UI.GetPanel<PnlConfirmDlgLogic>(UIPanelID.ConfirmDlg) is { isShow: true });
    }

    [Fact]
    public void ANeedSetBeforeTheTemplateHasArrivedIsDrawnWhenItArrives()
    {
        // A second world whose templates arrive late, so that the panel exists for a while without
        // its nodes. The test works with this one and not with _h.
        using var h = new HeroWorld(later: true);
        Own(1, 1101, grade: 5, star: 5);
        Own(2, 1101, grade: 9, star: 5);
        var panel = h.UI.ShowPanel<PnlHeroSelectLogic>(UIPanelID.HeroSelect)!;
        Assert.False(panel.isLoaded);
        // Called while the panel is not loaded, so the need has to be kept until the template
        // arrives. Descending order puts grade 9 before grade 5, and the preselected hero 2 gives
        // the count 1 of 3.
        panel.SetNeedHeroInfo(0, [Need(1101, 5, 3, 2)], 0, true, false, false);
        h.W.RunUntil(() => panel.isShow);
        h.W.Frames(2);
        Assert.Equal([2, 1], panel.listHeroInfo.Select(x => x.id));
        Assert.Equal(
            h.Text("needCount") + "(1/3)",
            panel.mod!.Find("imageBg/imageTips/textNumber")!.GetComponent<Text>()!.Value
        );
    }
}
