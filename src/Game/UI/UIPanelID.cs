namespace Dustwell.Game.UI;

/// <summary>One value a panel; a panel's value names it in the panel manager's tables.</summary>
public enum UIPanelID
{
    Auto,
    EnterGame,
}
