/*
 * Ties a fight's pause to the panel's visibility: OnShow pauses it on showing and resumes it on
 * hiding, and both click targets close the panel.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.Battle;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>How the camps stand to each other; a battle being played stands still while this is open.</summary>
public sealed class PnlFightCampDescLogic : UIBase<PnlFightCampDescView>
{
    public const string kTemplate = "Assets/Res/UI/Buzhen/PnlFightCampDesc";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.imgClose, Close);
        SetOnClick(view.ImgBg, Close);
    }

    public override void OnShow(bool show)
    {
        if (AppContext.instance.sceneMgr.curScene is not FightScene scene)
            return;
        // Without a fight manager, or when HaveUiLogic is false, neither Pause nor Resume is
        // called, just as outside a FightScene.
        if (scene.GetFightMgr() is not { } fight || !fight.HaveUiLogic())
            return;
        if (show)
            fight.Pause(FightPauseType.All);
        else
            fight.Resume();
    }
}
