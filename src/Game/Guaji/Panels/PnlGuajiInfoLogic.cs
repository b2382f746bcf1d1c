using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.Jump;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guaji;

/// <summary>The pages of where the idle rewards come from.</summary>
public enum GuajiType
{
    Null = 0,
    Gold = 1,
    Res = 2,
    Item = 3,
}

/// <summary>What kind of source raises an idle output.</summary>
public enum GuajiBuffType
{
    Null = 0,
    Building = 1,
    Round = 2,
}

/// <summary>One source of a page: a building type at its highest level, or the campaign's last won round.</summary>
public readonly record struct GuajiBaseResInfo(GuajiBuffType buffType, int buildingType, int buildingLv, int round);

/// <summary>
/// Where the idle rewards come from, in three pages (gold, food and wood, drops): the campaign's last won stage and
/// the town buildings the output table names for the page, each with its highest level and working heroes; the drop
/// page adds what each source drops. Buttons go to the world map, the building's information or the building itself.
/// Closing asks for the preview again, which brings back the collect panel this page was opened from.
/// </summary>
public sealed class PnlGuajiInfoLogic : UIBase<PnlGuajiInfoView>
{
    public const string kTemplate = "Assets/Res/UI/Guaji/PnlGuajiInfo";
    public const string kOutputBuff = "Assets/Config/Guaji/OutputBuff.asset";
    public const string kGuajiItem = "Assets/Config/Guaji/GuajiItem.asset";
    public const string kGuajiBuilding = "Assets/Config/Guaji/GuajiBuilding.asset";
    public const string kBuildingUpgrade = "Assets/Config/Building/BuildingUpgrade.asset";
    public const string kBuildingInfo = "Assets/Config/Building/BuildingInfo.asset";
    public const string kMapInfo = "Assets/Config/BigMap/MapInfo.asset";
    public const string kNowGradePath =
        "UIRoot/NormalNode/ui_PnlMain(Clone)/PnlMain(Clone)/negoBigMapRight/btnNowGrade";

    GuajiType _nowType;
    string _nowId = "";
    int _goodSpeed,
        _woodSpeed,
        _foodSpeed;
    readonly int _maxBaseResInfoBuff = 4;
    List<GuajiBaseResInfo> _listBaseResInfo = [];
    DynamicList? _listItem;
    readonly List<DynamicItemData> _rows = [];
    readonly string _iconPath = "Assets/Res/";
    readonly string _roundBg = "Assets/Res/Art/Guaji/pic_guaji_round.png";

    static ConfigDataManager Config => AppContext.instance.configMgr;

    public GuajiType page => _nowType;

