/*
 * Shows a small description window for one of three kinds of subject, each with its own setter. A
 * setter stores its subject and draws at once if the view exists; otherwise OnInit draws it once
 * the template is there. Items and heroes share UpdatePnl, where a set hero id wins over the item
 * id, while buffs and medicines have their own drawing method. The same nodes serve all kinds, so
 * each method must set the visibility that another may have changed. For items, the jump button
 * opens a list of sources built from reused rows.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Jump;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>
/// What a thing is: an item (frame, icon, camp, stars, name, slot, job, description), a hero shown as a reward, or
/// an escort buff or medicine. An item opened from a panel that offers sources gets a button listing where it is
/// found; a jump from there closes the panels it came through.
/// </summary>
public sealed class PnlItemTipsLogic : UIBase<PnlItemTipsView>
{
    public const string kTemplate = "Assets/Res/UI/Item/PnlItemTips";
    public const string kItemJumpPnlTable = "Assets/Config/Items/ItemJumpPnl.asset";
    public const string kItemJumpTable = "Assets/Config/Items/ItemJump.asset";
    public const string kInfoBuffTable = "Assets/Config/Escort/InfoBuff.asset";
    public const string kInfoMedicineTable = "Assets/Config/Escort/InfoMedicine.asset";

    ItemData? _itemData;
    /// <summary>
    /// -1 means no hero. Any other value makes UpdatePnl draw a hero, so hiding the panel has to
    /// reset it before an item can be shown.
    /// </summary>
    int _heroCfgId = -1;
    int _star = 1;
    string _cfgId = "";
    string _escrotId = "";
    /// <summary>
    /// Copies of the template row, kept from one item to the next and destroyed in Release.
    /// </summary>
    readonly List<Node> _jumpItemList = [];
    bool _showJump;
    /// <summary>
    /// The panel the tips were opened from. It decides whether sources are offered and which panel
    /// closes after a jump.
    /// </summary>
    UIPanelID _comingUi = UIPanelID.None;

    static ConfigDataManager config => AppContext.instance.configMgr;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public bool showJump => _showJump;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        // The template stays hidden; UpdateJumpPnl shows only the copies it makes of it.
        view.negoJumpItem.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.imageBlack, Close);
        SetOnClick(view.btnJump, OnClickBtnJump);
    }

    /// <summary>
    /// Catches up on a setter that ran before the view existed. The hero test covers any id but -1.
    /// </summary>
    public override void OnInit()
    {
        _itemData = AppContext.instance.dataMgr.GetData<ItemData>();
        if (_heroCfgId != -1 || _cfgId.Length > 0)
            UpdatePnl();
        if (_escrotId.Length > 0)
            UpdateBuffView();
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            rootObject.SetAsLastSibling();
            return;
        }
        // Clears what the next subject would otherwise inherit, such as a hero id or an open
        // source list.
        _heroCfgId = -1;
        _comingUi = UIPanelID.None;
        _showJump = false;
        _cfgId = "";
        // The panel can be hidden before its template has loaded; there are no nodes to reset
        // then.
        if (hasView)
        {
            view.negoJumpBtn.SetActive(false);
            view.negoJump.Node.SetActive(false);
        }
    }

    public override void Release()
    {
        foreach (var row in _jumpItemList)
            if (row.IsAlive())
                Node.Destroy(row);
        _jumpItemList.Clear();
        base.Release();
    }

    /// <summary>Item tips, from the panel that shows the item; may be called before the template has loaded.</summary>
    public void SetCfgId(string itemCfgId, UIPanelID comingUi = UIPanelID.None)
    {
        // Stored before the view is checked, since OnInit relies on these fields when the template
        // comes later.
        _cfgId = itemCfgId;
        _comingUi = comingUi;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>Tips of a hero shown as a reward.</summary>
    public void SetHeroCfgId(int heroCfgId, int star)
    {
        _heroCfgId = heroCfgId;
        _star = star;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>Tips of an escort buff or medicine.</summary>
    public void SetBuffOrDrug(string itemCfgId)
    {
        _escrotId = itemCfgId;
        if (hasView)
            UpdateBuffView();
    }

    void UpdatePnl()
    {
        bool hero = _heroCfgId != -1;
        view.imgIconBg.Node.SetActive(!hero);
        view.imgHeroBg.Node.SetActive(hero);
        if (hero)
            UpdateHeroView();
        else
            UpdateItemView();
        // Runs after the texts and hidden lines are settled, because they decide the height of the
        // window.
        UIUtil.RebuildLayout(view.rtBg);
    }

    void UpdateItemView()
    {
        var v = view;
        // Falls back to a lookup because the field is filled only in OnInit.
        var ui = (_itemData ?? AppContext.instance.dataMgr.GetData<ItemData>()).itemUIMgr;
        ui.UpdateBg(loadSprite, v.imgIconBg, ui.GetQuality(_cfgId));
        ui.UpdateIcon(loadSprite, v.imgIcon, _cfgId, false);
        ui.UpdateCamp(loadSprite, v.imgCamp?.Node, _cfgId);
        ui.UpdateStar(loadSprite, v.negoStarList, _cfgId);
        Set(v.textName, ui.GetItemName(_cfgId));
        Set(v.textPart, ui.GetPartName(_cfgId));
        Set(v.textJob, ui.GetJobName(_cfgId));
        Set(v.textDesc, ui.GetItemDesc(_cfgId));
        // These two lines are hidden for heroes, so they are turned on again here.
        v.textPart?.Node.SetActive(true);
        v.textDesc?.Node.SetActive(true);
        v.negoJumpBtn?.SetActive(OffersSources(_cfgId, _comingUi));
    }

    /// <summary>
    /// Whether an item's tips offer its sources: not for accessories or virtual items, not without an origin or a
    /// source list, and only when the origin is a panel that the configuration lists.
    /// </summary>
    public static bool OffersSources(string cfgId, UIPanelID comingUi)
    {
        var type = ItemData.GetItemType(cfgId);
        if (type is ItemType.Accessory or ItemType.Virtual)
            return false;
        // Ruling out None here also means that a row with an unreadable uid, which PanelOf turns
        // into None, can never match below.
        if (comingUi == UIPanelID.None || JumpIds(cfgId).Length == 0)
            return false;
        if (config.LoadConfig(kItemJumpPnlTable) is not { } panels)
            return false;
        foreach (var row in panels.data.Values)
            if (PanelOf(row.GetValueOrDefault("uid")) == comingUi)
                return true;
        return false;
    }

    /// <summary>
    /// The table may give the panel as a number or as the enum's name. Names must match in case;
    /// anything else becomes None.
    /// </summary>
    static UIPanelID PanelOf(object? uid) =>
        uid switch
        {
            int n => (UIPanelID)n,
            string s when Enum.TryParse<UIPanelID>(s, false, out var id) => id,
            _ => UIPanelID.None,
        };

    static int[] JumpIds(string cfgId) => ItemData.GetItemRow(cfgId)?.GetValueOrDefault("item_jumpId") as int[] ?? [];

    void UpdateHeroView()
    {
        var v = view;
        var heroUI = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        heroUI.UpdataHeroHeadBgByCfdId(loadSprite, v.imgHeroBg?.Node, _heroCfgId);
        heroUI.UpdateIconByCfgId(loadSprite, v.imgIcon?.Node, _heroCfgId);
        // Camp and stars are turned on here because UpdateBuffView hides both.
        v.imgCamp?.Node.SetActive(true);
        heroUI.UpdateCampByCfgId(loadSprite, v.imgCamp?.Node, _heroCfgId, false);
        v.negoStarList?.SetActive(true);
        heroUI.UpdateStarByNum(loadSprite, v.negoStarList, _star);
        // The name and the job both come from this row; the job takes a second step, as its number
        // is the key into the occupation table.
        var row = config.LoadConfig(UIUtil.kHeroTable)?.Item(_heroCfgId);
        Set(v.textName, L(row?.GetValueOrDefault("nameKey") as string));
        v.textPart?.Node.SetActive(false);
        var job = config
            .LoadConfig(ItemUIMgr.kHeroOccupationTable)
            ?.Item(row?.GetValueOrDefault("job") as int? ?? 0, "job_key");
        Set(v.textJob, L(job as string));
        v.textDesc?.Node.SetActive(false);
        v.negoJumpBtn?.SetActive(false);
    }

    void UpdateBuffView()
    {
        var v = view;
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        // A cached panel may have shown a hero last: its frame, stars and hidden lines go.
        v.imgIconBg?.Node.SetActive(true);
        v.imgHeroBg?.Node.SetActive(false);
        v.negoStarList?.SetActive(false);
        v.textPart?.Node.SetActive(true);
        v.textDesc?.Node.SetActive(true);
        v.negoJumpBtn?.SetActive(false);
        ui.UpdateBg(loadSprite, v.imgIconBg, 0);
        // The buff table is tried first, so an id found in both counts as a buff. An id found in
        // neither is read from the medicine table and gives no row. The two tables keep the name
        // in different columns.
        bool buff = config.LoadConfig(kInfoBuffTable)?.Item(_escrotId) is not null;
        var row = config.LoadConfig(buff ? kInfoBuffTable : kInfoMedicineTable)?.Item(_escrotId);
        Set(v.textName, L(row?.GetValueOrDefault(buff ? "nameKey" : "name") as string));
        Set(v.textPart, "");
        Set(v.textJob, "");
        Set(v.textDesc, L(row?.GetValueOrDefault("effectKey") as string));
        SpriteRequest.Load(loadSprite, v.imgIcon, row?.GetValueOrDefault("icon") as string, hideUntilLoaded: true);
        v.imgCamp?.Node.SetActive(false);
        UIUtil.RebuildLayout(v.rtBg);
    }

    static void Set(Text? text, string? value)
    {
        if (text is not null)
            text.Value = value ?? "";
    }

    void OnClickBtnJump()
    {
        // Turns the list on and off. Rows are built only when it opens, so they match the item
        // shown at that moment.
        _showJump = !_showJump;
        if (_showJump)
            UpdateJumpPnl();
        view.negoJump.Node.SetActive(_showJump);
    }

    void UpdateJumpPnl()
    {
        var ids = _cfgId.Length == 0 ? [] : JumpIds(_cfgId);
        if (ids.Length == 0)
            return;
        var template = view.negoJumpItem;
        // The sources to recommend, matched by jump id; none are marked when the column is
        // missing.
        var focus = ItemData.GetItemRow(_cfgId)?.GetValueOrDefault("impJumpId") as int[] ?? [];
        var table = config.LoadConfig(kItemJumpTable);
        for (int i = 0; i < ids.Length; i++)
        {
            Node row;
            // Uses existing rows first. With 3 rows made earlier, an item with 2 sources reuses
            // two and the third is hidden below; one with 5 sources adds two more.
            if (i < _jumpItemList.Count)
                row = _jumpItemList[i];
            else
            {
                row = Node.Instantiate(template, template.Parent);
                _jumpItemList.Add(row);
            }
            row.SetActive(true);
            var source = table?.Item(ids[i]);
            // Declared inside the loop, so each button keeps its own steps. A source without steps
            // still gets a row, but clicking it does nothing.
            var steps = source?.GetValueOrDefault("jumpParam") as OrderedDictionary<string, string>;
            if (row.Find("buttonJump") is { } button)
                SetOnClick(button, () => OnClickSource(steps));
            if (row.Find("buttonJump/txtJumpText")?.GetComponent<Text>() is { } label)
                label.Value = L(source?.GetValueOrDefault("jump_name_key") as string);
            bool recommended = Array.IndexOf(focus, ids[i]) >= 0;
            row.Find("negoFocus")?.SetActive(recommended);
            row.Find("imageBg")?.SetActive(!recommended);
        }
        for (int i = ids.Length; i < _jumpItemList.Count; i++)
            _jumpItemList[i].SetActive(false);
        UIUtil.RebuildLayout(view.negoJump);
    }

    void OnClickSource(OrderedDictionary<string, string>? steps)
    {
        // A jump that is refused leaves the panels open.
        if (steps is null || !ClientServices.current.jump(steps))
            return;
        // For these origins the hero detail panel is closed as well, before the origin itself.
        if (_comingUi is UIPanelID.HeroStageUp or UIPanelID.EquipUpGrade or UIPanelID.EquipTransform)
            UIManager.instance.ClosePanel(UIPanelID.HeroDetail);
        // Has to come before Close, because hiding this panel sets _comingUi back to None.
        UIManager.instance.ClosePanel(_comingUi);
        Close();
    }
}
