/*
 * Draws its content from a node id given through SetData, which may arrive before or after the
 * template has loaded. SetData and OnShow both lead to UpdateView, which asks BigMapData for the
 * node's current round, takes the title and reward key from that round's row and the description
 * from the node's own row. RewardEntries turns the reward key into an ordered list, and UpdateView
 * puts its entries into numbered cells. Both buttons only close the panel; neither claims
 * anything.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>
/// The next round to fight at a world-map node: its name, the node's description and the round's reward. Each
/// showing redraws from the current progress; a node with every round passed keeps what it showed.
/// </summary>
public sealed class PnlBuzhenRewardLogic : UIBase<PnlBuzhenRewardView>
{
    public const string kTemplate = "Assets/Res/UI/Buzhen/PnlBuzhenReward";
    public const string kRound = "Assets/Config/BigMap/Round.asset";
    public const string kMapInfo = "Assets/Config/BigMap/MapInfo.asset";
    public const string kReward = "Assets/Config/Reward/Reward.asset";
    public const string kCellName = "negoItem";

    static readonly string[] s_resources = ["gold", "food", "wood", "diamond"];
    static readonly string[] s_items = ["item1", "item2", "item3", "item4"];

    int _nodeId;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnGet, Close);
    }

    /// <summary>
    /// The id is stored before the view check, so a call made before the template is loaded still
    /// leaves OnShow something to draw.
    /// </summary>
    public void SetData(int nodeId)
    {
        _nodeId = nodeId;
        if (hasView)
            UpdateView();
    }

    public override void OnShow(bool show)
    {
        // The id is 0 until SetData runs, and drawing is skipped then.
        if (_nodeId > 0 && hasView)
            UpdateView();
    }

    /// <summary>The round's reward in the order it is drawn: resources that are given, then items of two cells or more.</summary>
    public static List<(string Id, long Count)> RewardEntries(object? rewardId)
    {
        var entries = new List<(string, long)>();
        // A null key, a missing table and a missing row all give an empty list, so callers need no
        // null check.
        if (rewardId is null || AppContext.instance.configMgr.LoadConfig(kReward)?.Item(rewardId) is not { } row)
            return entries;
        foreach (var res in s_resources)
            if (row.GetValueOrDefault(res) is int amount && amount != 0)
                entries.Add((res, amount));
        // An item column holds an id and a count: ["item7", "3"] becomes ("item7", 3). A count
        // that does not parse becomes 0, and the entry is still listed.
        foreach (var column in s_items)
            if (row.GetValueOrDefault(column) is string[] { Length: >= 2 } item)
                entries.Add(
                    (
                        item[0],
                        long.TryParse(item[1], System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0
                    )
                );
        return entries;
    }

    void UpdateView()
    {
        var config = AppContext.instance.configMgr;
        int round = AppContext.instance.dataMgr.GetData<BigMapData>().GetCurRoundId(_nodeId);
        if (round < 1)
            return;
        var roundRow = config.LoadConfig(kRound)?.Item(round);
        var text = Localization.instance;
        view.textTitle.Value = text.GetValue(roundRow?.GetValueOrDefault("nameKey") as string ?? "");
        view.textDesc.Value = text.GetValue(config.LoadConfig(kMapInfo)?.Item(_nodeId, "descKey") as string ?? "");
        // All cells are hidden first because the loop below only switches cells on; a shorter
        // reward would otherwise leave cells of the previous one visible.
        var cells = view.negoReward;
        for (int i = 0; i < cells.ChildCount; i++)
            cells.GetChild(i).SetActive(false);
        // The round names its reward row by the Reward table's own key.
        var entries = RewardEntries(roundRow?.GetValueOrDefault("reward"));
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int k = 0; k < entries.Count; k++)
        {
            // Cell names count from 1, so entry 0 goes to negoItem1. The first missing name ends
            // the fill, and the remaining entries are not drawn.
            if (
                cells.Find(kCellName + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))
                is not { } cell
            )
                break;
            cell.SetActive(true);
            items.UpdateItemUI(
                LoadAssetAsync<Sprite>,
                cell,
                entries[k].Id,
                entries[k].Count,
                true,
                false,
                UIPanelID.None
            );
        }
    }
}
