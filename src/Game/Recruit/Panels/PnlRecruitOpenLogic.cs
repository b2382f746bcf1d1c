/*
 * Turns a tap on its single button into the RecruitOpenTenCard event and then closes itself; it
 * holds no card data, so turning the cards is the work of whoever listens to that event.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;

namespace Dustwell.Game.Recruit;

/// <summary>Over ten dealt cards: the one button that turns them all.</summary>
public sealed class PnlRecruitOpenLogic : UIBase<PnlRecruitOpenView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlRecruitOpen";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnOpenAll, OnClickBtnOpenAll);
    }

    void OnClickBtnOpenAll()
    {
        GFunc.FireEvent(EventDefines.RecruitOpenTenCard);
        Close();
    }
}
