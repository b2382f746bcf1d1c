using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Login;

/// <summary>
/// The account-and-password entry that leads to the direct server panel. The normal road logs in through the store
/// on the enter-game panel; this one is opened from the developer console.
/// </summary>
public sealed class PnlLoginLogic : UIBase<PnlLoginView>
{
    public const string kTemplate = "Assets/Res/UI/Login/PnlLogin";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.inputUsename.Text = AppSettings.instance.GetString(AppSettings.SettingKey.UserName);
        view.inputPassword.Text = "";
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnLogin, OnClickBtnLogin);
        AddClick(view.btnRegister, OnClickBtnReg);
        AddClick(view.btnForgetPsw, OnClickBtnForgetPsw);
    }

    void OnClickBtnLogin()
    {
        var account = view.inputUsename.Text ?? "";
        var password = view.inputPassword.Text ?? "";
        if (account.Length == 0 || password.Length == 0)
            return;
        AppSettings.instance.Set(AppSettings.SettingKey.UserName, account);
        AppContext.instance.netMgr.netCenter.SetLoginInfo(account, password);
        // The password has been handed on; it does not stay on screen in a panel kept for reuse.
        view.inputPassword.Text = "";
        UIManager.instance.ShowPanel<PnlServerLogic>(UIPanelID.Server);
        Close();
    }

    void OnClickBtnReg() { }

    void OnClickBtnForgetPsw() { }
}
