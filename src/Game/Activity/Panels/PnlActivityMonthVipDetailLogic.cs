using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// What the paid month privilege adds: a line a privilege task with its second reward, the VIP experience of the
/// purchase and the price. The buy button starts the store payment; the server grants the privilege, and the panel
/// then shows it held.
/// </summary>
public sealed class PnlActivityMonthVipDetailLogic : UIBase<PnlActivityMonthVipDetailView>
{
    public const string kTemplate = "Assets/Res/UI/Event/PnlActivityMonthVipDetail";

    List<DynamicItemData> _items = [];

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    static ConfigDataManager Config => AppContext.instance.configMgr;

    Action<string, Action<Sprite?>> LoadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnBuy, OnClickBtnBuy);
        AddClick(view.btnClose, Close);
        SetOnClick(view.negoBgBlack, Close);
        AddEvtListener(EventDefines.ActivityMonthBuyVipSucc, _ => UpdateVipView());
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
            UpdateView();
    }

    /// <summary>One line a privilege task, each with the cells of its privilege reward, then the purchase side.</summary>
    public void UpdateView()
    {
        if (!hasView)
            return;
        _items = [.. Data.GetActivityMonthMissons(ActivityMonthType.Vip) ?? []];
        var content = view.negoContent;
        var first = view.negoItems;
        while (content.ChildCount < _items.Count)
            Node.Instantiate(first, content);
        // The first line is the pattern of the others: with no task it is hidden, not removed.
        while (content.ChildCount > Math.Max(1, _items.Count))
            Node.Destroy(content.GetChild(content.ChildCount - 1));
        first.SetActive(_items.Count > 0);
        var table = Config.LoadConfig(ActivityData.kMonthTaskTable);
        for (int i = 0; i < _items.Count; i++)
        {
            var line = content.GetChild(i);
            var task = ((ActivityMonthMission)_items[i]).taskInfo;
            line.SetActive(true);
            if (line.Find("txtDesc")?.GetComponent<Text>() is { } desc)
                desc.Value = Localization.instance.GetValue(table?.Item(task.miss_id, "extraContent") as string ?? "");
            DrawCells(
                line.Find("items"),
                EventArt.Preview(table?.Item(task.miss_id, "privilegeReward") as string ?? "")
            );
        }
        UpdateVipView();
    }

    /// <summary>Exactly one cell an entry; the first cell stays, hidden, when there is none, as later lines copy it.</summary>
    void DrawCells(Node? cells, OrderedDictionary<string, string> preview)
    {
        if (cells is null || cells.ChildCount == 0)
            return;
        while (cells.ChildCount < preview.Count)
            Node.Instantiate(cells.GetChild(0), cells);
        while (cells.ChildCount > Math.Max(1, preview.Count))
            Node.Destroy(cells.GetChild(cells.ChildCount - 1));
        cells.GetChild(0).SetActive(preview.Count > 0);
        int k = 0;
        foreach (var (id, count) in preview)
            EventArt.DrawItem(LoadSprite, cells.GetChild(k++), id, count);
    }

    /// <summary>The buy button while the privilege is not held, its glow once it is; the purchase's VIP experience and price.</summary>
    public void UpdateVipView()
    {
        if (!hasView)
            return;
        bool held = Data.IsActivityMonthPrivilege();
        view.btnBuy.Node.SetActive(!held);
        view.negoVipEffect.SetActive(held);
        view.textOwned.SetActive(held);
        var reward = EventArt.Preview(
            Config.LoadConfig(ActivityData.kMonthOtherTable)?.Item(1, "privilegeReward") as string ?? ""
        );
        if (reward.Count > 0)
            view.textVipAdd.Value = "+" + (reward.TryGetValue("vipexp", out var exp) ? exp : "0");
        view.textBuy.Value = EventArt.PriceText(ActivityMonthLogic.PrivilegeGoods);
    }

    /// <summary>Every tap orders the privilege; the store confirms each, and the server refuses a second one.</summary>
    void OnClickBtnBuy() =>
        ClientServices.current.AskRPC(new shop.req_vip_buy { goods_id = ActivityMonthLogic.PrivilegeGoods });
}
