using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Scene.Components;

/// <summary>
/// The "working" popup over a character: the localized word grows letter by letter from four short to whole, every
/// 0.7 s, and starts again.
/// </summary>
public sealed class WorkingPopupLogic : UIBase<WorkingPopupView>
{
    public const string kTemplate = "Assets/Res/UI/BigMap/PnlWorkPopup";
    public const string kTextKey = "working";
    public const int kMaxLength = 4;
    public const float kStepSeconds = 0.7f;

    uint _timerId;
    string _text = "";
    int _cut;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        StartTextAnimation();
    }

    public override void ReleaseEvent()
    {
        RemoveTimer(ref _timerId);
        base.ReleaseEvent();
    }

    void StartTextAnimation()
    {
        _text = Localization.instance.GetValue(kTextKey) ?? "";
        _cut = kMaxLength;
        ShowText();
        RemoveTimer(ref _timerId);
        _timerId = AddTimer(
            kStepSeconds,
            () =>
            {
                _cut = _cut <= 0 ? kMaxLength - 1 : _cut - 1;
                ShowText();
            }
        );
    }

    void ShowText()
    {
        view.textWork.Value = Shown(_text, _cut);
    }

    /// <summary>The text without its last <paramref name="cut"/> characters; a text shorter than the cut shows empty.</summary>
    public static string Shown(string text, int cut) => text[..Math.Max(0, text.Length - cut)];
}
