using Dustwell.Game.UI;

namespace Dustwell.Game.Preach;

/// <summary>The sermon panel. Pending(preach).</summary>
public sealed class PnlPreachLogic : PendingPanel;

/// <summary>The sermon's state, asked for as its panel opens.</summary>
// Pending(preach): preach.req_info; until the server answers it nothing is sent, and the panel says the rest.
public static class PreachRequestStandIn
{
    public static void Ask(object request) { }
}
