using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Equip;

/// <summary>One bag stack offered for a slot: its instance id, item id and count, and the row values it sorts by.</summary>
public readonly record struct EquipInfo(int id, string cfgId, int amount, int quality, int locate, int star);

/// <summary>
/// What each hero wears, as the server last said, and the rule book the equipment and hero panels ask: which held
/// pieces fit a slot and which of them beats the worn one, whether a hero deserves a dot, whether a piece can go a
/// stage, grade or star higher, and how a piece's attribute, suit and camp lines read. Only the equipment replies
/// write the worn lists; every answer reads the bag and the tables afresh.
/// </summary>
public sealed class EquipData : DataBase
{
    public const string kLocateUnlockTable = "Assets/Config/Equip/LocateUnlock.asset";
    public const string kSuitTable = "Assets/Config/Items/Suit.asset";
    public const string kInfoItemTable = "Assets/Config/Items/InfoItemConfig.asset";

    /// <summary>The colour of a reached suit tier and of camp lines that the hero's camp lights.</summary>
    const string kLitFormat = "<color=#AC9F0D>{0}</color>";

    static readonly int[] s_suitTiers = [2, 3, 5];

    /// <summary>The worn list of each hero the server has sent since login; a hero without an entry is not fetched yet.</summary>
    public Dictionary<int, List<equip.base_info>> dicHeroEquip { get; } = [];

    static ConfigDataManager config => AppContext.instance.configMgr;

    static ItemData itemData => AppContext.instance.dataMgr.GetData<ItemData>();

    static int Int(string table, object key, string column) => config.LoadConfig(table)?.Item(key, column) as int? ?? 0;

    static string Str(string table, object key, string column) =>
        config.LoadConfig(table)?.Item(key, column) as string ?? "";

    static IReadOnlyList<string> StrList(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as IReadOnlyList<string> ?? [];

    /// <summary>The lowest hero level at which the slot takes a piece.</summary>
    public static int UnlockGrade(equip.pos_type locate) => Int(kLocateUnlockTable, (int)locate, "grade");

    public static bool IsAccessorySlot(equip.pos_type locate) => locate is equip.pos_type.MUZZLE or equip.pos_type.BUTT;

    // ---- worn lists ---------------------------------------------------------------------------------------------------

    /// <summary>Adopts the hero's whole worn list.</summary>
    public void SetHeroEquip(int id, List<equip.base_info> equipInfo)
    {
        dicHeroEquip[id] = equipInfo;
        GFunc.FireEvent(EventDefines.RedFigthHeroEquip);
    }

    /// <summary>Changes one slot of a fetched hero (empty text: taken off); a hero not fetched yet keeps no list.</summary>
    public void UpdateHeroEquip(int hid, equip.pos_type pos, string equipCfg)
    {
        if (dicHeroEquip.TryGetValue(hid, out var list))
        {
            var entry = list.Find(e => e.pos == pos);
            if (entry is not null)
                entry.itype = equipCfg;
            else
                list.Add(new equip.base_info { pos = pos, itype = equipCfg });
        }
        GFunc.FireEvent(EventDefines.RedFigthHeroEquip);
    }

    // ---- candidates ---------------------------------------------------------------------------------------------------

    /// <summary>The held pieces the hero may put into the slot, best first: quality, then star, then id, all descending.</summary>
    public List<EquipInfo> GetEquipList(int heroId, equip.pos_type locate)
    {
        var hero = AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(heroId);
        int heroType = hero is null ? 0 : Int(UIUtil.kHeroTable, hero.conf_id, "equipType");
        bool amulet = locate == equip.pos_type.AMULET;
        var bag = amulet ? itemData.dicAmulet : itemData.dicEquip;
        var table = config.LoadConfig(amulet ? ItemData.kAmuletTable : ItemData.kEquipTable);
        var list = new List<EquipInfo>();
        foreach (var stack in bag.Values)
        {
            if (table?.Item(stack.itype) is not { } row || row.GetValueOrDefault("locate") as int? != (int)locate)
                continue;
            if (row.GetValueOrDefault("equipType") is int type && type != 0 && type != heroType)
                continue;
            list.Add(
                new EquipInfo(
                    stack.itemid,
                    stack.itype,
                    stack.amount,
                    row.GetValueOrDefault("quality") as int? ?? 0,
                    (int)locate,
                    row.GetValueOrDefault("star") as int? ?? 0
                )
            );
        }
        return
        [
            .. list.OrderByDescending(e => e.quality)
                .ThenByDescending(e => e.star)
                .ThenByDescending(e => e.cfgId, StringComparer.Ordinal),
        ];
    }

    /// <summary>The instance id of the stack that should replace the worn piece (empty: slot empty), or -1.</summary>
    public int GetBestEquip(int heroId, equip.pos_type locate, string wearCfgId)
    {
        if (IsAccessorySlot(locate))
            return -1;
        var list = GetEquipList(heroId, locate);
        if (list.Count == 0)
            return -1;
        var best = list[0];
        if (string.IsNullOrEmpty(wearCfgId))
            return best.id;
        var table = locate == equip.pos_type.AMULET ? ItemData.kAmuletTable : ItemData.kEquipTable;
        int quality = Int(table, wearCfgId, "quality");
        int star = Int(table, wearCfgId, "star");
        bool better =
            best.quality > quality
            || (best.quality == quality && best.star > star)
            || (best.quality == quality && best.star == star && string.CompareOrdinal(best.cfgId, wearCfgId) > 0);
        return better ? best.id : -1;
    }

    /// <summary>A hero of the attack team whose list is known has a usable slot to fill, unlock or improve.</summary>
    public bool IsShowHeroEquipRed(int hid)
    {
        if (!AppContext.instance.dataMgr.GetData<FightData>().GetBuzhenHeroIds().Contains(hid))
            return false;
        if (!dicHeroEquip.TryGetValue(hid, out var list))
            return false;
        if (AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hid) is not { } hero)
            return false;
        var worn = WornBySlot(list);
        for (int slot = 1; slot <= 6; slot++)
        {
            var locate = (equip.pos_type)slot;
            if (UnlockGrade(locate) > hero.grade)
                continue;
            if (IsAccessorySlot(locate) ? worn[slot - 1].Length == 0 : GetBestEquip(hid, locate, worn[slot - 1]) != -1)
                return true;
        }
        return false;
    }

