using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>What an item id names, told by its first letters; the bag types are the values 1 to 4.</summary>
public enum ItemType
{
    Equip = 1,
    Amulet = 2,
    Debris = 3,
    Consume = 4,
    Accessory = 5,
    Virtual = 6,
    Res = 7,
}

/// <summary>What a fragment makes, the "sub_type" of its row in the fragment table.</summary>
public enum DebrisType
{
    AppointedHero = 1,
    RandomHero = 2,
    Consume = 3,
    Equip = 4,
    Amulet = 5,
}

/// <summary>A stack and its table values together, so that panels can sort and show items.</summary>
public sealed class ItemInfo
{
    public int id { get; set; }
    public string cfgId { get; set; } = "";
    public int amount { get; set; }
    public int quality { get; set; }
    public int subType { get; set; }
    public int star { get; set; }
}

/// <summary>
/// The client's copy of the player's bag for the session: four bags of stacks by instance id, the virtual item
/// counts, and for every other id the player's resources. Only the item pushes write it; callers ask it for any id.
/// </summary>
public sealed class ItemData : DataBase
{
    public const int kBagCapacity = 200;

    public const string kEquipTable = "Assets/Config/Items/Equip.asset";
    public const string kAmuletTable = "Assets/Config/Items/Amulet.asset";
    public const string kFragmentTable = "Assets/Config/Items/Fragment.asset";
    public const string kExpendableTable = "Assets/Config/Items/Expendable.asset";
    public const string kPeijianTable = "Assets/Config/Items/Peijian.asset";
    public const string kVirtualTable = "Assets/Config/Items/VirtualItem.asset";
    public const string kBaseResTable = "Assets/Config/Reward/BaseRes.asset";

    /// <summary>The battle pass experience, whose count has its own red-dot event.</summary>
    public const string kBattlePassExp = "V1005";

    public readonly Dictionary<int, item.brief_info> dicEquip = [];
    public readonly Dictionary<int, item.brief_info> dicAmulet = [];
    public readonly Dictionary<int, item.brief_info> dicDebris = [];
    public readonly Dictionary<int, item.brief_info> dicConsume = [];
    readonly Dictionary<string, int> _dicVirtual = new(StringComparer.Ordinal);
    ItemUIMgr? _itemUIMgr;

    public ItemUIMgr itemUIMgr => _itemUIMgr ??= new ItemUIMgr();

    public static ItemType GetItemType(string cfgId)
    {
        ArgumentNullException.ThrowIfNull(cfgId);
        if (cfgId.StartsWith("EQ", StringComparison.Ordinal))
            return ItemType.Equip;
        if (cfgId.StartsWith("AM", StringComparison.Ordinal))
            return ItemType.Amulet;
        if (cfgId.StartsWith("FR", StringComparison.Ordinal))
            return ItemType.Debris;
        if (cfgId.StartsWith("EX", StringComparison.Ordinal))
            return ItemType.Consume;
        if (cfgId.StartsWith("PJ", StringComparison.Ordinal))
            return ItemType.Accessory;
        if (cfgId.StartsWith('V'))
            return ItemType.Virtual;
        return ItemType.Res;
    }

    /// <summary>The asset path of a type's table; none outside 1 to 7.</summary>
    public static string? GetItemConfigPath(ItemType itemType) =>
        itemType switch
        {
            ItemType.Equip => kEquipTable,
            ItemType.Amulet => kAmuletTable,
            ItemType.Debris => kFragmentTable,
            ItemType.Consume => kExpendableTable,
            ItemType.Accessory => kPeijianTable,
            ItemType.Virtual => kVirtualTable,
            ItemType.Res => kBaseResTable,
            _ => null,
        };

    public static ExcelConfigData? GetItemConfig(ItemType itemType) =>
        GetItemConfigPath(itemType) is { } path ? AppContext.instance.configMgr.LoadConfig(path) : null;

    public static ExcelConfigData? GetItemConfig(string itemCfgId) => GetItemConfig(GetItemType(itemCfgId));

    /// <summary>The id's row in its type's table, or none.</summary>
    public static OrderedDictionary<string, object?>? GetItemRow(string itemCfgId) =>
        GetItemConfig(itemCfgId)?.Item(itemCfgId);

    public Dictionary<int, item.brief_info>? GetBagDic(item.bag_type bagType) =>
        bagType switch
        {
            item.bag_type.EQUIP => dicEquip,
            item.bag_type.AMULET => dicAmulet,
            item.bag_type.FRAGMENT => dicDebris,
            item.bag_type.EXPEND => dicConsume,
            _ => null,
        };

    Dictionary<int, item.brief_info>? BagOf(string itemCfgId) => GetBagDic((item.bag_type)(int)GetItemType(itemCfgId));

