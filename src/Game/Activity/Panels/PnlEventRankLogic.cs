using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>One player of an activity's rank.</summary>
public sealed class EventRankItemData(activity_miss.rank_info rankInfo) : DynamicItemData
{
    public activity_miss.rank_info _rankInfo = rankInfo;
}

/// <summary>A recycled rank row: the medal of the first places or the position, the name and the ranked count.</summary>
public sealed class EventRankItem : DynamicItem
{
    EventRankItemView? _view;

    public override void Init()
    {
        base.Init();
        _view = Node.GetOrAddComponent<EventRankItemView>();
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (_view is null || data is not EventRankItemData { _rankInfo: var info })
            return;
        UIUtil.SetTyped(_view.textName, info.name);
        _view.textRecruitTimes.Value = info.cnt.ToString(CultureInfo.InvariantCulture);
        var icons = ActivityData.Arg("rankIcons") as IReadOnlyList<string> ?? [];
        if (info.rank >= 1 && info.rank <= icons.Count)
        {
            _view.textRankNum.Node.SetActive(false);
            _view.imgRankIcon.Node.SetActive(true);
            var image = _view.imgRankIcon;
            int rank = info.rank;
            LoadAssetAsync<Sprite>(
                icons[rank - 1],
                sprite =>
                {
                    // A row rebound meanwhile to another place keeps the medal of its own.
                    if (
                        image.IsAlive()
                        && sprite is not null
                        && GetData() is EventRankItemData { _rankInfo.rank: var now }
                        && now == rank
                    )
                        image.Sprite = sprite;
                }
            );
            return;
        }
        _view.textRankNum.Node.SetActive(true);
        _view.textRankNum.Value = info.rank.ToString(CultureInfo.InvariantCulture);
        _view.imgRankIcon.Node.SetActive(false);
    }
}

/// <summary>
/// The rank of a ranked mission activity: the reward rows of the day or of the cycle, the top 50 players and the
/// player's own row, and the time until the rank closes. Every rank reply shows the cycle's rewards; a reply about
/// another activity than the one shown is left alone.
/// </summary>
public sealed class PnlEventRankLogic : UIBase<PnlEventRankView>
{
    public const string kTemplate = "Assets/Res/UI/Event/PnlEventRank";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";
    public const int kTopRanks = 50;

