using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Jump;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>
/// A task of a day of the new-month program: its text and progress, one reward slot for each thing it pays, and the
/// go button while it is under way, the collect button once it is done, or the claimed mark.
/// </summary>
public sealed class negoMissionItem : DynamicItem
{
    negoMissionItemView? _view;

    MonthMissionItemData? Item => GetData() as MonthMissionItemData;

    public override void Init()
    {
        _view = Node.GetOrAddComponent<negoMissionItemView>();
        _view.btnReceive.OnClick.AddListener(OnClick);
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (Item is not { } item || _view is not { } v)
            return;
        Node.Name = "task" + item._missId.ToString(CultureInfo.InvariantCulture);
        var task = item._taskInfo;
        v.textTitle.Value = Localization.instance.GetValue(item._content);
        v.sliderMissionExp.Value = task.total > 0 ? Math.Clamp((float)task.progress / task.total, 0f, 1f) : 0f;
        v.textMissionExp.Value =
            task.progress.ToString(CultureInfo.InvariantCulture)
            + "/"
            + task.total.ToString(CultureInfo.InvariantCulture);
        v.negoRedPoint.SetActive(false);
        bool finished = task.progress >= task.total;
        bool claimed = finished && task.complete_reward;
        v.btnReceive.Node.SetActive(!claimed);
        v.negoReceive.SetActive(claimed);
        if (!finished)
            v.textReceive.Value = Localization.instance.GetValue("go");
        else if (!claimed)
        {
            v.textReceive.Value = Localization.instance.GetValue("collect");
            v.negoRedPoint.SetActive(true);
        }
        DrawRewards(v.negoNormalReward, item._completeReward, claimed);
    }

    /// <summary>One slot for each thing the reward pays: the first slot is copied for more, the last ones go.</summary>
    static void DrawRewards(Node slots, string rewardId, bool claimed)
    {
        if (slots.ChildCount == 0)
            return;
        var preview =
            AppContext.instance.configMgr.LoadConfig(PnlSignInLogic.kRewardTable)?.Item(rewardId, "preview")
            as OrderedDictionary<string, string>;
        int want = Math.Max(1, preview?.Count ?? 0);
        var first = slots.GetChild(0);
        while (slots.ChildCount < want)
            Node.Instantiate(first, slots);
        while (slots.ChildCount > want)
            Node.Destroy(slots.GetChild(slots.ChildCount - 1));
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        var loader = AppContext.instance.resLoader;
        // A reward with nothing in it keeps its one slot out of sight rather than losing the slot copies come from.
        first.SetActive(preview is { Count: > 0 });
        for (int i = 0; i < (preview?.Count ?? 0); i++)
        {
            var (id, count) = preview!.GetAt(i);
            var slot = slots.GetChild(i);
            slot.SetActive(true);
            items.UpdateItemUI(
                loader.LoadAssetAsync<Sprite>,
                slot,
                id,
                int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0,
                true,
                false,
                UIPanelID.None
            );
            slot.Find("imageSelectBg")?.SetActive(claimed);
        }
    }

    void OnClick()
    {
        if (Item is not { } item)
            return;
        var task = item._taskInfo;
        if (task.progress < task.total)
        {
            if (JumpMgr.instance.Jump(item._jumpParam))
                AppContext.instance.timerMgr.SetTimeOut(
                    2 * Time.FixedDeltaTime,
                    () => UIManager.instance.ClosePanel(UIPanelID.NewplayerAct)
                );
            return;
        }
        if (!task.complete_reward)
            AppContext.instance.dataMgr.GetData<NewMonthData>().ReqTaskReward(item._missId);
    }
}
