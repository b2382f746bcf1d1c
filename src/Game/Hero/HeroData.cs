using System.Globalization;
using Dustwell.Content.Heroes;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Assign;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero;

/// <summary>
/// The client's copy of the player's heroes as the server reports them, with the rules the client evaluates on that
/// copy: power, level caps, star-up materials, skill levels, growth marks and the handbook. It keeps the very records
/// that arrived, and panels read and sometimes write their fields in place.
/// </summary>
public sealed class HeroData : DataBase
{
    const int kTopCount = 5;

    OrderedDictionary<int, hero.baseInfo> _dicBaseInfo = [];
    readonly Dictionary<int, hero.base_attr> _dicBaseAttr = [];
    readonly Dictionary<int, hero.hero_nature> _dicNature = [];
    readonly Dictionary<int, ResCallBack<hero.base_attr>> _dicResAttrCallBack = [];
    readonly OrderedDictionary<int, bool> _getHeroesList = [];
    HeroUIMgr? _heroUIMgr;
    hero.base_attr? _lastBaseAttr;

    /// <summary>How many heroes the player may own.</summary>
    public int bagCount { get; set; }

    /// <summary>How many bag expansions the player has bought.</summary>
    public int buyBagCount { get; set; }

    /// <summary>The roster by hero instance id, in the order the heroes arrived.</summary>
    public OrderedDictionary<int, hero.baseInfo> dicBaseInfo
    {
        get => _dicBaseInfo;
        set => _dicBaseInfo = value;
    }

    /// <summary>
    /// A hero's attributes taken just before a star-up or break-through was asked for; the success popups compare it
    /// with the attributes afterwards. What is stored is a copy, so later changes to the cached record leave it as it
    /// was; none when the attributes were not cached.
    /// </summary>
    public hero.base_attr? lastBaseAttr
    {
        get => _lastBaseAttr;
        set => _lastBaseAttr = CopyOf(value);
    }

    public HeroUIMgr heroUIMgr => _heroUIMgr ??= new HeroUIMgr();

    public void SetBagCount(int count) => bagCount = count;

    public void AddBuyBagCount() => buyBagCount++;

    /// <summary>Keeps a copy of the hero's cached attributes as the values before a star-up or break-through; none when they are not cached.</summary>
    public void SnapshotBaseAttr(int hid) => lastBaseAttr = GetHeroAttr(hid);

    static hero.base_attr? CopyOf(hero.base_attr? attr) =>
        attr is null
            ? null
            : new hero.base_attr
            {
                id = attr.id,
                hp = attr.hp,
                defense = attr.defense,
                hurt = attr.hurt,
                combat_power = attr.combat_power,
                lvLimit = attr.lvLimit,
            };

    // ---- roster maintenance -----------------------------------------------------------------------------------

    /// <summary>Takes the bag figures and stores every listed hero; heroes missing from the list stay.</summary>
    public void ResHeroList(hero.res_list args)
    {
        bagCount = args.bag_count;
        buyBagCount = args.bag_buy_cnt;
        foreach (var info in args.list)
            Store(info);
    }

    public void AddHero(hero.baseInfo baseInfo)
    {
        Store(baseInfo);
        GFunc.FireEvent(EventDefines.RedFigthHeroEquip);
    }

    void Store(hero.baseInfo info)
    {
        info.quality = HeroConfig.Int(HeroConfig.kHero, info.conf_id, "quality");
        var standType = HeroConfig.Int(HeroConfig.kHero, info.conf_id, "standType");
        info.heroPos = HeroConfig.Int(HeroConfig.kEquipCol, standType, "col");
        _dicBaseInfo[info.id] = info;
    }

    /// <summary>Removes heroes from their dispatch, the arena teams, the attribute cache and the roster; unknown ids are skipped.</summary>
    public void DelHero(List<int> idList)
    {
        var data = AppContext.instance.dataMgr;
        foreach (var id in idList)
        {
            if (!_dicBaseInfo.ContainsKey(id))
                continue;
            data.GetData<AssignData>().RemoveAssign(id);
            data.GetData<ArenaData>().RemoveHero(id);
            _dicBaseAttr.Remove(id);
            _dicBaseInfo.Remove(id);
        }
    }

