using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// The mission list below the header of a mission activity (and above nothing for the legendary equipment, which
/// shows the node but not the list): one row per mission of the activity's round.
/// </summary>
public sealed class EventMissionListPage : EventPage
{
    EventMissionListView? _view;
    readonly List<DynamicItemData> _rows = [];

    public override string nodeName => "negoTypeCommon";

    public override bool Serves(string module) => false;

    public DynamicList list => (_view ?? throw new InvalidOperationException("the mission list is not bound")).negoList;

    public IReadOnlyList<DynamicItemData> rows => _rows;

    protected override void OnBind() => _view = node.GetOrAddComponent<EventMissionListView>();

    public override void Refresh(string activityId) => node.SetActive(true);

    /// <summary>
    /// Shows the list node and the mission rows of the activity; false (rows left as they were) while no mission
    /// activity's state has come, or this one's has not.
    /// </summary>
    public bool ShowMissions(string activityId)
    {
        node.SetActive(true);
        var data = AppContext.instance.dataMgr.GetData<ActivityData>();
        if (data._activities.Count == 0)
            return false;
        if (!data._activities.TryGetValue(activityId, out var info))
        {
            hub.AskListOnce();
            return false;
        }
        _rows.Clear();
        foreach (var miss in info.list)
            _rows.Add(new EventItemData(miss));
        list.Node.SetActive(true);
        list.RefreshData(_rows);
        return true;
    }

    /// <summary>Redraws the row of a mission after its claim.</summary>
    public void RefreshMission(int missId)
    {
        foreach (var row in _rows)
            if (row is EventItemData { _missInfo.miss_id: var id } && id == missId)
            {
                list.RefreshItem(row);
                return;
            }
    }
}

/// <summary>The header of a mission activity: its banner, the time left, its round and the rank and rules buttons.</summary>
public abstract class MissionEventPage : EventPage
{
    Image? _top;
    Text? _time;
    Text? _round;
    Button? _rank;

    protected abstract string module { get; }

    public override bool Serves(string m) => m == module;

    /// <summary>Whether the round line is hidden for this state (the trail hides it by its round, the others by the rounds' number).</summary>
    protected virtual bool HidesRound(activity_miss.activity_info info) => info.total_round == -1;

    protected abstract (Image Top, Text Time, Text Round, Button? Rank, Button Tips) Parts();

    protected override void OnBind()
    {
        var (top, time, round, rank, tips) = Parts();
        (_top, _time, _round, _rank) = (top, time, round, rank);
        hub.BindTips(tips);
        if (rank is not null)
            hub.BindRank(rank);
    }

    public override Text? countdown => _time;

    public override bool Prepare(string activityId) => hub.missionList.ShowMissions(activityId);

    public override void Refresh(string activityId)
    {
        node.SetActive(true);
        hub.ChangeImage(_top!.Node, ActivityData.Text(activityId, "image"));
        var data = AppContext.instance.dataMgr.GetData<ActivityData>();
        if (!data._activities.TryGetValue(activityId, out var info))
            return;
        if (HidesRound(info))
        {
            _round!.Node.SetActive(false);
            return;
        }
        _round!.Node.SetActive(true);
        _round.Value = string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            Localization.instance.GetValue(ActivityData.ArgText("round")),
            info.round,
            info.total_round
        );
    }

    /// <summary>The rank button shows only while no new-player activity runs.</summary>
    public override void RefreshRank() =>
        _rank?.Node.SetActive(
            AppContext.instance.dataMgr.GetData<ActivityData>().activityNewHandType == ActivityNewHandType.Normal
        );
}

/// <summary>The camp-recruiting mission activity.</summary>
public sealed class EventCardPage : MissionEventPage
{
    public override string nodeName => "negoCard";

    protected override string module => ActivityType.DirectCard;

    protected override (Image, Text, Text, Button?, Button) Parts()
    {
        var v = node.GetOrAddComponent<EventCardPageView>();
        return (v.imgTopCard, v.textCardTime, v.textCardRound, v.btnCardRank, v.btnCardTips);
    }
}

/// <summary>The advanced-recruiting mission activity.</summary>
public sealed class EventSuperCardPage : MissionEventPage
{
    public override string nodeName => "negoSuperCard";

    protected override string module => ActivityType.SuperCard;

    protected override (Image, Text, Text, Button?, Button) Parts()
    {
        var v = node.GetOrAddComponent<EventSuperCardPageView>();
        return (v.imgTopSuperCard, v.textSuperCardTime, v.textSuperCardRound, v.btnSuperCardRank, v.btnSuperCardTips);
    }
}

/// <summary>The god-trace mission activity: no rank, and its round line hides by the round itself.</summary>
public sealed class EventGodTracePage : MissionEventPage
{
    public override string nodeName => "negoGodTrace";

    protected override string module => ActivityType.GodTrace;

    protected override bool HidesRound(activity_miss.activity_info info) => info.round == -1;

    protected override (Image, Text, Text, Button?, Button) Parts()
    {
        var v = node.GetOrAddComponent<EventGodTracePageView>();
        return (v.imgTopGodTrace, v.textGodTraceTime, v.textGodTraceRound, null, v.btnGodTraceTips);
    }
}

/// <summary>The fishing mission activity.</summary>
public sealed class EventFishPage : MissionEventPage
{
    public override string nodeName => "negoFish";

    protected override string module => ActivityType.Fishing;

    protected override (Image, Text, Text, Button?, Button) Parts()
    {
        var v = node.GetOrAddComponent<EventFishPageView>();
        return (v.imgTopFish, v.textFishTime, v.textFishRound, v.btnFishRank, v.btnFishTips);
    }
}
