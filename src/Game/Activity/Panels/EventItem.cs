using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>One mission row of a mission activity.</summary>
public sealed class EventItemData(activity_miss.miss_info missInfo) : DynamicItemData
{
    public activity_miss.miss_info _missInfo = missInfo;
}

/// <summary>
/// A recycled mission row: the task, its bar and count, the rewards it pays, and one button that goes to where the
/// deed is done while it runs or claims the reward once it is done; a claimed mission shows its mark.
/// </summary>
public sealed class EventItem : DynamicItem
{
    public const string kMissionTable = "Assets/Config/Mission/InfoMission.asset";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";

    negoEventItemView? _view;

    negoEventItemView view => _view ?? throw new InvalidOperationException("the mission row is not initialised");

    activity_miss.miss_info? Mission => (_data as EventItemData)?._missInfo;

    static object? MissionCell(int missId, string column) =>
        AppContext.instance.configMgr.LoadConfig(kMissionTable)?.Item(missId, column);

    public override void Init()
    {
        base.Init();
        _view = Node.GetOrAddComponent<negoEventItemView>();
        view.btnCollect.OnClick.AddListener(OnClick);
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (Mission is not { } m)
            return;
        var v = view;
        v.sliderFill.Value = m.total > 0 ? Math.Clamp((float)m.progress / m.total, 0f, 1f) : 0f;
        v.textProgressNum.Value = string.Create(CultureInfo.InvariantCulture, $"{m.progress}/{m.total}");
        v.textTask.Value = Localization.instance.GetValue(MissionCell(m.miss_id, "name") as string ?? "");
        UpdateRewards(MissionCell(m.miss_id, "reward") as string ?? "");
        switch (m.status)
        {
            case ActivityData.kMissionRunning:
                v.btnCollect.Node.SetActive(true);
                v.negoComplete.SetActive(false);
                v.textCollect.Value = Localization.instance.GetValue("go");
                v.negoRedPoint.SetActive(false);
                break;
            case ActivityData.kMissionDone:
                v.btnCollect.Node.SetActive(true);
                v.negoComplete.SetActive(false);
                v.textCollect.Value = Localization.instance.GetValue("collect");
                v.negoRedPoint.SetActive(true);
                break;
            case ActivityData.kMissionClaimed:
                v.btnCollect.Node.SetActive(false);
                v.negoComplete.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// One slot per item the reward previews, in its order: missing slots are copies of the first, surplus ones go.
    /// The first slot is only hidden when the preview is empty, so that later rows can still copy it.
    /// </summary>
    void UpdateRewards(string rewardId)
    {
        var parent = view.negoItemLeft;
        var preview =
            AppContext.instance.configMgr.LoadConfig(kRewardTable)?.Item(rewardId, "preview")
            as IEnumerable<KeyValuePair<string, string>>;
        var entries = preview?.ToList() ?? [];
        var first = parent.ChildCount > 0 ? parent.GetChild(0) : null;
        if (first is null)
            return;
        while (parent.ChildCount < Math.Max(1, entries.Count))
            Node.Instantiate(first, parent).LocalScale = System.Numerics.Vector3.One;
        for (int i = parent.ChildCount - 1; i >= Math.Max(1, entries.Count); i--)
            Node.Destroy(parent.GetChild(i));
        first.SetActive(entries.Count > 0);
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int i = 0; i < entries.Count; i++)
        {
            var slot = parent.GetChild(i);
            slot.SetActive(true);
            int.TryParse(entries[i].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count);
            ui.UpdateItemUI(LoadAssetAsync<Sprite>, slot, entries[i].Key, count, true, false, UIPanelID.None);
        }
    }

    /// <summary>A running mission goes where its deed is done and closes the hub; a done one is claimed.</summary>
    void OnClick()
    {
        if (Mission is not { } m)
            return;
        switch (m.status)
        {
            case ActivityData.kMissionRunning:
                if (
                    MissionCell(m.miss_id, "jumpParam") is IEnumerable<KeyValuePair<string, string>> steps
                    && ClientServices.current.jump(steps)
                )
                    AppContext.instance.timerMgr.SetTimeOut(
                        Engine.Core.Time.FixedDeltaTime * 2,
                        () => UIManager.instance.ClosePanel(UIPanelID.Activity)
                    );
                break;
            case ActivityData.kMissionDone:
                if (UIManager.instance.GetPanel<PnlEventLogic>(UIPanelID.Activity) is { } hub)
                    AppContext.instance.dataMgr.GetData<ActivityData>().ReqGetReward(hub.activityId, m.miss_id);
                break;
        }
    }
}
