using Dustwell.Engine.Core;
using Dustwell.Game.Gallery;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

/// <summary>The main screen and the currency bar of a seasoned player, with gold's output bubble open.</summary>
public sealed class MainScreenGalleryPage : GalleryPage
{
    public override string Name => "PnlMain";

    public override IEnumerator<object?> Show()
    {
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.SetUserData(UserEnum.kFood, 48_250);
        user.SetUserData(UserEnum.kGold, 1_286_400);
        user.SetUserData(UserEnum.kDiamond, 3_120);
        user.SetUserData(UserEnum.kVip, 6);
        var main = UIManager.instance.ShowPanel<PnlMainLogic>(UIPanelID.Main);
        yield return Wait.Until(() => main is { isShow: true });
        var bar = UIManager.instance.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency);
        yield return Wait.Until(() => bar is { isShow: true });
        bar?.OnClickMoney();
        yield return Wait.Seconds(0.6f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Currency);
        UIManager.instance.ClosePanel(UIPanelID.Main);
    }
}
