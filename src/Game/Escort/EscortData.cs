using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Escort;

/// <summary>One offer of a merchant: an InfoGoods row under a running index that the shop identifies it by.</summary>
public sealed class EscortCommodity
{
    public int goodsindex;
    public int id;
    public string name = "";
    public int merchant_type;
    public int goods_type;
    public string goods_name = "";
    public int goods_amount;
    public int price_type;
    public int price;
    public int discount;
}

/// <summary>
/// The escort run as the server last told it: heroes with their health and rage, medicines, buffs, the goods on the
/// cart, the round, the enemy in front and the flags the scene starts from.
/// </summary>
public sealed class EscortData : DataBase
{
    public const int kNode = 30003;
    public const string kInfoConfig = "Assets/Config/Escort/InfoConfig.asset";
    public const string kInfoRound = "Assets/Config/Escort/InfoRound.asset";
    public const string kInfoEnemyGroup = "Assets/Config/Escort/InfoEnemyGroup.asset";
    public const string kInfoGoods = "Assets/Config/Escort/InfoGoods.asset";
    public const string kInfoMedicine = "Assets/Config/Escort/InfoMedicine.asset";
    public const string kInfoBuff = "Assets/Config/Escort/InfoBuff.asset";
    public const string kInfoMerchant = "Assets/Config/Escort/InfoMerchant.asset";
    public const string kHeroTable = "Assets/Config/Hero/Hero.asset";

    readonly OrderedDictionary<int, escort.hero_info> _allHeroInfo = [];
    readonly OrderedDictionary<string, escort.medicine_info> _allDruginfos = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, escort.buff_info> _allBuffInfo = new(StringComparer.Ordinal);
    readonly OrderedDictionary<int, EscortCommodity?> _allCommodityInfo = [];
    int _index;
    int _heroId;
    bool _isEnd;
    bool _isFailure;
    int _nowEnemtId;
    bool _senceMove = true;
    bool _isSkip;
    int _nowGrade;

    public bool isEnd
    {
        get => _isEnd;
        set => _isEnd = value;
    }
    public bool isFailure
    {
        get => _isFailure;
        private set => _isFailure = value;
    }
    public int nowEnemtId
    {
        get => _nowEnemtId;
        set => _nowEnemtId = value;
    }
    public bool senceMove
    {
        get => _senceMove;
        set => _senceMove = value;
    }
    public bool isSkip
    {
        get => _isSkip;
        set => _isSkip = value;
    }
    public int endTime { get; set; }
    public int nowGrade
    {
        get => _nowGrade;
        set => _nowGrade = value;
    }
    public int fightHero { get; set; }

    /// <summary>The goods on the cart, as the server counts them: set by the begin reply, one up for each offer that
    /// arrives and one down for each purchase.</summary>
    public int goodsNum { get; set; }

    /// <summary>A buff that arrived and has not been presented, or empty; kept here so that a released run panel loses nothing.</summary>
    public string pendingBuff { get; set; } = "";

    /// <summary>A medicine that arrived and has not been presented, or empty.</summary>
    public string pendingDrug { get; set; } = "";

    /// <summary>What a run settled away from the road brought, shown once the event's panel stands.</summary>
    public List<RewardItem>? pendingSettle { get; set; }

    /// <summary>The goods a merchant offers and the player has not answered, or 0.</summary>
    public int pendingGoods { get; set; }

    /// <summary>A run was asked for and its begin reply has not come.</summary>
    public bool beginPending { get; set; }

    /// <summary>A fight was asked for and its reply has not come.</summary>
    public bool fightPending { get; set; }

    static ConfigDataManager Config => AppContext.instance.configMgr;

    /// <summary>The number of rounds of a run: the rows of the round table.</summary>
    public static int RoundCount() => Config.LoadConfig(kInfoRound)?.data.Count ?? 0;

    /// <summary>Past the last round: every round of the table is won.</summary>
    public bool IsPastLastRound() => nowGrade > RoundCount();

    /// <summary>
    /// A new run starts from what its begin reply lists: the heroes, stocks, goods and flags of an earlier run are
    /// dropped, so that a second run neither shows an empty road nor old heroes.
    /// </summary>
    public void ResetRun()
    {
        _allHeroInfo.Clear();
        _allDruginfos.Clear();
        _allBuffInfo.Clear();
        _allCommodityInfo.Clear();
        _heroId = 0;
        isEnd = false;
        isFailure = false;
        pendingBuff = "";
        pendingDrug = "";
        pendingGoods = 0;
        fightPending = false;
    }

    public void SetAllHeroInfo(IEnumerable<escort.hero_info> heroes)
    {
        foreach (var hero in heroes)
            _allHeroInfo[hero.idx] = hero;
    }

