/*
 * Runs a hero picker for one module at a time: SetModName stores the module, target and team kind,
 * and UpdatePnl then fills the panel, called from there or from OnInit, whichever finds both the
 * view and a module name. UpdatePnl passes a starting team to SetSelHero and resets both filter
 * tabs, which rebuilds the list. Taps on list cells and slots edit _listSelHid, after which
 * UpdateSelHeroList redraws the slots, power and camp icons, and RefreshCellOf redraws the one
 * list cell concerned. OnClickFight switches on the module name again to decide who receives the
 * team, while OnClickClose decides which panels to show or close instead.
 */
using System.Globalization;
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Expedition;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>What a team picked in the list is for.</summary>
public enum BuzhenTeamType
{
    /// <summary>A team that fights now.</summary>
    Attack = 0,

    /// <summary>A defence team to store.</summary>
    Defense = 1,

    /// <summary>A revenge fight on an opponent of the record list.</summary>
    Revenge = 2,
}

/// <summary>
/// The team picker of the arenas and the expedition: up to five heroes chosen from a filtered list fill five slots in
/// the order they were picked, and the fight button either starts the module's fight or stores the team. The choice
/// lives only in the panel until that button hands it on.
/// </summary>
public sealed class PnlBuzhenLogic : UIBase<PnlBuzhenView>
{
    public const string kTemplate = "Assets/Res/UI/BuzhenList/PnlBuzhen";
    /// <summary>
    /// The module names are compared as plain strings in UpdatePnl, OnClickFight and OnClickClose.
    /// A name without a case there still opens the list, but gets no starting team and hands
    /// nothing on.
    /// </summary>
    public const string kBase = "pvp_base";
    public const string kCross = "pvp_cross";
    public const string kTeam = "pvp_team";
    public const string kExpedition = "expeditionfight";
    public const string kExpeditionConfig = "Assets/Config/Expedition/InfoExpeditionConfig.asset";
    public const string kUiEffectTable = "Assets/Config/Common/uiEffect.asset";
    /// <summary>
    /// Sizes the slot array and caps the choice, both in SetSelHero and in OnClickHero, so an index
    /// into _listSelHid is also a valid slot index.
    /// </summary>
    public const int kMaxHeroes = 5;
    public const int kCampTabs = 7;
    public const int kWeaponTabs = 5;
    const int kCampEffectRow = 113;

    // The texts of the panel by what they say.
    public const string kTextDefendTeam = "defendTeam";
    public const string kTextAttackTeam = "attackTeam";
    public const string kTextArrangement = "arrangement";
    public const string kTextFight = "fight";
    public const string kTextSkipFight = "skipFight";
    public const string kTextSetDefendFirst = "setDefendTeamFirst";
    public const string kTextNoHero = "f002";
    public const string kTextMaxPeoples = "maxPeoples";
    public const string kTextOtherTeam = "otherTeamSelect";
    public const string kTextRebirth = "rebirthHeroTips";

    string _modName = "";
    /// <summary>
    /// What this number means depends on the module: the uid sent with a base arena fight, an index
    /// into the cross teams, or the value given to SetCurArrow for the expedition. It stays -1
    /// until SetModName runs, and UpdatePnl range-checks it before using it as an index.
    /// </summary>
    int _tempId = -1;
    BuzhenTeamType _buzhenTeamType;
    /// <summary>
    /// The node arrays are filled in OnInit; an entry stays null when the template lacks the node,
    /// so readers use null-conditional calls.
    /// </summary>
    readonly Node?[] _arrSelHeroGo = new Node?[kMaxHeroes];
    readonly Node?[] _arrCampGo = new Node?[kCampTabs];
    readonly Node?[] _arrWeaponGo = new Node?[kWeaponTabs];
    int _lastCampIndex;
    int _lastWeaponIndex;
    /// <summary>
    /// Replaced whole by SetSelHero and edited in place by taps. It must stay a list of this
    /// panel's own, since callers pass in teams that are stored elsewhere.
    /// </summary>
    List<int> _listSelHid = [];
    readonly List<int> _listOtherSelHid = [];
    DynamicList? _heroDynamicList;
    readonly List<hero.baseInfo> _listHeroInfo = [];
    /// <summary>
    /// One row per entry of _listHeroInfo, matched by index: a cell finds its hero through
    /// row.index, so the two must be resized together, as UpdateHeroList does.
    /// </summary>
    readonly List<DynamicItemData> _rows = [];
    readonly List<int> _campIds = new(kMaxHeroes);
    /// <summary>
    /// The bonus counts of the last drawing, handed back to UIUtil.UpdateBuffIcon on the next one
    /// so that it can report whether they changed.
    /// </summary>
    int _lastNormalCount;
    int _lastDarkCount;
    int _lastMultifyCount;

