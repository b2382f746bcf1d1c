namespace Dustwell.Game.Activity;

/// <summary>The refuge event panel's redraw of its needs.</summary>
// Pending(activity): the refuge event comes with the activities.
public sealed class PnlRefugeLogic : Hero.StandInPanel
{
    public void UpdateNeedHeroUI() { }
}
