using Dustwell.Engine.Core;

namespace Dustwell.Game.Guaji;

/// <summary>
/// The idle-reward presenter of the town: its train, reward box and arrow. Pending(guaji): the presenter; until it is
/// built the town shows no idle rewards, as for a player who has not opened them.
/// </summary>
public sealed class GuajiMgr
{
    bool _arrowShown;

    public void Init() { }

    public Node? guajiBox => null;

    public Node? GetGuajiParentLink() => null;

    /// <summary>The idle-reward area of the town; none while the town shows no idle rewards.</summary>
    public Node? guajiParent => null;

    /// <summary>The area's status bubble; none while the town shows no idle rewards.</summary>
    public OrderStatusLogic? statusLogic => null;

    public bool GetArrowStau() => _arrowShown;

    public void ShowArrow(bool show) => _arrowShown = show;

    public void ShowSelectEffect() { }

    /// <summary>Shows the idle bubble for the tutorial step that points at it.</summary>
    public void AddGuajiPop() { }

    public void Release() => _arrowShown = false;
}

/// <summary>The status bubble over the idle-reward area.</summary>
// Pending(guaji): the bubble; until it is built there is none to point at.
public sealed class OrderStatusLogic
{
    /// <summary>The bubble's result node.</summary>
    public Node? GetResGo() => null;
}
