using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Net;
using Dustwell.Game.Settings;
using Dustwell.Game.Shop;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

// The top-left group: who the player is and how strong.
public sealed partial class PnlMainLogic
{
    /// <summary>Head, VIP level and power.</summary>
    public void UpdateView()
    {
        if (!hasView)
            return;
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, view.imgHead.NodeOrNull, user.userAvatar);
        UpdateVipText();
        UpdatePower();
    }

    void UpdateVipText()
    {
        if (hasView)
            view.textVipLv.Value = AppContext
                .instance.dataMgr.GetData<UserData>()
                .vip.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The summed power of the five strongest heroes, abbreviated.</summary>
    public void UpdatePower()
    {
        if (hasView)
            view.textPower.Value = UIUtil.ConvertNum(AppContext.instance.dataMgr.GetData<HeroData>().GetHeroPower());
    }

    /// <summary>The town hall's level; without a town hall the text keeps what it shows.</summary>
    public void SetPlayerLv()
    {
        if (!hasView || AppContext.instance.dataMgr.GetData<BuildingData>().GetTownInfo() is not { } town)
            return;
        view.textLv.Value = town.lv.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnClickBtnHead()
    {
        UIManager.instance.ShowPanel<PnlOptionLogic>(UIPanelID.Option);
        GFunc.FireEvent(EventDefines.BuildingCancelAllOperation);
    }

    public void OnClickVip()
    {
        GFunc.FireEvent(EventDefines.BuildingCancelAllOperation);
        UIManager.instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)?.SetShowType(2);
    }
}
