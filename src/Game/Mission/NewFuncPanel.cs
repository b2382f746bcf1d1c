using Dustwell.Game.Guide;
using Dustwell.Game.UI;

namespace Dustwell.Game.Mission;

/// <summary>Announces a game function that the player has just unlocked.</summary>
public static class NewFuncPanel
{
    public static void Show(int funcId) =>
        UIManager.instance.ShowPanel<PnlNewFuncLogic>(UIPanelID.NewFunc)?.SetUnlockFuncId(funcId);
}
