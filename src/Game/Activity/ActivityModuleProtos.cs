/*
 * Connects the server messages of four activity modules to the data objects that keep them. Each
 * constructor registers handlers by message type, and a handler passes its message on without
 * storing it. Score messages go to ActivityScoreData, the review status to CommentData, and the
 * rest to ActivityData. The shelter handlers also fire an event once the data has changed.
 */
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The legendary equipment activity's replies, kept by the activity data.</summary>
public sealed class ActivityLegendEquipProto : ProtoBase
{
    public ActivityLegendEquipProto()
    {
        RegisterRpcFunc<activity_legend_equip.res_activity_info>(ResActivityInfo);
        RegisterRpcFunc<activity_legend_equip.res_build_suit>(ResBuildSuit);
    }

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    public static void ResActivityInfo(activity_legend_equip.res_activity_info msg) => Data.ResActivityInfo(msg);

    public static void ResBuildSuit(activity_legend_equip.res_build_suit msg) => Data.ResBuildSuit(msg);
}

/// <summary>The score activity's replies and pushes.</summary>
public sealed class ActivityScoreProto : ProtoBase
{
    public ActivityScoreProto()
    {
        // Data is read inside each lambda, so the lookup happens when a message arrives, not at
        // registration.
        RegisterRpcFunc<activity_score.res_activity_info>(m => Data.ResActivityInfo(m));
        RegisterRpcFunc<activity_score.res_get_reward>(m => Data.ResGetReward(m));
        RegisterRpcFunc<activity_score.res_get_all_reward>(m => Data.ResGetAllReward(m));
        RegisterRpcFunc<activity_score.res_score_reason_list>(m => Data.ResScoreReasonList(m));
        // Changes only the live total of a reason already listed, so an update that comes before
        // the list is dropped. With 30 in the snapshot and a new total of 50, the snapshot still
        // says 30.
        RegisterRpcFunc<activity_score.res_score_reason>(m => Data.UpdateScoreReason(m));
    }

    static ActivityScoreData Data => AppContext.instance.dataMgr.GetData<ActivityScoreData>();
}

/// <summary>The shelter activity's entries and exchanges; the event panel redraws its shelter page on each.</summary>
public sealed class ActivityShelterProto : ProtoBase
{
    public ActivityShelterProto()
    {
        RegisterRpcFunc<activity_shelter.res_shelter_activity>(ResShelterActivity);
        RegisterRpcFunc<activity_shelter.res_exchange>(ResExchange);
    }

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    public static void ResShelterActivity(activity_shelter.res_shelter_activity msg)
    {
        // Stored before the event fires, so a listener that reads the data sees the new entries.
        Data.SetShelterInfo(msg);
        GFunc.FireEvent(EventDefines.ActRefugeExchange);
    }

    /// <summary>
    /// The exchange is recorded first, then the Refuge panel closes, and the event comes last so
    /// listeners run after both.
    /// </summary>
    public static void ResExchange(activity_shelter.res_exchange msg)
    {
        Data.ShelterExchangeSuccess(msg);
        UIManager.instance.ClosePanel(UIPanelID.Refuge);
        GFunc.FireEvent(EventDefines.ActRefugeExchange);
    }
}

/// <summary>The review prompt's status from the server.</summary>
public sealed class ActivityCommentProto : ProtoBase
{
    public ActivityCommentProto() => RegisterRpcFunc<activity_comment.res_info>(ResInfo);

    /// <summary>
    /// The cast does no range check. A stat of 1 becomes Commented, for which SetStatus also opens
    /// the comment panel at step 2.
    /// </summary>
    public static void ResInfo(activity_comment.res_info msg) =>
        AppContext.instance.dataMgr.GetData<CommentData>().SetStatus((CommentStatus)msg.stat);
}
