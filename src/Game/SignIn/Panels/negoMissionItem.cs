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
    Text? _textTitle;
    Slider? _sliderMissionExp;
    Text? _textMissionExp;
    Node? _negoNormalReward;
    Button? _btnReceive;
    Text? _textReceive;
    Node? _negoRedPoint;
    Node? _negoReceive;

    MonthMissionItemData? Item => GetData() as MonthMissionItemData;

    public override void Init()
    {
        _textTitle = Node.Find<Text>("imageBg/textTitle");
        _sliderMissionExp = Node.Find<Slider>("imageBg/sliderMissionExp");
        _textMissionExp = Node.Find<Text>("imageBg/sliderMissionExp/textMissionExp");
        _negoNormalReward = Node.Find("imageBg/negoNormalReward");
        _btnReceive = Node.Find<Button>("imageBg/btnReceive");
        _textReceive = Node.Find<Text>("imageBg/btnReceive/textReceive");
        _negoRedPoint = Node.Find("imageBg/btnReceive/negoRedPoint");
        _negoReceive = Node.Find("imageBg/negoReceive");
        _btnReceive?.OnClick.AddListener(OnClick);
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (Item is not { } item)
            return;
        Node.Name = "task" + item._missId.ToString(CultureInfo.InvariantCulture);
        var task = item._taskInfo;
        _textTitle?.Value = Localization.instance.GetValue(item._content);
        _sliderMissionExp?.Value = task.total > 0 ? Math.Clamp((float)task.progress / task.total, 0f, 1f) : 0f;
        _textMissionExp?.Value =
            task.progress.ToString(CultureInfo.InvariantCulture)
            + "/"
            + task.total.ToString(CultureInfo.InvariantCulture);
        _negoRedPoint?.SetActive(false);
        bool finished = task.progress >= task.total;
        bool claimed = finished && task.complete_reward;
        _btnReceive?.Node.SetActive(!claimed);
        _negoReceive?.SetActive(claimed);
        if (!finished)
            _textReceive?.Value = Localization.instance.GetValue("go");
        else if (!claimed)
        {
            _textReceive?.Value = Localization.instance.GetValue("newmonth_collect");
            _negoRedPoint?.SetActive(true);
        }
        DrawRewards(item._completeReward, claimed);
    }

    /// <summary>One slot for each thing the reward pays: the first slot is copied for more, the last ones go.</summary>
    void DrawRewards(string rewardId, bool claimed)
    {
        if (_negoNormalReward is not { ChildCount: > 0 } slots)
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