    // The player has picked or dropped a hero since the picker opened: a saved team arriving late keeps away.
    bool _picksTouched;
    EventInstance _eventIns;
    /// <summary>
    /// True while _eventIns holds a voice that still has to be released; _eventIns may only be used
    /// when this is set.
    /// </summary>
    bool _hasEventIns;

    static DataManager Data => AppContext.instance.dataMgr;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public string modName => _modName;
    public int tempId => _tempId;

    /// <summary>The chosen heroes in picking order, which is also slot order.</summary>
    public IReadOnlyList<int> listSelHid => _listSelHid;

    /// <summary>The heroes of the other two cross-server teams, marked and refused.</summary>
    public IReadOnlyList<int> listOtherSelHid => _listOtherSelHid;

    /// <summary>The heroes listed, filtered and sorted.</summary>
    public IReadOnlyList<hero.baseInfo> listHeroInfo => _listHeroInfo;

    public IReadOnlyList<int> campIds => _campIds;
    public int lastCampIndex => _lastCampIndex;
    public int lastWeaponIndex => _lastWeaponIndex;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textSkipFight.Value = L(kTextSkipFight);
        view.textTips.Value = L(kTextSetDefendFirst);
        view.textPower.Value = "0";
        view.negoFilterBg2.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickClose);
        AddClick(view.btnFight, OnClickFight);
        AddClick(view.btnFilterUp, OnClickFilterUp);
        AddClick(view.btnFilterDown, () => view.negoFilterBg2.SetActive(false));
        SetOnClick(view.negoBuffIconItem, OnClickBuffIcons);
        view.togSkipFight.OnValueChanged.AddListener(OnSkipChanged);
        AddShownListener(
            EventDefines.AttackTeam,
            () => SetSelHero(Data.GetData<Battle.FightData>().GetBuzhenHeroIds())
        );
    }

    public override void ReleaseEvent()
    {
        // The panel can be released before its view has loaded, and then there is no toggle to
        // detach from.
        if (hasView)
            view.togSkipFight.OnValueChanged.RemoveListener(OnSkipChanged);
        ReleaseVoice();
        base.ReleaseEvent();
    }

    public override void OnInit()
    {
        for (int i = 0; i < kCampTabs; i++)
        {
            // A for loop has a single variable shared by all its closures, so the index is copied;
            // without the copy each tab would report 7, the value after the loop. The weapon tabs
            // and slots below do the same.
            int index = i;
            _arrCampGo[i] = view.CampTab(i);
            SetOnClick(_arrCampGo[i], () => OnClickCampTab(index, false));
        }
        for (int i = 0; i < kWeaponTabs; i++)
        {
            int index = i;
            _arrWeaponGo[i] = view.WeaponTab(i);
            SetOnClick(_arrWeaponGo[i], () => OnClickWeaponTab(index, false));
        }
        for (int i = 0; i < kMaxHeroes; i++)
        {
            int slot = i;
            _arrSelHeroGo[i] = view.SelHero(i);
            _arrSelHeroGo[i]?.SetActive(false);
            SetOnClick(_arrSelHeroGo[i], () => OnClickSlot(slot));
        }
        view.togSkipFight.IsOn = Data.GetData<BuzhenData>().isSkipFight;
        _heroDynamicList = view.negoDynamicList;
        // The renderer has to be registered before UpdatePnl below, which already sends rows to
        // the list.
        _heroDynamicList?.InitRendererList(OnUpdateHeroItem, true);
        // An empty name means SetModName has not run yet; it will call UpdatePnl itself, since the
        // view exists by then. Otherwise it came first and its set-up is made up for here.
        if (_modName.Length > 0)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
        {
            // From zero counts, the first drawing after a show compares its bonuses with those of
            // an empty team rather than with the last team displayed.
            _lastNormalCount = 0;
            _lastDarkCount = 0;
            _lastMultifyCount = 0;
        }
        else
            _listOtherSelHid.Clear();
    }

    // ---- opening ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Names the module, its target (a rival, a cross team's index, an expedition node) and the kind of team; the
    /// set-up runs at once when the panel is there, else once it has loaded.
    /// </summary>
    public void SetModName(string modName, int tempId, BuzhenTeamType buzhenTeamType)
    {
        // A null name becomes the empty string, which OnInit reads as no module named.
        _modName = modName ?? "";
        _tempId = tempId;
        _buzhenTeamType = buzhenTeamType;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>
    /// The base arena's saved attack team, which the server sends after the picker has opened: it becomes the choice
    /// of an attack or revenge picker of the base arena the player has not yet touched. Any other picker (a defence
    /// team, another arena) keeps its own.
    /// </summary>
    public void TakeSavedAttackTeam(List<int> hids)
    {
        if (
            _modName != kBase
            || _buzhenTeamType is not (BuzhenTeamType.Attack or BuzhenTeamType.Revenge)
            || _picksTouched
        )
            return;
        // SetSelHero leaves _picksTouched alone, so a team arriving again before the first pick
        // replaces the choice again.
        SetSelHero(hids);
    }

    /// <summary>
    /// Takes a copy of the heroes as the choice, without those the roster no longer holds and no more than five, and
    /// redraws the slots and the list. None gives an empty choice.
    /// </summary>
    public void SetSelHero(List<int>? listHeroSel)
    {
        var roster = Data.GetData<HeroData>().dicBaseInfo;
        // The roster check and Distinct come before Take, so unusable ids do not use up places: of
        // six ids whose first is no longer owned, the other five are kept. Order is preserved
        // because it decides the slots. The new list also keeps later picks from changing the
        // caller's team, which TeamChanged relies on for the expedition.
        _listSelHid = [.. (listHeroSel ?? []).Where(roster.ContainsKey).Distinct().Take(kMaxHeroes)];
        // Without a view the choice is only stored, as there are no slots or list to draw.
        if (!hasView)
            return;
        UpdateSelHeroList();
        UpdateHeroList();
    }

    /// <summary>
    /// Starts the picker over for the current module. It runs again whenever SetModName is called
    /// on a panel kept from before, so whatever the last module left behind (touched flag, toggle,
    /// other teams, tabs) has to be reset here.
    /// </summary>
    void UpdatePnl()
    {
        _picksTouched = false;
        bool defense = _buzhenTeamType == BuzhenTeamType.Defense;
        view.textTitle.Value = L(defense ? kTextDefendTeam : kTextAttackTeam);
        view.textFight.Value = L(defense ? kTextArrangement : kTextFight);
        var toggle = view.togSkipFight;
        // Hidden first, then shown again only by the base attack or revenge case and the
        // expedition case, so a reused panel does not keep it for a defence or cross team.
        toggle?.Node.SetActive(false);
        if (toggle is not null)
            toggle.IsOn = Data.GetData<BuzhenData>().isSkipFight;
        _listOtherSelHid.Clear();
        var arena = Data.GetData<ArenaData>();
        switch (_modName)
        {
            case kBase when _buzhenTeamType is BuzhenTeamType.Attack or BuzhenTeamType.Revenge:
                toggle?.Node.SetActive(true);
                // The answer comes later, so the team already held locally is shown meanwhile;
                // TakeSavedAttackTeam can replace it as long as _picksTouched, cleared above,
                // stays false.
                GFunc.AskRPC(new arena.req_base_atk_team());
                SetSelHero(arena.baseAttackTeam);
                break;
            case kBase when defense:
                SetSelHero(arena.GetBaseDefenceTeam());
                break;
            case kCross:
                var teams = arena.crossTempTeam;
                // An index outside the array gives an empty choice. With _tempId 1 and three
                // teams, teams[1] becomes the choice and the heroes of teams[0] and teams[2] are
                // refused.
                SetSelHero(_tempId >= 0 && _tempId < teams.Length ? teams[_tempId] : null);
                // SetSelHero has already drawn the list without these marks. The forced tab clicks
                // at the end draw it again, and only then do the cells know which heroes belong to
                // another team.
                for (int i = 0; i < teams.Length; i++)
                    if (i != _tempId)
                        _listOtherSelHid.AddRange(teams[i]);
                break;
            case kTeam:
                SetSelHero(arena.GetTeamDefenceTeam());
                break;
            case kExpedition:
                toggle?.Node.SetActive(true);
                var expedition = Data.GetData<ExpeditionData>();
                // This shortens the stored team itself, not a copy, so OnClickFight later compares
                // the choice with a team that no longer has its dead heroes.
                expedition.attackTeam.RemoveAll(hid => expedition.GetHeroBlood(hid) <= 0);
                SetSelHero(expedition.attackTeam);
                break;
        }
        // Forced, because index 0 is often the current tab already and an unforced click would
        // return without marking the tab or rebuilding the list. After the first call the old
        // weapon filter still applies; the second call settles both.
        OnClickCampTab(0, true);
        OnClickWeaponTab(0, true);
        view.negoFilterBg2.SetActive(false);
        // Counted after SetSelHero, so a stored defence team whose heroes have all left the roster
        // also brings up the hint.
        view.textTips.Node.SetActive(_listSelHid.Count == 0 && defense);
    }

    // ---- slots, power and the camp bonuses -------------------------------------------------------------------------

    void UpdateSelHeroList()
    {
        var heroes = Data.GetData<HeroData>();
        var expedition = Data.GetData<ExpeditionData>();
        bool isExpedition = _modName == kExpedition;
        // Summed anew on each drawing instead of being adjusted per pick, so it cannot drift from
        // the choice; a hero without roster data adds 0.
        long power = 0;
        for (int i = 0; i < kMaxHeroes; i++)
        {
            var slot = _arrSelHeroGo[i];
            // Slots fill from the first without gaps: with three heroes, indices 0 to 2 are shown
            // and 3 and 4 are hidden.
            bool shown = i < _listSelHid.Count;
            slot?.SetActive(shown);
            if (!shown)
                continue;
            int hid = _listSelHid[i];
            heroes.heroUIMgr.UpdateHeroHeadUI(loadSprite, slot, hid);
            var blood = slot?.Find("bloodSlider");
            // The slider node is switched off outside the expedition, because a panel reused from
            // one would otherwise still show it.
            blood?.SetActive(isExpedition);
            if (isExpedition && blood?.GetComponent<Slider>() is { } slider)
                slider.Value = expedition.GetHeroBlood(hid);
            power += heroes.GetBaseInfo(hid)?.combat_power ?? 0;
        }
        view.textPower.Value = power.ToString(CultureInfo.InvariantCulture);
        UpdateBuffIcon();
    }

    /// <summary>
    /// Rebuilds the camp ids from the choice, lets UIUtil draw the bonus icons, and plays an effect
    /// over them only when that call reports a change and the effect table has a path.
    /// </summary>
    void UpdateBuffIcon()
    {
        var heroTable = AppContext.instance.configMgr.LoadConfig(UIUtil.kHeroTable);
        _campIds.Clear();
        // A hero missing from the roster is left out, while one whose table row has no camp counts
        // as camp 0.
        foreach (var hid in _listSelHid)
            if (Data.GetData<HeroData>().GetBaseInfo(hid) is { } info)
                _campIds.Add(heroTable?.Item(info.conf_id, "camp") as int? ?? 0);
        var icons = view.negoBuffIconItem;
        int normal = 0,
            dark = 0,
            multify = 0;
        bool changed = UIUtil.UpdateBuffIcon(
            icons,
            _campIds,
            _lastNormalCount,
            _lastDarkCount,
            _lastMultifyCount,
            ref normal,
            ref dark,
            ref multify
        );
        // Stored only after the call, which needs the previous counts and the new ones side by
        // side.
        _lastNormalCount = normal;
        _lastDarkCount = dark;
        _lastMultifyCount = multify;
        if (
            changed
            && AppContext.instance.configMgr.LoadConfig(kUiEffectTable)?.Item(kCampEffectRow, "path") is string p
        )
            UIUtil.CreateUIEffect(icons, p, 1);
    }

    // ---- the list and its tabs -------------------------------------------------------------------------------------

    /// <summary>Chosen heroes first; then level, star and combat power, each high first; else the roster's order.</summary>
    public static List<hero.baseInfo> Sorted(IEnumerable<hero.baseInfo> heroes, IReadOnlyCollection<int> chosen) =>
        [
            .. heroes
                .OrderByDescending(h => chosen.Contains(h.id))
                .ThenByDescending(h => h.grade)
                .ThenByDescending(h => h.star)
                .ThenByDescending(h => h.combat_power),
        ];

    /// <summary>
    /// Filters the roster by both tabs, sorts it and resizes the rows to match. Sorting happens
    /// only here, so a hero tapped in the list keeps its place and moves to the front only at the
    /// next tab change or new team.
    /// </summary>
    void UpdateHeroList()
    {
        int needLv = 0;
        // Only the expedition sets a minimum level, read from row 1 of its table; a missing table
        // or value leaves it at 0, as in the other modules.
        if (_modName == kExpedition)
            needLv = AppContext.instance.configMgr.LoadConfig(kExpeditionConfig)?.Item(1, "minHeroLv") as int? ?? 0;
        var filtered = Data.GetData<HeroData>().FilterHero(_lastCampIndex, _lastWeaponIndex, needLv);
        _listHeroInfo.Clear();
        _listHeroInfo.AddRange(Sorted(filtered, _listSelHid));
        _heroDynamicList?.RefreshData(DynamicItemData.Resize(_rows, _listHeroInfo.Count), false);
    }

    public void OnClickCampTab(int index, bool forceRefresh)
    {
        // A tap on the tab already selected does nothing; UpdatePnl passes forceRefresh to get
        // past this.
        if (index == _lastCampIndex && !forceRefresh)
            return;
        _lastCampIndex = index;
        MarkTab(_arrCampGo, index);
        UpdateHeroList();
    }

    public void OnClickWeaponTab(int index, bool forceRefresh)
    {
        if (index == _lastWeaponIndex && !forceRefresh)
            return;
        _lastWeaponIndex = index;
        MarkTab(_arrWeaponGo, index);
        UpdateHeroList();
    }

    static void MarkTab(Node?[] tabs, int index)
    {
        for (int i = 0; i < tabs.Length; i++)
            tabs[i]?.Find("imageSelected")?.SetActive(i == index);
    }

    /// <summary>Opens the camp row over the weapon row.</summary>
    public void OnClickFilterUp() => view.negoFilterBg2.SetActive(true);

    /// <summary>
    /// The module is tested first, so expedition blood is not consulted for arena teams and no hero
    /// counts as dead there.
    /// </summary>
    bool IsDead(int hid) => _modName == kExpedition && Data.GetData<ExpeditionData>().GetHeroBlood(hid) <= 0;

    /// <summary>
    /// Draws one list cell, called by the dynamic list for a shown row and again through
    /// RefreshCellOf after a pick or drop.
    /// </summary>
    void OnUpdateHeroItem(DynamicItem item)
    {
        var row = item.GetData();
        // Guards against a row that no longer matches the hero list, for example after a filter
        // has shortened it.
        if (row is null || row.index < 0 || row.index >= _listHeroInfo.Count)
            return;
        var cell = item.Node;
        int hid = _listHeroInfo[row.index].id;
        Data.GetData<HeroData>().heroUIMgr.UpdateHeroHeadUI(loadSprite, cell, hid);
        bool chosen = _listSelHid.Contains(hid);
        bool otherTeam = _listOtherSelHid.Contains(hid);
        // The same mark serves a hero of this team and one of another team; only the tap tells
        // them apart.
        cell.Find("imageSelect")?.SetActive(chosen || otherTeam);
        bool isExpedition = _modName == kExpedition;
        var blood = cell.Find("bloodSlider");
        blood?.SetActive(isExpedition);
        if (isExpedition && blood?.GetComponent<Slider>() is { } slider)
            slider.Value = Data.GetData<ExpeditionData>().GetHeroBlood(hid);
        bool dead = IsDead(hid);
        HeroUIMgr.SwitchHeadGray(cell, dead);
        if (item.itemBtn is { } button)
        {
            // A cell is drawn many times, so the old listener has to go first; otherwise one tap
            // would run several handlers, possibly for a hero shown there earlier. The new one
            // keeps dead and otherTeam as they were at drawing time, so a change in either needs a
            // redraw, whereas OnClickHero looks up the choice afresh.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClickHero(hid, dead, otherTeam));
        }
    }

    // ---- choosing and dropping -------------------------------------------------------------------------------------

    /// <summary>A tap on a hero of the list: refused when dead or in another team; else chosen or dropped.</summary>
    public void OnClickHero(int hid, bool dead, bool otherTeam)
    {
        if (_modName == kExpedition && dead)
        {
            UIUtil.NewPromptMsg(L(kTextRebirth));
            return;
        }
        if (otherTeam)
        {
            UIUtil.NewPromptMsg(L(kTextOtherTeam));
            return;
        }
        // Tested before the limit, so that with five heroes chosen a tap on one of them still
        // drops it instead of showing the full-team message.
        if (_listSelHid.Contains(hid))
        {
            UnSelectHero(hid);
            return;
        }
        if (_listSelHid.Count >= kMaxHeroes)
        {
            UIUtil.NewPromptMsg(L(kTextMaxPeoples));
            return;
        }
        // Set only once the pick is accepted: a refused tap leaves a late saved team free to
        // replace the choice.
        _picksTouched = true;
        _listSelHid.Add(hid);
        RefreshCellOf(hid);
        UpdateSelHeroList();
        PlayVoice(hid);
    }

    /// <summary>A tap on a slot drops the hero in it.</summary>
    public void OnClickSlot(int slot)
    {
        if (slot >= 0 && slot < _listSelHid.Count)
            UnSelectHero(_listSelHid[slot]);
    }

    /// <summary>
    /// Removing a hero closes the gap, so those behind it move up one slot: dropping 8 from 5, 8, 9
    /// leaves 5, 9, with 9 now in the second slot. All slots are therefore redrawn, but only one
    /// list cell.
    /// </summary>
    void UnSelectHero(int hid)
    {
        _picksTouched = true;
        _listSelHid.Remove(hid);
        UpdateSelHeroList();
        RefreshCellOf(hid);
    }

    void RefreshCellOf(int hid)
    {
        // A hero hidden by the current filter gives -1 and nothing is redrawn; its cell gets the
        // right mark when the list is next rebuilt.
        int index = _listHeroInfo.FindIndex(h => h.id == hid);
        if (index >= 0 && index < _rows.Count)
            _heroDynamicList?.RefreshItem(_rows[index]);
    }

    /// <summary>
    /// Plays one of the picked hero's voices, chosen by chance. A hero without roster data or
    /// without voices stays silent.
    /// </summary>
    void PlayVoice(int hid)
    {
        if (Data.GetData<HeroData>().GetBaseInfo(hid) is not { } info)
            return;
        var voices =
            HeroConfig.Row(UIUtil.kHeroTable, info.conf_id)?.GetValueOrDefault("voice") as IReadOnlyList<string>;
        if (voices is not { Count: > 0 })
            return;
        var voice = voices[AppContext.launch.Chance("voices").Next(voices.Count)];
        // Checked before the running voice is released, so a name missing from the sound table
        // only logs a warning and leaves the earlier voice playing.
        if (HeroConfig.Row(AudioManager.kAudioTablePath, voice) is null)
        {
            Log.Warning($"hero {info.conf_id}: the voice \"{voice}\" is not in the sound table");
            return;
        }
        ReleaseVoice();
        AudioManager.instance.Play2DAudio(
            voice,
            instance =>
            {
                _eventIns = instance;
                _hasEventIns = true;
            }
        );
    }

    /// <summary>
    /// Fades out the current voice, if there is one. The flag makes repeated calls harmless, which
    /// matters because closing the panel and releasing its events both come here.
    /// </summary>
    void ReleaseVoice()
    {
        if (!_hasEventIns)
            return;
        AudioManager.instance.ReleaseAudio(ref _eventIns, StopMode.AllowFadeOut);
        _hasEventIns = false;
    }

    /// <summary>
    /// Written at once rather than with the fight button, so the setting outlives a picker closed
    /// without a fight.
    /// </summary>
    void OnSkipChanged(bool on) => Data.GetData<BuzhenData>().isSkipFight = on;

    /// <summary>
    /// The tips panel gets a copy, because UpdateBuffIcon clears and refills _campIds in place.
    /// </summary>
    void OnClickBuffIcons() =>
        UIManager.instance.ShowPanel<PnlBuzhenBuffTipsLogic>(UIPanelID.BuzhenBuffTips)?.SetData([.. _campIds]);

    // ---- fight, store, close ---------------------------------------------------------------------------------------

    /// <summary>Hands the team on: the module's fight, or the team stored; then the panel closes.</summary>
    public void OnClickFight()
    {
        // Applies to defence teams as well, so a stored team can be replaced here but not emptied.
        if (_listSelHid.Count == 0)
        {
            UIUtil.NewPromptMsg(L(kTextNoHero));
            return;
        }
        bool skip = view.togSkipFight.IsOn;
        var arena = Data.GetData<ArenaData>();
        var ui = UIManager.instance;
        // The order of the base arena cases matters: the one without a condition takes whatever
        // revenge and defence leave, which is the plain attack, and so must come after them.
        switch (_modName)
        {
            // Unlike a plain attack, a revenge fight does not store the team as the base attack
            // team and closes no other arena panel.
            case kBase when _buzhenTeamType == BuzhenTeamType.Revenge:
                GFunc.AskRPC(
                    new arena.req_base_revenge
                    {
                        hids = [.. _listSelHid],
                        uid = _tempId,
                        skip = skip,
                    }
                );
                break;
            case kBase when _buzhenTeamType == BuzhenTeamType.Defense:
                // The team is stored locally as well as sent, so the arena data has it without
                // waiting for an answer. Each receiver gets a list of its own.
                arena.SetBaseDefenceTeam([.. _listSelHid]);
                GFunc.AskRPC(new arena.req_base_defence_team_set { hids = [.. _listSelHid] });
                break;
            case kBase:
                arena.SetBaseAttackTeam([.. _listSelHid]);
                GFunc.AskRPC(
                    new arena.req_base_fight
                    {
                        hids = [.. _listSelHid],
                        uid = _tempId,
                        skip = skip,
                    }
                );
                ui.ClosePanel(UIPanelID.ArenaRival);
                // With the battle skipped, the arena panels stay open behind the picker; only a
                // battle that will be shown clears them away.
                if (!skip)
                {
                    ui.ClosePanel(UIPanelID.BaseCross);
                    ui.ClosePanel(UIPanelID.Arena);
                    ui.ClosePanel(UIPanelID.ArenaRecord);
                }
                break;
            case kCross:
                // Nothing is sent to the server here: the cross team panel takes the team, and
                // without that panel the choice goes nowhere.
                ui.GetPanel<PnlCrossTeamLogic>(UIPanelID.CrossTeam)?.SetTeam(_tempId, [.. _listSelHid]);
                break;
            case kTeam:
                arena.SetTeamDefenceTeam([.. _listSelHid]);
                GFunc.AskRPC(new arena.req_team_defence_team_set { hids = [.. _listSelHid] });
                break;
            case kExpedition:
                var expedition = Data.GetData<ExpeditionData>();
                // An unchanged team is neither stored nor sent again. Picking the same heroes in
                // another order counts as unchanged, so the stored order remains.
                if (TeamChanged(_listSelHid, expedition.attackTeam))
                {
                    expedition.SetAttackTeam(_listSelHid);
                    GFunc.AskRPC(new expedition.req_set_atk_team { hids = [.. _listSelHid] });
                }
                expedition.showBuffView = false;
                expedition.SetCurArrow(_tempId);
                // The fight starts only from the expedition scene, and after SetCurArrow has
                // recorded the chosen target.
                if (AppContext.instance.sceneMgr.curScene is ExpeditionScene scene)
                    scene.EnterFight();
                break;
        }
        Close();
    }

    /// <summary>Whether two teams hold different heroes; their order does not count.</summary>
    public static bool TeamChanged(IReadOnlyCollection<int> chosen, IReadOnlyCollection<int> stored)
    {
        // The shared heroes must make up both teams. Chosen 1, 2 against stored 1, 2, 3 share 2,
        // which equals the first count but not the second, so the team has changed; 1, 2, 3
        // against 3, 2, 1 share 3 and has not. Intersect counts distinct ids, so the result relies
        // on neither team holding duplicates.
        int common = chosen.Intersect(stored).Count();
        return common != chosen.Count || common != stored.Count;
    }

    /// <summary>Discards the choice and takes the player back to where the picker was opened from.</summary>
    public void OnClickClose()
    {
        ReleaseVoice();
        var ui = UIManager.instance;
        var arena = Data.GetData<ArenaData>();
        // Revenge and cross teams have no case: for them only the picker closes.
        switch (_modName)
        {
            case kBase when _buzhenTeamType == BuzhenTeamType.Attack:
                ui.ShowPanel<PnlArenaRivalLogic>(UIPanelID.ArenaRival)?.SetModuleName(kBase);
                break;
            case kBase when _buzhenTeamType == BuzhenTeamType.Defense:
                // Looks at the stored team, not at the discarded choice: with no defence team set,
                // the base arena panel closes along with the picker. The team arena below follows
                // the same rule.
                if (arena.GetBaseDefenceTeam().Count == 0)
                    ui.ClosePanel(UIPanelID.BaseCross);
                break;
            case kTeam:
                if (arena.GetTeamDefenceTeam().Count == 0)
                    ui.ClosePanel(UIPanelID.ArenaTeam);
                break;
            case kExpedition:
                ui.ShowPanel<PnlExpeditionLogic>(UIPanelID.Expedition);
                break;
        }
        Close();
    }
}

/// <summary>The paths of the team picker.</summary>
public sealed partial class PnlBuzhenView
{
    /// <summary>
    /// Indices count from 0 but node names from 1, so index 0 finds hero1/negoSelHero1; the tab
    /// lookups below shift the same way.
    /// </summary>
    public Node? SelHero(int i) =>
        FindNode(string.Create(CultureInfo.InvariantCulture, $"imageBg/negoSelHero/hero{i + 1}/negoSelHero{i + 1}"));

    /// <summary>
    /// These tabs lie under negoFilterBg2 and so appear only while that row is open; the weapon
    /// tabs sit outside it.
    /// </summary>
    public Node? CampTab(int i) =>
        FindNode(
            string.Create(
                CultureInfo.InvariantCulture,
                $"imageBg/negoHeroFilter/negoFilterBg2/negoCampList/negoCampTab{i + 1}"
            )
        );

    public Node? WeaponTab(int i) =>
        FindNode(
            string.Create(CultureInfo.InvariantCulture, $"imageBg/negoHeroFilter/negoWeaponList/negoWeaponTab{i + 1}")
        );
}
