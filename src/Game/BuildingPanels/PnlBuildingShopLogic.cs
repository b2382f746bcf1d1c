/*
 * Lists the buildings the player can place and starts the placement of the chosen one. OnShown
 * picks the town tab; each fill fetches the rows of a tab, sorts and numbers them and gives them
 * to the list, which calls OnUpdateListner for each cell. A click on a row goes to
 * SetSelectBuilding, which starts a placement, reports missing resources or tells why the row is
 * closed. The selected tab, the count of tab views and the flag for a started placement are shared
 * between these steps and are set anew over each showing.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using static Dustwell.Game.BuildingPanels.BuildingPanelUtil;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// Every building type the player can place, on two tabs (town buildings and decorations, roads among the latter):
/// how many are owned out of how many are allowed now, and the costs, the stage that unlocks more, or the full mark.
/// An affordable free row closes the shop and starts the placement of a new building of that type.
/// </summary>
public sealed class PnlBuildingShopLogic : UIBase<PnlBuildingShopView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/PnlBuildingShop";
    /// <summary>
    /// Compared with _clickIndex when the shop hides: the stored hint is removed only after more
    /// than this many tab views in one showing.
    /// </summary>
    public const int kClickDecTab = 2;
    public const string kBgLocked = "Assets/Res/UI/Building/Atlas/bg_building_shop_item01.png";
    public const string kBgFree = "Assets/Res/UI/Building/Atlas/bg_building_shop_item02.png";
    static readonly Color kBrown = Color.FromBytes(135, 70, 30);
    static readonly Color kCost = Color.FromBytes(158, 102, 68);
    static readonly Color kGrey = Color.FromBytes(128, 128, 128);
    static readonly Color kRed = Color.FromBytes(220, 40, 30);

    UITabsControl? _tabControl;
    readonly List<Node> _tabList = [];
    /// <summary>
    /// Turns a tab position (0 or 1) into the tab number of the shop table (1 or 3).
    /// </summary>
    static readonly int[] _tabArr = [1, 3];
    /// <summary>
    /// A position in _tabList, not a table tab number; it goes through _tabArr before rows are
    /// fetched.
    /// </summary>
    int _lastSelectTab;
    DynamicList? _listRender;
    List<ShopItem> _shopItems = [];
    /// <summary>
    /// A copy made at each showing. It decides which decorations carry the new mark.
    /// </summary>
    List<int> _newOpenedTypes = [];
    uint _togTownId,
        _togDecoId;
    /// <summary>
    /// Set once a placement has started, so that further clicks on rows are ignored; the next
    /// showing clears it.
    /// </summary>
    bool _isOnBuilding;
    /// <summary>
    /// Counts the runs of ShowTabView during one showing, including those not caused by a tap.
    /// </summary>
    int _clickIndex;

    public int lastSelectTab => _lastSelectTab;

    static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    static RedData RedValues => AppContext.instance.dataMgr.GetData<RedData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.imgMask, CloseShop);
        SetOnClick(view.btnClose, CloseShop);
        SetOnClick(
            view.btnAttributes,
            () => UIManager.instance.ShowPanel<PnlDecorationAttributeLogic>(UIPanelID.DecorationAttribute)
        );
        // Closes without bringing the main panel back, which CloseShop does for the mask and the
        // close button.
        AddEvtListener(EventDefines.BuildingCloseShop, _ => Close());
    }

    /// <summary>
    /// The list renderer is registered before the tabs are set up, because showing a tab refreshes
    /// the list.
    /// </summary>
    public override void OnInit()
    {
        var red = AppContext.instance.redPointMgr;
        _togTownId = red.CreateRedPoint(view.togTown);
        _togDecoId = red.CreateRedPoint(view.togDeco);
        _listRender = view.list;
        _listRender?.InitRendererList(OnUpdateListner, false);
        InitTabs();
    }

    void CloseShop()
    {
        Close();
        UIManager.instance.TweenInMainPnl();
    }

    void InitTabs()
    {
        var v = view;
        _tabList.Clear();
        // If any of these nodes is missing, no tab control is made. _tabControl stays null, and
        // OnShown then fills the list directly.
        if (
            v.togTown is not { } town
            || v.togDeco is not { } deco
            || v.negoTabs is not { } tabs
            || v.negoShopItems is not { } content
        )
            return;
        // The order matters: town is 0 and decorations 1, the same numbers that the callbacks pass
        // to ShowTabView.
        _tabList.Add(town);
        _tabList.Add(deco);
        _tabControl = UITabsControl.Get(tabs);
        // Both tabs use the same content node; what differs is the table tab that fills the list.
        _tabControl.AddEntry(town, content, _ => StartTask(ShowTabView(0)));
        _tabControl.AddEntry(
            deco,
            content,
            _ =>
            {
                // Opening this tab reduces its dot to the road condition alone, so a dot lit only
                // by the decoration hint goes out.
                AppContext.instance.redPointMgr.SetRedPointShow(
                    _togDecoId,
                    Data.GetCreatRoadNum() < Data.GetBuildingRoadNum(0)
                );
                StartTask(ShowTabView(1));
            }
        );
        _tabControl.Init();
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            // The hint is deleted only if it is still there, and the event then lets others update
            // their own marks.
            if (_clickIndex > kClickDecTab && RedValues.GetDataByRedName(BuildingEnum.kKintDecRed).Length > 0)
            {
                RedValues.DeleteDataByRedName(BuildingEnum.kKintDecRed);
                GFunc.FireEvent(EventDefines.RedBuildingShopChange);
            }
            _clickIndex = 0;
            // The new types count as seen once the shop is hidden. The rows drawn before used the
            // copy in _newOpenedTypes.
            Data.ClearNewOpenedIds();
            return;
        }
        OnShown();
    }

    /// <summary>Every showing opens on the town tab with any pending placement cancelled.</summary>
    void OnShown()
    {
        _isOnBuilding = false;
        GFunc.FireEvent(EventDefines.BuildingCancelAllOperation);
        _newOpenedTypes = [.. Data.GetNewOpenedList()];
        // Coming from the decorations tab, the switch itself leads to the fill through the tab
        // callback. If town is already selected, the list is filled here.
        if (_tabControl is not null && _lastSelectTab != 0 && _tabList.Count > 0)
            _tabControl.SwitchToTab(_tabList[0]);
        else if (_listRender is not null)
            UpdateAllBuildings(_tabArr[_lastSelectTab]);
        UIManager.instance.TweenOutMainPnl();
        UpdateRedPoint();
    }

    public override void ReleaseEvent()
    {
        var red = AppContext.instance.redPointMgr;
        red.DestroyRedPoint(_togTownId);
        red.DestroyRedPoint(_togDecoId);
        base.ReleaseEvent();
    }

    IEnumerator<object?> ShowTabView(int i)
    {
        // The rest runs after a wait, by which time the panel may have lost its view; hence the
        // check that follows.
        yield return null;
        if (!hasView)
            yield break;
        _clickIndex++;
        // Must be set before the next step, because IsShowAttrBtn reads it.
        _lastSelectTab = i;
        view.btnAttributes.SetActive(IsShowAttrBtn());
        for (int k = 0; k < _tabList.Count; k++)
        {
            _tabList[k].Find("clickImg")?.SetActive(k == i);
            _tabList[k].Find("normalImg")?.SetActive(k != i);
        }
        UpdateAllBuildings(_tabArr[i]);
    }

    /// <summary>On the decorations tab, while a placed decoration gives a buff at its level.</summary>
    bool IsShowAttrBtn()
    {
        if (_lastSelectTab == 0)
            return false;
        // One decoration with a buff at its current level is enough, so the search stops at the
        // first.
        foreach (var info in Data.GetAllBuildings().Values)
            if (IsDecoration(info.type) && Strs(UpgradeRow(info.type, info.lv), "decorateSkill").Length > 0)
                return true;
        return false;
    }

    /// <summary>
    /// Free rows first, then rows waiting for an unlock, then full rows; the town tab by unlock round within them, the
    /// decorations tab roads and new unlocks first. Equal keys keep the table's order.
    /// </summary>
    public static List<ShopItem> Sorted(IEnumerable<ShopItem> rows, int tab) =>
        tab == 1
            ? [.. rows.OrderByDescending(r => r.opened).ThenBy(r => r.needRound)]
            : [.. rows.OrderByDescending(r => r.opened).ThenByDescending(r => r.newUnlock).ThenBy(r => r.needRound)];

    /// <summary>
    /// Rows are numbered after sorting, so that the index is the place on screen; OnUpdateListner
    /// names the cells by it.
    /// </summary>
    void UpdateAllBuildings(int tab)
    {
        _shopItems = Sorted(Data.GetAllShopItems(tab), tab);
        for (int i = 0; i < _shopItems.Count; i++)
            _shopItems[i].index = i;
        _listRender?.RefreshData([.. _shopItems]);
    }

    /// <summary>The requirement text of a locked row: the town hall level for roads, else the stage that unlocks more.</summary>
    public static string LockText(ShopItem d)
    {
        // A negative required level means that no town hall level allows more roads, so the text
        // says the maximum is reached.
        if (d.type == (int)BuildingType.Road)
            return d.needTownLv < 0
                ? T("maxNum")
                : F(T("building_needLv"), T(Str(InfoRow(101), "nameKey")), d.needTownLv);
        // As with roads, a negative round means that no further stage unlocks more.
        if (d.needRound < 0)
            return T("maxNum");
        var stage = UIUtil.GetStageName(
            AppContext.instance.dataMgr.GetData<BigMapData>().GetNodeIdByRound(d.needRound)
        );
        // The key depends on whether the player has none of this type yet or already owns some.
        return F(T(d.buildingCount == 0 ? "stageLocked" : "stageLocked02"), stage);
    }

    /// <summary>
    /// A cell can be given to another row later, so each part is set for both outcomes: shown or
    /// hidden, coloured or grey. A part set only in one case would keep the look of the row before.
    /// </summary>
    void OnUpdateListner(DynamicItem item)
    {
        if (item.GetData() is not ShopItem d)
            return;
        var cell = item.Node;
        // A row is named by its place in the list, so that a script can name the row it means.
        cell.Name = "item" + N(d.index);
        var info = InfoRow(d.type);
        // Level 1 supplies the picture and the costs, because a newly placed building starts at
        // that level.
        var u1 = UpgradeRow(d.type, 1);
        bool free = d.opened == BuildingEnum.kOpened;
        // Town buildings and roads are marked whenever they are free. Other decorations need to be
        // newly unlocked while the hint is still stored.
        cell.Find("imgNew")
            ?.SetActive(
                d.tab == 1 || d.type == (int)BuildingType.Road
                    ? free
                    : _newOpenedTypes.Contains(d.type)
                        && RedValues.GetDataByRedName(BuildingEnum.kKintDecRed).Length > 0
            );
        if (cell.Find("textBuildingName")?.GetComponent<Text>() is { } name)
        {
            name.Value = T(Str(info, "nameKey"));
            name.Color = free ? kBrown : kGrey;
        }
        var amount = cell.Find("textBuildingAmount");
        // The amount is hidden only for a locked type of which none is owned; a locked type with
        // some owned still shows it, for example 2/2.
        amount?.SetActive(!(d.buildingCount == 0 && d.opened == BuildingEnum.kLocked));
        SetText(
            amount,
            F(
                free ? "<color=#8B5E42>{0}</color>" : "<color=#808080>{0}</color>",
                F("{0}/{1}", d.buildingCount, d.maxCount)
            )
        );
        var picture = cell.Find("imgBuilding")?.GetComponent<Image>();
        var pictures = Strs(u1, "img");
        if (picture is not null)
        {
            picture.Color = free ? Color.White : kGrey;
            LoadPicture(item.LoadAssetAsync, picture, pictures.Length > 0 ? kBuildingPicFolder + pictures[0] : "");
        }
        var tips = cell.Find("btnTips");
        tips?.SetActive(Int(info, "showTips") == 1);
        // Both descriptions start closed and the status is set below, which is the state FlipTips
        // expects on the first click.
        cell.Find("negoTips")?.SetActive(false);
        cell.Find("negoDecorationsTips")?.SetActive(false);
        if (tips?.GetComponent<Button>() is { } tipsButton)
        {
            // Without this, a reused cell would keep the handler of its former row, and one click
            // would act for both.
            tipsButton.OnClick.RemoveAllListeners();
            tipsButton.OnClick.AddListener(() => FlipTips(cell, d));
        }
        if (cell.Find("btnBg")?.GetComponent<Button>() is { } main)
        {
            main.OnClick.RemoveAllListeners();
            main.OnClick.AddListener(() =>
            {
                if (!_isOnBuilding)
                    SetSelectBuilding(d);
            });
        }
        var unlock = cell.Find("negoUnlock");
        var lockGo = cell.Find("negoLock");
        var max = cell.Find("negoMax");
        // The three status nodes are set from the one value in opened, so they do not show
        // together.
        unlock?.SetActive(free);
        lockGo?.SetActive(d.opened == BuildingEnum.kLocked);
        max?.SetActive(d.opened == BuildingEnum.kMaxCount);
        if (free)
        {
            // Names of the resources the player lacks for level 1. They turn the matching costs
            // red.
            var missing = Data.IsNeedResEnough(d.type, 1);
            SetCost(cell.Find("negoUnlock/items/negoItem1"), Int(u1, "uFood"), missing.Contains(UserEnum.kFood));
            // Only positions 1, 4 and 5 carry costs here: food, gold and diamonds.
            cell.Find("negoUnlock/items/negoItem2")?.SetActive(false);
            cell.Find("negoUnlock/items/negoItem3")?.SetActive(false);
            SetCost(cell.Find("negoUnlock/items/negoItem4"), Int(u1, "uGold"), missing.Contains(UserEnum.kGold));
            SetCost(cell.Find("negoUnlock/items/negoItem5"), Int(u1, "uDiamond"), missing.Contains(UserEnum.kDiamond));
        }
        else if (d.opened == BuildingEnum.kLocked)
            SetText(cell.Find("negoLock/textRequire"), LockText(d));
        // A picture that arrives after the cell was given to another row finds a different path and is dropped.
        if (cell.Find("btnBg")?.GetComponent<Image>() is { } bg)
            SpriteRequest(item, bg, free ? kBgFree : kBgLocked);
    }

    static void SpriteRequest(DynamicItem item, Image bg, string path) =>
        Hero.Display.SpriteRequest.Load(item.LoadAssetAsync, bg, ArtPath(path), hideUntilLoaded: false);

    /// <summary>
    /// A cost of zero or less hides its position and leaves the text alone.
    /// </summary>
    static void SetCost(Node? node, int amount, bool missing)
    {
        node?.SetActive(amount > 0);
        if (amount <= 0 || node?.Find("txt")?.GetComponent<Text>() is not { } text)
            return;
        text.Value = N(amount);
        text.Color = missing ? kRed : kCost;
    }

    /// <summary>Flips a row between its status and its description (for a decoration, its buff).</summary>
    void FlipTips(Node cell, ShopItem d)
    {
        // The description and the status are each inverted. As they start out opposite, every
        // click swaps one for the other.
        var u1 = UpgradeRow(d.type, 1);
        var skills = Strs(u1, "decorateSkill");
        var shown = new List<Text>();
        if (IsDecoration(d.type) && skills.Length > 0)
        {
            var deco = cell.Find("negoDecorationsTips");
            deco?.SetActive(!(deco?.ActiveSelf ?? true));
            var icon = deco?.Find("imageTileBg/imageIcon")?.GetComponent<Image>();
            // Hidden first, so that it stays hidden when no icon is configured or its number is 0.
            icon?.Node.SetActive(false);
            var icons = Ints(InfoRow(d.type), "infoIcon");
            if (icons.Length > 0 && icons[0] != 0)
                LoadPicture(LoadAssetAsync<Sprite>, icon, F(kInfoIconFormat, icons[0]));
            if (deco?.Find("imageTileBg/txtDesc")?.GetComponent<Text>() is { } title)
            {
                title.Value = T(Str(u1, "decorateBuffTitle"));
                title.Color = kGrey;
                shown.Add(title);
            }
            // The two buff texts are found by position, as children 1 and 2, so at least three
            // children are needed.
            if (deco is not null && deco.ChildCount >= 3)
            {
                if (deco.GetChild(1).GetComponent<Text>() is { } first)
                {
                    first.Value = T(skills[0]) + (skills.Length > 1 ? skills[1] : "");
                    first.Color = kGrey;
                    shown.Add(first);
                }
                if (deco.GetChild(2).GetComponent<Text>() is { } second)
                {
                    // Emptied when there is no complete second pair, so that no older text is left
                    // in this label.
                    second.Value = skills.Length > 3 ? T(skills[2]) + skills[3] : "";
                    second.Color = kGrey;
                    shown.Add(second);
                }
            }
        }
        else
        {
            var tips = cell.Find("negoTips");
            tips?.SetActive(!(tips?.ActiveSelf ?? true));
            if (tips?.Find("textTips")?.GetComponent<Text>() is { } text)
            {
                text.Value = T(Str(InfoRow(d.type), "descKey"));
                text.Color = kGrey;
                shown.Add(text);
            }
        }
        var status = d.opened switch
        {
            BuildingEnum.kMaxCount => cell.Find("negoMax"),
            BuildingEnum.kLocked => cell.Find("negoLock"),
            _ => cell.Find("negoUnlock"),
        };
        status?.SetActive(!(status?.ActiveSelf ?? true));
        // The texts were set to grey above; the collected ones are turned brown together when the
        // row is free.
        if (d.opened == BuildingEnum.kOpened)
            foreach (var text in shown)
                text.Color = kBrown;
    }

    void SetSelectBuilding(ShopItem d)
    {
        switch (d.opened)
        {
            case BuildingEnum.kOpened:
                var missing = Data.IsNeedResEnough(d.type, 1);
                if (missing.Count == 0)
                {
                    // Set before the panel closes, so that a second click on the way out cannot
                    // start another placement.
                    _isOnBuilding = true;
                    Close();
                    var p = GetBuildingPos(d.type);
                    var create = new BuildingCreateArgs(
                        BuildingEnum.kCreatingBid,
                        d.type,
                        1,
                        new Vector2(p.X, p.Y),
                        (int)p.Z
                    );
                    // Saved before the event is fired, so that handlers of the event can already
                    // read the pending placement.
                    Data.SaveTempCreate(create);
                    GFunc.FireEvent(EventDefines.BuildingCreate, create);
                    return;
                }
                // Each missing resource except diamonds gets its own tip; diamonds are reported
                // after the loop by their own prompt.
                foreach (var name in missing)
                {
                    if (name == UserEnum.kDiamond)
                        continue;
                    UIManager
                        .instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)
                        ?.SetData(name, UIPanelID.BuildingShop);
                    TimePackageMgr.NotEnoughResId(name);
                }
                if (missing.Contains(UserEnum.kDiamond))
                    UIUtil.DiamondNotEnough();
                return;
            case BuildingEnum.kMaxCount:
                UIUtil.NewPromptMsg(T("maxNum"));
                return;
            // Covers locked rows, using the same text that the row shows.
            default:
                UIUtil.NewPromptMsg(LockText(d));
                return;
        }
    }

    /// <summary>Where the next building of a type starts: the next triple of its places, (0, 0, 0) when none is left.</summary>
    public static Vector3 GetBuildingPos(int type)
    {
        var c = Ints(InfoRow(type), "createPos");
        if (c.Length == 0)
            return Vector3.Zero;
        // Counts how many places are already used. The fixed roads from "born_built" take none of
        // them: with 10 roads and 12 numbers there, which make 4 fixed roads, n is 6 and the place
        // is read from c[18] to c[20].
        int n =
            type == (int)BuildingType.Road
                ? Data.GetCreatRoadNum() - Ints(InfoRow(type), "born_built").Length / 3
                : Data.GetBuildingInfoByType(type).Count;
        // A count below the fixed roads would index before the list: there is no place for it.
        if (n < 0 || 3 * n + 2 >= c.Length)
            return Vector3.Zero;
        return new Vector3(c[3 * n], c[3 * n + 1], c[3 * n + 2]);
    }

    void UpdateRedPoint()
    {
        var red = AppContext.instance.redPointMgr;
        // The town dot is lit while at least one type is owned less often than is allowed now,
        // whether or not the player can pay for it.
        red.SetRedPointShow(_togTownId, Data.GetAllShopItems(1).Any(r => r.maxCount - r.buildingCount > 0));
        // The decorations dot has two sources, roads still allowed or the stored hint; either one
        // lights it.
        red.SetRedPointShow(
            _togDecoId,
            Data.GetCreatRoadNum() < Data.GetBuildingRoadNum(0)
                || RedValues.GetDataByRedName(BuildingEnum.kKintDecRed) == "1"
        );
    }
}
