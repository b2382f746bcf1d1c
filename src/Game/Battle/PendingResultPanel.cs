using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>A result panel of a mode still to come: it says the outcome and takes the player back.</summary>
// Pending(expedition): the result panels of that mode, each with its own template and leave.
public abstract class PendingResultPanel : UIBase
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        PendingResult.Leave(AppContext.instance.dataMgr.GetData<FightData>()._isLeftWin);
        return this;
    }

    public override void InitView() { }
}

/// <summary>What the result panels do until they exist: say the outcome, then close the battle and go back.</summary>
// Pending(expedition): its result panels, which call FinishFight and leave when the player closes them.
static class PendingResult
{
    /// <summary>Game seconds the outcome stays on screen before the player is taken back.</summary>
    const float kShowSeconds = 2;

    public static void Leave(bool isWin)
    {
        UIUtil.NewPromptMsg(Localization.instance.GetValue(isWin ? "battle_result_win" : "battle_result_lose"));
        AppContext.instance.timerMgr.SetTimeOut(
            kShowSeconds,
            static () =>
            {
                UIManager.instance.ClosePanel(UIPanelID.BattleResult);
                UIManager.instance.ClosePanel(UIPanelID.NodeBattleResult);
                AppContext.instance.dataMgr.GetData<FightData>().FinishFight();
                AppContext.instance.sceneMgr.EnterLastScene();
            }
        );
    }
}
