using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;

namespace Dustwell.Game.Login;

/// <summary>
/// What the four e-mail panels share: the store's current account, the checks in their fixed order with one prompt
/// for the first that fails, and password fields that are emptied whenever the panel goes away.
/// </summary>
public abstract class EmailPanelBase<TView> : UIBase<TView>
    where TView : UIView, new()
{
    protected static SDKUserEntity? Account => SDKManager.GetInstance()?.GetSDKUserEntiy();

    protected static SDKManager? Sdk => SDKManager.GetInstance();

    protected static bool IsLinked => !SDKUserEntity.IsGuest(Account);

    /// <summary>The account in use is the e-mail account of this address.</summary>
    protected static bool IsEmailAccountOf(string address) =>
        Account is { IsEmailAccount: true } account && account.email == address;

    /// <summary>The typed address without white space around it, or none after the prompt "emailFormatError".</summary>
    protected static string? CheckedAddress(InputField? field)
    {
        var address = EmailRules.Address(field?.Text);
        if (EmailRules.IsEmail(address))
            return address;
        LoginTexts.Prompt("emailFormatError");
        return null;
    }

    /// <summary>Every field must hold a valid password ("invalidPwd"); the last two must be equal ("pwdNotSame").</summary>
    protected static bool CheckPasswords(params string[] passwords)
    {
        foreach (var password in passwords)
            if (!EmailRules.IsPassword(password))
            {
                LoginTexts.Prompt("invalidPwd");
                return false;
            }
        if (passwords.Length >= 2 && passwords[^1] != passwords[^2])
        {
            LoginTexts.Prompt("pwdNotSame");
            return false;
        }
        return true;
    }

    protected static string TextOf(InputField? field) => field?.Text ?? "";

    /// <summary>The password fields of the panel.</summary>
    protected abstract IEnumerable<InputField?> PasswordFields { get; }

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(TemplatePath, onLoaded);

    protected abstract string TemplatePath { get; }

    /// <summary>A panel going away forgets the passwords typed into it.</summary>
    public override void OnShow(bool show)
    {
        if (!show)
            ClearPasswords();
    }

    public override void ReleaseEvent()
    {
        ClearPasswords();
        base.ReleaseEvent();
    }

    void ClearPasswords()
    {
        if (!hasView)
            return;
        foreach (var field in PasswordFields)
            if (field is not null)
                field.Text = "";
    }
}

/// <summary>Signs in with an e-mail account, switching the machine to it.</summary>
public sealed class PnlEmailLoginLogic : EmailPanelBase<PnlEmailLoginView>
{
    protected override string TemplatePath => "Assets/Res/UI/Login/PnlEmailLogin";

    protected override IEnumerable<InputField?> PasswordFields => [view.inputPassword];

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnLogin, OnClickLogin);
        AddClick(view.btnForgetPsw, () => UIManager.instance.ShowPanel<PnlForgetPwdLogic>(UIPanelID.ForgetPwd));
        AddClick(view.btnClose, Close);
        AddEvtListener(EventDefines.ChangeLoginSuccess, _ => Close());
    }

    void OnClickLogin()
    {
        if (CheckedAddress(view.inputUsename) is not { } address)
            return;
        if (IsEmailAccountOf(address))
        {
            LoginTexts.Prompt("emailLogin");
            return;
        }
        var password = TextOf(view.inputPassword);
        if (!CheckPasswords(password))
            return;
        Sdk?.SDKAccountLogin(address, password);
    }
}

/// <summary>
/// The code button of the bind and reset panels: after the store reports the code sent, it counts from 60s down to
/// 0s, one second a step, and can be tapped again on the step after.
/// </summary>
public abstract class EmailCodePanelBase<TView> : EmailPanelBase<TView>
    where TView : UIView, new()
{
    public const int kCountdown = 60;

    uint _timer;
    int _count;

    protected abstract Button? btnSendEmail { get; }
    protected abstract Text? textSend { get; }

    public bool isCountingDown => _timer != TimerManager.kInvalidTimerID;

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddShownListener(EventDefines.SendEmailSuccess, ShowSendCD);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show && !isCountingDown)
            ReadyToSend();
    }

    public override void ReleaseEvent()
    {
        RemoveTimer(ref _timer);
        base.ReleaseEvent();
    }

    void ShowSendCD()
    {
        RemoveTimer(ref _timer);
        _count = kCountdown;
        ShowCount();
        if (btnSendEmail is { } button)
            button.Interactable = false;
        _timer = AddTimer(1, Tick);
    }

    void Tick()
    {
        if (_count < 1)
        {
            RemoveTimer(ref _timer);
            ReadyToSend();
            return;
        }
        _count--;
        ShowCount();
    }

    void ReadyToSend()
    {
        textSend?.Value = LoginTexts.Get("sendValidCode");
        btnSendEmail?.Interactable = true;
    }

    void ShowCount()
    {
        if (textSend is { } label)
            label.Value = _count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
    }
}

