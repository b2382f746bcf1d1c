using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Item;

/// <summary>
/// The tap of an item cell that opens the tips of the item the cell shows now. A recycled cell is drawn with
/// another item at each rebind: the cell keeps this one listener and only the item it names changes.
/// </summary>
public sealed class ItemTipsTap : Component
{
    string _cfgId = "";
    UIPanelID _comingUi;
    Action? _open;

    /// <summary>The cell's listener, now naming the item and the panel that shows it.</summary>
    public static Action For(Node cell, string cfgId, UIPanelID comingUi)
    {
        var tap = cell.GetOrAddComponent<ItemTipsTap>();
        tap._cfgId = cfgId;
        tap._comingUi = comingUi;
        return tap._open ??= tap.Open;
    }

    void Open() => UIManager.instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)?.SetCfgId(_cfgId, _comingUi);
}
