using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Equip;

/// <summary>
/// The cost cells of an accessory's upgrade or transform: each cost item drawn with held over needed, and what is
/// short, so that a refused tap can ask for the limited offers and open the jump tips.
/// </summary>
public sealed class EquipCosts
{
    /// <summary>From this grade on a short gun oil also asks for its limited offers.</summary>
    public const int kPackageNeedLv = 4;

    public const string kGunOil = "EX1036";

    readonly List<Node> _cells = [];

    public bool canDo { get; private set; } = true;

    /// <summary>Short ids that ask for limited offers: gold, and gun oil from grade 4.</summary>
    public List<string> notEnoughResId { get; } = [];

    /// <summary>Every short id, in cost order.</summary>
    public List<string> notEnoughItemId { get; } = [];

    public EquipCosts(Node? template)
    {
        if (template is not null)
            _cells.Add(template);
    }

    /// <summary>Draws the accessory's cost column ("upgrade_consume" or "change_consume") into the cells.</summary>
    public void Update(Action<string, Action<Sprite?>> loadAssetAsync, string cfgId, string column, UIPanelID comingUi)
    {
        canDo = true;
        notEnoughResId.Clear();
        notEnoughItemId.Clear();
        var row = AppContext.instance.configMgr.LoadConfig(ItemData.kPeijianTable)?.Item(cfgId);
        var costs = row?.GetValueOrDefault(column) as OrderedDictionary<string, string> ?? [];
        int grade = row?.GetValueOrDefault("grade") as int? ?? 0;
        if (_cells.Count == 0)
            return;
        UIUtil.CreateShowItem(_cells[0], _cells, costs.Count);
        var itemData = AppContext.instance.dataMgr.GetData<ItemData>();
        int i = 0;
        foreach (var (id, countText) in costs)
        {
            var cell = _cells[i++];
            int need = EquipData.ParseCount(countText);
            itemData.itemUIMgr.UpdateItemUI(loadAssetAsync, cell, id, need, true, false, comingUi);
            int held = itemData.GetItemTotalNum(id);
            cell.Find(ItemUIMgr.kNum)?.GetComponent<Text>()?.Value = EquipPanel.Cost(held, need);
            if (held >= need)
                continue;
            canDo = false;
            notEnoughItemId.Add(id);
            if (id == "gold" || (id == kGunOil && grade >= kPackageNeedLv))
                notEnoughResId.Add(id);
        }
    }

    /// <summary>Asks for the limited offers of the short resources, then says where to get each short item.</summary>
    public void ShowShortage(UIPanelID comingUi)
    {
        foreach (var id in notEnoughResId)
            TimePackageMgr.NotEnoughResId(id);
        foreach (var id in notEnoughItemId)
            UIManager.instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)?.SetData(id, comingUi);
    }

    /// <summary>Destroys every cell, the template among them.</summary>
    public void Release()
    {
        foreach (var cell in _cells)
            if (cell.IsAlive())
                Node.Destroy(cell);
        _cells.Clear();
    }
}
