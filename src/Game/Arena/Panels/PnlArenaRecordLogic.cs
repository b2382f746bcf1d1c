using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Arena;

/// <summary>The records of an arena.</summary>
public sealed class PnlArenaRecordLogic : PendingPanel
{
    public string moduleName { get; private set; } = "";

    public void SetModuleName(string moduleName) => this.moduleName = moduleName;

    public void UpdatePnl() { }

    public void UpdateRecordList(arena.res_base_history msg) { }

    public void UpdateRecordList(arena.res_cross_history msg) { }

    public void UpdateRecordList(arena.res_team_history msg) { }
}