    public void ResBaseAttrs(hero.res_base_attrs args)
    {
        foreach (var attr in args.attr_list)
        {
            if (GetBaseInfo(attr.id) is not { } info)
                continue;
            info.combat_power = attr.combat_power;
            attr.lvLimit = GetLvLimit(info.stage, info.star);
            _dicBaseAttr[attr.id] = attr;
            if (_dicResAttrCallBack.Remove(attr.id, out var waiting))
                waiting.DealAllAction(attr);
            if (UIManager.instance.GetPanel<PnlHeroDetailLogic>(UIPanelID.HeroDetail) is { isShow: true } detail)
            {
                detail.UpdateInfoAttr(attr);
                detail.ShowAttrChangeTips(attr.id);
            }
        }
    }

    public void ResNature(List<hero.hero_nature> listNature)
    {
        foreach (var nature in listNature)
            _dicNature[nature.hid] = nature;
    }

    public void ReceiveCollectedHeroCids(List<hero.col_info> collectedHeroes)
    {
        foreach (var info in collectedHeroes)
            _getHeroesList[info.cid] = info.can_col;
        GFunc.FireEvent(EventDefines.RedFigthHeroEquip);
    }

    public void UpdateCollectedHeroCid(int cId, bool canCollect)
    {
        _getHeroesList[cId] = canCollect;
        GFunc.FireEvent(EventDefines.RedFigthHeroEquip);
    }

    // ---- lookups ----------------------------------------------------------------------------------------------

    public hero.baseInfo? GetBaseInfo(int id) => _dicBaseInfo.GetValueOrDefault(id);

    /// <summary>The configuration id of a hero, or none.</summary>
    public int? GetConfId(int hid) => GetBaseInfo(hid)?.conf_id;

    /// <summary>Free places in the bag; negative when the roster is over capacity.</summary>
    public int GetBagSpace() => bagCount - _dicBaseInfo.Count;

    public hero.base_attr? GetHeroAttr(int heroId) => _dicBaseAttr.GetValueOrDefault(heroId);

    /// <summary>Answers at once from the cache, else waits for the hero's attributes and asks for them (on every call).</summary>
    public void GetHeroAttr(int heroId, Action<hero.base_attr> action)
    {
        if (GetHeroAttr(heroId) is { } cached)
        {
            action(cached);
            return;
        }
        Waiting(heroId).AddAction(action);
        GFunc.AskRPC(new hero.req_base_attrs { ids = [heroId] });
    }

    /// <summary>Asks for the heroes whose attributes are not cached; the action runs once the last of them arrives, at once when none is missing.</summary>
    public void ReqHeroAttr(List<int> listHid, Action action)
    {
        var request = new hero.req_base_attrs();
        foreach (var hid in listHid)
            if (!_dicBaseAttr.ContainsKey(hid))
                request.ids.Add(hid);
        if (request.ids.Count == 0)
        {
            action();
            return;
        }
        Waiting(request.ids[^1]).AddAction(_ => action());
        GFunc.AskRPC(request);
    }

    ResCallBack<hero.base_attr> Waiting(int heroId)
    {
        if (!_dicResAttrCallBack.TryGetValue(heroId, out var waiting))
            _dicResAttrCallBack[heroId] = waiting = new ResCallBack<hero.base_attr>();
        return waiting;
    }

    public hero.hero_nature? GetNature(int hid, bool isReq)
    {
        if (_dicNature.TryGetValue(hid, out var nature))
            return nature;
        if (isReq)
            GFunc.AskRPC(new hero.req_hero_nature { ids = [hid] });
        return null;
    }

    /// <summary>The level cap at a stage and star: the star's row at the last stage, the stage's row before it.</summary>
    public int GetLvLimit(int stage, int star)
    {
        var stages = HeroConfig.Table(HeroConfig.kHeroUpstage);
        return HeroFormula.LvLimit(
            stage,
            star,
            stages?.data.Count ?? 0,
            s => HeroConfig.Int(HeroConfig.kHeroUpstage, s, "break_grade"),
            s => HeroConfig.Int(HeroConfig.kHeroUpstar, s, "break_grade")
        );
    }

    /// <summary>The level cap of a roster hero; 0 for a hero not in the roster.</summary>
    public int GetLvLimit(int hid) => GetBaseInfo(hid) is { } info ? GetLvLimit(info.stage, info.star) : 0;

