using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Arena;

/// <summary>The base or cross-server ladder.</summary>
public sealed class PnlBaseCrossLogic : PendingPanel
{
    public string moduleName { get; private set; } = "";

    public void SetModuleName(string moduleName) => this.moduleName = moduleName;

    public void UpdateRankList(List<arena.base_rank_info> list) { }

    public void UpdateRankList(List<arena.cross_rank_info> list) { }

    public void UpdateMyRank(string module, int rank, int level, int power, int score) { }

    public void UpdateEndTime(int endTime) { }

    public void UpdateTicket() { }
}