    /// <summary>How many of the id the player holds; an accessory has no bag and counts 0.</summary>
    public int GetItemTotalNum(string itemCfgId)
    {
        switch (GetItemType(itemCfgId))
        {
            case ItemType.Virtual:
                return _dicVirtual.GetValueOrDefault(itemCfgId);
            case ItemType.Res:
                return AppContext.instance.dataMgr.GetData<UserData>().GetUserData(itemCfgId);
            case ItemType.Accessory:
                return 0;
        }
        long total = 0;
        foreach (var stack in BagOf(itemCfgId)!.Values)
            if (string.Equals(stack.itype, itemCfgId, StringComparison.Ordinal))
                total += stack.amount;
        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    /// <summary>Whether saveCnt more of the id fit: the room of a virtual count, a resource's limit, or the bag's free stacks and the room left in the id's own stacks. An accessory has no bag and never fits.</summary>
    public bool IsCapacityEnough(string itemCfgId, int saveCnt)
    {
        var type = GetItemType(itemCfgId);
        switch (type)
        {
            case ItemType.Virtual:
            {
                long max = MaxAmount(itemCfgId);
                long held = _dicVirtual.GetValueOrDefault(itemCfgId);
                return max >= held + saveCnt;
            }
            case ItemType.Res:
            {
                var user = AppContext.instance.dataMgr.GetData<UserData>();
                return (long)user.GetUserLimitData(itemCfgId) - user.GetUserData(itemCfgId) >= saveCnt;
            }
            case ItemType.Accessory:
                return false;
        }
        var bag = BagOf(itemCfgId)!;
        long stackMax = MaxAmount(itemCfgId);
        long free = (kBagCapacity - (long)bag.Count) * stackMax;
        foreach (var stack in bag.Values)
            if (string.Equals(stack.itype, itemCfgId, StringComparison.Ordinal))
                free += stackMax - stack.amount;
        return free >= saveCnt;
    }

    static int MaxAmount(string itemCfgId) => GetItemRow(itemCfgId)?.GetValueOrDefault("max_amount") as int? ?? 0;

    /// <summary>The expiry of a consumable: false and a zero span when it never expires, else true and the time left (negative once expired), the expiry read as a UTC time.</summary>
    public static bool GetConsumeExpire(string itemCfgId, out TimeSpan timeSpan)
    {
        timeSpan = TimeSpan.Zero;
        var text = AppContext.instance.configMgr.LoadConfig(kExpendableTable)?.Item(itemCfgId, "expire") as string;
        if (string.IsNullOrEmpty(text))
            return false;
        if (
            !DateTime.TryParse(
                text,
                CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal,
                out var expiry
            )
        )
        {
            Log.Error($"item {itemCfgId}: the expiry \"{text}\" is not a date");
            return false;
        }
        var now = TimeMgr.instance.GetServerDateTime();
        timeSpan = expiry - now;
        return true;
    }

    /// <summary>The instance id of some stack of the id, 0 when its bag holds none (or it has no bag).</summary>
    public int GetItemIdByCfgId(string itemCfgId)
    {
        if (BagOf(itemCfgId) is not { } bag)
            return 0;
        foreach (var stack in bag.Values)
            if (string.Equals(stack.itype, itemCfgId, StringComparison.Ordinal))
                return stack.itemid;
        return 0;
    }

    /// <summary>Picks one reward of an optional pack; the outcome arrives as item pushes.</summary>
    public static void ReqSelect(int id, string type) =>
        GFunc.AskRPC(new item.req_select { itemid = id, itype = type }, SocketType.Normal);

    public bool IsShowRed() => IsShowDebrisRed() || IsShowConsumeRed();

    /// <summary>Some fragment stack holds enough pieces to redeem.</summary>
    public bool IsShowDebrisRed()
    {
        var table = AppContext.instance.configMgr.LoadConfig(kFragmentTable);
        foreach (var stack in dicDebris.Values)
            if (table?.Item(stack.itype, "redeem_cnt") is int need && stack.amount >= need)
                return true;
        return false;
    }

    /// <summary>Some consumable stack can be opened.</summary>
    public bool IsShowConsumeRed()
    {
        var table = AppContext.instance.configMgr.LoadConfig(kExpendableTable);
        foreach (var stack in dicConsume.Values)
            if (table?.Item(stack.itype, "rewardId") is string reward && reward.Length > 0)
                return true;
        return false;
    }

    /// <summary>Stores a stack under its instance id in the bag of its type. A stack of a type without a bag is not kept.</summary>
    public void ResItemInfo(item.brief_info itemInfo)
    {
        if (BagOf(itemInfo.itype) is { } bag)
            bag[itemInfo.itemid] = itemInfo;
        else
            Log.Warning($"item: stack {itemInfo.itemid} of {itemInfo.itype} has no bag and is not kept");
    }

    public void ResDelItemList(IEnumerable<int> lisItemId)
    {
        foreach (var id in lisItemId)
        {
            dicEquip.Remove(id);
            dicAmulet.Remove(id);
            dicDebris.Remove(id);
            dicConsume.Remove(id);
        }
    }

    public void ResVirtualItems(item.res_virtual_items args)
    {
        foreach (var info in args.infos)
        {
            _dicVirtual[info.itype] = info.amount;
            if (string.Equals(info.itype, kBattlePassExp, StringComparison.Ordinal))
                GFunc.FireEvent(EventDefines.RedBattlepassInfoChange);
        }
        GFunc.FireEvent(EventDefines.VirtualItemChange);
    }
}
