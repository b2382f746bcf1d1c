/*
 * Lets the player fill, reorder and confirm three hero teams, either to fight an opponent or to
 * stand as the defence. SetAttackUid picks the mode, and UpdatePnl rebuilds the working copy from
 * ArenaData and draws it; SetTeam and ChangeTeamIndex then edit that copy and redraw what changed.
 * These calls touch controls only when the view is loaded, and OnInit does the first full draw
 * once the slots are found. Confirming stores the teams in ArenaData and sends the request that
 * fits the mode, while closing leaves the edits unsaved.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The cross-server arena's three teams, for a challenge (an opponent is named) or as the defence (none is): a
/// working copy the player fills through the formation panel and reorders, sent or stored only on confirm.
/// </summary>
public sealed class PnlCrossTeamLogic : UIBase<PnlCrossTeamView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlCrossTeam";
    public const int kTeamHeroNum = 5;
    public const int kTeamCount = 3;

    /// <summary>
    /// Hero slots by team, empty until OnInit fills them. An entry is null when the view has no
    /// node at its path, so drawing must allow for that.
    /// </summary>
    Node?[] _arrTeam1 = [];
    Node?[] _arrTeam2 = [];
    Node?[] _arrTeam3 = [];
    /// <summary>
    /// Hero ids by team. There are three lists at all times, possibly empty; a list may hold more
    /// than kTeamHeroNum ids, as the cut is made only on confirm.
    /// </summary>
    List<int>[] _listTeam =
    [
        [],
        [],
        [],
    ];
    /// <summary>
    /// The opponent, sent only with the fight request; 0 means defence mode.
    /// </summary>
    int _uid;
    int _hostid;
    bool _isAttackTeam;

    /// <summary>The working copy, team 1 first.</summary>
    public IReadOnlyList<List<int>> listTeam => _listTeam;

    static ArenaData Arena => AppContext.instance.dataMgr.GetData<ArenaData>();

    static BuzhenData Buzhen => AppContext.instance.dataMgr.GetData<BuzhenData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var text = Localization.instance;
        view.textSetTeam1.Value = text.GetValue("adjust");
        view.textSetTeam2.Value = text.GetValue("adjust");
        view.textSetTeam3.Value = text.GetValue("adjust");
        view.textConfirm.Value = text.GetValue("confirm");
        view.textSkipFight.Value = text.GetValue("skipFight");
        AddClick(view.btnClose, OnClickBtnClose);
        AddClick(view.btnConfirm, OnClickBtnConfirm);
        AddClick(view.btnSetTeam1, () => OnClickSetTeam(0));
        AddClick(view.btnSetTeam2, () => OnClickSetTeam(1));
        AddClick(view.btnSetTeam3, () => OnClickSetTeam(2));
        // Down on one team and up on the next are the same swap, so both buttons share one pair of
        // zero-based indexes.
        AddClick(view.btnDown1, () => ChangeTeamIndex(0, 1));
        AddClick(view.btnUp2, () => ChangeTeamIndex(0, 1));
        AddClick(view.btnDown2, () => ChangeTeamIndex(1, 2));
        AddClick(view.btnUp3, () => ChangeTeamIndex(1, 2));
        // Kept in a field so that ReleaseEvent can hand RemoveListener the very delegate added
        // here; a second binding reuses it.
        _onSkip ??= OnSkipChanged;
        view.togSkipFight.OnValueChanged.AddListener(_onSkip);
    }

    public override void ReleaseEvent()
    {
        if (hasView && _onSkip is not null)
            view.togSkipFight.OnValueChanged.RemoveListener(_onSkip);
        base.ReleaseEvent();
    }

    public override void OnInit()
    {
        // Node names count from 1 and the array from 0: i = 3 finds "heroList/hero3/heroShow" and
        // lands at index 2.
        Node?[] Slots(Node team) =>
            [
                .. Enumerable
                    .Range(1, kTeamHeroNum)
                    .Select(i => team.Find(string.Create(CultureInfo.InvariantCulture, $"heroList/hero{i}/heroShow"))),
            ];
        _arrTeam1 = Slots(view.negoTeam1);
        _arrTeam2 = Slots(view.negoTeam2);
        _arrTeam3 = Slots(view.negoTeam3);
        UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        // The skip choice is shared with the formation panel: a cached panel takes it again on every show.
        if (show && hasView)
            view.togSkipFight.SetIsOnWithoutNotify(Buzhen.isSkipFight);
    }

    /// <summary>Attack mode against the opponent (uid not 0), else defence mode; rebuilds once loaded.</summary>
    public void SetAttackUid(int uid, int hostid)
    {
        // Stored before the view check, so a call made before the load is picked up by the draw in
        // OnInit. On a loaded view the rebuild replaces the working copy, and unconfirmed edits
        // are lost.
        _uid = uid;
        _hostid = hostid;
        _isAttackTeam = uid != 0;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>The formation panel's choice for one team of the working copy.</summary>
    public void SetTeam(int teamIndex, List<int> listHid)
    {
        if (teamIndex < 0 || teamIndex >= kTeamCount)
            return;
        // Copied, so that later changes to the caller's list don't reach the working copy.
        _listTeam[teamIndex] = [.. listHid];
        if (!hasView)
            return;
        UpdateTeam(teamIndex);
        UpdatePower();
    }

    void UpdatePnl()
    {
        var text = Localization.instance;
        view.textTitle.Value = text.GetValue(_isAttackTeam ? "attackTeams" : "defendTeams");
        view.togSkipFight.Node.SetActive(_isAttackTeam);
        // Set without notifying, so that drawing the stored choice doesn't run OnSkipChanged.
        view.togSkipFight.SetIsOnWithoutNotify(Buzhen.isSkipFight);
        var source = _isAttackTeam ? Arena.crossAttackTeam : Arena.GetCrossDefenceTeam();
        // A hero the player no longer owns is dropped from the working copy: it could neither be drawn nor fight.
        var owned = AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo;
        // New lists are built, so edits leave the stored teams alone until confirm. Missing teams
        // become empty ones: a source with one entry gives team 0 its owned heroes in their order
        // and leaves teams 1 and 2 empty.
        _listTeam =
        [
            .. Enumerable
                .Range(0, kTeamCount)
                .Select(i => i < source.Length ? source[i].Where(owned.ContainsKey).ToList() : []),
        ];
        for (int i = 0; i < kTeamCount; i++)
            UpdateTeam(i);
        UpdatePower();
    }

    void UpdateTeam(int teamIndex)
    {
        var slots = TeamSlots(teamIndex);
        var team = _listTeam[teamIndex];
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        for (int i = 0; i < slots.Length; i++)
        {
            // Slots are reused between draws, so each is switched on or off: with 3 heroes, slots
            // 0 to 2 show and 3 and 4 are hidden. Heroes past the last slot are not drawn.
            bool shown = i < team.Count;
            slots[i]?.SetActive(shown);
            if (shown)
                heroes.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, slots[i], team[i]);
        }
    }

    Node?[] TeamSlots(int teamIndex) =>
        teamIndex switch
        {
            0 => _arrTeam1,
            1 => _arrTeam2,
            _ => _arrTeam3,
        };

    void UpdatePower()
    {
        view.textPower.Value = TotalPower(_listTeam).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The summed power of the teams' heroes; a hero not found counts nothing.</summary>
    public static long TotalPower(IEnumerable<List<int>> teams)
    {
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        // Summed as long, so the total may pass the 32-bit range. Heroes of 1200 and 800 beside an
        // id that isn't found give 2000.
        long total = 0;
        foreach (var team in teams)
        foreach (var hid in team)
            total += heroes.GetBaseInfo(hid)?.combat_power ?? 0;
        return total;
    }

    /// <summary>Swaps two teams of the working copy; the total stays.</summary>
    public void ChangeTeamIndex(int index1, int index2)
    {
        (_listTeam[index1], _listTeam[index2]) = (_listTeam[index2], _listTeam[index1]);
        if (!hasView)
            return;
        // Only the two swapped teams need drawing again; the power sum doesn't depend on their
        // order.
        UpdateTeam(index1);
        UpdateTeam(index2);
    }

    void OnClickSetTeam(int teamIndex)
    {
        // Handed over before the panel opens, so that ArenaData already holds the unconfirmed
        // edits by then.
        Arena.SetCrossTempTeam(_listTeam);
        UIManager
            .instance.ShowPanel<PnlBuzhenLogic>(UIPanelID.BuZhen)
            ?.SetModName(
                PnlBuzhenLogic.kCross,
                teamIndex,
                // A defence team is picked under the defence's own title and saved, not fought with.
                _isAttackTeam ? BuzhenTeamType.Attack : BuzhenTeamType.Defense
            );
    }

    Action<bool>? _onSkip;

    /// <summary>
    /// Writes the player's choice to BuzhenData at once, without waiting for confirm.
    /// </summary>
    void OnSkipChanged(bool on) => Buzhen.isSkipFight = on;

    public void OnClickBtnConfirm()
    {
        // One empty team refuses the confirm in either mode: nothing is stored or sent, and the
        // panel stays open.
        if (_listTeam.Any(t => t.Count == 0))
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("noNullEveryTeam"));
            return;
        }
        var ui = UIManager.instance;
        // Each call makes a new list of at most five ids, so a team of 7 gives its first 5. The
        // stored teams, the message and the working copy therefore share no list.
        List<int> Team(int i) => [.. _listTeam[i].Take(kTeamHeroNum)];
        if (_isAttackTeam)
        {
            bool skip = view.togSkipFight.IsOn;
            Buzhen.isSkipFight = skip;
            Arena.SetCrossAttackTeam([Team(0), Team(1), Team(2)]);
            GFunc.AskRPC(
                new arena.req_cross_fight
                {
                    hids1 = Team(0),
                    hids2 = Team(1),
                    hids3 = Team(2),
                    uid = _uid,
                    hostid = _hostid,
                    skip = skip,
                }
            );
            ui.ClosePanel(UIPanelID.ArenaRival);
            // With the skip on, the arena panels underneath stay open; without it they close too.
            if (!skip)
            {
                ui.ClosePanel(UIPanelID.BaseCross);
                ui.ClosePanel(UIPanelID.Arena);
            }
        }
        else
        {
            Arena.SetCrossDefenceTeam([Team(0), Team(1), Team(2)]);
            GFunc.AskRPC(
                new arena.req_cross_defence_team_set
                {
                    hids1 = Team(0),
                    hids2 = Team(1),
                    hids3 = Team(2),
                }
            );
        }
        Close();
    }

    public void OnClickBtnClose()
    {
        Close();
        // Looks at the stored defence, not the working copy: teams filled here but never confirmed
        // still count as empty, and the cross arena panel then closes as well.
        if (!_isAttackTeam && Arena.GetCrossDefenceTeam().Any(t => t.Count == 0))
            UIManager.instance.ClosePanel(UIPanelID.BaseCross);
    }
}
