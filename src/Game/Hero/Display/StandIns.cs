using System.Runtime.CompilerServices;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

// Pending(herodata): the roster's rules, until the roster model brings them. Instance members of the real class take
// the place of these extensions by themselves.
namespace Dustwell.Game.Hero
{
    /// <summary>One material-hero requirement of a star-up or a fusion.</summary>
    // Pending(herodata)
    public sealed class HeroNeedInfo
    {
        public int cfgId;
        public int camp;
        public bool isCamp;
        public int star;
        public int num;
        public List<int> listSelected = [];
    }

    /// <summary>The event argument that names a hero config id.</summary>
    // Pending(herodata)
    public sealed class HeroArgs(int id) : LogicEventArgs
    {
        public int cfgId = id;
    }

    /// <summary>The display record of one hero skill.</summary>
    // Pending(herodata)
    public sealed class SkillInfo
    {
        public string skillId = "";
        public string skillName = "";
        public string skillIcon = "";
        public string skillBg = "";
        public string skillDecLvOne = "";
        public string skillDecLvTwo = "";
        public string skillDecLvThree = "";
        public bool isActiveType;
    }

    /// <summary>A hero as it is shared into chat.</summary>
    // Pending(herodata)
    public sealed class HeroShareInfo
    {
        public Dictionary<string, int> htbaseInfo = [];
        public int cfgid;
        public int level;
        public int star;
        public int stage;
        public int stageLimit;
        public int lvLimit;
        public List<Item.ShareEquipInfo> equipInfos = [];
    }

    // Pending(herodata)
    public static class HeroDataStandIns
    {
        sealed class Extra
        {
            public int bagCount;
            public int buyBagCount;
            public HeroUIMgr? ui;
            public readonly OrderedDictionary<int, bool> collected = [];
            public readonly Dictionary<int, hero.base_attr> attrs = [];
        }

        static readonly ConditionalWeakTable<HeroData, Extra> s_extra = [];

        static Extra X(HeroData d) => s_extra.GetOrCreateValue(d);

        static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

        extension(hero.baseInfo info)
        {
            public int quality => HeroUIMgr.HeroInt(info.conf_id, "quality");

            public int heroPos =>
                Table(HeroUIMgr.kEquipColTable)?.Item(HeroUIMgr.HeroInt(info.conf_id, "standType"), "col") is int c
                    ? c
                    : 0;
        }

        extension(HeroData d)
        {
            public int bagCount
            {
                get => X(d).bagCount;
                set => X(d).bagCount = value;
            }

            public int buyBagCount
            {
                get => X(d).buyBagCount;
                set => X(d).buyBagCount = value;
            }

            public HeroUIMgr heroUIMgr => X(d).ui ??= new HeroUIMgr();

            public void ReceiveCollectedHeroCids(List<hero.col_info> list)
            {
                foreach (var c in list)
                    X(d).collected[c.cid] = c.can_col;
                GFunc.FireEvent(EventDefines.RedFigthHeroEquip);
            }

            public void ResHeroList(hero.res_list args)
            {
                d.bagCount = args.bag_count;
                d.buyBagCount = args.bag_buy_cnt;
                foreach (var info in args.list)
                    d.dicBaseInfo[info.id] = info;
            }

            public void DelHero(List<int> ids)
            {
                foreach (var id in ids)
                    d.dicBaseInfo.Remove(id);
            }

            public void AddHero(hero.baseInfo info)
            {
                d.dicBaseInfo[info.id] = info;
                GFunc.FireEvent(EventDefines.RedFigthHeroEquip);
            }

            public List<hero.baseInfo> FilterHero(int campIndex, int standIndex, int needLv) =>
                [
                    .. d.dicBaseInfo.Values.Where(h =>
                        (campIndex == 0 || HeroUIMgr.HeroInt(h.conf_id, "camp") == campIndex)
                        && (standIndex == 0 || HeroUIMgr.HeroInt(h.conf_id, "standType") == standIndex)
                        && h.grade >= needLv
                    ),
                ];

            public bool HasOwnedHero(int cfgId) => X(d).collected.ContainsKey(cfgId);

            public bool IsCollectHeroCidRed(int cfgId) => X(d).collected.GetValueOrDefault(cfgId);

            public List<int> GetCanCollectedHeroes() => [.. X(d).collected.Where(p => p.Value).Select(p => p.Key)];

            public List<int> GetHeroesGuideIdsByCamp(int camp, int stand)
            {
                var list = new List<int>();
                if (Table(HeroUIMgr.kHeroTable) is not { } table)
                    return list;
                foreach (var (key, row) in table.data)
                    if (
                        key is int id
                        && row.GetValueOrDefault("isShow") is 1
                        && (camp == 0 || row.GetValueOrDefault("camp") as int? == camp)
                        && (stand == 0 || row.GetValueOrDefault("standType") as int? == stand)
                    )
                        list.Add(id);
                return list;
            }

