using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>
/// Scrolls one announcement across its strip from right to left at 80 units a second, then takes the next one due,
/// and closes when none is.
/// </summary>
public sealed class PnlBroadcastLogic : UIBase<PnlBroadcastView>
{
    public const string kTemplate = "Assets/Res/UI/Tips/PnlBroadcast";
    public const float kSpeed = 80;

    Tween? _tweener;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Tips, UIShowMode.Normal);

    static BroadcastData data => AppContext.instance.dataMgr.GetData<BroadcastData>();

    public override void OnShow(bool show)
    {
        if (show)
            CheckNextBroadcast();
        else
        {
            _tweener?.Kill();
            _tweener = null;
        }
    }

    public void CheckNextBroadcast()
    {
        if (data.GetCanPlayBroadcast() is { } next)
        {
            PlayBroadcast(next);
            return;
        }
        Close();
        data.ShowBroadcast();
    }

    /// <summary>The seconds a scroll over a strip of that width takes for a text of that width.</summary>
    public static float Duration(float stripWidth, float textWidth) => (stripWidth + textWidth) / kSpeed;

    public void PlayBroadcast(BroadcastData.Broadcast record)
    {
        float strip = view.rtBg.Size.X;
        view.textRect.AnchoredPosition = new Vector2(strip, view.textRect.AnchoredPosition.Y);
        record.lastPlayTime = TimeMgr.instance.GetServerTime();
        view.textContent.Value = record.info.msg;
        float width = view.textContent.PreferredWidth;
        view.textRect.SizeDelta = new Vector2(width, view.textRect.SizeDelta.Y);
        var node = view.textContent.Node;
        float x = node.LocalPosition.X;
        _tweener?.Kill();
        _tweener = node.TweenLocalMoveAxis(0, x - (strip + width), Duration(strip, width))
            .SetEase(Ease.Linear)
            .OnComplete(CheckNextBroadcast);
    }
}