    public int GetPower(int hp, int hurt, int defense) => HeroFormula.Power(hp, hurt, defense);

    /// <summary>The player's power: the sum of the five strongest heroes.</summary>
    public int GetHeroPower()
    {
        var sum = 0;
        foreach (var info in Strongest(kTopCount))
            sum = unchecked(sum + info.combat_power);
        return sum;
    }

    /// <summary>The strongest heroes first, equal powers in roster order.</summary>
    public List<hero.baseInfo> Strongest(int count) =>
        [.. FilterHero(0, 0, 0).OrderByDescending(h => h.combat_power).Take(count)];

    public List<hero.baseInfo> FilterHero(int campIndex, int standIndex, int needLv)
    {
        var list = new List<hero.baseInfo>();
        foreach (var info in _dicBaseInfo.Values)
        {
            var row = HeroConfig.Row(HeroConfig.kHero, info.conf_id);
            if (campIndex != 0 && row.Int("camp") != campIndex)
                continue;
            if (standIndex != 0 && row.Int("standType") != standIndex)
                continue;
            if (info.grade >= needLv)
                list.Add(info);
        }
        return list;
    }

    // ---- star-up materials ------------------------------------------------------------------------------------

    /// <summary>The material heroes a hero of this config id needs to reach the next star, in the order they are shown.</summary>
    public List<HeroNeedInfo> GetUpStarNeedHero(int cfgId, int nextStar)
    {
        var list = new List<HeroNeedInfo>();
        var ownCamp = HeroConfig.Int(HeroConfig.kHero, cfgId, "camp");
        if (nextStar is 5 or 6)
            list.Add(
                new HeroNeedInfo
                {
                    cfgId = cfgId,
                    isCamp = false,
                    star = nextStar - 1,
                    camp = ownCamp,
                    num = 1,
                }
            );
        var column = "consume_hero_" + nextStar.ToString(CultureInfo.InvariantCulture);
        foreach (
            var (id, star, count) in MaterialCell(
                HeroConfig.kUpstarMaterial,
                cfgId,
                column,
                HeroConfig.Str(HeroConfig.kUpstarMaterial, cfgId, column)
            )
        )
            list.Add(
                new HeroNeedInfo
                {
                    cfgId = id,
                    isCamp = false,
                    star = star,
                    num = count,
                }
            );
        foreach (
            var (camp, star, count) in MaterialCell(
                HeroConfig.kHeroUpstar,
                nextStar,
                "consume_hero",
                HeroConfig.Str(HeroConfig.kHeroUpstar, nextStar, "consume_hero")
            )
        )
            list.Add(
                new HeroNeedInfo
                {
                    camp = camp == -1 ? ownCamp : camp,
                    isCamp = true,
                    star = star,
                    num = count,
                }
            );
        return list;
    }

    readonly HashSet<string> _badMaterialCells = new(StringComparer.Ordinal);

    /// <summary>The pieces of a material cell; a malformed cell gives none and is reported once.</summary>
    List<(int A, int B, int C)> MaterialCell(string table, int row, string column, string text)
    {
        try
        {
            return HeroFormula.MaterialPieces(text);
        }
        catch (FormatException error)
        {
            var where = $"{table} row {row.ToString(CultureInfo.InvariantCulture)} {column}";
            if (_badMaterialCells.Add(where))
                Engine.Core.Log.Error($"The star-up material cell {where} is skipped: {error.Message}");
            return [];
        }
    }

    /// <summary>The owned heroes that may be picked for requirement <paramref name="index"/>: none picked for another requirement, not the hero being raised, and with <paramref name="filterLock"/> none locked or defending.</summary>
    public List<hero.baseInfo> GetMatchedHero(
        int index,
        List<HeroNeedInfo> listNeedInfo,
        int filterHid,
        bool filterLock
    )
    {
        var list = new List<hero.baseInfo>();
        if (index < 0 || index >= listNeedInfo.Count)
            return list;
        var taken = new HashSet<int>();
        for (var i = 0; i < listNeedInfo.Count; i++)
            if (i != index)
                taken.UnionWith(listNeedInfo[i].listSelected);
        var need = listNeedInfo[index];
        var buzhen = AppContext.instance.dataMgr.GetData<BuzhenData>();
        foreach (var info in _dicBaseInfo.Values)
        {
            if (taken.Contains(info.id) || info.star != need.star || info.id == filterHid)
                continue;
            if (need.isCamp)
            {
                if (need.camp != 0 && need.camp != HeroConfig.Int(HeroConfig.kHero, info.conf_id, "camp"))
                    continue;
            }
            else if (info.conf_id != need.cfgId)
                continue;
            if (filterLock && buzhen.IsInLock(info.id, true))
                continue;
            list.Add(info);
        }
        return list;
    }

