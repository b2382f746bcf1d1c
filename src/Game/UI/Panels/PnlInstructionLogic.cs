using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI;

/// <summary>
/// The help popup of many panels: a title and a scrolled text over the modal mask of the pop-up layer. Opened again,
/// it shows the new text from its top, in a frame of the text's height up to the template's.
/// </summary>
public sealed class PnlInstructionLogic : UIBase<PnlInstructionView>
{
    public const string kTemplate = "Assets/Res/UI/Ui/PnlInstruction";

    IntrustionArgs _args;
    Vector3 _posContent;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.PopUp, UIShowMode.PopUp);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        _posContent = view.negoContent.LocalPosition;
        if (!string.IsNullOrEmpty(_args._content))
            UpdatePnl();
    }

    /// <summary>Stores the texts; a loaded popup shows them at once.</summary>
    public void SetParam(IntrustionArgs args)
    {
        _args = args;
        if (hasView)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        var v = view;
        if (v.textTitle is { } title)
            title.Value = _args._title ?? "";
        if (v.textContent is { } content)
            content.Value = _args._content ?? "";
        if (v.negoContent is { } node)
        {
            node.LocalPosition = _posContent;
            if (mod?.GetComponent<RectTransform>() is { } frame && node.GetComponent<RectTransform>() is { } rect)
            {
                if (_mostHeight == 0)
                    _mostHeight = frame.SizeDelta.Y;
                UIUtil.FitToContent(frame, rect, kAroundText, kLeastHeight, _mostHeight);
            }
        }
    }

    /// <summary>What the frame takes above and below its text: the ribbon and the well's borders.</summary>
    const float kAroundText = 176;

    /// <summary>The frame is never shorter than this, so that a line of help still reads as a page.</summary>
    const float kLeastHeight = 240;

    float _mostHeight;
}
