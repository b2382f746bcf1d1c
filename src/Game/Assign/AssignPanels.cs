using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>The letter or diary page of a building event.</summary>
// Pending(assign events): the events panel; until then it says so and the event counts as read, so the move goes on.
public sealed class PnlAssignEventLogic : PendingPanel
{
    int _assignId;

    public int GetBuildingId() => _assignId;

    public void SetAssignId(int assignId, Action? action)
    {
        _assignId = assignId;
        ClientServices.current.AskRPC(new assign.req_complete_event { id = assignId, optid = 1 });
        AppContext.instance.dataMgr.GetData<AssignData>().RemoveEvent(assignId);
        action?.Invoke();
    }
}

/// <summary>The dispatch log.</summary>
// Pending(assign log): the log panel.
public sealed class PnlAssignLogLogic : PendingPanel
{
    public void UpdateLogList(List<assign.as_log_info> list) { }
}

/// <summary>The relation ceremonies waiting for the player's agreement.</summary>
// Pending(ceremony): the ceremony panel.
public sealed class PnlCeremonyLogic : PendingPanel
{
    public void UpdatePnl(List<assign.manual_event> list) { }
}

/// <summary>The relation the two heroes of the agreed ceremony have gained.</summary>
// Pending(ceremony): the gained-relation panel.
public sealed class PnlGainRelationLogic : PendingPanel;

/// <summary>Pending(assign).</summary>
public sealed class PnlAssignHeroLogic : Hero.StandInPanel
{
    public void UpdatePnl() { }
}
