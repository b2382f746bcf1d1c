using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Mission;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Mission;

/// <summary>
/// The quest log on one of its tabs, with missions in every state put into the mission data as the server would
/// send them; hiding asks the server for the player's own lists again.
/// </summary>
public abstract class MissionGalleryPage(string name) : GalleryPage
{
    public override string Name => name;

    protected static mission.missInfo Mission(
        int id,
        MissionType type,
        int status,
        int progress,
        int total,
        bool isNew = false
    ) =>
        new()
        {
            miss_id = id,
            miss_type = (int)type,
            status = status,
            progress = progress,
            total = total,
            is_new = isNew,
        };

    protected static void List(
        MissionType type,
        int chapter,
        int progress,
        int total,
        bool taken,
        params mission.missInfo[] missions
    )
    {
        var list = new mission.res_list
        {
            miss_type = (int)type,
            chapter = chapter,
            progress = progress,
            total = total,
            rw_status = taken,
        };
        list.list.AddRange(missions);
        AppContext.instance.dataMgr.GetData<MissionData>().ResList(list);
    }

    protected abstract void Fill();

    protected virtual void Select(PnlMissionLogic panel) { }

    /// <summary>Turns a tab on as a tap would.</summary>
    protected static void Tab(PnlMissionLogic panel, string tab) =>
        panel.mod?.Find<Toggle>("PnlTabs/" + tab)?.IsOn = true;

    mission.res_list? _main;
    mission.res_list? _daily;
    List<mission.missInfo> _events = [];

    public override IEnumerator<object?> Show()
    {
        var data = AppContext.instance.dataMgr.GetData<MissionData>();
        (_main, _daily, _events) = (data.mainMission, data.dailyMission, [.. data.eventMissions]);
        Fill();
        var panel = UIManager.instance.ShowPanel<PnlMissionLogic>(UIPanelID.Mission);
        yield return Wait.Until(() => panel is { isShow: true });
        Select(panel!);
        yield return Wait.RealSeconds(1.0f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Mission);
        var data = AppContext.instance.dataMgr.GetData<MissionData>();
        foreach (var saved in (mission.res_list?[])[_main, _daily])
            if (saved is not null)
                data.ResList(saved);
        var events = new mission.res_list { miss_type = (int)MissionType.Event };
        events.list.AddRange(_events);
        data.ResList(events);
    }
}

/// <summary>The story tab: one mission to hand in, one under way, the chapter bar a third of the way.</summary>
public sealed class MissionMainGalleryPage() : MissionGalleryPage("PnlMission")
{
    protected override void Fill() =>
        List(
            MissionType.Main,
            1,
            1,
            3,
            false,
            Mission(10101, MissionType.Main, 3, 2, 2),
            Mission(10102, MissionType.Main, 1, 2, 2, isNew: true),
            Mission(10103, MissionType.Main, 2, 1, 2, isNew: true)
        );
}

/// <summary>A finished chapter: every mission handed in and the chapter box glowing.</summary>
public sealed class MissionChapterGalleryPage() : MissionGalleryPage("PnlMission_chapter")
{
    protected override void Fill() =>
        List(
            MissionType.Main,
            1,
            3,
            3,
            false,
            Mission(10101, MissionType.Main, 3, 2, 2),
            Mission(10102, MissionType.Main, 3, 2, 2),
            Mission(10103, MissionType.Main, 3, 2, 2)
        );
}

/// <summary>The daily tab: missions under way, claimable and handed in, the box two fifths full.</summary>
public sealed class MissionDailyGalleryPage() : MissionGalleryPage("PnlMission_daily")
{
    protected override void Fill() =>
        List(
            MissionType.Daily,
            0,
            2,
            5,
            false,
            Mission(1001, MissionType.Daily, 2, 1, 3),
            Mission(1002, MissionType.Daily, 1, 1, 1),
            Mission(1003, MissionType.Daily, 3, 1, 1),
            Mission(1004, MissionType.Daily, 2, 0, 1),
            Mission(1005, MissionType.Daily, 3, 1, 1)
        );

    protected override void Select(PnlMissionLogic panel) => Tab(panel, "TogC_Daily");
}

/// <summary>The event tab.</summary>
public sealed class MissionEventGalleryPage() : MissionGalleryPage("PnlMission_event")
{
    protected override void Fill() =>
        List(
            MissionType.Event,
            0,
            0,
            0,
            false,
            Mission(3001, MissionType.Event, 2, 3, 5, isNew: true),
            Mission(3002, MissionType.Event, 1, 10, 10),
            Mission(3003, MissionType.Event, 2, 0, 1)
        );

    protected override void Select(PnlMissionLogic panel) => Tab(panel, "TogC_Event");
}

/// <summary>The diary of two passed chapters, the newest chosen.</summary>
public sealed class MissionDiaryGalleryPage() : MissionGalleryPage("PnlMission_diary")
{
    protected override void Fill() { }

    public override IEnumerator<object?> Show()
    {
        // Two chapters passed on the server, so that the diary tab is offered.
        ServerCommand("set stage 1040");
        var map = AppContext.instance.dataMgr.GetData<Dustwell.Game.WorldMap.BigMapData>();
        yield return Wait.Until(() => map.GetPassedChapters().Count > 0);
        var panel = UIManager.instance.ShowPanel<PnlMissionLogic>(UIPanelID.Mission);
        yield return Wait.Until(() => panel is { isShow: true });
        panel!.SelectDiaryToggle();
        // The player's own (empty) diary answers first; the pictured one follows it.
        yield return Wait.RealSeconds(0.5f);
        panel.UpdateDiaryPnl(
            new round.res_pass_log
            {
                pass_list =
                {
                    new round.pass_info { chapter_id = "1", pass_time = 1_767_139_200 },
                    new round.pass_info { chapter_id = "2", pass_time = 1_767_830_400 },
                },
            }
        );
        yield return Wait.RealSeconds(1.0f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Mission);
        ServerCommand("set stage 0");
    }
}

/// <summary>The become-stronger panel on one of its pages.</summary>
public abstract class StrongerGalleryPage(string name, int page) : GalleryPage
{
    public override string Name => name;

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlStrongerLogic>(UIPanelID.Stronger);
        panel?.SetPage(page);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1.0f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Stronger);
}

public sealed class StrongerWaysGalleryPage() : StrongerGalleryPage("PnlStronger", 1);

public sealed class StrongerLineupsGalleryPage() : StrongerGalleryPage("PnlStronger_lineups", 2);

public sealed class StrongerOpeningGalleryPage() : StrongerGalleryPage("PnlStronger_opening", 3);

/// <summary>A lineup of three and two of a camp in detail, over the become-stronger panel.</summary>
public sealed class LineupGalleryPage : GalleryPage
{
    public override string Name => "PnlLineup";

    public override IEnumerator<object?> Show()
    {
        var stronger = UIManager.instance.ShowPanel<PnlStrongerLogic>(UIPanelID.Stronger);
        stronger?.SetPage(2);
        yield return Wait.Until(() => stronger is { isShow: true });
        var panel = UIManager.instance.ShowPanel<PnlLineupLogic>(UIPanelID.Lineup);
        panel?.SetLineupId(2);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1.0f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Lineup);
        UIManager.instance.ClosePanel(UIPanelID.Stronger);
    }
}
