namespace Dustwell.Game.UI.Widgets;

/// <summary>One entry of a language file: its text and its plural attribute (none when it has none).</summary>
public sealed class ElementValue
{
    public string value { get; set; } = "";

    public string? plural { get; set; }
}
