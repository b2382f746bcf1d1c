/*
 * Runs the team-picking screen before a battle and turns its fight button into requests to the
 * server. OnShow chooses the starting picks by FightType, then UpdateOwnSide, UpdateEnemySide and
 * UpdateHeroListView redraw from _selectHeroIds, the state they share with TogglePick. For stage
 * rounds UpdateView must run before UpdateEnemySide, because it sets the _fightGroup that the
 * enemy team is read from. Fighting takes several steps: OnClickFight saves the team (a friend
 * match asks for its battle at once), the SetAttackTeam event makes OnSetAttackTeam request the
 * mode's battle, and OnResPlayFight closes the panel and starts it.
 */
using System.Globalization;
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Expedition;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Social;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>
/// The formation panel over a battle scene. For a stage round it shows the node's rounds; for every mode both sides'
/// camp bonuses and power; in its lower part, revealed once both teams have run in, the roster to pick from (filtered
/// by range and camp, picked heroes first), the skip toggle of the guild boss and the fight button, which saves the
/// team and then asks for the mode's battle.
/// </summary>
public sealed class PnlBuzhenMainLogic : UIBase<PnlBuzhenMainView>
{
    public const string kTemplate = "Assets/Res/UI/Buzhen/PnlBuzhenMain";
    public const string kRoundTable = "Assets/Config/BigMap/Round.asset";
    public const string kAdventureTable = "Assets/Config/Adventure/Adventure.asset";
    public const string kUiEffectTable = "Assets/Config/Common/uiEffect.asset";
    public const string kCurRoundEffect = "Assets/Res/Effects/Buzhen/ui_zhandoutubiao_01";
    /// <summary>
    /// A key into the effect table: UpdateOwnSide looks up its "path" and plays nothing when the
    /// row has none.
    /// </summary>
    public const int kCampUpEffect = 113;
    /// <summary>
    /// Limits both the markers drawn in UpdateView and the ones bound to a tap in BindUIEvent, so
    /// the two loops stay in step.
    /// </summary>
    public const int kMaxRound = 5;
    public const int kMaxPeoples = 5;
    const float kAdventureReopen = 0.5f;
    const string kWeaponTab = "weaponTab";
    const string kCampTab = "campTab";
    const string kSelected = "imageSelected";

    int _nodeId;
    string _modName = "";
    /// <summary>
    /// For both filters -1 means no filter; any other value must equal the row's heroPos or camp
    /// exactly.
    /// </summary>
    int _selectPosValue = -1;
    int _selectCampValue = -1;
    DynamicList? _listRender;
    /// <summary>
    /// Set once, at the first refresh with the lower part visible, and not cleared on hide, so
    /// reopening the panel refreshes the list without initialising it again.
    /// </summary>
    bool _listStarted;
    readonly List<HeroItemData> _allHeroItems = [];
    /// <summary>
    /// The filtered and sorted selection of _allHeroItems. It holds the same row objects, not
    /// copies, so the index written on them in UpdateHeroListView shows in both lists.
    /// </summary>
    readonly List<HeroItemData> _heroItems = [];
    List<int> _selectHeroIds = [];

    // The player has picked or dropped a hero since the panel opened: a saved team that arrives later is not placed.
    bool _picksTouched;

    /// <summary>
    /// Read this afresh each time: _selectHeroIds is replaced by a new list on show, when the saved
    /// team arrives and on fight, so a reference kept from earlier goes stale.
    /// </summary>
    internal IReadOnlyList<int> pickedIds => _selectHeroIds;
    /// <summary>
    /// Key of the current round's enemy group. UpdateView writes it and EnemyTeam reads it; it is
    /// empty when there is no current round.
    /// </summary>
    string _fightGroup = "";
    bool _showDown;

    /// <summary>False while a hero picked here is still running in; written by the formation.</summary>
    public bool _canFight = true;

    Effect? _curRoundEffect;
    /// <summary>
    /// The own team's bonus counts as of the last draw. UpdateOwnSide hands them to UpdateBuffIcon,
    /// which reports whether the new team changed them.
    /// </summary>
    int _lastNormalCount,
        _lastDarkCount,
        _lastMultifyCount;
    /// <summary>
    /// Pending timer that reopens the adventure panel after closing; 0 once it has fired.
    /// </summary>
    uint _openAdvLogTimer;
    /// <summary>
    /// The hero voice now held by the panel. It is handed back before another plays, on closing and
    /// on release.
    /// </summary>
    EventInstance _eventIns;

    static DataManager Data => AppContext.instance.dataMgr;

    /// <summary>
    /// Read live from FightData at each use, not remembered by the panel, so a change of fighteType
    /// changes which branch the next call takes.
    /// </summary>
    static FightType Type => Data.GetData<FightData>().fighteType;

