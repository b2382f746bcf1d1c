using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Settings;

/// <summary>
/// A list of cells drawn from a table: the hidden template cell copied once for each row with a number id, in the
/// table's order, labelled with the text of the row's key column; a tap on a cell gives the row's id.
/// </summary>
static class TableRowCells
{
    /// <summary>Fills <paramref name="made"/> with the copies; a missing table leaves the list empty, with a warning.</summary>
    public static void Fill(
        List<Node> made,
        Node? template,
        string table,
        string labelPath,
        string keyColumn,
        string what,
        Action<int> onTap
    )
    {
        if (template is null)
            return;
        template.SetActive(false);
        var rows = AppContext.instance.configMgr.LoadConfig(table);
        if (rows is null)
        {
            Log.Warning($"settings: {table} is missing; the {what} stays empty");
            return;
        }
        foreach (var (key, row) in rows.data)
        {
            if (key is not int id)
                continue;
            var copy = Node.Instantiate(template, template.Parent);
            copy.SetActive(true);
            if (copy.Find(labelPath)?.GetComponent<Text>() is { } label)
                label.Value = Localization.instance.GetValue(row.GetValueOrDefault(keyColumn) as string);
            copy.GetComponent<Button>()?.OnClick.AddListener(() => onTap(id));
            made.Add(copy);
        }
    }

    /// <summary>Destroys the copies that are still there and forgets them all.</summary>
    public static void Clear(List<Node> made)
    {
        foreach (var node in made)
            if (node.IsAlive())
                Node.Destroy(node);
        made.Clear();
    }
}