            public List<int> GetOwnedCfgHero() => [.. d.GetHeroesGuideIdsByCamp(0, 0).Where(d.HasOwnedHero)];

            public bool HaveCollectHeroCidsRed() => d.GetHeroesGuideIdsByCamp(0, 0).Any(d.IsCollectHeroCidRed);

            public int GetLvLimit(int stage, int star)
            {
                var stages = Table(HeroUIMgr.kUpstageTable);
                int n = stages?.data.Count ?? 0;
                if (stage == n - 1)
                    return Table(HeroUIMgr.kUpstarTable)?.Item(star, "break_grade") is int a ? a : 0;
                return stages?.Item(stage, "break_grade") is int b ? b : 0;
            }

            public int GetLvLimit(int hid) => d.GetBaseInfo(hid) is { } h ? d.GetLvLimit(h.stage, h.star) : 0;

            public bool JudgeStageLevelUp(int hid) => false;

            public int GetPower(int hp, int hurt, int defense) => hp / 72 + hurt / 6 + defense;

            public hero.base_attr? GetHeroAttr(int hid) => X(d).attrs.GetValueOrDefault(hid);

            public void GetHeroAttr(int hid, Action<hero.base_attr> action)
            {
                if (X(d).attrs.TryGetValue(hid, out var a))
                    action(a);
            }

            public void SetHeroAttr(hero.base_attr attr) => X(d).attrs[attr.id] = attr;

            public List<hero.baseInfo> GetMatchedHero(
                int index,
                List<HeroNeedInfo> listNeedInfo,
                int filterHid,
                bool filterLock
            )
            {
                var need = listNeedInfo[index];
                var taken = new HashSet<int>();
                for (int i = 0; i < listNeedInfo.Count; i++)
                    if (i != index)
                        taken.UnionWith(listNeedInfo[i].listSelected);
                return
                [
                    .. d.dicBaseInfo.Values.Where(h =>
                        !taken.Contains(h.id)
                        && h.star == need.star
                        && (
                            need.isCamp
                                ? need.camp == 0 || HeroUIMgr.HeroInt(h.conf_id, "camp") == need.camp
                                : h.conf_id == need.cfgId
                        )
                        && h.id != filterHid
                    ),
                ];
            }

            public int GetSkillUnLockStage(int pos)
            {
                if (Table(HeroUIMgr.kUpstageTable) is not { } t)
                    return 0;
                foreach (var (key, row) in t.data)
                    if (row.GetValueOrDefault("sk_pos") as int? == pos && key is int stage)
                        return stage;
                return 0;
            }

            public OrderedDictionary<int, int> GetSkillLv(int star)
            {
                var map = new OrderedDictionary<int, int>
                {
                    [1] = 1,
                    [2] = 1,
                    [3] = 1,
                    [4] = 1,
                };
                for (int s = 1; s <= star; s++)
                    if (Table(HeroUIMgr.kUpstarTable)?.Item(s, "sk_up_lv") is OrderedDictionary<string, string> cell)
                        foreach (var (k, v) in cell)
                            if (int.TryParse(k, out var slot) && int.TryParse(v, out var lv))
                                map[slot] = lv;
                return map;
            }

            public SkillInfo GetSkillInfo(string id)
            {
                var info = new SkillInfo { skillId = id };
                var active = Table("Assets/Config/Skill/active_skill.asset");
                info.isActiveType = active?.Item(id) is not null;
                var table =
                    info.isActiveType ? active
                    : Table("Assets/Config/Skill/passive_skill.asset") is { } passive && passive.Item(id) is not null
                        ? passive
                    : Table("Assets/Config/Skill/hero_attr_skill.asset");
                var text = UI.Localization.instance;
                info.skillName = text.GetValue(table?.Item(id, "nameKey") as string);
                info.skillIcon = table?.Item(id, "skill_icon") as string ?? "";
                info.skillDecLvOne = text.GetValue(table?.Item(id, "descKey01") as string);
                info.skillDecLvTwo = text.GetValue(table?.Item(id, "descKey02") as string);
                info.skillDecLvThree = text.GetValue(table?.Item(id, "descKey03") as string);
                return info;
            }
        }
    }
}

namespace Dustwell.Game.Item
{
    /// <summary>One shared piece of equipment: its slot and item id.</summary>
    // Pending(items)
    public sealed class ShareEquipInfo
    {
        public int type;
        public string id = "";
    }

    /// <summary>The equipment the heroes wear.</summary>
    // Pending(items)
    public sealed class EquipData : DataBase
    {
        public bool IsShowHeroEquipRed(int hid) => false;
    }

