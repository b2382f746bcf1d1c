/*
 * Runs the full-screen hero panel: it draws one hero, opens tabbed pages and sends the player's
 * requests. SetHeroId stores the hero, the list to step through and the tab; drawing follows at
 * once if the view exists, otherwise at the end of OnInit. UpdatePnl is the common redraw: it
 * reads the hero data again into _baseInfo, draws the left side, then forces the open tab through
 * OnClickTap. HeroUpSuccess and the currency and item events bring later changes in. Figures,
 * model textures and sprites load asynchronously, so each callback checks that its answer is still
 * wanted. Hiding drops the loaded visuals and resets the tab, and Release gives back what is left.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Detail;

/// <summary>The tabs of the hero detail, in bar order; the names are also the captions' text keys.</summary>
public enum HeroDetailTab
{
    /// <summary>
    /// The numbers serve as positions: OnClickTap indexes _arrTab with them, Page takes the child
    /// of negoPnlList at the same position, and OnResourceChanged switches on the bare values 1, 2
    /// and 4. A tab that moves has to move in all of these, and a renamed member also changes its
    /// caption's text key.
    /// </summary>
    info = 0,
    equip = 1,
    star = 2,
    skin = 3,
    nature = 4,
}

/// <summary>
/// One owned hero, full screen: its figure or model, stars, lock and assignment at the left, and five tabbed pages
/// that show and change it. The panel shows what the server holds and sends requests; only the long-press level-up
/// predicts locally.
/// </summary>
public sealed partial class PnlHeroDetailLogic : UIBase<PnlHeroDetailView>
{
    public const string kTemplate = "Assets/Res/UI/HeroDetail/PnlHeroDetail";
    public const string kPathBgEffect = "Assets/Res/Effects/HeroDetail/ui_jiemian/ui_zhanshi";
    public const string kPathLevelUpEffect = "Assets/Res/Effects/HeroDetail/ui_jiemian/ui_shengji";
    /// <summary>
    /// Lowest star count at which the star page opens. UpdatePnl writes the same bound as star &gt;
    /// 5 when it shows the tab, so the two must change together: at 5 stars the tab is hidden and
    /// OnClickTap falls back to the info page, at 6 both let it through.
    /// </summary>
    public const int kShowStar = 6;
    public const float kLvUpIntervals = 0.1f;

    static readonly Vector3 s_figureScale = new(0.8f, 0.8f, 1f);

    /// <summary>
    /// Null until OnInit assigns it, despite the type. SetHeroId may be called earlier, which is
    /// why it draws only when there is a view.
    /// </summary>
    HeroData _heroData = null!;
    EquipData _equipData = null!;
    ItemData _itemData = null!;
    int _hid;
    /// <summary>
    /// Refreshed by UpdatePnl for the current _hid. While it is null, OnClickTap and
    /// OnResourceChanged return without doing anything.
    /// </summary>
    hero.baseInfo? _baseInfo;
    /// <summary>
    /// The caller's own list, kept by reference and not copied, so later changes to it alter what
    /// the previous and next buttons walk.
    /// </summary>
    List<int> _listHid = [];
    /// <summary>
    /// The model last asked for, or 0 when none is wanted. It spares a reload on redraw and lets
    /// the load callback recognise an outdated answer.
    /// </summary>
    int _lastModelId;
    /// <summary>
    /// Handle of the texture this panel has to destroy; 0 means there is none.
    /// </summary>
    uint _modelTextureId;
    string _lastFigure = "";
    /// <summary>
    /// The spawned figure on stage. It belongs to the loader's spawn and despawn cycle, so it is
    /// given back through ClearFigure.
    /// </summary>
    Node? _figure;

    // Every figure request carries a number; only the answer to the latest one may take the stage.
    int _figureRequest;
    Effect? _effectLvUp;
    Effect? _effectHeroBg;
    hero.base_attr? _heroAttr;
    readonly Node?[] _arrTapGo = new Node?[5];
    int _lastTap;

    readonly HeroDetailTab[] _arrTab =
    [
        HeroDetailTab.info,
        HeroDetailTab.equip,
        HeroDetailTab.star,
        HeroDetailTab.skin,
        HeroDetailTab.nature,
    ];
    int _lvLimit;
    /// <summary>
    /// Holds a usable value only while _hasEventIns is true; ReleaseFigureVoice tests that flag
    /// before handing the instance over by ref.
    /// </summary>
    EventInstance _eventIns;
    bool _hasEventIns;

    /// <summary>The hero shown; 0 before one is set.</summary>
    public int hid => _hid;

    /// <summary>The open tab, 0 to 4.</summary>
    public int lastTap => _lastTap;

    static void Send(object message, SocketType socket = SocketType.Normal) =>
        ClientServices.current.send(message, socket);

    static T Data<T>()
        where T : DataBase, new() => AppContext.instance.dataMgr.GetData<T>();

    static string Format(string key, params object?[] args) => UIUtil.FormatText(L(key), args);

    /// <summary>
    /// The invariant culture keeps the player's regional settings from changing how numbers look.
    /// </summary>
    static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reached through _heroData, so it can be used only after OnInit.
    /// </summary>
    HeroUIMgr heroUI => _heroData.heroUIMgr;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Fullscreen);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        // Popups and list item nodes that the template contains start hidden. An entry may be
        // null, and btnShareBg is a component, so its node is taken first.
        foreach (
            var node in (Node?[])
                [
                    v.btnShareBg?.NodeOrNull,
                    v.negoJobDesc,
                    v.negoStageItem,
                    v.negoHeroItem,
                    v.negoFirAttrDeta,
                    v.negoFirAttrDetaItem,
                    v.negoNatureItem,
                ]
        )
            node?.SetActive(false);
        // These captions do not depend on the hero, so they are set once here and not in
        // UpdatePnl.
        SetText(v.textSkillTitle, L("skill"));
        SetText(v.textStarTitle, L("star"));
        SetText(v.textTips, L("clickToChangeHero"));
        SetText(v.textNature, L("heroNature"));
        SetText(v.textNatureStudy, L("study"));
        SetText(v.textNatureChange, L("reStudy"));
        SetText(v.textNatureUp, L("lvUp"));
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnLastHero, OnClickBtnLastHero);
        AddClick(v.btnNextHero, OnClickBtnNextHero);
        AddClick(v.btnClose, OnClickBtnClose);
        SetOnClick(v.negoFigureBg, PlayFigureVoice);
        // The button listens to press and release separately because a long press lasts from one
        // to the other. A press can also be cut short with no release, so changing the hero,
        // hiding and releasing the panel each call EndLongPress.
        var upgrade = UIEventHandler.Get(v.btnUpgrade!);
        upgrade.SetOnPointerDown(_ => PointerDownLvUpButton());
        upgrade.SetOnPointerUp(_ => PointerUpLvUpButton());
        AddClick(v.btnBreak, OnClickBtnStageUp);
        AddClick(v.btnGoFuse, OnClickBtnGoFuse);
        AddClick(v.btnGoStar, OnClickBtnGoStar);
        AddClick(v.btnStarUp, OnClickBtnStarUp);
        BindInfoEvents();
        AddClick(v.btnLock, OnClickBtnLock);
        AddClick(v.btnShare, OnClickBtnShare);
        AddClick(v.btnShareWorld, OnClickBtnShareWorld);
        AddClick(v.btnShareGang, OnClickBtnShareGang);
        AddClick(v.btnShareBg, OnClickBtnShareBg);
        AddClick(v.btnRecord, OnClickBtnRecord);
        AddClick(v.btnUnequip, OnClickBtnUnequip);
        AddClick(v.btnEquip, OnClickBtnEquip);
        AddClick(v.btnNatureTips, OnClickBtnNatureTips);
        AddClick(v.btnNatureStudy, OnClickBtnNatureStudy);
        AddClick(v.btnNatureChange, OnClickBtnNatureChange);
        AddClick(v.btnNatureUp, OnClickBtnNatureUp);
        AddEvtListener(EventDefines.CurrencyChanged, OnResourceChanged);
        AddEvtListener(EventDefines.ItemChange, OnResourceChanged);
    }

    public override void ReleaseEvent()
    {
        // The handlers attached through UIEventHandler, on the upgrade button and on the cells
        // below negoUpgradeRes, are cleared through the view's nodes, so this is possible only
        // while a view exists.
        if (hasView)
        {
            UIEventHandler.Clear(view.btnUpgrade);
            foreach (var cell in view.negoUpgradeRes.Children)
                UIEventHandler.Clear(cell);
        }
        base.ReleaseEvent();
    }

    public override void OnInit()
    {
        // The data objects come first because the page set-up and the drawing may read them.
        // UpdatePnl comes last because it needs the tab nodes that InitTap collects.
        _heroData = Data<HeroData>();
        _equipData = Data<EquipData>();
        _itemData = Data<ItemData>();
        if (view.negoGroupItem2.Find("imageRedPosition") is { } redPosition)
            _equipTabRedId = AppContext.instance.redPointMgr.CreateRedPoint(redPosition);
        InitTap();
        InitPnlInfo();
        InitPnlEquip();
        InitPnlStar();
        InitPnlChar();
        _effectHeroBg = UIUtil.CreateUIEffect(view.negoEffectBg, kPathBgEffect, 0);
        // Catches up with a SetHeroId call that came before the view existed; with no hero set
        // there is nothing to draw.
        if (_hid != 0)
            UpdatePnl(true);
    }

    void InitPnlStar() => _listHeroNeedGo = [];

    void InitPnlChar() => _listNatureGo = [];

    // ---- entry points ---------------------------------------------------------------------------------------------

    /// <summary>The hero to show, the ids the previous and next buttons walk, and the tab to open.</summary>
    public void SetHeroId(int hid, List<int> listHid, int selectTap)
    {
        // A running long press must not go on levelling up a different hero. Calling again with
        // the same id keeps both the press and the equipment list.
        if (hid != _hid)
        {
            EndLongPress();
            // The worn pieces shown belong to the hero before; the new hero's list is asked for by its tab.
            _arrEquipCfgId = null;
        }
        _hid = hid;
        _listHid = listHid;
        // Stored unchecked; the forced OnClickTap in UpdatePnl decides what really opens. Asking
        // for tab 2 with a 4-star hero, for example, ends on tab 0.
        _lastTap = selectTap;
        if (hasView)
            UpdatePnl(true);
    }

    /// <summary>A level, stage or star of a hero changed on the server: the shown one is redrawn, tips left playing.</summary>
    public void HeroUpSuccess(int hid)
    {
        // Other heroes need no work here, since UpdatePnl reads the base info afresh when one of
        // them is shown.
        if (hid == _hid && hasView)
            UpdatePnl(false);
    }

    /// <summary>Redraws the whole panel for the current hero; <paramref name="hidAttrTips"/> hides change tips.</summary>
    void UpdatePnl(bool hidAttrTips)
    {
        // An unknown hero leaves the panel as it was last drawn.
        _baseInfo = _heroData.GetBaseInfo(_hid);
        if (_baseInfo is null)
            return;
        // Must be set before OnClickTap. If the equipment tab is open, that call sends the list
        // request and clears the flag; otherwise the flag waits until the tab is opened.
        _equipNeedRefresh = true;
        UpdatePnlLeft(hidAttrTips);
        view.negoGroupItem3.SetActive(_baseInfo.star > 5);
        // Forced, because the index equals _lastTap and an ordinary call would return at once.
        OnClickTap(_lastTap, true);
        UpdateEquipTabRed();
    }

    OrderedDictionary<string, object?>? HeroRow => HeroConfig.Row(HeroConfig.kHero, _baseInfo?.conf_id ?? 0);

    // ---- the left side ------------------------------------------------------------------------------------------

    void UpdatePnlLeft(bool hidAttrTips)
    {
        // Not null here, because UpdatePnl has returned already when the hero was not found.
        var info = _baseInfo!;
        var row = HeroRow;
        heroUI.UpdateStarByNum(LoadAssetAsync, view.negoStarList, info.star);
        // The config row decides what stands on stage: a filled show_path02 means a figure prefab,
        // an empty one means the model named by modelId1. Each branch first drops what the other
        // has put up.
        var figure = row.Str("show_path02");
        if (figure.Length == 0)
        {
            ClearFigure();
            _lastFigure = "";
            var modelId = row.Int("modelId1");
            // An unchanged model keeps its texture, so a redraw after a level-up starts no new
            // load.
            if (modelId != _lastModelId)
            {
                ClearModelTexture();
                view.rawImgModel.Node.SetActive(false);
                // Set before the load starts, so the callback compares against the right id even
                // if it runs immediately.
                _lastModelId = modelId;
                var raw = view.rawImgModel;
                _modelTextureId = UIManager.instance.NewModelTexture(
                    raw,
                    modelId,
                    _ =>
                    {
                        // Stepping from model 101 to 102 before 101 has loaded leaves _lastModelId
                        // at 102, so the answer for 101 shows nothing.
                        if (raw.IsAlive() && _lastModelId == modelId)
                            raw.Node.SetActive(true);
                    }
                );
                PlayFigureVoice();
            }
        }
        else
        {
            ClearModelTexture();
            // Makes a model load that is still running count as outdated, and lets the same model
            // load again when its hero returns.
            _lastModelId = 0;
            view.rawImgModel.Node.SetActive(false);
            var path = string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, figure);
            if (path != _lastFigure)
            {
                // The path is recorded when it is requested, not when it arrives, so a redraw
                // during loading does not ask twice. The local copy of the number stays with this
                // request while the field moves on.
                _lastFigure = path;
                int request = ++_figureRequest;
                SpawnObjectAsync(path, instance => OnFigureLoaded(instance, request));
            }
            PlayFigureVoice();
        }
        UpdateLock(_hid);
        if (hidAttrTips)
            view.negoAttrChange.SetActive(false);
        UpdateAssign();
    }

    void OnFigureLoaded(Node instance, int request)
    {
        // A figure asked for before the hero changed again, or after the panel was hidden, goes straight back.
        if (request != _figureRequest || !hasView)
        {
            loader.DespawnObject(instance);
            return;
        }
        // The previous figure stays visible until its replacement has arrived, and is returned to
        // the loader just before the swap.
        var parent = view.negoFigure;
        ClearFigure();
        _figure = instance;
        // The figure takes the parent's space, and then scale and position are set explicitly, so
        // values it carried before do not matter.
        instance.SetParent(parent, worldPositionStays: false);
        instance.LocalScale = s_figureScale;
        instance.LocalPosition = Vector3.Zero;
    }

    void ClearFigure()
    {
        if (_figure is null)
            return;
        // A node that was already destroyed is not despawned, but the reference is dropped either
        // way.
        if (_figure.IsAlive())
            loader.DespawnObject(_figure);
        _figure = null;
    }

    void ClearModelTexture()
    {
        if (_modelTextureId == 0)
            return;
        UIManager.instance.DestroyModelTexture(_modelTextureId);
        _modelTextureId = 0;
    }

    /// <summary>One line of the hero's voice, picked at random; the line still playing stops.</summary>
    void PlayFigureVoice()
    {
        if (_hid == 0)
            return;
        // A hero without a row, or with a row lacking a voice list, counts as having no lines and
        // stays silent.
        var voices = HeroRow?.GetValueOrDefault("voice") as IReadOnlyList<string> ?? [];
        if (voices.Count == 0)
            return;
        var voice = voices[AppContext.launch.Chance("voices").Next(voices.Count)];
        // A voice the sound table does not know is a fault of the hero's row: it is logged and not played.
        if (HeroConfig.Row(AudioManager.kAudioTablePath, voice) is null)
        {
            Log.Warning($"hero {_baseInfo?.conf_id}: the voice \"{voice}\" is not in the sound table");
            return;
        }
        // Comes after the checks, so a voice that is missing from the sound table leaves the line
        // now playing alone.
        ReleaseFigureVoice();
        AudioManager.instance.Play2DAudio(
            voice,
            instance =>
            {
                _eventIns = instance;
                _hasEventIns = true;
            }
        );
    }

    void ReleaseFigureVoice()
    {
        if (!_hasEventIns)
            return;
        AudioManager.instance.ReleaseAudio(ref _eventIns);
        _hasEventIns = false;
    }

    // ---- switching heroes and tabs ------------------------------------------------------------------------------

    void OnClickBtnNextHero() => StepHero(1);

    void OnClickBtnLastHero() => StepHero(-1);

    /// <summary>Walks the list in a direction, wrapping, past heroes that are no longer owned.</summary>
    void StepHero(int direction)
    {
        if (_listHid.Count == 0)
            return;
        // IndexOf gives -1 when the shown hero is not in the list. Stepping forward then starts at
        // index 0, and stepping back gives -2, which wraps to the last entry.
        int i = _listHid.IndexOf(_hid);
        // One full round at most, so the loop ends even if none of the heroes is owned. With the
        // list 7, 8, 9 and hero 9 shown, next goes to index 3, wraps to 0 and tries 7; if 7 is
        // gone, it takes 8.
        for (int tries = 0; tries < _listHid.Count; tries++)
        {
            i += direction;
            if (i >= _listHid.Count)
                i = 0;
            else if (i < 0)
                i = _listHid.Count - 1;
            if (_heroData.dicBaseInfo.ContainsKey(_listHid[i]))
            {
                SetHeroId(_listHid[i], _listHid, _lastTap);
                return;
            }
        }
    }

    void InitTap()
    {
        var v = view;
        _arrTapGo[0] = v.negoGroupItem1;
        _arrTapGo[1] = v.negoGroupItem2;
        _arrTapGo[2] = v.negoGroupItem3;
        _arrTapGo[3] = v.negoGroupItem4;
        _arrTapGo[4] = v.negoGroupItem5;
        for (int i = 0; i < _arrTapGo.Length; i++)
        {
            if (_arrTapGo[i] is not { } tab)
                continue;
            // The same caption goes on the normal label and on the one inside the selected state,
            // as the two are separate texts.
            var caption = L(_arrTab[i].ToString());
            SetText(tab.Find("txtName"), caption);
            SetText(tab.Find("imageOnclick/txtNameOnclick"), caption);
            tab.Find("imageOnclick")?.SetActive(i == 0);
            Page(i)?.SetActive(i == 0);
            // The click handler needs its own copy: a for loop shares one variable among its
            // closures, so after the loop each tab would see 5.
            int index = i;
            SetOnClick(tab, () => OnClickTap(index, false));
        }
    }

    /// <summary>
    /// Pages are found by child position, not by name, so the children of negoPnlList must stay in
    /// tab order. Too few children gives null, which callers skip; a negative index is not checked.
    /// </summary>
    Node? Page(int index) => index < view.negoPnlList.ChildCount ? view.negoPnlList.GetChild(index) : null;

    /// <summary>Opens a tab; <paramref name="force"/> redraws the tab already open.</summary>
    public void OnClickTap(int index, bool force)
    {
        if (index == _lastTap && !force)
            return;
        if (_baseInfo is null || index < 0 || index >= _arrTab.Length)
            return;
        // A case that breaks goes on to the loop below, which moves the highlight and the page. A
        // case that returns skips it.
        switch (_arrTab[index])
        {
            case HeroDetailTab.info:
                _lastTap = index;
                UpdatePnlInfo();
                break;
            case HeroDetailTab.equip:
                _lastTap = index;
                foreach (var slot in _arrEquipGo)
                    slot?.Find("goEquip/goEffect")?.SetActive(false);
                // Sends one request per redraw at most, however often the player returns to this
                // tab.
                if (_equipNeedRefresh)
                {
                    _equipNeedRefresh = false;
                    Send(new equip.req_list { hid = _hid });
                }
                break;
            case HeroDetailTab.star:
                if (_baseInfo.star < kShowStar)
                {
                    // The nested call is forced because tab 0 may already be the open one. It also
                    // updates the bar and the pages, so this call only has to return.
                    OnClickTap(0, true);
                    return;
                }
                _lastTap = index;
                UpdatePnlStar();
                break;
            case HeroDetailTab.skin:
                // Only a message appears; _lastTap is untouched, so the page that was open stays
                // open.
                UIUtil.NewPromptMsg(L("unopened"));
                return;
            case HeroDetailTab.nature:
                _lastTap = index;
                UpdatePnlNature();
                break;
        }
        for (int i = 0; i < _arrTapGo.Length; i++)
        {
            _arrTapGo[i]?.Find("imageOnclick")?.SetActive(i == index);
            Page(i)?.SetActive(i == index);
        }
    }

    /// <summary>Currencies and items changed: the costs of the open page and the equipment marks follow.</summary>
    void OnResourceChanged(LogicEventArgs? args)
    {
        if (!isShow || _baseInfo is null)
            return;
        // The numbers are HeroDetailTab values: 2 is star, 4 is nature and 1 is equip. A hero at
        // full stars skips the cost update, and the tab mark after the switch is refreshed
        // whichever page is open.
        switch (_lastTap)
        {
            case 2 when !IsFullStar():
                UpdateUpStarRes();
                break;
            case 4:
                UpdateNatureRes();
                break;
            case 1:
                UpdateEquipListRed();
                break;
        }
        UpdateEquipTabRed();
    }

    // ---- closing and the life cycle -----------------------------------------------------------------------------

    void OnClickBtnClose()
    {
        UIManager.instance.ShowPanel<PnlHeroLogic>(UIPanelID.Hero);
        Close();
        ReleaseFigureVoice();
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            UIManager.instance.TweenOutMainPnl();
            // A level-up effect left over from the last showing must not appear again when the
            // panel reopens.
            if (_effectLvUp?.rootObject is { } effect && effect.IsAlive())
                effect.SetActive(false);
            view.rawImgModel.Node.SetActive(false);
            return;
        }
        // Hiding also clears the remembered model id and figure path. Without that, the next
        // redraw for the same hero would take them as unchanged and load nothing.
        ClearModelTexture();
        _lastModelId = 0;
        ClearFigure();
        _lastFigure = "";
        // Makes a figure that is still loading outdated, so OnFigureLoaded returns it instead of
        // placing it on the hidden panel.
        _figureRequest++;
        HidePopups();
        EndLongPress();
        _lastTap = 0;
        UIManager.instance.TweenInMainPnl();
    }

    /// <summary>A panel shown again opens without the popups it was closed with.</summary>
    void HidePopups()
    {
        var v = view;
        foreach (
            var popup in (Node?[])
                [
                    v.negoFirAttrDeta,
                    v.btnShareBg?.NodeOrNull,
                    v.negoCampDesc,
                    v.negoGunDesc,
                    v.negoJobDesc,
                    v.negoLocationDesc,
                    v.negoAssignDesc,
                ]
        )
            popup?.SetActive(false);
    }

    public override void Release()
    {
        // A second call does nothing, so the effects and red points are given back once.
        if (isReleased)
            return;
        EndLongPress();
        ClearListHeroNeedGo();
        AppContext.instance.redPointMgr.DestroyRedPointByMod(RedModule.Equip);
        AppContext.instance.redPointMgr.DestroyRedPoint(_equipTabRedId);
        _effectLvUp?.Release();
        _effectLvUp = null;
        _effectHeroBg?.Release();
        _effectHeroBg = null;
        ClearModelTexture();
        ClearFigure();
        ReleaseFigureVoice();
        // Left until last because the steps above still use the loader, for instance to despawn
        // the figure.
        base.Release();
    }

    // ---- drawing steps ---------------------------------------------------------------------------------------------

    static void SetText(Engine.UI.Text? text, string value)
    {
        // A text that is missing or destroyed is skipped, so callers can pass view properties
        // without testing them.
        if (text.IsAlive())
            text.Value = value;
    }

    // The picture each image was last asked to show: an answer for an older ask arrives to nothing.
    readonly Dictionary<Image, string> _wantedSprites = [];

    /// <summary>Puts a picture into an image once it has loaded, unless the image is gone or wants another by then.</summary>
    void LoadSprite(Image? image, string path)
    {
        if (!image.IsAlive() || path.Length == 0)
            return;
        // Recorded before loading starts. If an image asks for A and then B, a late A finds B
        // recorded here and is dropped.
        _wantedSprites[image] = path;
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                // A failed load, seen as a null sprite, leaves the image with the picture it had.
                if (!image.IsAlive() || sprite is null)
                    return;
                if (_wantedSprites.TryGetValue(image, out var wanted) && wanted == path)
                    image.Sprite = sprite;
            }
        );
    }

    /// <summary>
    /// A missing node, or one without an Image, becomes a null image, which the other overload
    /// ignores.
    /// </summary>
    void LoadSprite(Node? node, string path) => LoadSprite(node?.GetComponent<Image>(), path);

    static void Show(Node? node, bool show) => node?.SetActive(show);

    static void Show(Component? component, bool show) => component?.NodeOrNull?.SetActive(show);
}
