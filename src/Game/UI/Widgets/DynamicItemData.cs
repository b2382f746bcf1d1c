using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>The base of every row that a recycling list shows: its place, its own height and its identity.</summary>
public class DynamicItemData
{
    /// <summary>Set to the key of the cell's slot each time a cell is bound to the row.</summary>
    public int index;

    /// <summary>The row's own height in variable-height lists; below the list's block height it is one block high.</summary>
    public float height = -1;

    /// <summary>The row's identity for select-by-id; none unless the row type sets it.</summary>
    public string? id;

    /// <summary>Measures the row's height with a sample text of the panel before the rows go to the list.</summary>
    public virtual void InitDynamicContent(Text text) { }

    /// <summary>A row for each of the first <paramref name="count"/> places, for a list whose rows are only places.</summary>
    public static List<DynamicItemData> Rows(int count)
    {
        var rows = new List<DynamicItemData>(count);
        Fill(rows, count);
        return rows;
    }

    /// <summary>
    /// Makes a panel's kept list of rows a row for each of the first <paramref name="count"/> places, keeping the rows
    /// it already has, so that a new list of the same length makes no garbage.
    /// </summary>
    public static List<DynamicItemData> Resize(List<DynamicItemData> rows, int count)
    {
        while (rows.Count < count)
            rows.Add(new DynamicItemData());
        if (rows.Count > count)
            rows.RemoveRange(count, rows.Count - count);
        for (int i = 0; i < count; i++)
            rows[i].index = i;
        return rows;
    }

    /// <summary>Makes a panel's kept list of rows a row for each of the first <paramref name="count"/> places.</summary>
    public static void Fill(List<DynamicItemData> rows, int count)
    {
        rows.Clear();
        for (int i = 0; i < count; i++)
            rows.Add(new DynamicItemData { index = i });
    }
}
