using Dustwell.Game.UI;

namespace Dustwell.Game.Arena;

/// <summary>The arena hall.</summary>
// Pending(arena): the panel itself.
public sealed class PnlArenaLogic : PendingPanel;

/// <summary>The base or cross-server arena.</summary>
// Pending(arena): the panel itself; until then the module is only kept.
public sealed class PnlBaseCrossLogic : PendingPanel
{
    public string moduleName { get; private set; } = "";

    public void SetModuleName(string moduleName) => this.moduleName = moduleName;
}

/// <summary>The team arena.</summary>
// Pending(arena): the panel itself.
public sealed class PnlArenaTeamLogic : PendingPanel;

/// <summary>The rivals of the base or cross-server arena.</summary>
// Pending(arena): the panel itself; until then the module is only kept.
public sealed class PnlArenaRivalLogic : PendingPanel
{
    public string moduleName { get; private set; } = "";

    public void SetModuleName(string moduleName) => this.moduleName = moduleName;
}

/// <summary>The records of an arena.</summary>
// Pending(arena): the panel itself; until then the module is only kept.
public sealed class PnlArenaRecordLogic : PendingPanel
{
    public string moduleName { get; private set; } = "";

    public void SetModuleName(string moduleName) => this.moduleName = moduleName;
}

/// <summary>The three cross-server attack teams.</summary>
// Pending(arena): the panel itself; until then the teams handed back are only kept.
public sealed class PnlCrossTeamLogic : PendingPanel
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

/// <summary>The team arena's result after a series.</summary>
// Pending(arena): the panel itself.
public sealed class PnlTeamResultLogic : PendingPanel;
