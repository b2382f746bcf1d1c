using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Login;

/// <summary>
/// The one dialog for a lost, refused or failed session, on the top layer: a title, a text and a middle button,
/// with a right button only when it has an action. Each button closes the dialog first and then runs its action, so
/// an action that needs the dialog again finds it closed and opens it anew.
/// </summary>
public sealed class PnlReloginDlgLogic : UIBase<PnlReloginDlgView>
{
    public const string kTemplate = "Assets/Res/UI/Login/PnlReloginDlg";

    string _titleStr = "";
    string _contentStr = "";
    string _btnNameMid = "";
    string _btnNameRight = "";
    Action? _callbackMid;
    Action? _callbackRight;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Tips, UIShowMode.Normal);

    /// <summary>Opens the dialog (one at a time: a second call replaces the texts and actions on screen).</summary>
    public static PnlReloginDlgLogic? Show(
        string title,
        string content,
        Action? callbackMid,
        string btnNameMid = "",
        Action? callbackRight = null,
        string btnNameRight = ""
    )
    {
        var dialog = UIManager.instance.ShowPanel<PnlReloginDlgLogic>(UIPanelID.ReloginDlg);
        dialog?.SetData(title, content, callbackMid, btnNameMid, callbackRight, btnNameRight);
        return dialog;
    }

    /// <summary>Stores the texts (already localized) and actions; an empty middle label reads "ok".</summary>
    public void SetData(
        string title,
        string content,
        Action? callbackMid,
        string btnNameMid,
        Action? callbackRight,
        string btnNameRight
    )
    {
        _titleStr = title ?? "";
        _contentStr = content ?? "";
        _callbackMid = callbackMid;
        _btnNameMid = string.IsNullOrEmpty(btnNameMid) ? LoginTexts.Get("ok") : btnNameMid;
        _callbackRight = callbackRight;
        _btnNameRight = btnNameRight ?? "";
        if (hasView)
            UpdateView();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnMiddle, OnClickMiddle);
        AddClick(view.btnRight, OnClickRight);
    }

    public override void OnInit()
    {
        if (_contentStr.Length > 0)
            UpdateView();
    }

    void UpdateView()
    {
        var v = view;
        v.textTitle?.Value = _titleStr;
        v.textContent?.Value = _contentStr;
        v.textMiddle?.Value = _btnNameMid;
        v.textRight?.Value = _btnNameRight;
        v.btnRight?.Node.SetActive(_callbackRight is not null);
    }

    void OnClickMiddle()
    {
        var action = _callbackMid;
        Close();
        action?.Invoke();
    }

    void OnClickRight()
    {
        var action = _callbackRight;
        Close();
        action?.Invoke();
    }
}