    /// <summary>Draws item cells.</summary>
    // Pending(items)
    public static class ItemUIMgr
    {
        public static void UpdateItemUI(
            Engine.Core.Node? go,
            string itemId,
            int num,
            bool isShowTips,
            bool showPrevious,
            UI.UIPanelID comingUi
        ) { }
    }
}

namespace Dustwell.Game.Formation
{
    /// <summary>The heroes of the player's formation.</summary>
    // Pending(formation): no formation is set yet.
    public sealed class FightData : DataBase
    {
        public List<int> GetBuzhenHeroIds() => [];
    }

    /// <summary>Locks and work places of heroes.</summary>
    // Pending(formation): no hero is locked into a lineup or at work yet.
    public static class BuzhenData
    {
        public static bool IsInLock(int hid, bool includeArena) => false;

        public static bool IsInWork(int hid) => false;

        public static void ShowUseTips(int hid, bool show) { }
    }
}

namespace Dustwell.Game.Arena
{
    /// <summary>The arena defence teams.</summary>
    // Pending(red)
    public sealed class ArenaData : DataBase
    {
        List<int> _baseDefence = [];
        List<int>[] _crossDefence = [[], [], []];
        List<int> _teamDefence = [];

        public void SetBaseDefenceTeam(List<int> hids) => _baseDefence = hids;

        public void SetCrossDefenceTeam(List<int>[] teams) => _crossDefence = teams;

        public void SetTeamDefenceTeam(List<int> hids) => _teamDefence = hids;

        public List<int> GetBaseDefenceTeam() => _baseDefence;

        public List<int>[] GetCrossDefenceTeam() => _crossDefence;

        public List<int> GetTeamDefenceTeam() => _teamDefence;

        public bool IsInDefendTeam(int hid) =>
            _baseDefence.Contains(hid) || _teamDefence.Contains(hid) || _crossDefence.Any(t => t.Contains(hid));
    }
}

namespace Dustwell.Game.Hero.Detail
{
    using Dustwell.Engine.Core;
    using Dustwell.Engine.UI;
    using Dustwell.Game.UI;