    // ---- skills -----------------------------------------------------------------------------------------------

    /// <summary>The stage that unlocks a skill slot; 0 when no stage names it.</summary>
    public int GetSkillUnLockStage(int pos)
    {
        if (HeroConfig.Table(HeroConfig.kHeroUpstage) is not { } stages)
            return 0;
        foreach (var (key, row) in stages.data)
            if (row.Int("sk_pos") == pos)
                return key is int stage ? stage : 0;
        return 0;
    }

    /// <summary>Skill slot → skill level at a star: every star up to it may raise slots.</summary>
    public Dictionary<int, int> GetSkillLv(int star)
    {
        var levels = new Dictionary<int, int>
        {
            [1] = 1,
            [2] = 1,
            [3] = 1,
            [4] = 1,
        };
        // The star rows the table has, not every number up to the star: a star the server sends is not bounded.
        var rows = HeroConfig.Table(HeroConfig.kHeroUpstar)?.data.Keys.OfType<int>() ?? [];
        foreach (var s in rows.Where(s => s >= 1 && s <= star).Order())
        foreach (var (slot, level) in HeroConfig.Dict(HeroConfig.kHeroUpstar, s, "sk_up_lv"))
            levels[CellInt(slot)] = CellInt(level);
        return levels;
    }

    static int CellInt(string text) => Content.Tables.CellValues.Int(text);

    public SkillInfo GetSkillInfo(string Id)
    {
        var info = new SkillInfo { skillId = Id };
        var row = HeroConfig.Row(HeroConfig.kActiveSkill, Id);
        info.isActiveType = row is not null;
        row ??= HeroConfig.Row(HeroConfig.kPassiveSkill, Id) ?? HeroConfig.Row(HeroConfig.kAttrSkill, Id);
        var texts = Localization.instance;
        info.skillName = texts.GetValue(row.Str("nameKey"));
        info.skillIcon = row.Str("skill_icon");
        info.skillDecLvOne = texts.GetValue(row.Str("descKey01"));
        info.skillDecLvTwo = texts.GetValue(row.Str("descKey02"));
        info.skillDecLvThree = texts.GetValue(row.Str("descKey03"));
        return info;
    }

    /// <summary>One line per attribute, "name value" in the text "attributeFormat"; attributes only the next state has show "+0" (or "+0%").</summary>
    public string[] GetAttrDesc(string[] arrAttr, string[]? arrNextAttr)
    {
        arrNextAttr ??= [];
        var texts = Localization.instance;
        var format = texts.GetValue("attributeFormat");
        var lines = new string[Math.Max(arrAttr.Length, arrNextAttr.Length)];
        for (var i = 0; i < lines.Length; i++)
        {
            string name,
                value;
            if (i < arrAttr.Length)
                (name, value) = Split(arrAttr[i]);
            else
            {
                string next;
                (name, next) = Split(arrNextAttr[i]);
                value = next.EndsWith('%') ? "+0%" : "+0";
            }
            lines[i] = UIUtil.FormatText(format, texts.GetValue(name), value);
        }
        return lines;
    }

    static (string Name, string Value) Split(string entry)
    {
        var colon = entry.IndexOf(':');
        return colon < 0 ? (entry, "") : (entry[..colon], entry[(colon + 1)..]);
    }

    // ---- growth marks -----------------------------------------------------------------------------------------

    public bool HeroCanLevelUpByHid(int hid)
    {
        if (GetBaseInfo(hid) is not { } info || info.grade >= GetLvLimit(info.stage, info.star))
            return false;
        return Holds(HeroConfig.Dict(HeroConfig.kHeroUpgrade, info.grade + 1, "consume"));
    }

