using Dustwell.Engine.Core;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI;

/// <summary>
/// Confirmation dialogs, one on screen at a time: a button closes the dialog, runs its action, then the next queued
/// dialog appears. Tapping the dark background beside the dialog dismisses it without a choice. Dialogs queued while
/// the template loads wait for it.
/// </summary>
public sealed class PnlConfirmDlgLogic : UIBase<PnlConfirmDlgView>
{
    public const string kTemplate = "Assets/Res/UI/Ui/PnlConfirmDlg";

    readonly Queue<ConfirmDlg> _queueConfirmDlg = new();
    bool _isShowConfirmDlg = true;
    bool _answering;
    Action? _onLeftBtn;
    Action? _onMiddleBtn;
    Action? _onRightBtn;

    /// <summary>Dialogs waiting behind the one on screen.</summary>
    public int queuedCount => _queueConfirmDlg.Count;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnLeft, OnClickBtnLeft);
        SetOnClick(view.btnMiddle, OnClickBtnMiddle);
        SetOnClick(view.btnRight, OnClickBtnRight);
        SetOnClick(view.negoBgBlack, OnClickBtnClose);
    }

    public override void OnInit()
    {
        _isShowConfirmDlg = false;
        UpdateConfirmDlg();
    }

    /// <summary>Queues a dialog; it shows at once when none is on screen.</summary>
    public void AddConfirmDlg(ConfirmDlg dlg)
    {
        _queueConfirmDlg.Enqueue(dlg);
        if (!_isShowConfirmDlg)
            UpdateConfirmDlg();
    }

    void UpdateConfirmDlg()
    {
        if (_isShowConfirmDlg || _queueConfirmDlg.Count == 0)
            return;
        Clear();
        var dlg = _queueConfirmDlg.Dequeue();
        _isShowConfirmDlg = true;
        _onLeftBtn = dlg.onLeftBtn;
        _onMiddleBtn = dlg.onMiddleBtn;
        _onRightBtn = dlg.onRightBtn;
        UpdateUI(dlg);
        Show();
    }

    void UpdateUI(ConfirmDlg dlg)
    {
        var v = view;
        SetText(v.textTitle, dlg.titleStr);
        if (SetText(v.textContent, dlg.contentStr) && v.textContent is { } content)
            content.Alignment = dlg.isContentLeft ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        SetButton(v.btnLeft, v.textLeft, dlg.leftBtnStr);
        SetButton(v.btnMiddle, v.textMiddle, dlg.middleBtnStr);
        SetButton(v.btnRight, v.textRight, dlg.rightBtnStr);
    }

    static bool SetText(Text? text, string? value)
    {
        if (text is null)
            return false;
        bool shown = !string.IsNullOrEmpty(value);
        text.Node.SetActive(shown);
        if (shown)
            text.Value = value!;
        return shown;
    }

    static void SetButton(Button? button, Text? label, string? value)
    {
        if (button is null)
            return;
        bool shown = !string.IsNullOrEmpty(value);
        button.Node.SetActive(shown);
        if (shown && label is not null)
            label.Value = value!;
    }

    void OnClickBtnLeft() => Answer(_onLeftBtn);

    void OnClickBtnMiddle() => Answer(_onMiddleBtn);

    void OnClickBtnRight() => Answer(_onRightBtn);

    void Answer(Action? action)
    {
        _answering = true;
        Close();
        _answering = false;
        action?.Invoke();
        _isShowConfirmDlg = false;
        UpdateConfirmDlg();
    }

    void OnClickBtnClose()
    {
        _answering = true;
        Close();
        _answering = false;
        _isShowConfirmDlg = false;
        UpdateConfirmDlg();
    }

    // Closed another way than by its buttons (by its id), the dialog on screen is dismissed without a choice, so the
    // next one queued is not held up for ever.
    public override void OnShow(bool show)
    {
        if (!show && !_answering && _isShowConfirmDlg && isLoaded)
        {
            Clear();
            _isShowConfirmDlg = false;
        }
    }

    void Clear()
    {
        _onLeftBtn = null;
        _onMiddleBtn = null;
        _onRightBtn = null;
    }
}