    /// <summary>The hero detail panel: its openers and the redraw of its needs.</summary>
    // Pending(herodetail)
    public sealed class PnlHeroDetailLogic : UIBase<PnlHeroDetailView>
    {
        public const string kTemplate = "Assets/Res/UI/HeroDetail/PnlHeroDetail";

        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Fullscreen);
            UIUtil.NewPromptMsg(Localization.instance.GetValue("comingSoon"));
            UIManager.instance.ClosePanel(UIPanelID.HeroDetail);
            return this;
        }

        public void SetHeroId(int hid, List<int> ids, int tab) { }

        public void UpdateNeedHeroUI(bool b) { }
    }

    /// <summary>The paths of the hero detail template.</summary>
    // Pending(herodetail)
    public sealed class PnlHeroDetailView : UIView
    {
        public Button? btnClose => Find<Button>("btnClose");
        public Button? btnLastHero => Find<Button>("negoLeft/btnLastHero");
        public Button? btnNextHero => Find<Button>("negoLeft/btnNextHero");
        public Button? btnCollect => Find<Button>("negoLeft/btnCollect");
        public Image? imgCollectRed => Find<Image>("negoLeft/btnCollect/imgCollectRed");
        public Node? negoStarList => FindNode("negoLeft/negoStarList");
        public RawImage? rawImgModel => Find<RawImage>("negoLeft/rawImgModel");
        public Node? negoFigure => FindNode("negoLeft/negoFigure");
        public Text? textName => Find<Text>("negoRight/textName");
        public Text? textRandomName => Find<Text>("negoRight/textRandomName");
        public Image? imgCamp => Find<Image>("negoRight/imgCamp");
        public Image? imgGun => Find<Image>("negoRight/imgGun");
        public Image? imgJob => Find<Image>("negoRight/imgJob");
        public Image? imgLocation1 => Find<Image>("negoRight/imgLocation1");
        public Image? imgLocation2 => Find<Image>("negoRight/imgLocation2");
        public Text? textLV => Find<Text>("negoRight/textLV");
        public Node? negoStageList => FindNode("negoRight/negoStageList");
        public Node? negoPower => FindNode("negoRight/negoPower");
        public Text? textPower => Find<Text>("negoRight/negoPower/textPower");
        public Node? negoInfoAttrList => FindNode("negoRight/negoPnlList/pnlInfo/negoInfoAttrList");
        public Button? btnAttrDetails => Find<Button>("negoRight/negoPnlList/pnlInfo/btnAttrDetails");
        public Node? negoFirAttrDeta => FindNode("negoFirAttrDeta");
        public Node? negoFirAttrDetaList => FindNode("negoFirAttrDeta/negoFirAttrDetaList");
        public Node? negoFirAttrDetaItem => FindNode("negoFirAttrDeta/negoFirAttrDetaList/negoFirAttrDetaItem");
        public Image? imgFirAttrDetaCloseBg => Find<Image>("negoFirAttrDeta/imgFirAttrDetaCloseBg");
        public Text? textSkillTitle => Find<Text>("negoRight/negoPnlList/pnlInfo/textSkillTitle");
        public Node? negoInfoSkillList => FindNode("negoRight/negoPnlList/pnlInfo/negoInfoSkillList");
        public Node? negoGroupList => FindNode("negoRight/negoGroupList");
        public Node? negoGroupItem1 => FindNode("negoRight/negoGroupList/negoGroupItem1");
        public Node? negoGroupItem2 => FindNode("negoRight/negoGroupList/negoGroupItem2");
        public Node? negoPnlList => FindNode("negoRight/negoPnlList");
        public Node? negoEquip1 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip1");
        public Node? negoEquip2 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip2");
        public Node? negoEquip3 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip3");
        public Node? negoEquip4 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip4");
        public Node? negoEquip5 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip5");
        public Node? negoEquip6 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip6");
        public Node? negoCampDesc => FindNode("negoCampDesc");
        public Node? negoCampDescList => FindNode("negoCampDesc/negoCampDescList");
        public Button? btnCampDescClose => Find<Button>("negoCampDesc/btnCampDescClose");
        public Node? negoGunDesc => FindNode("negoGunDesc");
        public Text? textGunDesc => Find<Text>("negoGunDesc/textGunDesc");
        public Button? btnGunDescClose => Find<Button>("negoGunDesc/btnGunDescClose");
        public Node? negoJobDesc => FindNode("negoJobDesc");
        public Text? textJobDesc => Find<Text>("negoJobDesc/textJobDesc");
        public Button? btnJobDescClose => Find<Button>("negoJobDesc/btnJobDescClose");
        public Node? negoLocationDesc => FindNode("negoLocationDesc");
        public Text? textLocationDesc => Find<Text>("negoLocationDesc/textLocationDesc");
        public Button? btnLocationDescClose => Find<Button>("negoLocationDesc/btnLocationDescClose");
        public Button? btnShare => Find<Button>("negoRight/btnShare");
        public Button? btnRecord => Find<Button>("negoRight/btnRecord");
        public Button? btnLock => Find<Button>("negoRight/btnLock");
        public Node? negoEquipRed => FindNode("negoRight/negoEquipRed");
        public Button? btnEquip => Find<Button>("negoRight/btnEquip");
        public Button? btnUnequip => Find<Button>("negoRight/btnUnequip");
        public Button? btnAssign => Find<Button>("negoRight/btnAssign");
        public Node? negoUp => FindNode("negoRight/negoUp");
    }

    /// <summary>The skill tips popup.</summary>
    // Pending(herodetail)
    public sealed class PnSkillTipsLogic : UIBase<PnlHeroDetailView>
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.PopUp, UIShowMode.Normal);
            UIManager.instance.ClosePanel(UIPanelID.HeroSkillTips);
            return this;
        }

        public void SetSkillId(string id, int level, int unlockStage, bool b) { }
    }
}

namespace Dustwell.Game.Hero.Resolve
{
    using Dustwell.Engine.Core;
    using Dustwell.Game.UI;

    /// <summary>The hero resolve panel's redraw of its needs.</summary>
    // Pending(settings)
    public sealed class PnlHeroResolveLogic : UIBase<Detail.PnlHeroDetailView>
    {
        public override UIBase Init(Action<Node>? onLoaded) => this;

        public void UpdateNeedHeroUI(bool b) { }
    }
}

namespace Dustwell.Game.Activity
{
    using Dustwell.Engine.Core;
    using Dustwell.Game.UI;

    /// <summary>The refuge event panel's redraw of its needs.</summary>
    // Pending(activity): the refuge event comes with the activities.
    public sealed class PnlRefugeLogic : UIBase<Hero.Detail.PnlHeroDetailView>
    {
        public override UIBase Init(Action<Node>? onLoaded) => this;

        public void UpdateNeedHeroUI() { }
    }
}

namespace Dustwell.Game.Item
{
    using Dustwell.Engine.Core;
    using Dustwell.Game.UI;

    /// <summary>The item tips popup.</summary>
    // Pending(items)
    public sealed class PnlItemTipsLogic : UIBase<Hero.Detail.PnlHeroDetailView>
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.PopUp, UIShowMode.Normal);
            UIManager.instance.ClosePanel(UIPanelID.ItemTips);
            return this;
        }

        public void SetCfgId(string id, UIPanelID from) { }
    }
}
