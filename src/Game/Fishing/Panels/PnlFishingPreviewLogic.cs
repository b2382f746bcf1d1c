using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Fishing;

/// <summary>
/// The fish of the pond: one card a row of the fish table, the ids in descending order, each with its share of all
/// the weights in percent; a tap on a card opens the fish's tips, a tap on the veil closes.
/// </summary>
public sealed class PnlFishingPreviewLogic : UIBase<PnlFishingPreviewView>
{
    public const string kTemplate = "Assets/Res/UI/Fishing/PnlFishingPreview";
    const string kPercentPath = "front/imagePercent/txtPercent";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>The fish ids in descending ordinal order, with their weights.</summary>
    public static List<(string id, int weight)> Fish()
    {
        var table = AppContext.instance.configMgr.LoadConfig(FishingData.kFishTable);
        var list = new List<(string id, int weight)>();
        if (table is null)
            return list;
        foreach (var (key, row) in table.data)
            list.Add(
                (
                    key as string ?? Convert.ToString(key, CultureInfo.InvariantCulture) ?? "",
                    row.GetValueOrDefault("weight") as int? ?? 0
                )
            );
        list.Sort((a, b) => string.CompareOrdinal(b.id, a.id));
        return list;
    }

    /// <summary>A share of all the weights, with two decimals and the percent sign; 0 % when the weights sum to 0.</summary>
    public static string Percent(int weight, long sum) =>
        (sum == 0 ? 0f : weight / (float)sum).ToString("P", CultureInfo.InvariantCulture);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.imgBlack, Close);
        var fish = Fish();
        var cells = view.negoItems;
        for (int i = 0; i < cells.ChildCount && i < fish.Count; i++)
        {
            string id = fish[i].id;
            if (cells.GetChild(i).GetComponent<Button>() is { } button)
                AddClick(
                    button,
                    () => UIManager.instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)?.SetCfgId(id)
                );
        }
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
            Refresh();
    }

    /// <summary>Writes each card's share; a card beyond the table's rows is hidden.</summary>
    public void Refresh()
    {
        var fish = Fish();
        long sum = fish.Sum(f => (long)f.weight);
        var cells = view.negoItems;
        for (int i = 0; i < cells.ChildCount; i++)
        {
            var cell = cells.GetChild(i);
            cell.SetActive(i < fish.Count);
            if (i < fish.Count && cell.Find(kPercentPath)?.GetComponent<Text>() is { } text)
                text.Value = Percent(fish[i].weight, sum);
        }
    }
}
