/*
 * Gallery pages that open the live event hub panel, wait for its activity data to arrive, and pose
 * it for display. Show is a coroutine: it yields until the panel is shown and the data it reads is
 * present, selects the activity by id, then pauses so the page can settle. The mission and rank
 * pages also overwrite the client's shared ActivityData, so what they pose stays there after Hide,
 * which only closes panels.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.Activity;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Activity;

/// <summary>
/// The event hub on a mission activity, its missions in all three states: one to claim, one under way, one claimed.
/// </summary>
public abstract class EventHubMissionGalleryPage(string name, string activityId) : GalleryPage
{
    public override string Name => name;

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    public override IEnumerator<object?> Show()
    {
        var hub = UIManager.instance.ShowPanel<PnlEventLogic>(UIPanelID.Activity);
        // Both the dictionary entry and a non-negative index are required, since the code below
        // indexes by id and then selects that activity. The null test in the pattern is what makes
        // hub! valid afterwards.
        yield return Wait.Until(() =>
            hub is { isShow: true } && Data._activities.ContainsKey(activityId) && Data.IndexOf(activityId) >= 0
        );
        var info = Data._activities[activityId];
        // The missions are replaced before the activity is selected, so the page is built from the
        // posed states. An empty list is left alone.
        if (info.list.Count > 0)
            info.list[0] = Done(info.list[0], 1);
        // Needs three missions or more, so that at least one between first and last keeps its own
        // state; with two, only the first changes.
        if (info.list.Count > 2)
            info.list[^1] = Done(info.list[^1], 3);
        hub!.SetRefreshActId(activityId);
        yield return Wait.Seconds(1.5f);
    }

    /// <summary>
    /// Builds a new message instead of altering the old one, with progress raised to total so the
    /// count agrees with the finished status.
    /// </summary>
    static activity_miss.miss_info Done(activity_miss.miss_info m, int status) =>
        new()
        {
            miss_id = m.miss_id,
            status = status,
            progress = m.total,
            total = m.total,
        };

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Activity);
}

public sealed class EventHubTrailGalleryPage() : EventHubMissionGalleryPage("PnlEvent", "act_miracle");

public sealed class EventHubRoundsGalleryPage() : EventHubMissionGalleryPage("PnlEvent_rounds", "act_direct");

public sealed class EventHubFishingGalleryPage() : EventHubMissionGalleryPage("PnlEvent_fishing", "act_fishing");

/// <summary>The soul-stone activity's page with its two heroes standing.</summary>
public sealed class EventHubHunshiGalleryPage : GalleryPage
{
    public override string Name => "PnlEvent_hunshi";

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    public override IEnumerator<object?> Show()
    {
        var hub = UIManager.instance.ShowPanel<PnlEventLogic>(UIPanelID.Activity);
        yield return Wait.Until(() =>
            hub is { isShow: true } && Data.IndexOf("act_hunshi") >= 0 && Data._heroId.Count > 0
        );
        hub!.SetRefreshActId("act_hunshi");
        yield return Wait.Seconds(2.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Activity);
}

/// <summary>The rank of a ranked activity with the player placed among the rivals.</summary>
public sealed class EventRankGalleryPage : GalleryPage
{
    public override string Name => "PnlEventRank";

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    public override IEnumerator<object?> Show()
    {
        var hub = UIManager.instance.ShowPanel<PnlEventLogic>(UIPanelID.Activity);
        yield return Wait.Until(() => hub is { isShow: true } && Data.IndexOf("act_advanced") >= 0);
        hub!.SetRefreshActId("act_advanced");
        var rank = UIManager.instance.ShowPanel<PnlEventRankLogic>(UIPanelID.ActivityRank);
        rank?.SetId("act_advanced");
        // Matching the id as well as a filled list keeps ranks loaded for another activity from
        // being taken for this one's.
        yield return Wait.Until(() =>
            rank is { isShow: true } && Data._activityId == "act_advanced" && Data._allRanks.Count > 0
        );
        // The player placed seventh, inside a row of named places.
        var reply = new activity_miss.res_rank
        {
            id = "act_advanced",
            closetime = Data._rankCloseTime,
            myrank = new activity_miss.rank_info
            {
                rank = 7,
                cnt = Data._allRanks[6].cnt,
                name = Data._myRank?.name ?? "",
            },
        };
        // Opens a gap at seventh: ranks 6, 7, 8 become 6, 8, 9.
        foreach (var r in Data._allRanks)
            reply.all_rank.Add(
                new activity_miss.rank_info
                {
                    rank = r.rank < 7 ? r.rank : r.rank + 1,
                    cnt = r.cnt,
                    name = r.name,
                }
            );
        reply.all_rank.Insert(6, reply.myrank);
        // Drops the last row, so the list keeps its former length after the insertion.
        reply.all_rank.RemoveAt(reply.all_rank.Count - 1);
        Data.ResRank(reply);
        yield return Wait.Seconds(1.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.ActivityRank);
        UIManager.instance.ClosePanel(UIPanelID.Activity);
    }
}
