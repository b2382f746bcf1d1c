using Dustwell.Engine.Core;
using Dustwell.Gallery.BuildingPanels;
using Dustwell.Gallery.Hero.List;
using Dustwell.Gallery.Item;
using Dustwell.Game.Assign;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Assign;

/// <summary>
/// Work places staffed as a player's would be for the pictures of the dispatch panels: the gallery town's saloon full
/// with a letter waiting, its hotel with one hero, its gambling hall empty, and the veteran's roster around them.
/// </summary>
static class GalleryDispatch
{
    public const int kSaloon = 1;
    public const int kHotel = 4;

    static int Hero(int i) => GalleryRoster.kFirstId + i;

    static readonly (int Group, int Hero)[] s_staff = [(kSaloon, 7), (kSaloon, 4), (kHotel, 8)];

    static AssignData Data => AppContext.instance.dataMgr.GetData<AssignData>();

    public static int saloonFirst => Hero(7);

    public static int saloonSecond => Hero(4);

    public static void Fill()
    {
        BuildingGalleryTown.Fill();
        GalleryRoster.Fill();
        GalleryBag.Fill();
        foreach (var (group, i) in s_staff)
            Data.AddAssign(group, Hero(i));
        Data.AddEvent(
            new assign.event_info
            {
                id = kSaloon,
                eventid = 1,
                hid1 = Hero(7),
                hid2 = Hero(4),
                time = 1_767_000_000,
            }
        );
    }

    public static void Clear()
    {
        Data.RemoveEvent(kSaloon);
        foreach (var (_, i) in s_staff)
            Data.RemoveAssign(Hero(i));
        GalleryRoster.Clear();
        GalleryBag.Clear();
    }

    /// <summary>The (config id, personal-name id) pair of a gallery hero, as the log and the event pages name them.</summary>
    public static (int Cfg, int Name) Pair(int hid) =>
        AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hid) is { } h ? (h.conf_id, h.name) : (0, 0);
}

/// <summary>The board: the saloon first with its letter's mark and two heroes, the hotel's one, the free heroes below.</summary>
public sealed class AssignInfoGalleryPage : GalleryPage
{
    public override string Name => "PnlAssignInfo";

    public override IEnumerator<object?> Show()
    {
        GalleryDispatch.Fill();
        var panel = UIManager.instance.ShowPanel<PnlAssignInfoLogic>(UIPanelID.AssignInfo);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.8f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.AssignInfo);
        GalleryDispatch.Clear();
    }
}

/// <summary>The picker of the hotel: one worker and a free place, every other hero with where it works.</summary>
public sealed class AssignHeroGalleryPage : GalleryPage
{
    public override string Name => "PnlAssignHero";

    public override IEnumerator<object?> Show()
    {
        GalleryDispatch.Fill();
        var panel = UIManager.instance.ShowPanel<PnlAssignHeroLogic>(UIPanelID.AssignHero);
        panel?.SetAssignId(GalleryDispatch.kHotel, UIPanelID.Auto);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.8f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.AssignHero);
        GalleryDispatch.Clear();
    }
}

/// <summary>An event's page as the log opens it: a letter, or a diary page with its picture.</summary>
public abstract class AssignEventGalleryPage(string name, int eventId) : GalleryPage
{
    public override string Name => name;

    public override IEnumerator<object?> Show()
    {
        GalleryDispatch.Fill();
        var (c1, n1) = GalleryDispatch.Pair(GalleryDispatch.saloonFirst);
        var (c2, n2) = GalleryDispatch.Pair(GalleryDispatch.saloonSecond);
        var panel = UIManager.instance.ShowPanel<PnlAssignEventLogic>(UIPanelID.AssignEvent);
        panel?.SetLogInfo(eventId, 1_767_000_000, c1, n1, c2, n2);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.8f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.AssignEvent);
        GalleryDispatch.Clear();
    }
}

public sealed class AssignEventLetterGalleryPage() : AssignEventGalleryPage("PnlAssignEvent", 1);

public sealed class AssignEventDiaryGalleryPage() : AssignEventGalleryPage("PnlAssignEvent_diary", 4);

/// <summary>The town report: events and relations of the saloon's pair, newest first.</summary>
public sealed class AssignLogGalleryPage : GalleryPage
{
    public override string Name => "PnlAssignLog";

    public override IEnumerator<object?> Show()
    {
        GalleryDispatch.Fill();
        var panel = UIManager.instance.ShowPanel<PnlAssignLogLogic>(UIPanelID.AssignLog);
        yield return Wait.Until(() => panel is { isShow: true });
        // The gallery's player has no log of its own: its server's empty answer comes first, the pictured one after.
        yield return Wait.Seconds(1f);
        var (c1, n1) = GalleryDispatch.Pair(GalleryDispatch.saloonFirst);
        var (c2, n2) = GalleryDispatch.Pair(GalleryDispatch.saloonSecond);
        string[] args =
        [
            .. new[] { c1, n1, c2, n2 }.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ];
        List<assign.as_log_info> entries =
        [
            Entry(1, 0, 1_767_000_000, args),
            Entry(0, 4, 1_767_000_000, args),
            Entry(4, 0, 1_766_900_000, args),
            Entry(3, 0, 1_766_800_000, args),
            Entry(0, 2, 1_766_700_000, args),
            Entry(6, 0, 1_766_600_000, args),
        ];
        panel?.UpdateLogList(entries);
        yield return Wait.Seconds(0.5f);
    }

    static assign.as_log_info Entry(int eid, int rid, int time, string[] args)
    {
        var entry = new assign.as_log_info
        {
            eid = eid,
            rid = rid,
            time = time,
        };
        entry.args.AddRange(args);
        return entry;
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.AssignLog);
        GalleryDispatch.Clear();
    }
}

/// <summary>Two offers the bag pays for: a wedding, and a pair of heroes who would swear to be kin.</summary>
public sealed class CeremonyGalleryPage : GalleryPage
{
    public override string Name => "PnlCeremony";

    public override IEnumerator<object?> Show()
    {
        GalleryDispatch.Fill();
        var panel = UIManager.instance.ShowPanel<PnlCeremonyLogic>(UIPanelID.Ceremony);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1f);
        panel?.UpdatePnl([
            new assign.manual_event
            {
                eid = 1,
                h1 = GalleryDispatch.saloonFirst,
                h2 = GalleryDispatch.saloonSecond,
                relation = 1,
            },
            new assign.manual_event
            {
                eid = 2,
                h1 = GalleryRoster.kFirstId + 8,
                h2 = GalleryRoster.kFirstId + 2,
                relation = 3,
            },
        ]);
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Ceremony);
        GalleryDispatch.Clear();
    }
}

/// <summary>The saloon pair's wedding once its words, signature and date have been typed out.</summary>
public sealed class GainRelationGalleryPage : GalleryPage
{
    public override string Name => "PnlGainRelation";

    public override IEnumerator<object?> Show()
    {
        GalleryDispatch.Fill();
        AppContext.instance.dataMgr.GetData<AssignData>().ceremonyInfo = new assign.manual_event
        {
            eid = 1,
            h1 = GalleryDispatch.saloonFirst,
            h2 = GalleryDispatch.saloonSecond,
            relation = 1,
        };
        var panel = UIManager.instance.ShowPanel<PnlGainRelationLogic>(UIPanelID.GainRelation);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(16f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.GainRelation);
        GalleryDispatch.Clear();
    }
}
