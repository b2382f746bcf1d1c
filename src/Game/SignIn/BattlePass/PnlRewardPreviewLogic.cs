using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>
/// Everything the premium track of the season gives, each item once with its counts added up over the tiers, and,
/// while the premium pass is not bought, the button that buys it.
/// </summary>
public sealed class PnlRewardPreviewLogic : UIBase<PnlRewardPreviewView>
{
    public const string kTemplate = "Assets/Res/UI/BattlePass/PnlRewardPreview";

    static BattlePassData Data => AppContext.instance.dataMgr.GetData<BattlePassData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        Refresh();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.negoUnlock, OnClickUnLock);
        AddShownListener(EventDefines.BPRefreshReward, RefreshVip);
    }

    /// <summary>A kept panel shown again draws the season as it is now, not as it was when it was made.</summary>
    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show && hasView)
            Refresh();
    }

    /// <summary>The premium track's items in the order they first appear, each with its total count.</summary>
    public static List<(string Id, int Count)> PremiumTotals(IEnumerable<int> tiers)
    {
        var totals = new List<(string Id, int Count)>();
        foreach (var tier in tiers)
        {
            if (BattlePassData.Tier(tier, "vip_reward") is not string { Length: > 0 } reward)
                continue;
            foreach (var (id, count) in BattlePassData.RewardItems(reward))
            {
                int at = totals.FindIndex(t => string.Equals(t.Id, id, StringComparison.Ordinal));
                if (at < 0)
                    totals.Add((id, count));
                else
                    totals[at] = (id, totals[at].Count + count);
            }
        }
        return totals;
    }

    void Refresh()
    {
        var totals = PremiumTotals(Data._rewards);
        var holder = view.negoMember;
        var template = view.negoItemMember;
        for (int i = 0; i < holder.ChildCount; i++)
            holder.GetChild(i).SetActive(true);
        while (holder.ChildCount < totals.Count)
            Node.Instantiate(template, holder);
        for (int i = totals.Count; i < holder.ChildCount; i++)
            holder.GetChild(i).SetActive(false);
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int i = 0; i < totals.Count; i++)
            items.UpdateItemUI(
                LoadAssetAsync<Sprite>,
                holder.GetChild(i),
                totals[i].Id,
                totals[i].Count,
                true,
                false,
                UIPanelID.None
            );
        RefreshVip();
    }

    void RefreshVip()
    {
        if (hasView)
            view.negoUnlock.SetActive(!Data._vip);
    }

    void OnClickUnLock() => BattlePassData.ReqBuyPremium();
}
