using Dustwell.Game.UI;

namespace Dustwell.Game.Mission;

/// <summary>Announces a game function that the player has just unlocked.</summary>
public static class NewFuncPanel
{
    public const string kTextKey = "new_func_unlocked";

    /// <summary>Pending(mission): the NewFunc panel with PnlNewFuncLogic.SetUnlockFuncId(funcId); until then a prompt says it.</summary>
    public static void Show(int funcId) => UIUtil.NewPromptMsg(Localization.instance.GetValue(kTextKey));
}
