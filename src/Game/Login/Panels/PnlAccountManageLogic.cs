using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;

namespace Dustwell.Game.Login;

/// <summary>
/// How the store account of this machine is linked, with the ways to link it, switch to another account or change
/// the e-mail account's password. It keeps nothing: every showing and every link or switch redraws it from the
/// store's current account record.
/// </summary>
public sealed class PnlAccountManageLogic : UIBase<PnlAccountManageView>
{
    public const string kTemplate = "Assets/Res/UI/Login/PnlAccountManage";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnBind, OnClickBind);
        AddClick(view.btnChange, OnClickChange);
        AddClick(view.btnChangePwd, OnClickChangePwd);
        AddClick(view.btnCloseBinding, Close);
        AddEvtListener(EventDefines.BindAccountSuccess, _ => UpdateView());
        AddEvtListener(EventDefines.ChangeLoginSuccess, _ => UpdateView());
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        var v = view;
        if (v.textBinded is { } name)
            name.Value = "";
        v.btnBound?.Node.SetActive(false);
        if (v.btnBound is { } bound)
            bound.Interactable = true;
        v.btnChangePwd?.Node.SetActive(false);
        v.btnBind?.Node.SetActive(true);
        v.textGuest?.Node.SetActive(true);
        FitFrame();
        UpdateView();
    }

    /// <summary>From the frame's top to the well: the ribbon and a margin.</summary>
    const float kAboveWell = 96;

    /// <summary>The well's height with its line of text, and with the linked platform's card under that line.</summary>
    const float kWellOneLine = 80;

    const float kWellWithCard = 136;

    /// <summary>From the well down to the frame's foot: a gap, the two buttons and the margin under them.</summary>
    const float kBelowWell = 224;

    /// <summary>
    /// The well takes the height of what it holds, one line or a line and the platform's card, and the frame fits the
    /// well and the buttons under it, so that a guest's one line is not left in a tall, empty box.
    /// </summary>
    void FitFrame()
    {
        float well = view.btnBound.Node.ActiveSelf ? kWellWithCard : kWellOneLine;
        var wellRect = view.imgWell.Rect();
        wellRect.SizeDelta = wellRect.SizeDelta with { Y = well };
        var frame = view.imageBg.Rect();
        frame.SizeDelta = frame.SizeDelta with { Y = kAboveWell + well + kBelowWell };
    }

    static SDKUserEntity? Account => SDKManager.GetInstance()?.GetSDKUserEntiy();

    void UpdateView()
    {
        if (!hasView || Account is not { } account || SDKUserEntity.IsGuest(account))
            return;
        var v = view;
        v.btnBind?.Node.SetActive(false);
        v.textGuest?.Node.SetActive(false);
        string linkedName;
        if (string.Equals(account.userType, OptionEnum.kUserTypeAccount, StringComparison.OrdinalIgnoreCase))
        {
            v.btnChangePwd?.Node.SetActive(true);
            linkedName = account.username;
        }
        else
        {
            v.btnBound?.Node.SetActive(true);
            if (OptionEnum.platformIcons.TryGetValue(account.userType.ToLowerInvariant(), out var icon))
                LoadAssetAsync<Sprite>(
                    icon,
                    sprite =>
                    {
                        if (hasView)
                            view.imgIcon.Sprite = sprite;
                    }
                );
            else
                Log.Warning($"account: the platform \"{account.userType}\" has no icon");
            if (v.textBound is { } bound)
                bound.Value = LoginTexts.Format("platformBound", account.userType);
            if (v.btnBound is { } button)
                button.Interactable = false;
            linkedName = account.nick;
        }
        if (v.textBinded is { } name)
            name.Value = LoginTexts.Format("hasBinded", linkedName);
        FitFrame();
    }

    void OnClickBind() => PnlAccountPlatformLogic.Open(OptionEnum.kTypeBind);

    void OnClickChange()
    {
        bool linked = !SDKUserEntity.IsGuest(Account);
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = LoginTexts.Get(linked ? "bindConfirm" : "notBindConfirm"),
                leftBtnStr = LoginTexts.Get("cancel"),
                rightBtnStr = LoginTexts.Get("confirm"),
                onRightBtn = () => PnlAccountPlatformLogic.Open(OptionEnum.kTypeChange),
            }
        );
    }

    void OnClickChangePwd() => UIManager.instance.ShowPanel<PnlChangePwdLogic>(UIPanelID.ChangePwd);
}

/// <summary>
/// The platforms to link the account to, or to sign in with when switching: two social platforms and e-mail. A
/// successful link or switch reported by the store closes it; a failure leaves it open.
/// </summary>
public sealed class PnlAccountPlatformLogic : UIBase<PnlAccountPlatformView>
{
    public const string kTemplate = "Assets/Res/UI/Login/PnlAccountPlatform";

    int _type = OptionEnum.kTypeBind;

    public int mode => _type;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public static PnlAccountPlatformLogic? Open(int pType)
    {
        var panel = UIManager.instance.ShowPanel<PnlAccountPlatformLogic>(UIPanelID.AccountPlatform);
        panel?.SetData(pType);
        return panel;
    }

    public void SetData(int pType)
    {
        _type = pType;
        if (hasView)
            ShowBinded(_type == OptionEnum.kTypeBind);
    }

    public override void InitView()
    {
        base.InitView();
        view.negoISO_Bind.SetActive(false);
        view.negoAndroid_Bind.SetActive(true);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnBind1, () => Social(OptionEnum.kBindFB));
        AddClick(view.btnBind2, () => Social(OptionEnum.kBindGoogle));
        AddClick(view.btnBind3, OnClickEmail);
        AddClick(view.btnCloseBinding, Close);
        AddEvtListener(EventDefines.BindAccountSuccess, _ => Close());
        AddEvtListener(EventDefines.ChangeLoginSuccess, _ => Close());
    }

    public override void OnShow(bool show)
    {
        if (show && _type > 0)
            ShowBinded(_type == OptionEnum.kTypeBind);
    }

    void ShowBinded(bool show)
    {
        var v = view;
        v.textBindingTitle?.Node.SetActive(show);
        v.textBind?.Node.SetActive(show);
        v.textChangeTitle?.Node.SetActive(!show);
        v.textChangePlatform?.Node.SetActive(!show);
    }

    void Social(int platform)
    {
        var sdk = SDKManager.GetInstance();
        if (_type == OptionEnum.kTypeChange)
            sdk?.SDKSocialLogin(platform);
        else
            sdk?.SDKBindSocial(platform);
    }

    void OnClickEmail()
    {
        if (_type == OptionEnum.kTypeChange)
            UIManager.instance.ShowPanel<PnlEmailLoginLogic>(UIPanelID.EmailLogin);
        else
            UIManager.instance.ShowPanel<PnlBindEmailLogic>(UIPanelID.BindEmail);
    }
}