    public void SetNowHeroId(int id)
    {
        _heroId = id;
        if (id != 0)
            GFunc.FireEvent(EventDefines.EscortCutover);
        else
        {
            GFunc.FireEvent(EventDefines.EscortFailure);
            isFailure = true;
        }
    }

    public int GetNowHeroId() => _heroId;

    public void UpdateAllHeroInfo(IEnumerable<escort.brief_hero_info> briefs)
    {
        foreach (var brief in briefs)
            UpdateSingleHeroInfo(brief);
    }

    public void UpdateSingleHeroInfo(escort.brief_hero_info? brief)
    {
        if (brief is null || !_allHeroInfo.TryGetValue(brief.idx, out var hero))
            return;
        hero.hp = brief.hp;
        hero.mp = brief.mp;
    }

    public void SetAllDrugInfo(IEnumerable<escort.medicine_info> medicines)
    {
        foreach (var medicine in medicines)
            _allDruginfos[medicine.id] = medicine;
    }

    public void SetAllDrugInfo(IEnumerable<escort.buff_info> buffs)
    {
        foreach (var buff in buffs)
            _allBuffInfo[buff.id] = buff;
    }

    public void AddSingleDrugInfo(string id)
    {
        if (_allDruginfos.TryGetValue(id, out var medicine))
            medicine.amount++;
        else
            _allDruginfos[id] = new escort.medicine_info { id = id, amount = 1 };
    }

    public void CutSingleDrugInfo(string id)
    {
        if (_allDruginfos.TryGetValue(id, out var medicine))
            medicine.amount--;
    }

    public void AddBuff(string id)
    {
        if (_allBuffInfo.TryGetValue(id, out var buff))
            buff.amount++;
        else
            _allBuffInfo[id] = new escort.buff_info { id = id, amount = 1 };
    }

    public EscortCommodity? GetCommodityById(int id)
    {
        if (Config.LoadConfig(kInfoGoods)?.Item(id) is not { } row)
            return null;
        var goodsName = row.GetValueOrDefault("goods_name") as string ?? "";
        var commodity = new EscortCommodity
        {
            goodsindex = _index + 1,
            id = id,
            name = Localization.instance.GetValue(goodsName),
            merchant_type = Int(row, "merchant_type"),
            goods_type = Int(row, "goods_type"),
            goods_name = goodsName,
            goods_amount = Int(row, "goods_amount"),
            price_type = Int(row, "price_type"),
            price = Int(row, "price"),
            discount = Int(row, "discount"),
        };
        _index++;
        return commodity;
    }

    static int Int(OrderedDictionary<string, object?> row, string column) =>
        row.GetValueOrDefault(column) is int v ? v : 0;

    public void SetAllCommodityId(IEnumerable<int> ids)
    {
        _allCommodityInfo.Clear();
        foreach (var id in ids)
            SetSingleCommodityId(id);
    }

    public void SetSingleCommodityId(int id)
    {
        if (GetCommodityById(id) is { } commodity)
            _allCommodityInfo[commodity.goodsindex] = commodity;
    }

    public void DecSingleCommodityId(int goodsIndex) => _allCommodityInfo.Remove(goodsIndex);

    public void DeleteSingleCommodityId(int commodityId)
    {
        if (_allCommodityInfo.ContainsKey(commodityId))
            _allCommodityInfo[commodityId] = null;
    }

    public List<escort.hero_info>? GetAllHeroInfo() => _allHeroInfo.Count == 0 ? null : [.. _allHeroInfo.Values];

    public List<escort.medicine_info>? GetAllDrugInfo() => _allDruginfos.Count == 0 ? null : [.. _allDruginfos.Values];

    public List<escort.buff_info>? GetAllBuffInfo() => _allBuffInfo.Count == 0 ? null : [.. _allBuffInfo.Values];

    public escort.hero_info? GetSingleHeroInfo(int idx) => _allHeroInfo.GetValueOrDefault(idx);

    /// <summary>A medicine's stock, or none.</summary>
    public escort.medicine_info? GetDrug(string id) => _allDruginfos.GetValueOrDefault(id);

    public List<EscortCommodity> GetTypeCommodites(int type) =>
        [.. _allCommodityInfo.Values.OfType<EscortCommodity>().Where(c => c.merchant_type == type)];

    public int GetNowHeroModel() =>
        _allHeroInfo.TryGetValue(_heroId, out var hero) ? GetHeroModelBuyId(hero.cfg_id) : 0;

    public static int GetHeroModelBuyId(int cfgId) =>
        Config.LoadConfig(kHeroTable)?.Item(cfgId, "modelId1") is int model ? model : 0;

    public void SenceMoveToIsSkip() => senceMove = !isSkip;

    public bool IsRedShow()
    {
        var data = AppContext.instance.dataMgr;
        return data.GetData<BigMapData>().GetUnlockedIds().Contains(kNode)
            && data.GetData<RedData>().IsSwitchRedShow(RedData.kEscort);
    }
}
