using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Arena;

/// <summary>The rivals of the base or cross-server arena.</summary>
public sealed class PnlArenaRivalLogic : PendingPanel
{
    public string moduleName { get; private set; } = "";

    public void SetModuleName(string moduleName) => this.moduleName = moduleName;

    public void UpdatePlayerList(List<arena.base_fighter_info> list, int freeCount) { }

    public void UpdatePlayerList(List<arena.cross_fighter_info> list, int freeCount) { }
}