/// <summary>Links the current account to an e-mail address with a password and the code the store mails.</summary>
public sealed class PnlBindEmailLogic : EmailCodePanelBase<PnlBindEmailView>
{
    protected override string TemplatePath => "Assets/Res/UI/Login/PnlBindEmail";

    protected override IEnumerable<InputField?> PasswordFields => [view.inputPassword, view.inputconfirmPwd];

    protected override Button? btnSendEmail => view.btnSendEmail;
    protected override Text? textSend => view.textSend;

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnSendEmail, OnClickSend);
        AddClick(view.btnBind1, OnClickBind);
        AddClick(view.btnClose, Close);
        AddShownListener(EventDefines.BindAccountSuccess, Close);
    }

    void OnClickSend()
    {
        if (CheckedAddress(view.inputUsename) is not { } address)
            return;
        if (IsEmailAccountOf(address))
        {
            LoginTexts.Prompt("boundEmail");
            return;
        }
        Sdk?.SDKSendEmail(address);
    }

    void OnClickBind()
    {
        if (CheckedAddress(view.inputUsename) is not { } address)
            return;
        if (!CheckPasswords(TextOf(view.inputPassword), TextOf(view.inputconfirmPwd)))
            return;
        Sdk?.SDKBindAccont(address, TextOf(view.inputPassword), TextOf(view.inputCaptcha));
    }
}

/// <summary>Sets a new password for a linked account with the code the store mails.</summary>
public sealed class PnlForgetPwdLogic : EmailCodePanelBase<PnlForgetPwdView>
{
    protected override string TemplatePath => "Assets/Res/UI/Login/PnlForgetPwd";

    protected override IEnumerable<InputField?> PasswordFields => [view.inputPassword1, view.inputPassword2];

    protected override Button? btnSendEmail => view.btnSendEmail;
    protected override Text? textSend => view.textSend;

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnSendEmail, OnClickSend);
        AddClick(view.btnOk, OnClickOk);
        AddClick(view.btnClose, Close);
        AddShownListener(EventDefines.ResetPwdSuccess, Close);
    }

    void OnClickSend()
    {
        if (CheckedAddress(view.inputUsename) is not { } address)
            return;
        if (!IsLinked)
        {
            LoginTexts.Prompt("emailNotFound");
            return;
        }
        Sdk?.SDKSendEmail(address);
    }

    void OnClickOk()
    {
        if (CheckedAddress(view.inputUsename) is not { } address)
            return;
        if (!CheckPasswords(TextOf(view.inputPassword1), TextOf(view.inputPassword2)))
            return;
        Sdk?.SDKResetPassword(address, TextOf(view.inputPassword1), TextOf(view.inputCaptcha));
    }
}

/// <summary>Changes the password of the e-mail account in use.</summary>
public sealed class PnlChangePwdLogic : EmailPanelBase<PnlChangePwdView>
{
    protected override string TemplatePath => "Assets/Res/UI/Login/PnlChangePwd";

    protected override IEnumerable<InputField?> PasswordFields => [view.inputOrigin, view.inputNew, view.inputConfirm];

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnConfirm, OnClickConfirm);
        AddClick(view.btnClose, Close);
        AddShownListener(EventDefines.ResetPwdSuccess, Close);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (IsLinked)
        {
            var field = view.inputUsename;
            field.Text = Account!.email;
            field.ReadOnly = true;
        }
    }

    void OnClickConfirm()
    {
        var old = TextOf(view.inputOrigin);
        var fresh = TextOf(view.inputNew);
        if (!CheckPasswords(old) || !CheckPasswords(fresh, TextOf(view.inputConfirm)))
            return;
        Sdk?.SDKChangePassword(old, fresh);
    }
}
