// Stand-ins for classes of features that are still being built; each goes when its owner's lands.
namespace Dustwell.Game.Item
{
    /// <summary>The bag.</summary>
    // Pending(bag)
    public sealed class PnlItemLogic : Hud.PendingPanel;
}
