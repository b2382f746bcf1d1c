namespace Dustwell.Game.UI.Widgets;

/// <summary>Which slide runs on an element now: none, a horizontal or a vertical one.</summary>
public enum TweeningType
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}
