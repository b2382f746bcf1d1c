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

    public bool GetArrowStau() => _arrowShown;

    public void ShowArrow(bool show) => _arrowShown = show;

    public void ShowSelectEffect() { }

    /// <summary>Shows the idle bubble for the tutorial step that points at it.</summary>
    public void AddGuajiPop() { }

    public void Release() => _arrowShown = false;
}
