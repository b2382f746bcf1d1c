using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Reward;

/// <summary>What one reward entry is, by the first of its fields that is filled.</summary>
public enum RewardKind
{
    None,
    Item,
    Drug,
    Buff,
    Hero,
}

/// <summary>The drawing of one reward cell that the result and preview panels share.</summary>
public static class RewardCells
{
    public const string kMedicineTable = "Assets/Config/Escort/InfoMedicine.asset";
    public const string kBuffTable = "Assets/Config/Escort/InfoBuff.asset";
    public const string kHeroBg = "imageHeroBg";

    static readonly HeroUIMgr s_heroUI = new();

    public static RewardKind KindOf(RewardItem item) =>
        item.itemCfgId.Length > 0 ? RewardKind.Item
        : item.drug.Length > 0 ? RewardKind.Drug
        : item.buff.Length > 0 ? RewardKind.Buff
        : item.heroCfgId != 0 ? RewardKind.Hero
        : RewardKind.None;

    /// <summary>"Lv." and the level when it is 1 or more, else the count.</summary>
    public static string HeroNumText(RewardItem item) =>
        item.heroGrade >= 1
            ? string.Format(CultureInfo.InvariantCulture, "Lv.{0}", item.heroGrade)
            : item.itemCnt.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Draws an entry into a cell: items and resources through the item cells with their tips, a medicine, a buff or
    /// a hero by their own rules, the hero's head frame on <paramref name="heroBg"/>. The cell's earlier tap goes
    /// first; an entry of no kind leaves the cell as it was.
    /// </summary>
    public static void Draw(Action<string, Action<Sprite?>> load, Node cell, RewardItem item, Node? heroBg)
    {
        var kind = KindOf(item);
        if (kind == RewardKind.None)
            return;
        var button = cell.GetComponent<Button>();
        button?.OnClick.RemoveAllListeners();
        switch (kind)
        {
            case RewardKind.Item:
                AppContext
                    .instance.dataMgr.GetData<ItemData>()
                    .itemUIMgr.UpdateItemUI(load, cell, item.itemCfgId, item.itemCnt, true, false, UIPanelID.None);
                break;
            case RewardKind.Drug:
                UpdateDrug(load, cell, item, button);
                break;
            case RewardKind.Buff:
                UpdateBuff(load, cell, item, button);
                break;
            case RewardKind.Hero:
                UpdateHeroUI(load, cell, item, heroBg, button);
                break;
        }
    }

    /// <summary>An escort medicine: its icon, its count in plain digits, no stars or camp; a tap shows its tips.</summary>
    public static void UpdateDrug(Action<string, Action<Sprite?>> load, Node cell, RewardItem item, Button? button) =>
        UpdateEscort(load, cell, item.itemCnt, kMedicineTable, item.drug, button);

    /// <summary>An escort buff, drawn as a medicine is.</summary>
    public static void UpdateBuff(Action<string, Action<Sprite?>> load, Node cell, RewardItem item, Button? button) =>
        UpdateEscort(load, cell, item.itemCnt, kBuffTable, item.buff, button);

    static void UpdateEscort(
        Action<string, Action<Sprite?>> load,
        Node cell,
        int count,
        string table,
        string id,
        Button? button
    )
    {
        SetNum(cell, count.ToString(CultureInfo.InvariantCulture));
        cell.Find(ItemUIMgr.kStarList)?.SetActive(false);
        cell.Find(ItemUIMgr.kCamp)?.SetActive(false);
        var path = AppContext.instance.configMgr.LoadConfig(table)?.Item(id, "icon") as string;
        SpriteRequest.Load(load, cell.Find(ItemUIMgr.kIcon)?.GetComponent<Image>(), path, false);
        button?.OnClick.AddListener(() =>
            UIManager.instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)?.SetBuffOrDrug(id)
        );
    }

    /// <summary>A hero: head frame, icon, camp, stars, and its level or count; a tap shows its tips.</summary>
    public static void UpdateHeroUI(
        Action<string, Action<Sprite?>> load,
        Node cell,
        RewardItem item,
        Node? heroBg,
        Button? button
    )
    {
        s_heroUI.UpdataHeroHeadBgByCfdId(load, heroBg, item.heroCfgId);
        s_heroUI.UpdateIconByCfgId(load, cell.Find(ItemUIMgr.kIcon), item.heroCfgId);
        if (cell.Find(ItemUIMgr.kCamp) is { } camp)
        {
            camp.SetActive(true);
            s_heroUI.UpdateCampByCfgId(load, camp, item.heroCfgId, false);
        }
        if (cell.Find(ItemUIMgr.kStarList) is { } stars)
        {
            stars.SetActive(true);
            s_heroUI.UpdateStarByNum(load, stars, item.heroStar);
        }
        SetNum(cell, HeroNumText(item));
        int heroCfgId = item.heroCfgId,
            heroStar = item.heroStar;
        button?.OnClick.AddListener(() =>
            UIManager.instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)?.SetHeroCfgId(heroCfgId, heroStar)
        );
    }

    static void SetNum(Node cell, string text)
    {
        if (cell.Find(ItemUIMgr.kNum)?.GetComponent<Text>() is { } num)
            num.Value = text;
    }
}