    /// <summary>
    /// Defined by exclusion: a fight type not listed here is handled as a stage round, matching the
    /// default branches of the switches below. A new mode needs adding here as well as there.
    /// </summary>
    static bool IsStageRound => Type is not (FightType.GangBoss or FightType.Adventure or FightType.FriendPK);

    public int nodeId => _nodeId;

    public string modName => _modName;

    public bool showDown => _showDown;

    public string fightGroup => _fightGroup;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        // Only the reference is taken here; UpdateHeroListView starts the list later, when its
        // area is visible.
        _listRender = view.List;
        view.btnTips.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, OnClickBtnClose);
        SetOnClick(v.btnFight, OnClickFight);
        SetOnClick(
            v.btnTips,
            () => UIManager.instance.ShowPanel<PnlBuzhenRewardLogic>(UIPanelID.BuzhenReward)?.SetData(_nodeId)
        );
        SetOnClick(v.btnDesc, () => UIManager.instance.ShowPanel<PnlFightCampDescLogic>(UIPanelID.FightCampDesc));
        SetOnClick(v.btnFilterDown, () => ShowFilterBar(positions: true));
        SetOnClick(v.btnFilterUp, () => ShowFilterBar(positions: false));
        BindTabs(v.negoWeaponList, kWeaponTab, positions: true);
        BindTabs(v.negoCampList, kCampTab, positions: false);
        if (v.negoProgress is { } progress)
            for (int i = 0; i < progress.ChildCount && i < kMaxRound; i++)
            {
                // A copy for the closure: a for loop has one shared i, so without it a tap on any
                // marker would pass the loop's final value.
                int index = i;
                SetOnClick(progress.GetChild(i), () => OnClickRound(index));
            }
        // OnClickRound hides the tapped marker's box while the popup is open; the redraw on
        // closing brings it back.
        SetOnClick(
            v.negoUnlocakBg,
            () =>
            {
                view.negoUnlockBuilds.SetActive(false);
                UpdateView();
            }
        );
        v.togSkipFight?.OnValueChanged.AddListener(OnSkipChanged);
        // The first two events answer the requests for loading and saving the team, the third one
        // starts the battle. Their handlers return early while the panel is hidden.
        AddEvtListener(EventDefines.AttackTeam, _ => OnAttackTeam());
        AddEvtListener(EventDefines.SetAttackTeam, _ => OnSetAttackTeam());
        AddEvtListener(EventDefines.OnResPlayFight, _ => OnResPlayFight());
    }

    public override void ReleaseEvent()
    {
        // The toggle exists only once the view has loaded, so a panel released before that has no
        // listener to remove.
        if (hasView)
            view.togSkipFight.OnValueChanged.RemoveListener(OnSkipChanged);
        ReleaseRoundEffect();
        base.ReleaseEvent();
    }

    public override void Release()
    {
        // Cancelled so that the delayed callback cannot open the adventure panel after this one is
        // released.
        RemoveTimer(ref _openAdvLogTimer);
        ReleaseVoice();
        base.Release();
    }

    /// <summary>
    /// Kept in BuzhenData, not in the panel, so that OnShow can restore the toggle the next time a
    /// guild boss is opened.
    /// </summary>
    void OnSkipChanged(bool on) => Data.GetData<BuzhenData>().isSkipFight = on;

    // ---- setting up -----------------------------------------------------------------------------------------------

    /// <summary>Shows or hides the lower part: the roster, the skip toggle and the fight button.</summary>
    public void SetShowMode(bool showDown)
    {
        // Stored even without a view; OnShow applies it when the panel appears.
        _showDown = showDown;
        if (!hasView)
            return;
        // A guild boss keeps its lower part open whatever is passed in, as OnShow does too.
        view.negoDown.SetActive(showDown || Type == FightType.GangBoss);
        // Must follow the SetActive above: the refresh starts the list only if the lower part is
        // already active in the hierarchy.
        UpdateHeroListView();
    }

    /// <summary>The node whose rounds are shown and the module of the stage fight.</summary>
    public void SetData(int nId, string modName)
    {
        // Kept before the view check, so a node set while the panel is still loading is drawn by
        // OnShow, which looks for _nodeId > 0.
        _nodeId = nId;
        _modName = modName;
        if (!hasView || !IsStageRound)
            return;
        // Comes before the enemy side, which reads the _fightGroup this call works out from the
        // node's current round.
        UpdateView();
        // A panel kept from an earlier formation was shown before it knew the round: its enemy side follows now.
        UpdateEnemySide();
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            view.btnTips.SetActive(false);
            // Forgetting the node makes the next stage opening wait for SetData instead of drawing
            // the previous node's rounds.
            _nodeId = 0;
            return;
        }
        var v = view;
        _selectHeroIds = [];
        // Cleared on each show, so that the saved team asked for below may replace the starting
        // picks until the first tap.
        _picksTouched = false;
        // Rebuilds the rows and resets both filters, so it has to run before the list refreshes in
        // the switch below.
        BuildRows();
        v.rootNode.SetAsLastSibling();
        v.negoUnlockBuilds?.SetActive(false);
        v.negoDown?.SetActive(_showDown);
        v.btnFight?.SetActive(true);
        v.togSkipFight?.NodeOrNull?.SetActive(false);
        var fight = Data.GetData<FightData>();
        switch (Type)
        {
            case FightType.GangBoss:
                ShowProgress(false);
                // The locally held team is shown at once; the request at the end of this branch
                // brings the server's copy, which OnAttackTeam puts in its place unless the player
                // has picked by then.
                _selectHeroIds = OwnedIds(fight.GetBuzhenHeroIds());
                v.negoDown?.SetActive(true);
                UpdateOwnSide();
                UpdateEnemySide();
                UpdateHeroListView();
                if (v.togSkipFight is { } toggle)
                {
                    toggle.NodeOrNull?.SetActive(true);
                    toggle.IsOn = Data.GetData<BuzhenData>().isSkipFight;
                }
                GFunc.AskRPC(new fight.req_get_atk_team());
                break;
            case FightType.Adventure:
                ShowProgress(false);
                _selectHeroIds = OwnedIds(fight.GetBuzhenHeroIds());
                UpdateOwnSide();
                UpdateEnemySide();
                UpdateHeroListView();
                break;
            case FightType.FriendPK:
                ShowProgress(false);
                // A friend match starts from its own attacker list and does not ask for the saved
                // team, so no later reply changes these picks.
                _selectHeroIds = OwnedIds(fight._atkHeroId);
                UpdateOwnSide();
                UpdateEnemySide();
                UpdateHeroListView();
                break;
            default:
                ShowProgress(true);
                // Heroes already standing in the formation count as picked until the saved team arrives, so that a
                // tap on one drops it rather than standing it there twice.
                _selectHeroIds = OwnedIds(FightScene.current?.GetBuzhenMgr()?.GetSortIds() ?? []);
                GFunc.AskRPC(new fight.req_get_atk_team());
                // With the node already known, its rounds and enemy group are ready before
                // UpdateEnemySide below. With node 0 the rounds wait for SetData.
                if (_nodeId > 0)
                    UpdateView();
                UpdateOwnSide();
                UpdateEnemySide();
                UpdateHeroListView();
                break;
        }
        // UpdateOwnSide above has just stored the opening team's counts. Zeroing them makes the
        // next pick compare against no bonuses instead of against that team.
        _lastNormalCount = _lastDarkCount = _lastMultifyCount = 0;
        v.sliderTime?.SetActive(false);
    }

    void ShowProgress(bool show)
    {
        view.negoProgress.SetActive(show);
        view.negoBar.SetActive(show);
    }

    /// <summary>Saved ids the roster still holds, each once; a hero dismissed since is not offered as picked.</summary>
    static List<int> OwnedIds(IEnumerable<int> ids)
    {
        // Order is kept, and the cap of kMaxPeoples counts only accepted ids. With 9 no longer in
        // the roster, the saved ids 7, 9, 7, 4 become 7, 4.
        var roster = Data.GetData<HeroData>();
        var owned = new List<int>();
        foreach (var id in ids)
            if (roster.GetBaseInfo(id) is not null && !owned.Contains(id) && owned.Count < kMaxPeoples)
                owned.Add(id);
        return owned;
    }

    // ---- the roster -----------------------------------------------------------------------------------------------

    void BuildRows()
    {
        _allHeroItems.Clear();
        // The rows are a snapshot taken at each show: a hero whose level, stars or power changes
        // while the panel is open keeps the old values here until the next show.
        foreach (var info in Data.GetData<HeroData>().dicBaseInfo.Values)
            _allHeroItems.Add(
                new HeroItemData
                {
                    id = info.id,
                    confId = info.conf_id,
                    star = info.star,
                    grade = info.grade,
                    power = info.combat_power,
                    heroPos = info.heroPos,
                    camp = Camp(info.conf_id),
                }
            );
        // The values and the marks must agree: -1 in both filters goes with child 0, the "all"
        // tab, being marked in both lists below.
        _selectPosValue = -1;
        _selectCampValue = -1;
        ShowFilterBar(positions: false);
        MarkTab(view.negoWeaponList, 0);
        MarkTab(view.negoCampList, 0);
    }

    /// <summary>
    /// A hero missing from the table, or without a whole number in "camp", reads as camp 0.
    /// </summary>
    static int Camp(int cfgId) =>
        AppContext.instance.configMgr.LoadConfig(UIUtil.kHeroTable)?.Item(cfgId, "camp") is int c ? c : 0;

    /// <summary>
    /// The rows that pass both filters, picked heroes first, then higher level, more stars, more power; the roster's
    /// order breaks the remaining ties.
    /// </summary>
    public static List<HeroItemData> Filtered(
        IEnumerable<HeroItemData> rows,
        int posValue,
        int campValue,
        ICollection<int> picked
    ) =>
        [
            .. rows.Where(r => (posValue == -1 || r.heroPos == posValue) && (campValue == -1 || r.camp == campValue))
                .OrderByDescending(r => picked.Contains(r.id))
                .ThenByDescending(r => r.grade)
                .ThenByDescending(r => r.star)
                .ThenByDescending(r => r.power),
        ];

    /// <summary>
    /// Rebuilds the visible rows from the filters and picks. TogglePick does not call this, so a
    /// tapped row keeps its place and moves among the picked ones only at the next refresh, such as
    /// a change of filter.
    /// </summary>
    public void UpdateHeroListView()
    {
        // The list measures its window when it starts, so it starts once the lower part is laid out.
        if (_listRender is { } list && !_listStarted && view.negoDown.ActiveInHierarchy)
        {
            _listStarted = true;
            UIUtil.RebuildLayout(view.negoDown.GetComponent<RectTransform>());
            list.InitRendererList(OnUpdateHero, true);
        }
        _heroItems.Clear();
        _heroItems.AddRange(Filtered(_allHeroItems, _selectPosValue, _selectCampValue, _selectHeroIds));
        // The index is the row's place in the filtered list, so it is renumbered whenever filter
        // or order changes.
        for (int i = 0; i < _heroItems.Count; i++)
            _heroItems[i].index = i;
        // The list gets its own array, so the Clear at the next refresh does not empty the data it
        // is still showing.
        _listRender?.RefreshData([.. _heroItems]);
    }

    void OnUpdateHero(DynamicItem item)
    {
        if (item.GetData() is not HeroItemData row)
            return;
        var cell = item.Node;
        Data.GetData<HeroData>().heroUIMgr.UpdateHeroCardById(LoadAssetAsync<Sprite>, cell, row.id);
        cell.Find("imageSelect")?.SetActive(_selectHeroIds.Contains(row.id));
        if (item.itemBtn is { } button)
        {
            // A cell can be drawn again, for the same hero or another. Old listeners left in place
            // would toggle several times on one tap, or toggle a hero no longer shown there.
            button.OnClick.RemoveAllListeners();
            int id = row.id;
            button.OnClick.AddListener(() => SetSelectHero(item, id));
        }
    }

    void ShowFilterBar(bool positions)
    {
        // One bar is visible at a time, but both filters stay in force: a position chosen earlier
        // still narrows the list while the camp bar is showing.
        view.negoFilterBg1.SetActive(positions);
        view.negoFilterBg2.SetActive(!positions);
    }

    void BindTabs(Node? list, string prefix, bool positions)
    {
        if (list is null || list.ChildCount == 0)
            return;
        // Child 0 is the "all" tab, found by place; the others are found by name below.
        SetOnClick(list.GetChild(0), () => OnClickAllTab(list, positions));
        for (int i = 1; i < list.ChildCount; i++)
        {
            // The number serves twice, in the tab's name and as the filter value: "campTab3" keeps
            // rows whose camp is 3. Renaming a tab in the template therefore changes what it
            // filters, and a number with no matching tab is skipped.
            int index = i;
            if (list.Find(prefix + index.ToString(CultureInfo.InvariantCulture)) is { } tab)
                SetOnClick(tab, () => OnClickTab(list, tab, index, positions));
        }
    }

    /// <summary>
    /// Marks one child and clears the rest; -1 matches no child, so it clears them all.
    /// </summary>
    static void MarkTab(Node? list, int child)
    {
        if (list is null)
            return;
        for (int i = 0; i < list.ChildCount; i++)
            list.GetChild(i).Find(kSelected)?.SetActive(i == child);
    }

    void SetFilter(bool positions, int value)
    {
        if (positions)
            _selectPosValue = value;
        else
            _selectCampValue = value;
    }

    void OnClickAllTab(Node list, bool positions)
    {
        if (list.GetChild(0).Find(kSelected) is { ActiveSelf: true })
            return;
        MarkTab(list, 0);
        SetFilter(positions, -1);
        UpdateHeroListView();
    }

    void OnClickTab(Node list, Node tab, int index, bool positions)
    {
        // A second tap on a marked tab drops its filter. The "all" tab is not marked in that case,
        // so the list is unfiltered with no tab lit.
        if (tab.Find(kSelected) is { ActiveSelf: true } mark)
        {
            mark.SetActive(false);
            SetFilter(positions, -1);
        }
        else
        {
            // Clears every mark first, the "all" tab's included, so that one tab at most is lit
            // per list.
            MarkTab(list, -1);
            tab.Find(kSelected)?.SetActive(true);
            SetFilter(positions, index);
        }
        UpdateHeroListView();
    }

    // ---- picking --------------------------------------------------------------------------------------------------

    void SetSelectHero(DynamicItem item, int id)
    {
        // A refused sixth hero gives null and leaves the mark alone. Otherwise the cell is marked
        // directly, without a refresh of the list.
        if (TogglePick(id) is { } picked && item.Node.IsAlive())
            item.Node.Find("imageSelect")?.SetActive(picked);
    }

    /// <summary>Picks the hero or drops it if picked; whether it is picked now, or null when a sixth was refused.</summary>
    internal bool? TogglePick(int id)
    {
        bool picked = _selectHeroIds.Contains(id);
        // The limit blocks only additions: with five picked, tapping one of them still drops it,
        // while tapping another hero shows the prompt.
        if (_selectHeroIds.Count >= kMaxPeoples && !picked)
        {
            UIUtil.NewPromptMsg(L("maxPeoples"));
            return null;
        }
        var formation = FightScene.current?.GetBuzhenMgr();
        // Set after the refusal above, so a refused tap does not stop the saved team from being
        // placed when it arrives.
        _picksTouched = true;
        if (picked)
        {
            _selectHeroIds.Remove(id);
            // The formation on the field is changed together with the list. Without a fight scene
            // only the list changes.
            formation?.RemoveAttacker(id);
        }
        else
        {
            _selectHeroIds.Add(id);
            formation?.AddAttacker(id);
            PlayVoice(id);
        }
        UpdateOwnSide();
        UpdateEnemySide();
        return !picked;
    }

    void PlayVoice(int id)
    {
        // The previous voice is released first, so quick picks do not talk over each other and its
        // handle is not lost when _eventIns is overwritten.
        ReleaseVoice();
        int cfgId = Data.GetData<HeroData>().GetBaseInfo(id)?.conf_id ?? 0;
        if (AppContext.instance.configMgr.LoadConfig(UIUtil.kHeroTable)?.Item(cfgId, "voice") is not string[] voices)
            return;
        // An empty array has no index to draw, so the random choice below needs at least one
        // voice.
        if (voices.Length == 0)
            return;
        var voice = voices[AppContext.launch.Chance("voices").Next(voices.Length)];
        AudioManager.instance.Play2DAudio(
            voice,
            instance =>
            {
                // The sound arrives through a callback, which may come after Release has already
                // run. The instance is then handed straight back, as nothing would release it
                // later.
                if (isReleased)
                    AudioManager.instance.ReleaseAudio(ref instance);
                else
                    _eventIns = instance;
            }
        );
    }

    void ReleaseVoice()
    {
        if (_eventIns.IsValid)
            AudioManager.instance.ReleaseAudio(ref _eventIns);
    }

    // ---- camps and power ------------------------------------------------------------------------------------------

    void UpdateOwnSide()
    {
        // Picks the roster no longer knows add neither a camp nor power.
        var roster = Data.GetData<HeroData>();
        var camps = new List<int>();
        long power = 0;
        foreach (var id in _selectHeroIds)
            if (roster.GetBaseInfo(id) is { } info)
            {
                camps.Add(Camp(info.conf_id));
                power += info.combat_power;
            }
        var left = view.negoBuffIconItemLeft;
        int n = 0,
            d = 0,
            m = 0;
        // Takes the previous counts by value and gives the new ones back through n, d and m, which
        // become the previous counts for the next call.
        bool changed = UIUtil.UpdateBuffIcon(
            left,
            camps,
            _lastNormalCount,
            _lastDarkCount,
            _lastMultifyCount,
            ref n,
            ref d,
            ref m
        );
        _lastNormalCount = n;
        _lastDarkCount = d;
        _lastMultifyCount = m;
        if (
            changed
            && AppContext.instance.configMgr.LoadConfig(kUiEffectTable)?.Item(kCampUpEffect, "path") is string path
        )
            UIUtil.CreateUIEffect(left, path, 1);
        // Bound again on each update because the handler captures this call's camps list; a
        // handler bound once would keep showing the first team's bonuses.
        SetOnClick(left, () => OpenBuffTips(camps));
        view.textPower.Value = power.ToString(CultureInfo.InvariantCulture);
    }

    void UpdateEnemySide()
    {
        var (cfgIds, power) = EnemyTeam();
        var camps = cfgIds.Select(Camp).ToList();
        UpdateBuffView(camps, power);
    }

    /// <summary>The guild boss the formation was opened against; 0 when its id is not a number.</summary>
    static int GangBossId() =>
        int.TryParse(
            Data.GetData<FightData>()._buzhenEnemyId,
            NumberStyles.Integer,
            CultureInfo.InvariantCulture,
            out var boss
        )
            ? boss
            : 0;

    /// <summary>The enemy's hero kinds and power in the current mode.</summary>
    (List<int> CfgIds, long Power) EnemyTeam()
    {
        var config = AppContext.instance.configMgr;
        var ids = new List<int>();
        long power = 0;
        switch (Type)
        {
            case FightType.GangBoss:
                int boss = GangBossId();
                BuzhenMgr.GetGangBossTeam(boss, out _, out _, out var cids);
                ids.AddRange(cids);
                // A missing row, or a power that is not an int, shows as 0.
                power = config.LoadConfig(BuzhenMgr.kGangBoss)?.Item(boss, "power") is int p ? p : 0;
                break;
            case FightType.Adventure:
                var adventure = Data.GetData<AdventureData>();
                ids.AddRange(adventure.GetEnemyCid());
                // The enemy is the one at the next depth: with nowDepth 4, row 5 is read.
                // OnSetAttackTeam requests the fight with the same + 1, so the two must change
                // together.
                power = config.LoadConfig(kAdventureTable)?.Item(adventure.nowDepth + 1, "enemyPower") is int e ? e : 0;
                break;
            case FightType.FriendPK:
                var friend = Data.GetData<FriendData>();
                ids.AddRange(friend.cfgId);
                power = friend.friendPow;
                break;
            default:
                // Two lookups: the group's "defenceHeros" lists keys into the fight table, and
                // each key's row gives one enemy's hero and power. A group that is not found gives
                // an empty team with power 0.
                var keys =
                    config.LoadConfig(BuzhenMgr.kRoundFightGroup)?.Item(_fightGroup, "defenceHeros") as string[] ?? [];
                var fights = config.LoadConfig(BuzhenMgr.kRoundFight);
                foreach (var key in keys)
                {
                    var row = fights?.Item(key);
                    // A key without a row still adds id 0, so the list has one entry per key; such
                    // an entry adds no power.
                    ids.Add(row?.GetValueOrDefault("heroId") is int h ? h : 0);
                    power += row?.GetValueOrDefault("power") is int w ? w : 0;
                }
                break;
        }
        return (ids, power);
    }

    public void UpdateBuffView(List<int> camps, long power)
    {
        var right = view.negoBuffIconItemRight;
        int n = 0,
            d = 0,
            m = 0;
        // The enemy is compared against zero counts and the result is ignored, so its side does
        // not play the camp effect that the player's does.
        UIUtil.UpdateBuffIcon(right, camps, 0, 0, 0, ref n, ref d, ref m);
        SetOnClick(right, () => OpenBuffTips(camps));
        view.textPowerEnemy.Value = power.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The tips panel keeps the list it is given. That works because both sides build a new camps
    /// list on each update and do not alter the old one.
    /// </summary>
    static void OpenBuffTips(List<int> camps) =>
        UIManager.instance.ShowPanel<PnlBuzhenBuffTipsLogic>(UIPanelID.BuzhenBuffTips)?.SetData(camps);

    // ---- the rounds -----------------------------------------------------------------------------------------------

    int[] Rounds() =>
        AppContext.instance.configMgr.LoadConfig(UIUtil.kMapInfoTable)?.Item(_nodeId, "rounds") as int[] ?? [];

    /// <summary>The node's rounds: passed ones ticked, the current one ringed, later ones locked, joined by bars.</summary>
    public void UpdateView()
    {
        var v = view;
        v.btnTips?.SetActive(true);
        if (v.negoProgress is not { } progress || v.negoBar is not { } bars)
            return;
        // Markers and bars are all hidden first, since a node drawn earlier may have had more
        // rounds than this one.
        for (int i = 0; i < progress.ChildCount; i++)
            progress.GetChild(i).SetActive(false);
        for (int i = 0; i < bars.ChildCount; i++)
            bars.GetChild(i).SetActive(false);
        // -1 means that all rounds are passed. The comparisons below rely on round ids rising in
        // playing order.
        int cur = Data.GetData<BigMapData>().GetCurRoundId(_nodeId);
        var rounds = Rounds();
        var table = AppContext.instance.configMgr.LoadConfig(kRoundTable);
        var buildings = Data.GetData<BuildingData>();
        for (int i = 0; i < rounds.Length && i < kMaxRound; i++)
        {
            int r = rounds[i];
            if (progress.Find("negoStage" + (i + 1).ToString(CultureInfo.InvariantCulture)) is not { } marker)
                continue;
            marker.SetActive(true);
            // The box marks a round that unlocks buildings, the same condition under which
            // OnClickRound opens its popup.
            marker.Find("box")?.SetActive(buildings.GetSortUnlockBuilds(r).Count > 0);
            bool boss = table?.Item(r, "boss") is 1;
            marker.Find("boss")?.SetActive(boss);
            marker.Find("normal")?.SetActive(!boss);
            if (marker.Find(boss ? "boss" : "normal") is { } face)
            {
                // Every round above the last pass reads as ahead; with all passed there is no current round.
                bool now = r == cur;
                // With rounds 11, 12, 13 and cur 12, round 11 is passed, 12 is current and 13 is
                // locked. With cur -1 all three are passed.
                bool pass = cur == -1 || r < cur;
                face.Find("now")?.SetActive(now);
                face.Find("pass")?.SetActive(!now && pass);
                face.Find("locked")?.SetActive(!now && !pass);
                if (face.Find("now/txt")?.GetComponent<Text>() is { } name)
                    name.Value = L(table?.Item(r, "nameKey") as string ?? "");
            }
            if (r == cur)
            {
                // UpdateView runs many times while the panel is open, so the old ring goes before
                // a new one is made; otherwise rings would pile up.
                ReleaseRoundEffect();
                _curRoundEffect = UIUtil.CreateUIEffect(marker, kCurRoundEffect, 0);
            }
            // A bar joins a round to the next one, so the last round has none: three rounds show
            // two bars. The bar takes the state of the round on its left-hand index, so it opens
            // once that round is passed.
            if (i < rounds.Length - 1 && bars.Find("bar" + (i + 1).ToString(CultureInfo.InvariantCulture)) is { } bar)
            {
                bar.SetActive(true);
                bool passed = cur == -1 || r < cur;
                bar.Find("normal")?.SetActive(passed);
                bar.Find("locked")?.SetActive(!passed);
            }
        }
        // The current round's "ai" value names the enemy group. With no current round it is
        // emptied, so the enemy side does not keep the previous round's team.
        _fightGroup = cur > 0 ? table?.Item(cur, "ai") as string ?? "" : "";
    }

    void ReleaseRoundEffect()
    {
        // Clearing the field makes a repeated call harmless, as both UpdateView and ReleaseEvent
        // come here.
        _curRoundEffect?.Release();
        _curRoundEffect = null;
    }

    /// <summary>What a round unlocks, in a popup under its marker; a round that unlocks nothing shows nothing.</summary>
    public void OnClickRound(int index)
    {
        var rounds = Rounds();
        // A marker can be tapped by an index beyond this node's rounds, because the taps are bound
        // by marker and not by round.
        if (index < 0 || index >= rounds.Length)
            return;
        int r = rounds[index];
        var buildings = Data.GetData<BuildingData>();
        if (buildings.GetSortUnlockBuilds(r).Count == 0)
            return;
        var v = view;
        if (v.negoUnlockBuilds is not { } popup || v.negoProgress is not { } progress || index >= progress.ChildCount)
            return;
        var marker = progress.GetChild(index);
        popup.SetActive(true);
        // Only X follows the marker; the popup keeps its own height.
        popup.Position = popup.Position with { X = marker.Position.X };
        // Hidden while the popup is open; closing the popup redraws the rounds and shows it again.
        marker.Find("box")?.SetActive(false);
        if (v.negoBuildParent is not { } slots)
            return;
        // Slots filled by an earlier round are hidden first, since this round may unlock fewer
        // buildings.
        for (int i = 0; i < slots.ChildCount; i++)
            slots.GetChild(i).SetActive(false);
        var config = AppContext.instance.configMgr;
        var upgrades = config.LoadConfig(BuildingData.kBuildingUpgrade);
        var info = config.LoadConfig(BuildingData.kBuildingInfo);
        int k = 0;
        foreach (var (u, n) in buildings.GetUnlockDic(r))
        {
            // More unlocks than slots: the ones that fit are shown.
            if (k >= slots.ChildCount)
                break;
            var slot = slots.GetChild(k++);
            slot.SetActive(true);
            if (upgrades?.Item(u, "img") is string[] { Length: > 0 } img && slot.GetComponent<Image>() is { } image)
                LoadAssetAsync<Sprite>(
                    BuildingPanelUtil.ArtPath(BuildingPanelUtil.kBuildingPicFolder + img[0]),
                    sprite =>
                    {
                        // The sprite may finish loading after the slot is gone, so the image is
                        // checked before it is written.
                        if (image.IsAlive())
                            image.Sprite = sprite;
                    }
                );
            // The key u joins building and level as building * 100 + level. With u = 1203 and n =
            // 2 the name comes from row 12 followed by " X 2", and the description is "Lv.3";
            // level 1, as in 1201, reads "new" instead.
            if (slot.Find("nameText")?.GetComponent<Text>() is { } name)
                name.Value =
                    L(info?.Item(u / 100, "nameKey") as string ?? "")
                    + (n > 1 ? " X " + n.ToString(CultureInfo.InvariantCulture) : "");
            if (slot.Find("describText")?.GetComponent<Text>() is { } desc)
            {
                desc.NodeOrNull?.SetActive(true);
                desc.Value = u % 100 == 1 ? L("new") : "Lv." + (u % 100).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    // ---- fighting -------------------------------------------------------------------------------------------------

    void OnClickFight()
    {
        if (!_canFight)
        {
            UIUtil.NewPromptMsg(L("heroNotReady"));
            return;
        }
        // The formation is what stands on the field, in its order.
        if (FightScene.current?.GetBuzhenMgr() is { } formation)
            _selectHeroIds = formation.GetSortIds();
        // Checked after the formation has replaced the picks, so it is the field that must not be
        // empty, not the list.
        if (_selectHeroIds.Count == 0)
        {
            UIUtil.NewPromptMsg(L("f002"));
            return;
        }
        // A friend match sends its team inside the battle request. Other modes only save here, and
        // the battle is requested in OnSetAttackTeam once the save is answered.
        if (Type == FightType.FriendPK)
            GFunc.AskRPC(new friend.req_pk { uid = Data.GetData<FriendData>().pkFriendId, hids = [.. _selectHeroIds] });
        else
            GFunc.AskRPC(new fight.req_set_atk_team { hids = [.. _selectHeroIds] });
        // Hidden so that a second tap cannot send the request twice; OnShow brings the button
        // back.
        view.btnFight.SetActive(false);
    }

    void OnSetAttackTeam()
    {
        if (!isShow)
            return;
        // Stored once the server has answered the save, and as a copy, so later changes to the
        // picks do not reach the stored team.
        Data.GetData<FightData>().SetBuzhenHeroIds([.. _selectHeroIds]);
        switch (Type)
        {
            case FightType.GangBoss:
                // Only the guild boss passes on the skip toggle, which OnShow reveals for that
                // mode alone.
                GFunc.AskRPC(new gang.req_boss_fight { boss_id = GangBossId(), skip = view.togSkipFight.IsOn });
                break;
            case FightType.Adventure:
                GFunc.AskRPC(
                    new adventure.req_fight { depth = Data.GetData<AdventureData>().nowDepth + 1, skip = false }
                );
                break;
            default:
                var map = Data.GetData<BigMapData>();
                int round = map.GetCurRoundId(_nodeId);
                // Recorded before the battle is requested, from the same value that goes into the
                // request, so both name one round.
                map.OpenBuzhenRoundId = round;
                GFunc.AskRPC(new fight.req_fight { mod_name = _modName, id = round });
                break;
        }
    }

    // The saved team arrived. Once the player has picked, the formation keeps the picks and so does the list.
    void OnAttackTeam()
    {
        if (!isShow || _picksTouched)
            return;
        // The reply is read from FightData, not from the event, and filtered to owned heroes
        // before both sides and the list are redrawn.
        _selectHeroIds = OwnedIds(Data.GetData<FightData>().GetBuzhenHeroIds());
        UpdateOwnSide();
        UpdateEnemySide();
        UpdateHeroListView();
    }

    void OnResPlayFight()
    {
        if (!isShow)
            return;
        Close();
        // The type must change before StartFight. From here on Type no longer gives the mode the
        // panel was opened with, so mode-dependent work belongs above this line.
        Data.GetData<FightData>().fighteType = FightType.BuzhenFight;
        FightScene.current?.GetBuzhenMgr()?.StartFight();
    }

    void OnClickBtnClose()
    {
        Close();
        ReleaseVoice();
        var scenes = AppContext.instance.sceneMgr;
        // Each mode returns to where it was opened from; the type is still the opened mode here,
        // as only OnResPlayFight changes it in this class.
        switch (Type)
        {
            case FightType.FriendPK:
                UIManager.instance.ShowPanel<PnlFriendLogic>(UIPanelID.Friend);
                scenes.EnterLastScene();
                break;
            case FightType.Adventure:
                GFunc.AskRPC(new adventure.req_depth_torch());
                // Closing twice within the delay restarts the wait instead of opening the
                // adventure panel twice.
                RemoveTimer(ref _openAdvLogTimer);
                _openAdvLogTimer = SetTimeOut(
                    kAdventureReopen,
                    () =>
                    {
                        // Zeroed first, so that a later RemoveTimer does not act on a timer that
                        // has already fired.
                        _openAdvLogTimer = 0;
                        UIManager.instance.ShowPanel<PnlAdventureLogic>(UIPanelID.Adventure);
                    }
                );
                break;
            case FightType.GangBoss:
                scenes.EnterScene(SceneType.Main);
                UIManager.instance.ShowPanel<Guild.PnlGangBossLogic>(UIPanelID.GangBoss);
                break;
            default:
                scenes.EnterScene(SceneType.BigMap);
                break;
        }
    }
}

public sealed partial class PnlBuzhenMainView
{
    /// <summary>
    /// The ! only silences the compiler: the value is null until the panel has its node, so use it
    /// after loading, as OnShow does.
    /// </summary>
    public Node rootNode => NodeOrNull!;
}
