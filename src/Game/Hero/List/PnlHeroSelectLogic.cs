using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.Arena;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Hero.Resolve;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.List;

/// <summary>
/// The hero picker for one material need of a star-up, a fusion or the refuge: it lists the owned heroes that fit the
/// need and are not chosen for another, lets the player tick up to the need's count, and on confirmation writes the
/// ticks back into the need and tells the opening panel to redraw.
/// </summary>
public sealed class PnlHeroSelectLogic : UIBase<PnlHeroSelectView>
{
    public const string kTemplate = "Assets/Res/UI/HeroList/PnlHeroSelect";

    HeroData? _heroData;
    int _index = -1;
    HeroNeedInfo? _heroNeedInfo;
    List<HeroNeedInfo>? _listHeroNeed;
    List<int> _listHeroSel = [];
    bool _isShowLock = true;
    int _filterHid = -1;
    bool _isLvAscending;
    readonly List<hero.baseInfo> _listHeroInfo = [];
    bool _isRemix;
    DynamicList? _listHeroRender;
    readonly List<DynamicItemData> _rows = [];

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    /// <summary>The heroes ticked in this picker.</summary>
    public IReadOnlyList<int> listHeroSel => _listHeroSel;

    /// <summary>The offered heroes in shown order.</summary>
    public IReadOnlyList<hero.baseInfo> listHeroInfo => _listHeroInfo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        _heroData = AppContext.instance.dataMgr.GetData<HeroData>();
        view.textTitle.Value = L("hero");
        view.textOk.Value = L("confirm");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnOk, OnClickBtnOk);
    }

    public override void OnInit()
    {
        _listHeroRender = view.listHero;
        _listHeroRender?.InitRendererList(OnUpdateHero, true);
        if (_heroNeedInfo is null)
            _listHeroSel = [];
        else
            UpdatePnl();
    }

    /// <summary>
    /// Opens the picker for need <paramref name="index"/> of the opener's needs; the ticks start as that need's
    /// choice. Draws at once when the panel is there, else when it has loaded.
    /// </summary>
    public void SetNeedHeroInfo(
        int index,
        List<HeroNeedInfo> listHeroNeed,
        int filterHid,
        bool isShowLock,
        bool isLvAscending,
        bool isRemix
    )
    {
        _index = index;
        _listHeroNeed = listHeroNeed;
        _filterHid = filterHid;
        _isShowLock = isShowLock;
        _isLvAscending = isLvAscending;
        _isRemix = isRemix;
        _heroNeedInfo = listHeroNeed[index];
        _listHeroSel = [.. _heroNeedInfo.listSelected];
        if (hasView)
            UpdatePnl();
    }

    /// <summary>Level order (ascending or descending), ties by config id, then the roster's order.</summary>
    public static void SortOffered(List<hero.baseInfo> heroes, bool isLvAscending)
    {
        var keys = new (int Grade, int ConfId, int Order, hero.baseInfo Info)[heroes.Count];
        for (int i = 0; i < heroes.Count; i++)
            keys[i] = (heroes[i].grade, heroes[i].conf_id, i, heroes[i]);
        Array.Sort(
            keys,
            (a, b) =>
            {
                int c = isLvAscending ? a.Grade.CompareTo(b.Grade) : b.Grade.CompareTo(a.Grade);
                if (c == 0)
                    c = a.ConfId.CompareTo(b.ConfId);
                return c != 0 ? c : a.Order.CompareTo(b.Order);
            }
        );
        for (int i = 0; i < keys.Length; i++)
            heroes[i] = keys[i].Info;
    }

    void UpdatePnl()
    {
        if (_listHeroNeed is null || _heroData is null)
            return;
        _listHeroInfo.Clear();
        _listHeroInfo.AddRange(_heroData.GetMatchedHero(_index, _listHeroNeed, _filterHid, false));
        SortOffered(_listHeroInfo, _isLvAscending);
        _listHeroRender?.RefreshData(DynamicItemData.Resize(_rows, _listHeroInfo.Count));
        UpdateNumTips();
    }

    (bool Locked, bool Working, bool Arena) Marks(int hid)
    {
        bool arena = AppContext.instance.dataMgr.GetData<ArenaData>().IsInDefendTeam(hid);
        var buzhen = AppContext.instance.dataMgr.GetData<BuzhenData>();
        bool locked = buzhen.IsInLock(hid, false) && _isShowLock;
        bool working = buzhen.IsInWork(hid) && _isShowLock && !arena;
        return (locked, working, arena);
    }

    void OnUpdateHero(DynamicItem item)
    {
        var row = item.GetData();
        if (_heroData is null || row is null || row.index < 0 || row.index >= _listHeroInfo.Count)
            return;
        var info = _listHeroInfo[row.index];
        var cell = item.Node;
        int hid = info.id;
        _heroData.heroUIMgr.UpdateHeroHeadUI(loadSprite, cell, hid);
        var select = cell.Find("imageSelect");
        select?.SetActive(_listHeroSel.Contains(hid));
        var (locked, working, arena) = Marks(hid);
        cell.Find("imageBusy")?.SetActive(locked);
        cell.Find("imageWork")?.SetActive(working);
        cell.Find("imageArena")?.SetActive(arena);
        if (item.itemBtn is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClickHero(hid, select));
        }
    }

    void OnClickHero(int hid, Node? select)
    {
        if (_heroNeedInfo is null)
            return;
        var (locked, working, _) = Marks(hid);
        if (locked || working)
        {
            AppContext.instance.dataMgr.GetData<BuzhenData>().ShowUseTips(hid, true);
            if (locked)
                return;
        }
        if (_listHeroSel.Contains(hid))
        {
            select?.SetActive(false);
            _listHeroSel.Remove(hid);
        }
        else if (_listHeroSel.Count < _heroNeedInfo.num)
        {
            if (AppContext.instance.dataMgr.GetData<ArenaData>().IsInDefendTeam(hid))
                ShowArenTips(
                    hid,
                    () =>
                    {
                        // The picker may have been closed or moved to another need while the dialog was up.
                        if (!hasView || _listHeroSel.Contains(hid) || _listHeroSel.Count >= _heroNeedInfo.num)
                            return;
                        _listHeroSel.Add(hid);
                        RedrawTicks();
                        UpdateNumTips();
                    }
                );
            else
            {
                select?.SetActive(true);
                _listHeroSel.Add(hid);
            }
        }
        else
            UIUtil.NewPromptMsg(L("countFull"));
        UpdateNumTips();
    }

    // The cell of a hero may show another hero by the time a dialog is answered: the ticks are drawn from the rows.
    void RedrawTicks()
    {
        if (_listHeroRender is null)
            return;
        for (int i = 0; i < _listHeroRender.GetItemCount(); i++)
        {
            var item = _listHeroRender.GetItem(i);
            var row = item?.GetData();
            if (
                item is null
                || row is null
                || row.index < 0
                || row.index >= _listHeroInfo.Count
                || !item.Node.ActiveSelf
            )
                continue;
            item.Node.Find("imageSelect")?.SetActive(_listHeroSel.Contains(_listHeroInfo[row.index].id));
        }
    }

    void UpdateNumTips()
    {
        if (!hasView)
            return;
        var text = view.textNumber;
        if (_heroNeedInfo is null)
            return;
        text.Value =
            L("needCount")
            + string.Format(CultureInfo.InvariantCulture, "({0}/{1})", _listHeroSel.Count, _heroNeedInfo.num);
    }

    void OnClickBtnOk()
    {
        if (_heroNeedInfo is not null)
            _heroNeedInfo.listSelected = _listHeroSel;
        var ui = UIManager.instance;
        if (ui.GetPanel<PnlHeroDetailLogic>(UIPanelID.HeroDetail) is { isShow: true } detail)
            detail.UpdateNeedHeroUI(false);
        if (ui.GetPanel<PnlHeroResolveLogic>(UIPanelID.HeroResolve) is { isShow: true } resolve)
            resolve.UpdateNeedHeroUI(false);
        if (ui.GetPanel<PnlRefugeLogic>(UIPanelID.Refuge) is { isShow: true } refuge)
            refuge.UpdateNeedHeroUI();
        Close();
    }

    /// <summary>
    /// Asks before an arena defender is taken, and refuses when the heroes taken would empty a whole defence team.
    /// Outside fusion every need's choice counts; in fusion only the partner need's (need 2 for need 1, need 1 for the
    /// later ones, none for need 0).
    /// </summary>
    void ShowArenTips(int hid, Action action)
    {
        var taken = AddOperatingHero(hid);
        var arena = AppContext.instance.dataMgr.GetData<ArenaData>();
        bool refused = EmptiesTeam(arena.GetBaseDefenceTeam(), taken) || EmptiesTeam(arena.GetTeamDefenceTeam(), taken);
        foreach (var team in arena.GetCrossDefenceTeam())
            refused |= EmptiesTeam(team, taken);
        if (refused)
        {
            UIUtil.NewPromptMsg(L("hero_reset_Tips06"));
            return;
        }
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                titleStr = "",
                contentStr = L("hero_reset_Tips05"),
                leftBtnStr = L("no"),
                rightBtnStr = L("yes"),
                onRightBtn = action,
            }
        );
    }

    // The heroes a pick would take: this picker's ticks and the hero, with the other needs' choices outside fusion, or
    // in fusion the one partner need's.
    HashSet<int> AddOperatingHero(int hid)
    {
        var taken = new HashSet<int>(_listHeroSel) { hid };
        if (_listHeroNeed is not null)
        {
            if (!_isRemix)
            {
                for (int i = 0; i < _listHeroNeed.Count; i++)
                    if (i != _index)
                        taken.UnionWith(_listHeroNeed[i].listSelected);
            }
            else
            {
                int partner = _index switch
                {
                    0 => -1,
                    1 => 2,
                    _ => 1,
                };
                if (partner >= 0 && partner < _listHeroNeed.Count)
                    taken.UnionWith(_listHeroNeed[partner].listSelected);
            }
        }
        return taken;
    }

    static bool EmptiesTeam(IReadOnlyCollection<int>? team, HashSet<int> taken) =>
        team is { Count: > 0 } && team.All(taken.Contains);
}
