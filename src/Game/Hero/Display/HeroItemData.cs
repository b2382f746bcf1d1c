using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Hero.Display;

/// <summary>One hero as a list row: an owned hero (its id) or a hero of the tables (id 0), with what a cell shows.</summary>
public sealed class HeroItemData : DynamicItemData
{
    /// <summary>The hero id; 0 for a hero the player does not own.</summary>
    public new int id { get; set; }

    public int confId { get; set; }

    public int grade { get; set; }

    public int star { get; set; }

    public int camp { get; set; }

    public int power { get; set; }

    public int range { get; set; }

    public int quality { get; set; }

    /// <summary>The formation column of the hero's stand type.</summary>
    public int heroPos { get; set; }
}