    public IReadOnlyList<GuajiBaseResInfo> entries => _listBaseResInfo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void OnInit()
    {
        _listBaseResInfo = [];
        _listItem = view.list;
        _listItem.InitRendererList(UpdateItem, true);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickBtnClose);
        SetOnClick(view.imgBlack, OnClickBtnClose);
    }

    /// <summary>Chooses the page; drawn at once when the view exists, else when the panel shows.</summary>
    public void SetPage(GuajiType type)
    {
        _nowType = type;
        if (hasView)
            UpdataView();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show && _nowType != GuajiType.Null)
        {
            UpdataView();
            UpdataGuajiSpeed();
        }
        else if (!show)
        {
            _nowType = GuajiType.Null;
            _nowId = "";
        }
    }

    void OnClickBtnClose()
    {
        ClientServices.current.AskRPC(new Protocol.Messages.guaji.req_preview());
        Close();
    }

    void UpdataView()
    {
        switch (_nowType)
        {
            case GuajiType.Gold:
                view.negoRes.SetActive(true);
                view.negoGold.SetActive(true);
                view.negoFoodWood.SetActive(false);
                view.negoItem.SetActive(false);
                _nowId = "gold";
                break;
            case GuajiType.Res:
                view.negoRes.SetActive(true);
                view.negoFoodWood.SetActive(true);
                view.negoGold.SetActive(false);
                view.negoItem.SetActive(false);
                _nowId = "res";
                break;
            case GuajiType.Item:
                view.negoRes.SetActive(false);
                view.negoItem.SetActive(true);
                _nowId = "item";
                break;
        }
        if (_nowType != GuajiType.Null)
            _listBaseResInfo.Clear();
        GetGuajiBuffInfo();
    }

    void GetGuajiBuffInfo()
    {
        if (_nowId.Length == 0)
            return;
        _listBaseResInfo = CollectEntries(
            _nowId,
            AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId(),
            AppContext.instance.dataMgr.GetData<BuildingData>().GetMaxLvByType
        );
        if (_nowType == GuajiType.Item)
        {
            while (_rows.Count < _listBaseResInfo.Count)
                _rows.Add(new DynamicItemData { index = _rows.Count });
            if (_rows.Count > _listBaseResInfo.Count)
                _rows.RemoveRange(_listBaseResInfo.Count, _rows.Count - _listBaseResInfo.Count);
            _listItem?.RefreshData(_rows, false);
            // The list lays its rows out once its cells have come; their height is known before.
            FitFrame(view.list.GetBlockSizeY() * _rows.Count, kAroundItems);
        }
        else
        {
            UpdataAllBaseRes();
            var sources = view.negoGuajiInfoBuilding.Rect();
            LayoutRebuilder.ForceRebuildLayoutImmediate(sources);
            FitFrame(sources.Rect.Height, kAroundSources);
        }
    }

    /// <summary>What the frame takes around the sources of the gold and resource pages: the ribbon, the output line and the well.</summary>
    const float kAroundSources = 196;

    /// <summary>What the frame takes around the drop page's list: the ribbon and the well.</summary>
    const float kAroundItems = 136;

    /// <summary>The frame is never shorter than this, so that a single source still reads as a page.</summary>
    const float kLeastHeight = 280;

    float _mostHeight;

    /// <summary>
    /// The frame takes the height of the page's sources, up to the template's own, where the drop page's list
    /// scrolls: one or two sources are not left over an empty well.
    /// </summary>
    void FitFrame(float content, float around)
    {
        var frame = view.imageBg.Rect();
        if (_mostHeight == 0)
            _mostHeight = frame.SizeDelta.Y;
        UIUtil.FitToHeight(frame, content, around, kLeastHeight, _mostHeight);
    }

    /// <summary>
    /// The sources of a page in order: the last won round first when the page lists it (on the drop page only from
    /// the first round that drops anything), then each building type of the page that the player has built, at its
    /// highest level.
    /// </summary>
    public static List<GuajiBaseResInfo> CollectEntries(string pageKey, int lastPass, Func<int, int> maxLevelOf)
    {
        var list = new List<GuajiBaseResInfo>();
        var row = Config.LoadConfig(kOutputBuff)?.Item(pageKey);
        if (row is null)
            return list;
        int roundFlag = row.GetValueOrDefault("round") is int r ? r : 0;
        if (roundFlag != 0 && (pageKey != "item" || lastPass >= GetDropItemMinRound()))
            list.Add(new GuajiBaseResInfo(GuajiBuffType.Round, 0, 0, lastPass));
        if (row.GetValueOrDefault("building") is int[] types)
            foreach (var type in types)
            {
                int lv = maxLevelOf(type);
                if (lv > 0)
                    list.Add(new GuajiBaseResInfo(GuajiBuffType.Building, type, lv, 0));
            }
        return list;
    }

    /// <summary>The first round from which anything drops: the smallest "firstRound" that is not 0; 0 when none is.</summary>
    public static int GetDropItemMinRound()
    {
        var rounds = new List<int>();
        if (Config.LoadConfig(kGuajiItem) is not { } table)
            return 0;
        foreach (var row in table.data.Values)
            rounds.Add(
                int.TryParse(
                    row.GetValueOrDefault("firstRound") as string,
                    NumberStyles.Integer,
                    CultureInfo.InvariantCulture,
                    out var v
                )
                    ? v
                    : 0
            );
        foreach (var round in rounds.Order())
            if (round != 0)
                return round;
        return 0;
    }

    // ---- the gold and resource pages --------------------------------------------------------------------------------

    void UpdataAllBaseRes()
    {
        var rows = view.negoGuajiInfoBuilding;
        for (int i = 0; i < _maxBaseResInfoBuff && i < rows.ChildCount; i++)
        {
            var row = rows.GetChild(i);
            bool shown = _listBaseResInfo.Count > i;
            row.SetActive(shown);
            if (shown)
                UpdataSingleBaseRes(row, _listBaseResInfo[i]);
        }
    }

    void UpdataSingleBaseRes(Node row, GuajiBaseResInfo info)
    {
        bool building = info.buffType == GuajiBuffType.Building;
        ChangeImage(row.Find("imageBuilding"), building ? BuildingPicture(info) : _roundBg);
        var heroes = row.Find("heroInfo");
        heroes?.SetActive(building);
        if (building)
            UpdateHeroes(heroes, info.buildingType);
        var tips = row.Find("bttnTips");
        tips?.SetActive(building);
        if (tips?.GetComponent<Button>() is { } tipsButton)
        {
            tipsButton.OnClick.RemoveAllListeners();
            tipsButton.OnClick.AddListener(() => OpenBuildingInfo(info.buildingType));
        }
        SetText(row.Find("txtBuildingInfo"), building ? BuildingName(info) : RoundName(info.round));
        BindGo(row.Find("bttnGo"), info);
    }

    // ---- the drop page ---------------------------------------------------------------------------------------------

    void UpdateItem(DynamicItem item)
    {
        if (item.GetData() is not { } data || data.index < 0 || data.index >= _listBaseResInfo.Count)
            return;
        var info = _listBaseResInfo[data.index];
        if (info.buffType == GuajiBuffType.Building)
            UpdataItemBuilding(item.Node, info);
        else
            UpdataItemRound(item.Node, info);
    }

    void UpdataItemBuilding(Node cell, GuajiBaseResInfo info)
    {
        ChangeImage(cell.Find("imageBuilding"), BuildingPicture(info));
        var heroes = cell.Find("heroInfo");
        heroes?.SetActive(true);
        UpdateHeroes(heroes, info.buildingType);
        var tips = cell.Find("btnTips");
        tips?.SetActive(true);
        if (tips?.GetComponent<Button>() is { } tipsButton)
        {
            tipsButton.OnClick.RemoveAllListeners();
            tipsButton.OnClick.AddListener(() => OpenBuildingInfo(info.buildingType));
        }
        SetText(cell.Find("textBuildingInfo"), BuildingName(info));
        BindGo(cell.Find("btnGo"), info);
        UpdataDropItem(cell.Find("Items"), info);
    }

    void UpdataItemRound(Node cell, GuajiBaseResInfo info)
    {
        ChangeImage(cell.Find("imageBuilding"), _roundBg);
        cell.Find("heroInfo")?.SetActive(false);
        cell.Find("btnTips")?.SetActive(false);
        SetText(cell.Find("textBuildingInfo"), RoundName(info.round));
        BindGo(cell.Find("btnGo"), info);
        var items = cell.Find("Items");
        if (items is null)
            return;
        ClearSlots(items);
        int stage = Config.LoadConfig(GuajiData.kRound)?.Item(info.round, "guajiConstant") is int c ? c : 0;
        var drops = Config.LoadConfig(GuajiData.kGuajiRound)?.Item(stage);
        string amulet = Str(drops, "DI03_drop");
        string cert = Str(drops, "DI05_drop");
        string cert2 = Str(drops, "DI06_drop");
        string knobs = GuajiData.kGuajiConfig;
        if (amulet.Length > 0 && Slot(items, 0) is { } first)
        {
            first.SetActive(true);
            first.Find("imageMore")?.SetActive(true);
            SetText(SlotName(first), Localization.instance.GetValue("amulet"));
            ChangeImage(SlotIcon(first), _iconPath + Str(Config.LoadConfig(knobs)?.Item(1), "accessoriesIcon"));
            OnSlotTap(first, () => OpenRewardPreview(amulet, first));
        }
        if (cert.Length > 0 && Slot(items, 1) is { } second)
        {
            second.SetActive(true);
            second.Find("imageMore")?.SetActive(true);
            SetText(SlotName(second), Localization.instance.GetValue("EX1033"));
            ChangeImage(SlotIcon(second), _iconPath + Str(Config.LoadConfig(knobs)?.Item(1), "certificateIcon"));
            string preview = cert2.Length > 0 ? cert2 : cert;
            OnSlotTap(second, () => OpenRewardPreview(preview, second));
        }
    }

    /// <summary>What a building adds to the drops at its level: one item, or for the gunsmith a reward to preview.</summary>
    void UpdataDropItem(Node? items, GuajiBaseResInfo info)
    {
        if (items is null)
            return;
        ClearSlots(items);
        var row = Config.LoadConfig(kGuajiBuilding)?.Item(info.buildingLv);
        if (Slot(items, 0) is not { } slot)
            return;
        string column = info.buildingType switch
        {
            110 => "DI01_Id",
            111 => "DI05_Id",
            113 => "DI03_Id",
            _ => "",
        };
        if (column.Length > 0)
        {
            string itemId = Str(row, column);
            slot.SetActive(true);
            var itemUI = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
            itemUI.UpdateIcon(LoadAssetAsync<Sprite>, SlotIcon(slot)?.GetComponent<Image>(), itemId, false);
            SetText(SlotName(slot), itemUI.GetItemName(itemId));
            OnSlotTap(
                slot,
                () =>
                    UIManager.instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)?.SetCfgId(itemId, UIPanelID.None)
            );
        }
        else if (info.buildingType == 112)
        {
            string reward = Str(row, "DI02_Drop");
            slot.SetActive(true);
            slot.Find("imageMore")?.SetActive(true);
            ChangeImage(
                SlotIcon(slot),
                _iconPath + Str(Config.LoadConfig(GuajiData.kGuajiConfig)?.Item(1), "certificateIcon")
            );
            SetText(SlotName(slot), Localization.instance.GetValue("equip"));
            OnSlotTap(slot, () => OpenRewardPreview(reward, slot));
        }
    }

    static Node? Slot(Node items, int i) => i < items.ChildCount ? items.GetChild(i) : null;

    static Node? SlotIcon(Node slot) => slot.Find("imageIcon") ?? (slot.ChildCount > 0 ? slot.GetChild(0) : null);

    static Node? SlotName(Node slot) => slot.Find("txtName") ?? (slot.ChildCount > 1 ? slot.GetChild(1) : null);

    static void ClearSlots(Node items)
    {
        for (int i = 0; i < items.ChildCount; i++)
        {
            var slot = items.GetChild(i);
            slot.SetActive(false);
            slot.Find("imageMore")?.SetActive(false);
            slot.GetComponent<Button>()?.OnClick.RemoveAllListeners();
        }
    }

    static void OnSlotTap(Node slot, Action action)
    {
        if (slot.GetComponent<Button>() is not { } button)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    static void OpenRewardPreview(string rewardId, Node at) =>
        UIManager
            .instance.ShowPanel<PnlBoxPreviewLogic>(UIPanelID.BoxPreview)
            ?.SetRewardId(rewardId, at, Vector3.Zero, ElongationDirection.Right);

    // ---- shared pieces -----------------------------------------------------------------------------------------------

    /// <summary>The heads of the heroes working in the building type's group; the row hides with none.</summary>
    void UpdateHeroes(Node? heroes, int buildingType)
    {
        if (heroes is null)
            return;
        var assign = AppContext.instance.dataMgr.GetData<AssignData>();
        var hids = assign.GetAssignHids(AssignData.GetAssignIdByType(buildingType));
        heroes.SetActive(hids.Count > 0);
        var heroUI = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        for (int i = 0; i < heroes.ChildCount; i++)
        {
            var slot = heroes.GetChild(i);
            slot.SetActive(i < hids.Count);
            if (i < hids.Count)
                heroUI.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, slot, hids[i]);
        }
    }

    void BindGo(Node? go, GuajiBaseResInfo info)
    {
        if (go?.GetComponent<Button>() is not { } button)
            return;
        button.OnClick.RemoveAllListeners();
        bool building = info.buffType == GuajiBuffType.Building;
        SetText(go.Find("textLabel"), Localization.instance.GetValue(building ? "upgrade" : "go"));
        if (building)
            button.OnClick.AddListener(() => Upgrade(info));
        else
            button.OnClick.AddListener(GoToWorldMap);
    }

    static int FirstBuildingId(int type)
    {
        var data = AppContext.instance.dataMgr.GetData<BuildingData>();
        var ids = data.GetBuildingInfoByType(type);
        return ids.Count > 0 ? data.GetBuildingInfoById(ids[0])?.id ?? 0 : 0;
    }

    static void OpenBuildingInfo(int type) =>
        UIManager
            .instance.ShowPanel<PnlBuildingInfoPreviewLogic>(UIPanelID.BuildingInfoPreview)
            ?.SetBid(FirstBuildingId(type));

    /// <summary>The town picks the building and moves its camera there; nothing is asked of the server.</summary>
    void Upgrade(GuajiBaseResInfo info)
    {
        GFunc.FireEvent(
            EventDefines.BuildingAutoSelect,
            new BuildingArgs((uint)FirstBuildingId(info.buildingType), info.buildingType, info.buildingLv)
        );
        Close();
    }

    /// <summary>To the world map, then a tap on its current-stage button; the panel closes when the jump is taken.</summary>
    void GoToWorldMap()
    {
        var steps = new List<KeyValuePair<string, string>> { new("2", "BigMap"), new("1", kNowGradePath + ".None") };
        if (JumpMgr.instance.Jump(steps))
            Close();
    }

    /// <summary>The per-hour gold, food and wood rates of the produce labels: the idle rates of the last won round.</summary>
    void UpdataGuajiSpeed()
    {
        var guaji = AppContext.instance.dataMgr.GetData<GuajiData>();
        _goodSpeed = guaji.GetGuajiResSpeed(GuajiData.kGold, 0, true);
        _foodSpeed = guaji.GetGuajiResSpeed(GuajiData.kFood, 0, true);
        _woodSpeed = guaji.GetGuajiResSpeed(GuajiData.kWood, 0, true);
        view.textWoodProduce.Value = Produce(_woodSpeed);
        view.textGoldProduce.Value = Produce(_goodSpeed);
        view.textFoodProduce.Value = Produce(_foodSpeed);
    }

    static string Produce(int rate) => "+" + rate.ToString(CultureInfo.InvariantCulture) + "/H";

    string BuildingPicture(GuajiBaseResInfo info)
    {
        var img = Config
            .LoadConfig(kBuildingUpgrade)
            ?.Item(BuildingData.GetUpgradeCfgId(info.buildingType, info.buildingLv), "img");
        return img is string[] { Length: > 0 } names && names[0].Length > 0
            ? BuildingPanelUtil.ArtPath(BuildingPanelUtil.kBuildingPicFolder + names[0])
            : "";
    }

    static string BuildingName(GuajiBaseResInfo info) =>
        Localization.instance.GetValue(Str(Config.LoadConfig(kBuildingInfo)?.Item(info.buildingType), "nameKey"))
        + " Lv."
        + info.buildingLv.ToString(CultureInfo.InvariantCulture);

    static string RoundName(int round)
    {
        int node = AppContext.instance.dataMgr.GetData<BigMapData>().GetNodeIdByRound(round);
        return Localization.instance.GetValue(Str(Config.LoadConfig(kMapInfo)?.Item(node), "nameKey"));
    }

    /// <summary>Loads a picture onto the node's image; an empty path changes nothing, a node gone by then is left.</summary>
    void ChangeImage(Node? node, string path)
    {
        if (path.Length == 0 || node?.GetComponent<Image>() is not { } image)
            return;
        SpriteRequest.Load(LoadAssetAsync<Sprite>, image, path, false);
    }

    static string Str(IReadOnlyDictionary<string, object?>? row, string column) =>
        row is not null && row.TryGetValue(column, out var v) && v is string s ? s : "";
}
