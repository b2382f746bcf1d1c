/*
 * Shows one depth as localised text with a boss mark. The depth may be set before the view exists:
 * SetDepth then only stores it, and InitView calls SetDepth again to draw it.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Expedition;

/// <summary>The depth tip over an enemy of the adventure scene: its depth, and the boss mark on every fifth.</summary>
public sealed class AdvTipsLogic(int depth) : UIBase<AdvTipsView>
{
    public const string kTemplate = "Assets/Res/UI/Adventure/AdvTips";

    readonly int _maxRound = 5;
    int _depth = depth;

    public int depth => _depth;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void InitView()
    {
        base.InitView();
        SetDepth(_depth);
    }

    public void SetDepth(int depth)
    {
        _depth = depth;
        if (!hasView)
            return;
        view.textNumber.Value = GetRoundName(depth);
        view.imgBoss.SetActive(IsBoss(depth));
    }

    /// <summary>
    /// With _maxRound at 5, depths 5 and 10 are bosses and 7 is not; 0 also divides evenly, so the
    /// first test rules it out.
    /// </summary>
    public bool IsBoss(int depth) => depth > 0 && depth % _maxRound == 0;

    public static string GetRoundName(int depth) =>
        string.Format(CultureInfo.InvariantCulture, Localization.instance.GetValue("meter"), depth);
}