    string? _activityId;
    DynamicList? _rankList;
    bool _listStarted;
    string _rewardType = "";
    readonly string _dayReward = "dayReward";
    readonly string _cycleReward = "reward";
    string _cfgPath = "";
    uint _updateTimer;
    readonly List<DynamicItemData> _rows = [];

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    public string rewardType => _rewardType;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.negoDay, () => ShowRewardByType(_dayReward));
        AddClick(view.negoWeek, () => ShowRewardByType(_cycleReward));
        AddEvtListener(EventDefines.ActivityRank, _ => OnRank());
    }

    public override void OnInit() => _rankList = view.negoRankList;

    public override void OnShow(bool show)
    {
        if (!show)
        {
            _activityId = null;
            _rewardType = "";
            RemoveTimer(ref _updateTimer);
            return;
        }
        if (!_listStarted && _rankList is not null)
        {
            _listStarted = true;
            _rankList.InitRendererList(null, true);
        }
        ReqRank();
        RemoveTimer(ref _updateTimer);
        _updateTimer = AddTimer(1f, Update);
    }

    /// <summary>The activity whose rank is shown and its reward table; may be called before the template has loaded.</summary>
    public void SetId(string id)
    {
        _activityId = id;
        _cfgPath = ActivityData.ModuleOf(id) switch
        {
            ActivityType.DirectCard => "Assets/Config/Activity/RankReward.asset",
            ActivityType.SuperCard => "Assets/Config/Activity/SuperRankReward.asset",
            ActivityType.Fishing => "Assets/Config/Activity/InfoFishingReward.asset",
            _ => "",
        };
        if (hasView)
            ReqRank();
    }

    void ReqRank()
    {
        if (string.IsNullOrEmpty(_activityId) || _cfgPath.Length == 0)
            return;
        Data.ReqRank(_activityId, 1, kTopRanks);
    }

    void OnRank()
    {
        if (!hasView || Data._activityId != _activityId)
            return;
        RefreshTop();
        ShowRewardByType(_cycleReward);
        RefreshRight();
    }

    ExcelConfigData? RewardTable => AppContext.instance.configMgr.LoadConfig(_cfgPath);

    void RefreshTop()
    {
        Update();
        view.textExplain.Value = Localization.instance.GetValue(ActivityData.Text(_activityId ?? "", "content"));
    }

    /// <summary>The time until the rank closes, never below nothing.</summary>
    void Update()
    {
        if (!hasView)
            return;
        int left = Math.Max(0, Data._rankCloseTime - TimeMgr.instance.GetServerTime());
        view.textTime.Write(
            $"{Localization.instance.GetValue(ActivityData.ArgText("closeTime"))}{new ClockText(left)}"
        );
    }

    public void ShowRewardByType(string type)
    {
        if (type == _rewardType)
            return;
        _rewardType = type;
        RefreshLeft();
        SetTabShow(type);
    }

    void SetTabShow(string type)
    {
        view.daySelected.SetActive(type == _dayReward);
        view.weekSelected.SetActive(type != _dayReward);
    }

    /// <summary>The label of a reward row: its one place, its span, or for the last row the place before it and "+".</summary>
    public static string RowLabel(int startRank, int endRank, bool last) =>
        last ? (startRank - 1).ToString(CultureInfo.InvariantCulture) + "+"
        : startRank == endRank ? startRank.ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{startRank}-{endRank}");

    /// <summary>
    /// The player's own rank text: not ranked, the last row's place before it and "+", the exact place in a row that
    /// names places, or the row's place before it and "+"; none when no row covers the place.
    /// </summary>
    public static string? OwnRankText(int rank, IReadOnlyList<(int Start, int End, bool Specify)> rows, string noRank)
    {
        if (rank == -1)
            return noRank;
        if (rank == 0)
            return rows.Count > 0 ? (rows[^1].Start - 1).ToString(CultureInfo.InvariantCulture) + "+" : null;
        foreach (var (start, end, specify) in rows)
            if (start <= rank && rank <= end)
                return specify
                    ? rank.ToString(CultureInfo.InvariantCulture)
                    : (start - 1).ToString(CultureInfo.InvariantCulture) + "+";
        return null;
    }

    List<(int Start, int End, bool Specify)> Rows()
    {
        var rows = new List<(int, int, bool)>();
        if (RewardTable is not { } table)
            return rows;
        for (int i = 1; table.Item(i) is { } row; i++)
            rows.Add(
                (
                    row["startRank"] as int? ?? 0,
                    row["endRank"] as int? ?? 0,
                    (row.GetValueOrDefault("specify") as int? ?? 0) == 1
                )
            );
        return rows;
    }

    /// <summary>One reward row per row of the rank's reward table, each with the items of the shown tab's reward.</summary>
    void RefreshLeft()
    {
        if (!hasView || _cfgPath.Length == 0 || RewardTable is not { } table)
            return;
        view.textExplain.Value = Localization.instance.GetValue(ActivityData.Text(_activityId ?? "", "content"));
        var rows = Rows();
        var container = view.NegoRewardList;
        MatchChildren(container, rows.Count);
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        string label = Localization.instance.GetValue(ActivityData.ArgText("rank"));
        for (int i = 0; i < rows.Count; i++)
        {
            var node = container.GetChild(i);
            node.SetActive(true);
            var (start, end, _) = rows[i];
            if (node.Find("txtRank")?.GetComponent<Text>() is { } txt)
                txt.Value = string.Format(
                    CultureInfo.InvariantCulture,
                    label,
                    RowLabel(start, end, i == rows.Count - 1)
                );
            var rewardId = table.Item(i + 1, _rewardType) as string ?? "";
            var preview =
                (
                    AppContext.instance.configMgr.LoadConfig(kRewardTable)?.Item(rewardId, "preview")
                    as IEnumerable<KeyValuePair<string, string>>
                )?.ToList() ?? [];
            if (node.Find("negoRewardItem") is not { } items)
                continue;
            MatchChildren(items, preview.Count);
            for (int k = 0; k < preview.Count; k++)
            {
                var cell = items.GetChild(k);
                cell.SetActive(true);
                int.TryParse(preview[k].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count);
                ui.UpdateItemUI(LoadAssetAsync<Sprite>, cell, preview[k].Key, count, true, false, UIPanelID.None);
            }
        }
    }

    /// <summary>
    /// Makes a container hold exactly that many children: copies of the first are added, surplus ones removed from
    /// the end. The first is kept (hidden) when none is wanted, so that later rows can still be copied from it.
    /// </summary>
    public static void MatchChildren(Node container, int count)
    {
        if (container.ChildCount == 0)
            return;
        var first = container.GetChild(0);
        while (container.ChildCount < count)
            Node.Instantiate(first, container).LocalScale = System.Numerics.Vector3.One;
        for (int i = container.ChildCount - 1; i >= Math.Max(1, count); i--)
            Node.Destroy(container.GetChild(i));
        if (count == 0)
            first.SetActive(false);
    }

    /// <summary>The top players in the reply's order, and the player's own row.</summary>
    void RefreshRight()
    {
        if (!hasView)
            return;
        var data = Data;
        _rows.Clear();
        foreach (var info in data._allRanks)
            _rows.Add(new EventRankItemData(info));
        _rankList?.RefreshData(_rows, false);
        if (data._myRank is not { } mine)
            return;
        UIUtil.SetTyped(view.textName, mine.name);
        view.textRecruitTimes.Value = mine.cnt.ToString(CultureInfo.InvariantCulture);
        if (OwnRankText(mine.rank, Rows(), Localization.instance.GetValue(ActivityData.ArgText("noRank"))) is { } text)
            view.textRankNum.Value = text;
    }
}