    /// <summary>The worn ids by slot - 1; slots the list lacks are empty.</summary>
    public static string[] WornBySlot(IEnumerable<equip.base_info> list)
    {
        var worn = new[] { "", "", "", "", "", "" };
        foreach (var piece in list)
            if ((int)piece.pos is >= 1 and <= 6)
                worn[(int)piece.pos - 1] = piece.itype ?? "";
        return worn;
    }

    // ---- readiness ----------------------------------------------------------------------------------------------------

    public static bool IsCompoundMax(string equipCfgId) =>
        Str(ItemData.kEquipTable, equipCfgId, "next_equip").Length == 0;

    /// <summary>The accessory one grade up: the same two letters and the number after them plus one; empty when the id has no number.</summary>
    public static string NextPeijianId(string equipCfgId)
    {
        if (
            equipCfgId.Length <= 2
            || !long.TryParse(equipCfgId.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
        )
            return "";
        return equipCfgId[..2] + (number + 1).ToString(CultureInfo.InvariantCulture);
    }

    public static bool IsPeijianGradeMax(string? equipCfgId) =>
        string.IsNullOrEmpty(equipCfgId)
        || config.LoadConfig(ItemData.kPeijianTable)?.Item(NextPeijianId(equipCfgId)) is null;

    /// <summary>Below its top grade, and every upgrade cost is held.</summary>
    public bool IsPeijianCanUpGrade(string? equipCfgId)
    {
        if (string.IsNullOrEmpty(equipCfgId) || IsPeijianGradeMax(equipCfgId))
            return false;
        var costs = config.LoadConfig(ItemData.kPeijianTable)?.Item(equipCfgId, "upgrade_consume");
        if (costs is not OrderedDictionary<string, string> dict)
            return true;
        foreach (var (id, count) in dict)
            if (itemData.GetItemTotalNum(id) < ParseCount(count))
                return false;
        return true;
    }

    public static int ParseCount(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public static bool IsAmuletStarMax(string equipCfgId) =>
        Str(ItemData.kAmuletTable, equipCfgId, "next_amulet").Length == 0;

    /// <summary>
    /// The held amulets up to the material quality cap give at least the experience the next star needs. Equal
    /// suffices, as the star-up panel accepts it.
    /// </summary>
    public bool IsAmuletCanUpStar(string equipCfgId)
    {
        if (IsAmuletStarMax(equipCfgId))
            return false;
        long need = Int(ItemData.kAmuletTable, equipCfgId, "upstar_need_exp");
        // Without the item settings every amulet counts as material.
        int cap = config.LoadConfig(kInfoItemTable)?.Item(1, "quality") as int? ?? int.MaxValue;
        var table = config.LoadConfig(ItemData.kAmuletTable);
        long sum = 0;
        foreach (var stack in itemData.dicAmulet.Values)
        {
            if (table?.Item(stack.itype) is not { } row || (row.GetValueOrDefault("quality") as int? ?? 0) > cap)
                continue;
            sum += (long)(row.GetValueOrDefault("exp") as int? ?? 0) * stack.amount;
            if (sum >= need)
                return true;
        }
        return false;
    }

    // ---- attribute lines ----------------------------------------------------------------------------------------------

    /// <summary>The piece's base lines from its row's "attrDesc".</summary>
    public void UpdateBaseAttr(Node? node, string cfgId) =>
        UpdateBaseAttr(node, StrList(ItemData.GetItemRow(cfgId), "attrDesc"));

    public void UpdateBaseAttr(Node? node, IReadOnlyList<string> arrAttr) =>
        FillLines(node, [.. arrAttr.Select(AttrLine)]);

    /// <summary>One attribute entry: the key's text alone, or "attributeFormat" with the key's text and the value as written.</summary>
    public static string AttrLine(string entry)
    {
        int colon = entry.IndexOf(':', StringComparison.Ordinal);
        var text = Localization.instance;
        if (colon < 0)
            return text.GetValue(entry);
        return UIUtil.FormatText(text.GetValue("attributeFormat"), text.GetValue(entry[..colon]), entry[(colon + 1)..]);
    }

    /// <summary>How many of the worn ids share the piece's suit; 0 without a worn list.</summary>
    public static int GetSuitNum(string cfgId, IReadOnlyList<string>? arrEquipCfgId)
    {
        if (arrEquipCfgId is null)
            return 0;
        var suit = ItemData.GetItemRow(cfgId)?.GetValueOrDefault("suitID") as string ?? "";
        if (suit.Length == 0)
            return 0;
        int n = 0;
        foreach (var worn in arrEquipCfgId)
            if (
                !string.IsNullOrEmpty(worn)
                && string.Equals(
                    ItemData.GetItemRow(worn)?.GetValueOrDefault("suitID") as string,
                    suit,
                    StringComparison.Ordinal
                )
            )
                n++;
        return n;
    }

    /// <summary>The suit block of a piece that is not an amulet: its suit's name and the tiers for 2, 3 and 5 pieces.</summary>
    public void UpdateSuitAttr(Node? node, Text? title, string cfgId, IReadOnlyList<string>? arrEquipCfgId)
    {
        var suit = ItemData.GetItemRow(cfgId)?.GetValueOrDefault("suitID") as string ?? "";
        var row = suit.Length > 0 ? config.LoadConfig(kSuitTable)?.Item(suit) : null;
        bool shown = ItemData.GetItemType(cfgId) != ItemType.Amulet && row is not null;
        node?.SetActive(shown);
        title?.Node.SetActive(shown);
        if (!shown)
            return;
        if (title is not null)
            title.Value = Localization.instance.GetValue(row!.GetValueOrDefault("name_key") as string);
        var tiers = new Dictionary<int, IReadOnlyList<string>>();
        foreach (var tier in s_suitTiers)
            tiers[tier] = StrList(row, "suitAttr" + tier.ToString(CultureInfo.InvariantCulture) + "Desc");
        UpdateSuitAttr(node, tiers, GetSuitNum(cfgId, arrEquipCfgId));
    }

    public void UpdateSuitAttr(Node? node, Dictionary<int, IReadOnlyList<string>> dicAttr, int suitNum)
    {
        var lines = new List<string>();
        foreach (var tier in s_suitTiers)
        {
            if (!dicAttr.TryGetValue(tier, out var attrs))
                continue;
            foreach (var entry in attrs)
            {
                var line = AttrLine(entry) + UIUtil.FormatText("({0}/{1})", suitNum, tier);
                lines.Add(suitNum >= tier ? UIUtil.FormatText(kLitFormat, line) : line);
            }
        }
        FillLines(node, lines);
    }

    /// <summary>The camp block of an amulet that favours a camp: lit when the hero belongs to it (camp 0: no hero).</summary>
    public void UpdateCampAttr(Node? node, Text? title, string cfgId, int heroCamp)
    {
        int camp = ItemData.GetItemType(cfgId) == ItemType.Amulet ? Int(ItemData.kAmuletTable, cfgId, "campExt") : 0;
        bool shown = camp != 0;
        node?.SetActive(shown);
        title?.Node.SetActive(shown);
        if (!shown)
            return;
        if (title is not null)
        {
            var campKey = Str(UIUtil.kHeroCampTable, camp, "camp_key");
            if (campKey.Length == 0)
                campKey = Str(UIUtil.kHeroCampTable, camp, "nameKey");
            var text = Localization.instance;
            title.Value = UIUtil.FormatText(text.GetValue("campBuff"), text.GetValue(campKey));
        }
        UpdateCampAttr(node, StrList(ItemData.GetItemRow(cfgId), "campExtAttrDesc"), heroCamp == camp);
    }

    public void UpdateCampAttr(Node? node, IReadOnlyList<string> arrAttr, bool haveCampBuff) =>
        FillLines(
            node,
            [.. arrAttr.Select(a => haveCampBuff ? UIUtil.FormatText(kLitFormat, AttrLine(a)) : AttrLine(a))]
        );

    /// <summary>One text child a line: the first child is cloned until there are enough, the rest hidden.</summary>
    static void FillLines(Node? node, IReadOnlyList<string> lines)
    {
        if (!node.IsAlive() || node.ChildCount == 0)
            return;
        var template = node.GetChild(0);
        while (node.ChildCount < lines.Count)
            Node.Instantiate(template, node);
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            bool shown = i < lines.Count;
            child.SetActive(shown);
            if (shown && child.GetComponent<Text>() is { } text)
                text.Value = lines[i];
        }
    }
}

/// <summary>One equipment piece of a shared hero: its slot and item id.</summary>
public sealed class ShareEquipInfo
{
    public chat.equip_pos_type type;
    public string id = "";

    public ShareEquipInfo() { }

    public ShareEquipInfo(chat.equip_pos_type type, string id)
    {
        this.type = type;
        this.id = id;
    }
}
