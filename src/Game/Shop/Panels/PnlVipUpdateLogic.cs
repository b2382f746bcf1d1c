using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Shop;

/// <summary>
/// The popup of a VIP level gained: the level before and after the rise; its button opens the VIP page of the
/// recharge panel, and a tap on the dark background closes it.
/// </summary>
public sealed class PnlVipUpdateLogic : UIBase<PnlVipUpdateView>
{
    public const string kTemplate = "Assets/Res/UI/Recharge/PnlVipUpdate";

    /// <summary>The recharge panel's page of VIP privileges.</summary>
    public const int kVipPage = 2;

    int _oldLv;
    int _newLv;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnChangeIcon, OnClickChangeIcon);
        SetOnClick(view.imgBlack, Close);
    }

    public override void OnShow(bool show)
    {
        if (show)
            UpdateView();
    }

    /// <summary>Both levels, written at once when the popup is on screen, else when it shows.</summary>
    public void SetInfo(int oldLv, int newLv)
    {
        _oldLv = oldLv;
        _newLv = newLv;
        if (hasView)
            UpdateView();
    }

    void UpdateView()
    {
        view.textLv1.Value = _oldLv.ToString(CultureInfo.InvariantCulture);
        view.textLv2.Value = _newLv.ToString(CultureInfo.InvariantCulture);
    }

    void OnClickChangeIcon()
    {
        UIManager.instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)?.SetShowType(kVipPage);
        Close();
    }
}
