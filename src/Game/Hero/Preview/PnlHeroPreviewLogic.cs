/*
 * Draws a hero page from fields that the two SetHeroCfgId overloads fill: one takes a config id or
 * an owned hero's id, the other chat text checked by HeroShareReader. They draw through UpdatePnl
 * when the view exists; otherwise OnInit draws from the same fields later. UpdatePnl numbers each
 * refresh, sets the frame, then fills the left side, the info page and the equipment slots.
 * Models, figures and server attributes arrive in callbacks that compare a captured number with
 * the current one. Hiding the panel raises these numbers and releases the model, the figure and
 * the shared data.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Preview;

/// <summary>
/// Shows one hero the player may not own, on the hero detail template with every control that changes a hero hidden:
/// a hero of the tables at its full growth with predicted attributes, an owned hero as the server reports it, or a
/// hero another player shared in chat. From the hero guide it pages through the guide and claims collection rewards.
/// </summary>
public sealed class PnlHeroPreviewLogic : UIBase<PnlHeroDetailView>
{
    public const string kTemplate = "Assets/Res/UI/HeroDetail/PnlHeroDetail";

    /// <summary>The page's place under the tabs (as the template lays it) and without them: the frame's margin all
    /// round.</summary>
    static readonly Vector2 kPageUnderTabs = new(0, -38);
    static readonly Vector2 kPageUnderTabsSize = new(-40, -124);
    static readonly Vector2 kPageSize = new(-40, -48);

    /// <summary>
    /// The page's height: its texts, the attributes and the skill row. The preview has no level-up area below the
    /// skills, so the frame ends under them rather than leaving that band empty.
    /// </summary>
    const float kPageHeight = 440;
    public const string kHeroAttributeTable = "Assets/Config/Hero/HeroAttribute.asset";

    /// <summary>
    /// Selects the data path as well as naming the opener: Auto means an owned hero read from the
    /// server, Hero turns on guide paging, and the value decides which panels come back on close.
    /// </summary>
    UIPanelID _lastUid;
    /// <summary>
    /// The owned hero's own id, set only for the Auto opener; _cfgId is the hero's row in the hero
    /// table.
    /// </summary>
    int _hId = -1;
    /// <summary>
    /// Stays -1 while no known hero is set, and then neither OnInit nor SetHeroCfgId draws.
    /// </summary>
    int _cfgId = -1;
    int _grade;
    int _stage;
    int _star;
    string _randomName = "";
    /// <summary>
    /// Null for an owned hero until GetHeroAttr answers; filled at once for a table hero or a
    /// share.
    /// </summary>
    hero.base_attr? _heroAttr;
    /// <summary>
    /// Read only when the attribute list asks for "lvLimit"; the level line works its limit out
    /// from HeroData instead.
    /// </summary>
    int _lvLimit;
    /// <summary>
    /// Only a share fills this, and hiding the panel clears it.
    /// </summary>
    hero.res_detail_attr? _resDetailAttr;
    /// <summary>
    /// Zero means that no model texture is held.
    /// </summary>
    uint _modelTextureId;
    Node? _figure;
    /// <summary>
    /// The six slot nodes, slot n at index n - 1, collected the first time equipment is drawn.
    /// </summary>
    Node?[]? _arrEquipGo;
    List<ShareEquipInfo>? _equipInfos;
    /// <summary>
    /// Set by the SetHeroCfgId overloads and cleared at the end of UpdatePnl. If the view is not
    /// there yet, the flag waits for OnInit, so a share still opens with its tabs.
    /// </summary>
    bool _isShare;
    /// <summary>
    /// Config ids in the order the guide pages through them; null or empty turns paging off.
    /// </summary>
    List<int>? _listHid = [];
    /// <summary>
    /// The order matches the nodes attrItem1 to attrItem3, so both must change together.
    /// </summary>
    readonly string[] _arrBaseAttrName = ["hp", "hurt", "defense"];

    // Every refresh is a new request: a model, figure or attribute reply meant for an earlier one is dropped.
    int _request;

    // What the model or figure on show was made for, so that a refresh of the same hero loads nothing again.
    int _shownModelId;
    string _shownFigure = "";
    /// <summary>
    /// Rises with each figure load and with each DespawnFigure, so a load still under way when the
    /// figure is dropped no longer matches and its instance is returned.
    /// </summary>
    int _figureRequest;

    static HeroData heroData => AppContext.instance.dataMgr.GetData<HeroData>();

    static HeroUIMgr ui => heroData.heroUIMgr;

    /// <summary>
    /// A null table is allowed for: callers fall back to 0, an empty text or no rows.
    /// </summary>
    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public int cfgId => _cfgId;

    public int star => _star;

    public int stage => _stage;

    public int grade => _grade;

    public UIPanelID lastUid => _lastUid;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Fullscreen);

    public override void InitView()
    {
        base.InitView();
        view.textSkillTitle.Value = L("skill");
        // The two pages a shared hero shows carry the captions of the detail panel's tabs.
        foreach (
            var (tab, key) in (ReadOnlySpan<(Node?, string)>)
                [(view.negoGroupItem1, "info"), (view.negoGroupItem2, "equip")]
        )
        {
            tab?.Find("txtName")?.GetComponent<Text>()?.Value = L(key);
            // The selected look of a tab has its own caption under imageOnclick, which SelectTab
            // switches on and off, so both texts must be set.
            tab?.Find("imageOnclick/txtNameOnclick")?.GetComponent<Text>()?.Value = L(key);
        }
        // Some of these come back under conditions: UpdatePnlLeft shows the two paging buttons for
        // the guide, ShowCollectBtn the collect button for an owned hero, and the details button
        // its popup. The attribute row is hidden because it serves only as the template that
        // InitPnlInfo copies.
        foreach (
            var node in (Node?[])
                [
                    view.negoFirAttrDeta,
                    view.negoFirAttrDetaItem,
                    view.btnLastHero.NodeOrNull,
                    view.btnNextHero.NodeOrNull,
                    view.btnCollect.NodeOrNull,
                    view.btnShare.NodeOrNull,
                    view.btnRecord.NodeOrNull,
                    view.btnLock.NodeOrNull,
                    view.negoEquipRed,
                    view.btnEquip.NodeOrNull,
                    view.btnUnequip.NodeOrNull,
                    view.btnAssign.NodeOrNull,
                    view.negoUp,
                ]
        )
            node?.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickBtnClose);
        AddClick(view.btnLastHero, OnClickBtnLastHero);
        AddClick(view.btnNextHero, OnClickBtnNextHero);
        AddClick(view.btnCollect, OnClickBtnCollect);
        AddClick(view.btnAttrDetails, OnClickBtnAttr1Details);
        SetOnClick(view.imgFirAttrDetaCloseBg, () => view.negoFirAttrDeta.SetActive(false));
        SetOnClick(view.imgCamp, ShowCampDesc);
        SetOnClick(view.imgGun, ShowGunDesc);
        SetOnClick(view.imgJob, ShowJobDesc);
        SetOnClick(view.imgLocation1, ShowLocationDesc);
        BindDescClose(view.btnCampDescClose, view.negoCampDesc);
        BindDescClose(view.btnGunDescClose, view.negoGunDesc);
        BindDescClose(view.btnJobDescClose, view.negoJobDesc);
        BindDescClose(view.btnLocationDescClose, view.negoLocationDesc);
        SetOnClick(view.negoGroupItem1, () => SelectTab(1));
        SetOnClick(view.negoGroupItem2, () => SelectTab(2));
        AddEvtListener(
            EventDefines.HeroGuideCollectReward,
            args =>
            {
                // The event may concern another hero than the one on show, so only a matching
                // config id redraws the button.
                if (args is HeroArgs { cfgId: var id } && id == _cfgId && hasView)
                    ShowCollectBtn();
            }
        );
    }

    void BindDescClose(Button? button, Node? popup)
    {
        if (button is null)
            return;
        AddClick(
            button,
            () =>
            {
                // The tap is passed on to what lies under the closing button, so one tap can close
                // this popup and press another icon. Hiding comes last: if the tap lands on this
                // popup's own icon and shows it again at once, it still ends hidden.
                UIUtil.ClickMousePos(button.NodeOrNull);
                popup?.SetActive(false);
            }
        );
    }

    public override void OnInit()
    {
        // The detail rows are built here once; later refreshes only write values into them.
        InitPnlInfo();
        // Catches up when SetHeroCfgId ran before the view was loaded and could only store its
        // data.
        if (_cfgId != -1)
            UpdatePnl(_isShare);
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            // Each showing starts on the info page, whichever tab was open before.
            SelectTab(1);
            return;
        }
        // Raised without a redraw, so that replies still under way for the hidden hero match no
        // request.
        _request++;
        DestroyModel();
        DespawnFigure();
        _resDetailAttr = null;
        _equipInfos = null;
        if (_arrEquipGo is not null)
            foreach (var slot in _arrEquipGo)
                if (slot?.Find("goEquip") is { } equip)
                {
                    // The slot nodes stay cached for the next share, so the item and its click
                    // handler must both go, or an old item could still be tapped.
                    equip.SetActive(false);
                    UIEventHandler.Clear(equip);
                }
    }

    // ---- opening ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Fills the panel with a hero of the tables at its full growth (<paramref name="uid"/> names the opener), or with an
    /// owned hero when the opener is <see cref="UIPanelID.Auto"/>. <paramref name="showStar"/> changes nothing shown.
    /// </summary>
    public void SetHeroCfgId(UIPanelID uid, int id, int showStar, List<int>? listHid, string? randomName)
    {
        _lastUid = uid;
        _randomName = randomName ?? "";
        _listHid = listHid;
        _isShare = false;
        if (uid != UIPanelID.Auto)
        {
            _cfgId = id;
            // Full growth is worked out in a chain: the top star gives the stage limit, star and
            // stage give the level limit, and all three feed the predicted attributes. Changing
            // the order would compute a step from the previous hero's values.
            _star = HeroUIMgr.HeroInt(id, "max_star");
            _stage = Table(HeroUIMgr.kUpstarTable)?.Item(_star, "stage_limit") is int limit ? limit : 0;
            _grade = heroData.GetLvLimit(_stage, _star);
            _heroAttr = HeroAttrPrediction.GetAttrNoEquip(_cfgId, _grade, _stage, _star);
            _lvLimit = 0;
            // Paging comes through here again with the same opener; for the guide the list of
            // panels is empty, so nothing is switched.
            HideOpeners(uid, false);
        }
        else
        {
            // For this opener the id is that of an owned hero, not a config id, which is looked up
            // from the hero's base info. If there is none, _cfgId becomes -1 and nothing is drawn.
            _hId = id;
            var info = heroData.GetBaseInfo(id);
            _cfgId = info?.conf_id ?? -1;
            _stage = info?.stage ?? 0;
            _star = info?.star ?? 0;
            _grade = info?.grade ?? 0;
            // Drops the previous hero's numbers; UpdateOwnHeroInfo asks for the new ones and its
            // callback stores them.
            _heroAttr = null;
        }
        if (hasView && _cfgId != -1)
            UpdatePnl(false);
    }

    /// <summary>
    /// Fills the panel from a hero shared in chat. A text that is not a valid share of a known hero is refused with a
    /// prompt and the panel closes again; answers whether the hero is shown.
    /// </summary>
    public bool SetHeroCfgId(string json)
    {
        // Checked before any field is written, so a refused text leaves the stored hero as it was.
        var share = HeroShareReader.Read(json);
        if (share is null)
        {
            UIUtil.NewPromptMsg(L("heroShareInvalid"));
            Close();
            return false;
        }
        // Chat has no entry in Openers, so no panel is hidden now or shown again on close.
        _lastUid = UIPanelID.Chat;
        _cfgId = share.cfgid;
        _star = share.star;
        _stage = share.stage;
        _grade = share.level;
        _randomName = "";
        // The lookups by key throw when a key is missing. They rely on HeroShareReader refusing a
        // text that lacks one of kAttrKeys, so a key read here must also be in that list.
        var a = share.htbaseInfo;
        _heroAttr = new hero.base_attr
        {
            combat_power = a["power"],
            defense = a["defense"],
            hp = a["hp"],
            hurt = a["hurt"],
        };
        // The sharer's own limit, which the reader only requires to be no lower than the level.
        _lvLimit = share.lvLimit;
        _resDetailAttr = new hero.res_detail_attr
        {
            accurate = a["accurate"],
            cd = a["cd"],
            crit = a["crit"],
            crit_degree = a["crit_degree"],
            defense_amplitude = a["defense_amplitude"],
            dodge = a["dodge"],
            hp_amplitude = a["hp_amplitude"],
            hurt_amplitude = a["hurt_amplitude"],
            mian_shang = a["mian_shang"],
            mp = a["mp"],
        };
        _equipInfos = share.equipInfos;
        _isShare = true;
        if (hasView)
            UpdatePnl(true);
        return true;
    }

    /// <summary>Opens the preview of a shared hero, or only prompts when the text is not a valid share.</summary>
    public static void OpenShare(string json)
    {
        // The text is read before the panel is shown, so a bad share gives a prompt without the
        // panel opening and closing. SetHeroCfgId then reads it again to fill the fields.
        if (HeroShareReader.Read(json) is null)
        {
            UIUtil.NewPromptMsg(L("heroShareInvalid"));
            return;
        }
        UIManager.instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview)?.SetHeroCfgId(json);
    }

    /// <summary>The predicted attributes of a hero at that level, stage and star, without equipment.</summary>
    public hero.base_attr GetAttrNoEquip(int heroCfgId, int grade, int stage, int star) =>
        HeroAttrPrediction.GetAttrNoEquip(heroCfgId, grade, stage, star);

    /// <summary>
    /// A null growth cell counts as one without entries.
    /// </summary>
    public int GetBaseValueByLv(int lv, IReadOnlyDictionary<string, string>? dicStr) =>
        HeroAttrPrediction.GetBaseValueByLv(lv, dicStr);

    // The panels an opener hides so that the preview stands alone, in the order they go.
    static UIPanelID[] Openers(UIPanelID uid) =>
        uid switch
        {
            UIPanelID.Item => [UIPanelID.Item],
            UIPanelID.DebrisPool => [UIPanelID.Item, UIPanelID.DebrisPool],
            UIPanelID.RecruitPreview => [UIPanelID.RecruitPreview, UIPanelID.Recruit],
            UIPanelID.BattlePass => [UIPanelID.BattlePass],
            _ => [],
        };

    /// <summary>
    /// Switches only the root objects of the opener's panels, so they stay open behind the preview
    /// and return as they were. The same list serves hiding and showing: for DebrisPool that is
    /// Item, then DebrisPool. A panel that does not exist is skipped.
    /// </summary>
    static void HideOpeners(UIPanelID uid, bool show)
    {
        foreach (var id in Openers(uid))
            if (UIManager.instance.GetPanel<UIBase>(id) is { } panel)
                panel.rootObject.SetActive(show);
    }

    // ---- refresh ----------------------------------------------------------------------------------------------------

    void UpdatePnl(bool isShare)
    {
        // Callbacks started by this refresh capture the number and compare it with _request when
        // they run.
        int request = ++_request;
        var group = view.negoGroupList;
        group.SetActive(_isShare);
        if (_isShare)
        {
            // All five tabs are switched off first, then the two that a share uses are switched
            // on.
            for (int i = 1; i <= 5; i++)
                group.Find("negoGroupItem" + i.ToString(CultureInfo.InvariantCulture))?.SetActive(false);
            view.negoGroupItem1.SetActive(true);
            view.negoGroupItem2.SetActive(true);
        }
        // Without the tabs of a shared hero, the page rises into their band.
        if (view.negoPnlList.GetComponent<RectTransform>() is { } page)
        {
            page.AnchoredPosition = _isShare ? kPageUnderTabs : Vector2.Zero;
            page.SizeDelta = _isShare ? kPageUnderTabsSize : kPageSize;
            // Taking away the negative size delta adds the page's margins to its height: with tabs
            // 440 + 124 = 564, without them 440 + 48 = 488. The page size must therefore be set
            // first.
            if (page.Node.Parent?.GetComponent<RectTransform>() is { } frame)
                frame.SizeDelta = frame.SizeDelta with { Y = kPageHeight - page.SizeDelta.Y };
        }
        UpdatePnlLeft(request);
        if (_lastUid != UIPanelID.Auto)
            UpdatePnlInfo();
        else
            UpdateOwnHeroInfo(request);
        UpdateEquipInfo();
        // The flag serves one refresh; the share overload sets it again before its own next draw.
        _isShare = false;
    }

    void UpdatePnlLeft(int request)
    {
        // Paging and the collect reward belong to the guide alone.
        bool guide = _lastUid == UIPanelID.Hero;
        view.btnLastHero.Node.SetActive(guide);
        view.btnNextHero.Node.SetActive(guide);
        if (guide)
            ShowCollectBtn();
        else
            view.btnCollect.Node.SetActive(false);
        ui.UpdateStarByNum(loadSprite, view.negoStarList, _star);
        string figure = HeroUIMgr.HeroText(_cfgId, "show_path02");
        // A hero without a figure path is shown as a model rendered to a texture, the others as a
        // spawned figure. Each branch releases what the other one holds, so the two never stand
        // together.
        if (figure.Length == 0)
        {
            int modelId = HeroUIMgr.HeroInt(_cfgId, "modelId1");
            DespawnFigure();
            if (_modelTextureId != 0 && _shownModelId == modelId)
                return;
            view.rawImgModel.Node.SetActive(false);
            DestroyModel();
            var raw = view.rawImgModel;
            // Must come after DestroyModel, which sets this field back to zero.
            _shownModelId = modelId;
            _modelTextureId = UIManager.instance.NewModelTexture(
                raw,
                modelId,
                _ =>
                {
                    if (request == _request && raw.IsAlive())
                        raw.Node.SetActive(true);
                }
            );
            return;
        }
        view.rawImgModel.Node.SetActive(false);
        DestroyModel();
        if (_figure.IsAlive() && _shownFigure == figure)
            return;
        view.negoFigure.SetActive(false);
        int figureRequest = ++_figureRequest;
        SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, figure),
            instance =>
            {
                // Only the figure of the latest request stays; one that arrives late goes back at once.
                if (figureRequest != _figureRequest || !hasView)
                {
                    loader.DespawnObject(instance);
                    return;
                }
                var parent = view.negoFigure;
                // The earlier figure has to go back before the fields take the new one; called
                // afterwards, this would return the new instance and clear its name.
                DespawnFigure();
                _figure = instance;
                _shownFigure = figure;
                parent.SetActive(true);
                instance.SetParent(parent, worldPositionStays: false);
                instance.LocalScale = new Vector3(0.8f, 0.8f, 1);
                instance.LocalPosition = Vector3.Zero;
            }
        );
    }

    /// <summary>
    /// Can be called with no model held. Clearing both fields makes the next refresh load a model
    /// even for the same id.
    /// </summary>
    void DestroyModel()
    {
        if (_modelTextureId != 0)
            UIManager.instance.DestroyModelTexture(_modelTextureId);
        _modelTextureId = 0;
        _shownModelId = 0;
    }

    void DespawnFigure()
    {
        // Raised even when no figure stands, because one may still be loading.
        _figureRequest++;
        if (_figure.IsAlive())
            loader.DespawnObject(_figure);
        _figure = null;
        _shownFigure = "";
    }

    void LoadWeaponIcon()
    {
        // The hero's stand type picks the row of the equipment table whose icon is shown;
        // ShowGunDesc takes its text from the same row.
        int stand = HeroUIMgr.HeroInt(_cfgId, "standType");
        var icon = Table(HeroUIMgr.kEquipColTable)?.Item(stand, "icon") as string ?? "";
        SpriteRequest.Load(loadSprite, view.imgGun, HeroUIMgr.ArtPath(icon), false);
    }

    int StageLimit(int star) => Table(HeroUIMgr.kUpstarTable)?.Item(star, "stage_limit") is int v ? v : 0;

    void UpdatePnlInfo()
    {
        // Serves table heroes and shares: everything comes from the config id and the stored
        // fields, so no server reply is awaited.
        view.textName.Value = ui.GetTitleNameByCfgId(_cfgId);
        view.textRandomName.Value = _randomName;
        ui.UpdateCampByCfgId(loadSprite, view.imgCamp.NodeOrNull, _cfgId, true);
        LoadWeaponIcon();
        view.negoJobDesc.SetActive(false);
        ui.UpdateJobByCfgId(loadSprite, view.imgJob.NodeOrNull, _cfgId);
        ui.UpdateLocationByCfgId(loadSprite, view.imgLocation1, _cfgId, 0);
        ui.UpdateLocationByCfgId(loadSprite, view.imgLocation2, _cfgId, 1);
        view.textLV.Value = LvText(_grade, heroData.GetLvLimit(_stage, _star));
        ui.UpdateStageByNum(view.negoStageList, _stage, StageLimit(_star));
        UpdateInfoAttr();
        UpdateSkill();
        // The power line appears only for an owned hero, once its attributes have arrived.
        ShowPower(false);
    }

    /// <summary>The power line, or in its place the attributes' caption.</summary>
    void ShowPower(bool show)
    {
        view.negoPower.SetActive(show);
        view.negoInfoAttribute.Find("textAttrTitle")?.SetActive(!show);
    }

    static string LvText(int grade, int limit) =>
        string.Format(CultureInfo.InvariantCulture, "Lv.{0}/{1}", grade, limit);

    void UpdateOwnHeroInfo(int request)
    {
        int hid = _hId;
        view.textName.Value = ui.GetTitleNameById(hid);
        view.textRandomName.Value = _randomName;
        ui.UpdateCampById(loadSprite, view.imgCamp.NodeOrNull, hid, true);
        LoadWeaponIcon();
        view.negoJobDesc.SetActive(false);
        ui.UpdateJobById(loadSprite, view.imgJob.NodeOrNull, hid);
        ui.UpdateLocationById(loadSprite, view.imgLocation1, hid, 0);
        ui.UpdateLocationById(loadSprite, view.imgLocation2, hid, 1);
        // The limit is looked up by the owned hero's id here, where UpdatePnlInfo derives it from
        // stage and star.
        view.textLV.Value = LvText(_grade, heroData.GetLvLimit(hid));
        ui.UpdateStageById(view.negoStageList, hid);
        heroData.GetHeroAttr(
            hid,
            attr =>
            {
                // The attributes of a hero no longer shown are dropped.
                if (request != _request || hid != _hId || !hasView)
                    return;
                _heroAttr = attr;
                UpdateInfoAttr();
                ShowPower(true);
                view.textPower.Value = attr.combat_power.ToString(CultureInfo.InvariantCulture);
            }
        );
        UpdateSkill();
    }

    void UpdateInfoAttr()
    {
        var list = view.negoInfoAttrList;
        for (int i = 1; i <= 3; i++)
        {
            var text = list.Find("attrItem" + i.ToString(CultureInfo.InvariantCulture))?.GetComponent<Text>();
            if (text is null)
                continue;
            // The node number is one ahead of the array index: attrItem2 shows entry 1, "hurt".
            // Missing attributes or an unknown name show as 0.
            int value = _heroAttr is null ? 0 : BaseAttr(_heroAttr, _arrBaseAttrName[i - 1]) ?? 0;
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Properties by name, so that attribute names from the config table can be read from the
    /// messages without a switch. The reflection runs once per type; the lookup is case-sensitive.
    /// </summary>
    static readonly Dictionary<string, PropertyInfo> s_baseAttrProps = Props(typeof(hero.base_attr));
    static readonly Dictionary<string, PropertyInfo> s_detailAttrProps = Props(typeof(hero.res_detail_attr));

    /// <summary>
    /// Only int properties are kept, which is what makes the casts to int at the lookups valid.
    /// </summary>
    static Dictionary<string, PropertyInfo> Props(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType == typeof(int))
            .ToDictionary(p => p.Name, StringComparer.Ordinal);

    /// <summary>
    /// Null means that the record has no such attribute, which lets UpdateFirAttrDeta try the
    /// detail record next; a real zero is returned as 0 and ends the search.
    /// </summary>
    int? BaseAttr(hero.base_attr attr, string name)
    {
        if (name == "lvLimit")
            return _lvLimit;
        return s_baseAttrProps.TryGetValue(name, out var p) ? (int)p.GetValue(attr)! : null;
    }

    void UpdateSkill()
    {
        var list = view.negoInfoSkillList;
        var levels = heroData.GetSkillLv(_star);
        // Rows are limited by both the skill levels and the nodes in the template. With 4 levels
        // and 5 nodes, rows 1 to 4 are filled and the loop at the end hides the fifth.
        int count = Math.Min(levels.Count, list.ChildCount);
        int k;
        for (k = 1; k <= count; k++)
        {
            var node = list.GetChild(k - 1);
            string skillId = Table(HeroUIMgr.kHeroTable)?.Item(_cfgId, "sk_" + k.ToString(CultureInfo.InvariantCulture))
                is { } cell
                ? Convert.ToString(cell, CultureInfo.InvariantCulture) ?? ""
                : "";
            // An empty skill cell hides its node but does not end the loop, so later skills keep
            // their own places.
            node.SetActive(skillId.Length > 0);
            if (skillId.Length == 0)
                continue;
            var info = heroData.GetSkillInfo(skillId);
            int lv = levels.GetValueOrDefault(k, 1);
            if (node.Find("txtGrade")?.GetComponent<Text>() is { } grade)
                grade.Value = lv.ToString(CultureInfo.InvariantCulture);
            var icon = node.Find("imageSkillIcon");
            SpriteRequest.Load(loadSprite, icon?.GetComponent<Image>(), info.skillIcon, false);
            // A skill opens when the stage reaches its unlock stage: with unlock stage 3, a hero
            // at stage 2 shows it gray with the lock and no level, and at stage 3 it is open.
            int unlock = heroData.GetSkillUnLockStage(k);
            bool locked = _stage < unlock;
            if (icon?.GetComponent<Image>() is { } image)
                image.Color = locked ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White;
            node.Find("txtGrade")?.SetActive(!locked);
            node.Find("imageUnlockBg")?.SetActive(locked);
            node.Find("imageActiveType")?.SetActive(info.isActiveType);
            // The tip gets the stage still to be reached, or 0 when the skill is already open.
            int tipsStage = locked ? unlock : 0;
            // The handler runs after the loop, so it may use only variables declared inside the
            // loop body, which are separate for each row. The counter k is shared and would by
            // then hold its final value.
            SetOnClick(
                node,
                () =>
                    UIManager
                        .instance.ShowPanel<PnSkillTipsLogic>(UIPanelID.HeroSkillTips)
                        ?.SetSkillId(skillId, lv, tipsStage, true)
            );
        }
        for (int i = count; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(false);
    }

    void UpdateEquipInfo()
    {
        // Without a share there is no equipment to draw, and the slots are left alone.
        if (_equipInfos is null)
            return;
        if (_arrEquipGo is null)
        {
            _arrEquipGo =
            [
                view.negoEquip1,
                view.negoEquip2,
                view.negoEquip3,
                view.negoEquip4,
                view.negoEquip5,
                view.negoEquip6,
            ];
            // Every slot starts empty, because the loop below switches on only those named in the
            // share.
            foreach (var slot in _arrEquipGo)
                slot?.Find("goEquip")?.SetActive(false);
        }
        foreach (var equip in _equipInfos)
            UpdateSingleEquip(equip);
    }

    void UpdateSingleEquip(ShareEquipInfo equip)
    {
        int slot = (int)equip.type;
        // Slot numbers run from 1 to 6 and the array from 0, so amulet, slot 6, is found at index
        // 5. A number outside the range or a slot without its node is skipped.
        if (slot < 1 || slot > 6 || _arrEquipGo?[slot - 1]?.Find("goEquip") is not { } go)
            return;
        go.SetActive(true);
        go.Find("goEffect")?.SetActive(false);
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(loadSprite, go, equip.id, 0, true, false, UIPanelID.None);
        string id = equip.id;
        SetOnClick(
            go,
            () => UIManager.instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)?.SetCfgId(id, UIPanelID.None)
        );
    }

    // ---- attribute details ------------------------------------------------------------------------------------------

    IEnumerable<string> ShownAttributes()
    {
        if (Table(kHeroAttributeTable) is not { } table)
            yield break;
        // Only rows whose "show" is the integer 1 are listed, in the table's order. InitPnlInfo
        // builds the rows and UpdateFirAttrDeta fills them by position from this same sequence, so
        // filter and order must stay the same for both.
        foreach (var (key, row) in table.data)
            if (row.GetValueOrDefault("show") is 1 && key is string name)
                yield return name;
    }

    void InitPnlInfo()
    {
        var template = view.negoFirAttrDetaItem;
        var list = view.negoFirAttrDetaList;
        foreach (var name in ShownAttributes())
        {
            var row = Node.Instantiate(template, list);
            // InitView hides the template, so each copy is switched on explicitly.
            row.SetActive(true);
            if (row.Find("txtName")?.GetComponent<Text>() is { } text)
                text.Value = L(name);
        }
    }

    void OnClickBtnAttr1Details()
    {
        // The values are written at each opening, because paging or a server reply may have
        // changed them since the last one.
        UpdateFirAttrDeta();
        view.negoFirAttrDeta.SetActive(true);
    }

    void UpdateFirAttrDeta()
    {
        var list = view.negoFirAttrDetaList;
        // Child 0 is skipped, so the list must hold exactly one child ahead of the rows
        // InitPnlInfo added: the third shown attribute goes to child 3.
        int counter = 1;
        foreach (var name in ShownAttributes())
        {
            // The base record is asked first, then the detail record, and 0 stands for a name
            // found in neither.
            int value =
                (_heroAttr is not null ? BaseAttr(_heroAttr, name) : null)
                ?? (
                    _resDetailAttr is not null && s_detailAttrProps.TryGetValue(name, out var p)
                        ? (int)p.GetValue(_resDetailAttr)!
                        : 0
                );
            if (counter < list.ChildCount && list.GetChild(counter).Find("txtValue")?.GetComponent<Text>() is { } text)
                text.Value = value.ToString(CultureInfo.InvariantCulture);
            // Counts on even when a row has no text node, or all later values would stand beside
            // the wrong names.
            counter++;
        }
    }

    // ---- description popups -----------------------------------------------------------------------------------------

    void ShowCampDesc()
    {
        var popup = view.negoCampDesc;
        string camp = HeroUIMgr.HeroInt(_cfgId, "camp").ToString(CultureInfo.InvariantCulture);
        var list = view.negoCampDescList;
        // The child for a camp is found by the end of its name: for camp 2, one whose name ends in
        // "2".
        for (int i = 0; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(list.GetChild(i).Name.EndsWith(camp, StringComparison.Ordinal));
        popup.SetActive(true);
    }

    void ShowGunDesc()
    {
        int stand = HeroUIMgr.HeroInt(_cfgId, "standType");
        view.textGunDesc.Value =
            L("heroRange") + L(Table(HeroUIMgr.kEquipColTable)?.Item(stand, "nameKey") as string ?? "");
        view.negoGunDesc.SetActive(true);
    }

    void ShowJobDesc()
    {
        view.textJobDesc.Value = L("job") + ui.GetJobNameByCfgId(_cfgId);
        view.negoJobDesc.SetActive(true);
    }

    void ShowLocationDesc()
    {
        view.textLocationDesc.Value = L("heroLocation") + ui.GetLocationNameByCfgId(_cfgId, 1);
        view.negoLocationDesc.SetActive(true);
    }

    void SelectTab(int item)
    {
        for (int i = 1; i <= 5; i++)
            view.negoGroupList.Find("negoGroupItem" + i.ToString(CultureInfo.InvariantCulture) + "/imageOnclick")
                ?.SetActive(i == item);
        // All pages go off before one comes on, so two are never visible together. Tab 2 opens the
        // equipment page and any other number the info page.
        var pages = view.negoPnlList;
        for (int i = 0; i < pages.ChildCount; i++)
            pages.GetChild(i).SetActive(false);
        pages.Find(item == 2 ? "pnlEquip" : "pnlInfo")?.SetActive(true);
    }

    // ---- guide paging and the collect reward -------------------------------------------------------------------------

    void Page(int step)
    {
        if (_listHid is not { Count: > 0 } list)
            return;
        // Gives -1 when the hero on show is not in the list; the wrapping below allows for that.
        int p = list.IndexOf(_cfgId);
        int next = p + step;
        // Wraps at both ends. In a list of 5, stepping back from index 0 gives -1 and so index 4,
        // and stepping on from 4 gives 5 and so index 0. A hero not in the list goes to the last
        // entry when stepping back and to the first when stepping on.
        if (step < 0 && (p < 0 || next < 0))
            next = list.Count - 1;
        else if (next >= list.Count)
            next = 0;
        int id = list[next];
        // Opener and list are passed on unchanged, so the next page is still in guide mode and can
        // page further.
        SetHeroCfgId(_lastUid, id, HeroUIMgr.HeroInt(id, "max_star"), _listHid, "");
    }

    void OnClickBtnLastHero() => Page(-1);

    void OnClickBtnNextHero() => Page(1);

    void ShowCollectBtn()
    {
        // Switched off before the ownership check, so the early return for a hero not owned leaves
        // no red dot behind.
        view.imgCollectRed.Node.SetActive(false);
        var button = view.btnCollect;
        if (!heroData.HasOwnedHero(_cfgId))
        {
            button.Node.SetActive(false);
            return;
        }
        button.Node.SetActive(true);
        bool can = heroData.GetCanCollectedHeroes().Contains(_cfgId);
        // Inactive children are included, so parts hidden at the moment have the right look when
        // they are shown.
        foreach (var gray in button.Node.GetComponentsInChildren<UIGray>(includeInactive: true))
            gray.isGray = !can;
        view.imgCollectRed.Node.SetActive(can);
        button.Node.Find("ui_gaojijiangli")?.SetActive(can);
        button.Node.Find("imgGetBlack")?.SetActive(!can);
    }

    void OnClickBtnCollect()
    {
        // Checked again at the click, because the button stays visible in gray when there is
        // nothing to claim. Only the request is sent here; the button is redrawn by the listener
        // for HeroGuideCollectReward.
        if (heroData.GetCanCollectedHeroes().Contains(_cfgId))
            ClientServices.current.AskRPC(new hero.req_get_diamond { cid = _cfgId });
    }

    void OnClickBtnClose()
    {
        // The opener is read before closing, and its hidden panels are shown again only after the
        // preview has been closed.
        var uid = _lastUid;
        Close();
        HideOpeners(uid, true);
    }
}
