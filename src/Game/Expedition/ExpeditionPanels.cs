using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Expedition;

/// <summary>The expedition map's panel.</summary>
// Pending(expedition): the panel itself; until then the prompt says so.
public sealed class PnlExpeditionLogic : PendingPanel;

/// <summary>The buff choice the battle result opens after an expedition fight.</summary>
// Pending(expedition): the panel itself; until then opening it says so and the offer is only kept.
public sealed class PnlExpeditionBuffChooseLogic : PendingPanel
{
    public expedition.res_view_buff? offer { get; private set; }

    public void SetData(expedition.res_view_buff buff) => offer = buff;
}