    public bool HeroCanStageUpByHid(int hid)
    {
        if (GetBaseInfo(hid) is not { } info)
            return false;
        if (info.stage >= HeroConfig.Int(HeroConfig.kHeroUpstar, info.star, "stage_limit"))
            return false;
        var next = HeroConfig.Row(HeroConfig.kHeroUpstage, info.stage + 1);
        if (next.Int("need_grade") != info.grade)
            return false;
        return Holds(next.Dict("upstage_consume"));
    }

    static bool Holds(OrderedDictionary<string, string> cost)
    {
        var items = AppContext.instance.dataMgr.GetData<ItemData>();
        foreach (var (id, count) in cost)
            if (items.GetItemTotalNum(id) < CellInt(count))
                return false;
        return true;
    }

    /// <summary>Whether an accessory (muzzle or butt) of a formation hero can go up a grade.</summary>
    public bool PeijianCanUpGrade(int hid)
    {
        var data = AppContext.instance.dataMgr;
        if (GetBaseInfo(hid) is not { } info || !data.GetData<FightData>().GetBuzhenHeroIds().Contains(hid))
            return false;
        var equipData = data.GetData<EquipData>();
        if (!equipData.dicHeroEquip.TryGetValue(hid, out var pieces))
            return false;
        var worn = new string?[7];
        foreach (var piece in pieces)
            if ((int)piece.pos is >= 1 and <= 6)
                worn[(int)piece.pos] = piece.itype;
        foreach (var slot in (int[])[4, 5])
            if (
                info.grade >= HeroConfig.Int(HeroConfig.kLocateUnlock, slot, "grade")
                && equipData.IsPeijianCanUpGrade(worn[slot])
            )
                return true;
        return false;
    }

    public bool JudgeStageLevelUp(int hid) =>
        HeroCanStageUpByHid(hid) || HeroCanLevelUpByHid(hid) || PeijianCanUpGrade(hid);

    // ---- the recruit pool and the handbook -------------------------------------------------------------------

    /// <summary>The heroes a recruit type can give, in table order.</summary>
    public List<HeroItemData> GetHeros(string rType)
    {
        var list = new List<HeroItemData>();
        if (HeroConfig.Table(HeroConfig.kRandomRecruit) is not { } pool)
            return list;
        foreach (var row in pool.data.Values)
        {
            if (row.Int(rType) < 1)
                continue;
            var cid = row.Int("cid");
            var hero = HeroConfig.Row(HeroConfig.kHero, cid);
            list.Add(
                new HeroItemData
                {
                    confId = cid,
                    star = row.Int("star"),
                    camp = hero.Int("camp"),
                    quality = hero.Int("quality"),
                }
            );
        }
        return list;
    }

    public bool HasOwnedHero(int curCfgId) => _getHeroesList.ContainsKey(curCfgId);

    public List<int> GetHeroesGuideIdsByCamp(int curCamp, int curStandType)
    {
        var list = new List<int>();
        if (HeroConfig.Table(HeroConfig.kHero) is not { } heroes)
            return list;
        foreach (var (key, row) in heroes.data)
            if (
                key is int cfgId
                && row.Int("isShow") == 1
                && (curCamp == 0 || row.Int("camp") == curCamp)
                && (curStandType == 0 || row.Int("standType") == curStandType)
            )
                list.Add(cfgId);
        return list;
    }

    public List<int> GetOwnedCfgHero()
    {
        var list = new List<int>();
        foreach (var cfgId in GetHeroesGuideIdsByCamp(0, 0))
            if (HasOwnedHero(cfgId))
                list.Add(cfgId);
        return list;
    }

    public List<int> GetCanCollectedHeroes()
    {
        var list = new List<int>();
        foreach (var (cid, canCollect) in _getHeroesList)
            if (canCollect)
                list.Add(cid);
        return list;
    }

    public bool IsCollectHeroCidRed(int cId) => _getHeroesList.TryGetValue(cId, out var canCollect) && canCollect;

    public bool HaveCollectHeroCidsRed()
    {
        foreach (var cfgId in GetHeroesGuideIdsByCamp(0, 0))
            if (IsCollectHeroCidRed(cfgId))
                return true;
        return false;
    }
}
