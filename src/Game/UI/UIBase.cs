using Dustwell.Game.App;

namespace Dustwell.Game.UI;

/// <summary>The logic side of a panel.</summary>
public abstract class UIBase : IReleasable
{
    public UIPanelID panelID { get; internal set; }

    public virtual void Release() { } // Pending(ui): release the view and the listeners
}
