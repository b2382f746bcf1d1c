using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Hero.List;

/// <summary>
/// A small text bubble over an element of another panel, such as the description of a hero's role beside the role
/// icon that was tapped. Its close button closes it and passes the tap on to whatever lies beneath.
/// </summary>
public sealed class PnlJobTipsLogic : UIBase<PnlJobTipsView>
{
    public const string kTemplate = "Assets/Res/UI/HeroList/PnlJobTips";

    Node? _parent;
    Vector3 _offset;
    string _content = "";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(
            view.btnClose,
            () =>
            {
                var button = view.btnClose.Node;
                Close();
                UIUtil.ClickMousePos(button);
            }
        );
    }

    public override void OnShow(bool show)
    {
        if (show && _parent is not null)
            UpdatePnl();
    }

    /// <summary>The text and the element the bubble stands over, raised by its height and moved by the offset.</summary>
    public void SetJobInfo(string conten, Node? parent, float offset_x, float offset_y, float offset_z)
    {
        _content = conten ?? "";
        _parent = parent;
        _offset = new Vector3(offset_x, offset_y, offset_z);
        if (hasView)
            UpdatePnl();
    }

    // A bubble over an element near the edge of the screen moves sideways until the whole of it is in view.
    static void KeepInside(Node bubble)
    {
        if (
            bubble.Parent?.GetComponent<RectTransform>() is not { } area
            || bubble.GetComponent<RectTransform>() is not { } rect
        )
            return;
        var bounds = area.Rect;
        float half = rect.Rect.Width * rect.Pivot.X;
        float x = bubble.LocalPosition.X;
        float min = bounds.X + half;
        float max = bounds.X + bounds.Width - (rect.Rect.Width - half);
        if (min <= max)
            bubble.LocalPosition = bubble.LocalPosition with { X = Math.Clamp(x, min, max) };
    }

    void UpdatePnl()
    {
        var bubble = view.negoContent;
        if (_parent.IsAlive())
        {
            bubble.Position = _parent.Position;
            float height = _parent.GetComponent<RectTransform>()?.Rect.Height ?? 0;
            bubble.LocalPosition += new Vector3(0, height, 0) + _offset;
            float placed = bubble.LocalPosition.X;
            KeepInside(bubble);
            var tail = view.imgTail;
            tail.AnchoredPosition = tail.AnchoredPosition with { X = placed - bubble.LocalPosition.X };
        }
        view.textJobConten.Value = _content;
        UIUtil.RebuildLayout(view.imageContent);
    }
}
