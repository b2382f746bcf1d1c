using System.Globalization;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>An activity gift: its banner over the shared gift rows.</summary>
public sealed class EventActGiftPage : EventPage
{
    EventActGiftView? _view;

    public override string nodeName => "negoActGift";

    public override bool Serves(string module) => module == ActivityType.ActGift;

    protected override void OnBind() => _view = node.GetOrAddComponent<EventActGiftView>();

    public override void Refresh(string activityId)
    {
        hub.RefreshActGift();
        GiftCountdown.Write(countdown, activityId);
    }

    public override Text? countdown => _view?.textActGiftTime;
}

/// <summary>The token exchange, drawn by the hub's <see cref="PnlDrops"/>.</summary>
public sealed class EventDropsPage : EventPage
{
    EventAfkView? _view;

    public override string nodeName => "negoAfk";

    public override bool Serves(string module) => module == ActivityType.Drops;

    protected override void OnBind() => _view = node.GetOrAddComponent<EventAfkView>();

    public override void Refresh(string activityId)
    {
        hub.drops.Refresh();
        GiftCountdown.Write(countdown, activityId);
    }

    public override Text? countdown => _view?.textAfkTime;
}

/// <summary>A page's countdown is written as it is drawn, then each second by the hub.</summary>
static class GiftCountdown
{
    public static void Write(Text? text, string activityId)
    {
        if (text is null)
            return;
        // Each second: the entry is looked for without a closure.
        foreach (var entry in AppContext.instance.dataMgr.GetData<ActivityData>().baseList)
            if (entry.id == activityId)
            {
                PnlEventLogic.WriteTimeLeft(text, entry.closetime);
                return;
            }
    }
}

/// <summary>The drop packs.</summary>
public sealed class EventDropGiftPage : EventPage
{
    public override string nodeName => "negoAfkGift";

    public override bool Serves(string module) => module == ActivityType.DropGifts;

    public override void Refresh(string activityId) => hub.UpdateDropGift();
}

/// <summary>The supply boxes.</summary>
public sealed class EventSupplyBoxPage : EventPage
{
    public override string nodeName => "negoSupplyBox";

    public override bool Serves(string module) => module == ActivityType.SupplyBox;

    public override void Refresh(string activityId) => hub.UpdateSupplyBox();
}

/// <summary>
/// The token exchange's page of the event hub: the tokens held, the help, where tokens come from, and one cell a
/// goods. After an exchange the goods' cell and the tokens held are drawn again.
/// </summary>
public sealed class PnlDrops
{
    EventAfkView? _view;
    DynamicList? _giftList;
    uint _dropsItemListener;
    readonly List<DynamicItemData> _rows = [];

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    static ExcelConfigData? Args => AppContext.instance.configMgr.LoadConfig(ActivityData.kDropGiftArgsTable);

    public IReadOnlyList<DynamicItemData> rows => _rows;

    public void Init(PnlEventView view)
    {
        _view = (
            view.negoRight.Find("negoAfk") ?? throw new InvalidOperationException("PnlEvent has no negoRight/negoAfk")
        ).GetOrAddComponent<EventAfkView>();
        _giftList = _view.negoAfkList;
        _giftList.InitRendererList(null, true);
    }

    /// <summary>The help and the jump panel's buttons, and the redraw after an exchange; the hub lets go of them.</summary>
    public void BindUIEvent(PnlEventLogic hub)
    {
        if (_view is null)
            return;
        _view.btnAfkTips.OnClick.AddListener(OnClickBtnDesc);
        _view.btnAddCoin.OnClick.AddListener(OpenJump);
        _dropsItemListener = GFunc.AddEvtListener(
            EventDefines.DropsItem,
            args =>
            {
                if (args is DropsArgs drops)
                    RefreshItem(drops._id);
            }
        );
    }

    public void ReleaseEvent()
    {
        GFunc.RemoveListener(EventDefines.DropsItem, ref _dropsItemListener);
        if (_view is null)
            return;
        _view.btnAfkTips.OnClick.RemoveListener(OnClickBtnDesc);
        _view.btnAddCoin.OnClick.RemoveListener(OpenJump);
    }

    static void OpenJump() => UIManager.instance.ShowPanel<PnleventJumpLogic>(UIPanelID.EventJump);

    /// <summary>Shows the page with the tokens held and one cell a goods, in goods order; nothing without goods.</summary>
    public void Refresh()
    {
        if (_view is null || Data._drops.Count == 0)
            return;
        _view.Node.SetActive(true);
        RefreshTop();
        _rows.Clear();
        foreach (var goods in Data._drops)
            _rows.Add(new DropItemData(goods));
        _giftList?.RefreshData(_rows);
    }

    /// <summary>The tokens the player holds.</summary>
    public void RefreshTop()
    {
        if (_view is null)
            return;
        var token = Args?.Item(1, "cost") as string ?? "";
        _view.textMoneyNumber.Value = AppContext
            .instance.dataMgr.GetData<Item.ItemData>()
            .GetItemTotalNum(token)
            .ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshItem(string id)
    {
        foreach (var row in _rows)
            if (row is DropItemData goods && goods._shopInfo.id == id)
                _giftList?.RefreshItem(row);
        RefreshTop();
    }

    public void OnClickBtnDesc() =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(
                new IntrustionArgs(
                    Localization.instance.GetValue(Args?.Item(1, "tipsTitle") as string ?? ""),
                    Localization.instance.GetValue(Args?.Item(1, "tipsContent") as string ?? "")
                )
            );
}
