using Dustwell.Engine.Core;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Guild;

/// <summary>
/// The rows of a guild panel's table of players in the order of the column head last tapped: by power, or online
/// first. A new list opens in the order the panel chooses; a tap on the order already shown changes nothing.
/// </summary>
public sealed class RosterOrder<T>(Func<IEnumerable<T>, List<T>> powerOrder, Func<IEnumerable<T>, List<T>> onlineOrder)
{
    /// <summary>The rows in the order shown.</summary>
    public List<T> rows { get; private set; } = [];

    public bool byPower { get; private set; }

    /// <summary>A new list, in the given order.</summary>
    public void Reset(List<T> list, bool byPower)
    {
        this.byPower = byPower;
        rows = byPower ? powerOrder(list) : onlineOrder(list);
    }

    /// <summary>Orders the rows anew; false when they already stand in that order.</summary>
    public bool SortBy(bool byPower)
    {
        if (byPower == this.byPower)
            return false;
        Reset(rows, byPower);
        return true;
    }

    /// <summary>
    /// Gives the list a row for each player (the row's index its place in <see cref="rows"/>) and marks the column
    /// head of the order shown.
    /// </summary>
    public void Draw(List<DynamicItemData> cells, DynamicList? list, Node onlineTab, Node powerTab)
    {
        DynamicItemData.Fill(cells, rows.Count);
        list?.RefreshData(cells, false);
        onlineTab.SetActive(!byPower);
        powerTab.SetActive(byPower);
    }
}
