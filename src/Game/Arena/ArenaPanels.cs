using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Arena;

/// <summary>An arena panel still to come: opening it only says so.</summary>
// Pending(arena): the arena's panels, each with its own template.
public abstract class PendingArenaPanel : UIBase
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        UIUtil.NewPromptMsg(Localization.instance.GetValue("scene_feature_unavailable"));
        return this;
    }

    public override void InitView() { }
}

/// <summary>The arena hall.</summary>
// Pending(arena): the panel itself.
public sealed class PnlArenaLogic : PendingPanel;

/// <summary>The base or cross-server arena.</summary>
// Pending(arena): the panel itself; until then the module is only kept.
public sealed class PnlBaseCrossLogic : PendingArenaPanel
{
    public string moduleName { get; private set; } = "";

    public void SetModuleName(string moduleName) => this.moduleName = moduleName;
}

/// <summary>The team arena.</summary>
// Pending(arena): the panel itself.
public sealed class PnlArenaTeamLogic : PendingArenaPanel;

/// <summary>The rivals of the base or cross-server arena.</summary>
// Pending(arena): the panel itself; until then the module is only kept.
public sealed class PnlArenaRivalLogic : PendingArenaPanel
{
    public string moduleName { get; private set; } = "";

    public void SetModuleName(string moduleName) => this.moduleName = moduleName;
}

/// <summary>The records of an arena.</summary>
// Pending(arena): the panel itself; until then the module is only kept.
public sealed class PnlArenaRecordLogic : PendingArenaPanel
{
    public string moduleName { get; private set; } = "";

    public void SetModuleName(string moduleName) => this.moduleName = moduleName;
}

/// <summary>The three cross-server attack teams.</summary>
// Pending(arena): the panel itself; until then the teams handed back are only kept.
public sealed class PnlCrossTeamLogic : PendingArenaPanel
{
    public List<int>[] teams { get; } =
    [
        [],
        [],
        [],
    ];

    public void SetTeam(int index, List<int> hids)
    {
        if (index >= 0 && index < teams.Length)
            teams[index] = hids;
    }
}

/// <summary>The arena panels the battle result and the series lead to.</summary>
// Pending(arena): the base and cross-server arena panel and the team arena's result; until then opening one
// says so.
public static class ArenaResultPanelStandIns
{
    public static void ShowBaseCross(string moduleName) => PendingPanel.PromptUnavailable();

    public static void ShowTeamResult() => PendingPanel.PromptUnavailable();
}
