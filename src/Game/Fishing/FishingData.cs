using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Fishing;

/// <summary>The Pool row id of the offer that a trade changed.</summary>
public sealed class FishingArgs(int id) : LogicEventArgs
{
    public int id { get; } = id;
}

/// <summary>One offer of the exchange pool as its list row: the fish it asks for, what it gives and how often still.</summary>
public sealed class FishItemData : DynamicItemData
{
    /// <summary>The offer's Pool row id.</summary>
    public new int id { get; set; }

    /// <summary>The fish paid.</summary>
    public string fid { get; set; } = "";

    /// <summary>The item received.</summary>
    public string itype { get; set; } = "";

    /// <summary>How many of it one trade gives.</summary>
    public int icnt { get; set; }

    /// <summary>Trades left: -1 without a limit, 0 sold out.</summary>
    public int leftcnt { get; set; }

    /// <summary>1 while the offer can still be traded, 0 once it is sold out.</summary>
    public int soldOut { get; set; }
}

/// <summary>
/// The player's fishing as the server last told it: whether it is open, the exchange pool's offers with the price of
/// an early refresh and the time to the next one, the fish of the last catch, and how many offers the bag can pay
/// for. The server decides every catch, offer and count; this only keeps its answers and tells the panels.
/// </summary>
public sealed class FishingData : DataBase
{
    public const string kFishConfigTable = "Assets/Config/Fishing/FishConfig.asset";
    public const string kPoolTable = "Assets/Config/Fishing/Pool.asset";
    public const string kFishResultTable = "Assets/Config/Fishing/FishResult.asset";
    public const string kFishTable = "Assets/Config/Fishing/Fish.asset";

    /// <summary>Bait of a single cast.</summary>
    public const int kOnce = 1;

    /// <summary>Bait of a multiple cast.</summary>
    public const int kMulti = 8;

    bool _unlock;
    int _cost;
    int _leftTime;
    int _totalTradeCnt;
    readonly OrderedDictionary<int, fishing.trade_fish_info> _trades = [];
    readonly OrderedDictionary<int, DynamicItemData> _poolItems = [];
    List<string> _ids = [];
    bool _isOpened;

    static ExcelConfigData? Pool => AppContext.instance.configMgr.LoadConfig(kPoolTable);

    static string PoolStr(int id, string column) => Pool?.Item(id, column) as string ?? "";

    static int PoolInt(int id, string column) => Pool?.Item(id, column) is int n ? n : 0;

    /// <summary>The bait item of every cast.</summary>
    public static string BaitId =>
        AppContext.instance.configMgr.LoadConfig(kFishConfigTable)?.Item(1, "itemId") as string ?? "";

    /// <summary>Fishing opens once the player has passed its round; the world-map progress tells it.</summary>
    public void SaveUnlockStatus(bool unlock) => _unlock = unlock;

    public bool GetUnlockStatus() => _unlock;

    /// <summary>The pool replaced whole: its offers in the reply's order, an id sent twice at its first place.</summary>
    public void SavePool(fishing.res_pool msg)
    {
        _trades.Clear();
        _cost = msg.cost;
        _leftTime = msg.left_time;
        foreach (var offer in msg.trades)
            _trades[offer.id] = offer;
        GFunc.FireEvent(EventDefines.FishingPool);
    }

    /// <summary>One row per offer, in the pool's order; the rows are kept, so that a later trade redraws the same row.</summary>
    public List<DynamicItemData> GetPoolItems()
    {
        _poolItems.Clear();
        var list = new List<DynamicItemData>(_trades.Count);
        foreach (var (id, offer) in _trades)
        {
            var row = new FishItemData
            {
                id = id,
                fid = PoolStr(id, "fid"),
                itype = PoolStr(id, "itype"),
                icnt = offer.icnt,
                leftcnt = offer.trade_cnt,
                soldOut = offer.trade_cnt != 0 ? 1 : 0,
            };
            list.Add(row);
            _poolItems[id] = row;
        }
        return list;
    }

    /// <summary>The row of one offer brought up to the offer's count; none for an offer the last rows did not hold.</summary>
    public DynamicItemData? GetPoolItem(int id)
    {
        if (!_trades.TryGetValue(id, out var offer) || _poolItems.GetValueOrDefault(id) is not FishItemData row)
            return null;
        row.leftcnt = offer.trade_cnt;
        row.soldOut = offer.trade_cnt != 0 ? 1 : 0;
        return row;
    }

    public int GetCost() => _cost;

    public int GetLeftTime() => _leftTime;

    public void SaveSingleFishingResult(fishing.res_single_fishing msg)
    {
        _ids = [msg.id];
        GFunc.FireEvent(EventDefines.FishingResult);
    }

    public void SaveMultiFinshingResult(fishing.res_deca_fishing msg)
    {
        _ids = [.. msg.id];
        GFunc.FireEvent(EventDefines.FishingResult);
    }

    public List<string> GetFishingResult() => _ids;

    /// <summary>
    /// The time to the next refresh, and, until the pool has been opened from the fishing panel, how many of the
    /// offers the bag holds enough fish for (whatever is left of them).
    /// </summary>
    public void SaveFishingInfo(fishing.res_fishing_info msg)
    {
        _leftTime = msg.left_time;
        if (!_isOpened)
        {
            var items = AppContext.instance.dataMgr.GetData<ItemData>();
            _totalTradeCnt = 0;
            foreach (var offer in msg.trades)
                if (items.GetItemTotalNum(PoolStr(offer.id, "fid")) >= PoolInt(offer.id, "fcnt"))
                    _totalTradeCnt++;
        }
        GFunc.FireEvent(EventDefines.FishingInfo);
    }

    public int GetTotalTradeCnt() => _totalTradeCnt;

    /// <summary>
    /// One trade fewer left of an offer; false for an offer the pool does not hold. An offer without a limit (-1) and
    /// one already sold out (0) keep their count.
    /// </summary>
    public bool SetTrade(int id)
    {
        if (!_trades.TryGetValue(id, out var offer))
            return false;
        if (offer.trade_cnt > 0)
            offer.trade_cnt--;
        return true;
    }

    public void SetFishingOpend() => _isOpened = true;

    public bool IsFishingOpened() => _isOpened;

    /// <summary>The fishing dot: the pool is due a refresh, or it was never opened and the bag can pay for an offer.</summary>
    public bool IsRedPoint() => _leftTime == 0 || (!_isOpened && _totalTradeCnt > 0);
}
