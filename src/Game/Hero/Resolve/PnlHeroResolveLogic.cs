/*
 * Holds the panel's frame: start-up, show and hide, the tabs, the shop countdown and the guard for
 * arena teams. OnInit wires the lists and tabs, BindUIEvent the buttons, and OnShow opens the
 * fusion tab. OnClickFuncTab sets _funcIndex and passes on to OnClickCampTab, which sets
 * _campIndex and refreshes the tab that _funcIndex names, so that index has to be set first. The
 * arena guard collects the ids the player agreed to give up in _operatingHeroId, and a change of
 * tab empties it. PnlHeroResolveView finds camp tabs and dismissal slots by number.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Item;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Resolve;

/// <summary>
/// The office where heroes are turned into something else: fusion to 5 or 6 stars, dismissal for goods, and reset
/// to level 1. One camp filter serves the three tabs; the soul-stone shop's closing is counted down beside them.
/// </summary>
public sealed partial class PnlHeroResolveLogic : UIBase<PnlHeroResolveView>
{
    public const string kTemplate = "Assets/Res/UI/HeroResolve/PnlHeroResolve";
    public const int kStar5 = 5;
    public const int kStar6 = 6;
    public const int kFuncCount = 3;
    /// <summary>
    /// Tab 0 stands for all camps in CampAtlas, and the others pass their index on as the camp.
    /// </summary>
    public const int kCampTabCount = 7;
    const int kSlotCount = 6;

    /// <summary>One fusion target: a hero kind and the star the fusion reaches.</summary>
    public readonly record struct HeroAtlas(int cfgId, int star, int camp);

    Node?[] _arrFuncTab = [];
    /// <summary>
    /// 0 is fusion, 1 dismissal and 2 reset; -1 until a tab has been opened.
    /// </summary>
    int _funcIndex = -1;
    Node?[] _arrCampGo = [];
    int _campIndex;
    Node?[] _arrPnlLeft = [];
    Node?[] _arrPnlRight = [];
    CoTask? _shopTimeCo;
    List<int> _operatingHeroId = [];

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    static ArenaData Arena => AppContext.instance.dataMgr.GetData<ArenaData>();

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public int campIndex => _campIndex;

    /// <summary>The arena heroes the player has agreed to give up in this choice.</summary>
    public IReadOnlyList<int> operatingHeroId => _operatingHeroId;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Fullscreen);

    public override void OnInit()
    {
        base.OnInit();
        _listAllAtlas = GetAllAtlas();
        _listRenderAtlas = view.negoContentAtlas;
        _listRenderAtlas?.InitRendererList(OnUpdateAtlasItem, true);
        // The two slots placed in the view start the list, and one the view lacks is dropped;
        // UpdateAtlasDesc later adapts the list to the number of requirements.
        _listRemixNeedGo = [.. new[] { view.negoConHero1, view.negoConHero2 }.OfType<Node>()];
        _listRenderMyHero = view.negoContentMyHero;
        _listRenderMyHero?.InitRendererList(OnUpdateMyHeroItem, true);
        // The view numbers its slots from 1, the arrays from 0, so slot 0 is negoResolveHero1.
        _arrResolveGo = [.. Enumerable.Range(1, kSlotCount).Select(view.negoResolveHero)];
        _arrResolveHid = new int[kSlotCount];
        _listResetAtlas = view.negoResetAtlas;
        _listResetAtlas?.InitRendererList(OnUpdataResetItem, true);
        _canResetHero = [];
        _listResetReward = view.negoResetRewardList;
        _listResetReward?.InitRendererList(OnUpdateItem, false);
        _resetRewardItems = [];
        _operatingHeroId = [];
        InitTabList();
    }

    void InitTabList()
    {
        var v = view;
        // The three arrays share the tab index and need equal length and order, since
        // OnClickFuncTab switches them in one loop.
        _arrFuncTab = [v.negoRemixTab, v.negoResolveTab, v.negoResetTab];
        _arrPnlLeft = [v.negoRemixLeft, v.negoResolveLeft, v.negoResetLeft];
        _arrPnlRight = [v.negoRemixRight, v.negoResolveRight, v.negoResetRight];
        _arrCampGo = [.. Enumerable.Range(1, kCampTabCount).Select(v.negoCampTab)];
        for (var i = 0; i < _arrFuncTab.Length; i++)
        {
            // Copied per pass, because the handler would otherwise capture the loop variable and
            // read its final value, 3, at each click.
            var index = i;
            if (_arrFuncTab[i] is { } tab)
                SetOnClick(tab, () => OnClickFuncTab(index, false));
        }
        for (var i = 0; i < _arrCampGo.Length; i++)
        {
            var index = i;
            if (_arrCampGo[i] is { } tab)
                SetOnClick(tab, () => OnClickCampTab(index, false));
        }
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnRemixTips, OnClickBtnRemixTips);
        AddClick(v.btnResolveTips, OnClickBtnResolveTips);
        AddClick(v.btnResetTips, OnClickBtnResetTips);
        AddClick(v.btnRemix, OnClickBtnRemix);
        AddClick(v.btnPreview, OnClickBtnPreview);
        AddClick(v.btnQuick, OnClickBtnQuick);
        AddClick(v.btnResolve, OnClickBtnResolve);
        AddClick(v.btnClose, Close);
        AddClick(v.btnShop, OnClickBtnShop);
        AddClick(v.btnReset, OnClickBtnReset);
        for (var k = 0; k < kSlotCount; k++)
        {
            var index = k;
            SetOnClick(v.negoResolveHero(k + 1), () => OnClickResolveItem(index));
        }
        // OnClickResetItem requests the equipment, and the returns can be worked out once it is
        // here. The index is read when the event comes, so the pane shows the row selected at that
        // time.
        AddShownListener(EventDefines.ResEquipInfo, () => UpdateResetDesc(_lastSelectHeroIndex));
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
        {
            UIManager.instance.TweenOutMainPnl();
            // Comes before SelectRemixHero, which returns at once unless the fusion tab is open
            // and its list built. Forced, since _funcIndex keeps its value while the panel is
            // hidden.
            OnClickFuncTab(0, true);
            if (_selCfgId != 0)
                SelectRemixHero(_selCfgId);
            ClientServices.current.AskRPC(new activity_hunshi.req_hunshi_shop());
            _operatingHeroId.Clear();
            return;
        }
        // Forgets the requested kind, so the next opening starts at the first entry unless
        // SetRemixHeroCfgId is called again.
        _selCfgId = 0;
        ClearFigure();
        DestroyModel();
        ClearShopTime();
        UIManager.instance.TweenInMainPnl();
    }

    public override void Release()
    {
        // Handlers are cleared before the node is destroyed, and nodes already gone are skipped.
        foreach (var slot in _listRemixNeedGo)
            if (slot.IsAlive())
            {
                UIEventHandler.Clear(slot);
                Node.Destroy(slot);
            }
        _listRemixNeedGo = [];
        base.Release();
    }

    // ---- tabs -------------------------------------------------------------------------------------------------------

    public void OnClickFuncTab(int index, bool forceRefresh)
    {
        if (index == _funcIndex && !forceRefresh)
            return;
        _funcIndex = index;
        for (var i = 0; i < _arrFuncTab.Length; i++)
        {
            _arrFuncTab[i]?.Find("imageSel")?.SetActive(i == index);
            _arrPnlLeft[i]?.SetActive(i == index);
            _arrPnlRight[i]?.SetActive(i == index);
        }
        // Agreements belong to the choice made on one tab and would otherwise count against the
        // defence teams on the next.
        _operatingHeroId.Clear();
        if (index == 1)
        {
            var heroes = Heroes;
            view.textHeroCnt.Value =
                L("heroCount")
                + heroes.dicBaseInfo.Count.ToString(CultureInfo.InvariantCulture)
                + "/"
                + heroes.bagCount.ToString(CultureInfo.InvariantCulture);
            // Empties the dismissal slots, where id 0 means nobody, so each opening of this tab
            // starts without picks.
            for (var k = 0; k < _arrResolveHid.Length; k++)
            {
                _arrResolveHid[k] = 0;
                UpdateResolveItem(k);
            }
        }
        // Forced, because _campIndex may already be 0 and the new tab would then stay unfilled.
        if (index is >= 0 and < kFuncCount)
            OnClickCampTab(0, true);
    }

    public void OnClickCampTab(int index, bool forceRefresh)
    {
        if (index == _campIndex && !forceRefresh)
            return;
        _campIndex = index;
        for (var i = 0; i < _arrCampGo.Length; i++)
            _arrCampGo[i]?.Find("imageSelected")?.SetActive(i == index);
        switch (_funcIndex)
        {
            case 0:
                UpdateRemixPnl(index);
                break;
            case 1:
                UpdateResolvePnl(index);
                break;
            case 2:
                UpdateResetPnl(index);
                break;
        }
    }

    // ---- help and shop ----------------------------------------------------------------------------------------------

    static void ShowHelp(string title, string content) =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(new IntrustionArgs(L(title), L(content)));

    void OnClickBtnRemixTips() => ShowHelp("heroFusionHelpTitle", "heroFusionHelp");

    void OnClickBtnResolveTips() => ShowHelp("heroResolve", "heroDimissHelp");

    void OnClickBtnResetTips() => ShowHelp("hero_reset_title", "hero_reset_content");

    void OnClickBtnShop()
    {
        UIManager.instance.ShowPanel<PnlShopLogic>(UIPanelID.Shop)?.SetShopId("HUNSHI");
        Close();
    }

    /// <summary>The soul-stone shop answered: count down to its closing, or hide the time once it is past.</summary>
    public void UpdateShopTime()
    {
        // Stops a countdown that still runs, so that there are not two writing the same text.
        ClearShopTime();
        // Without shop data the time is 0, which lies in the past and hides the text.
        var closeTime = AppContext.instance.dataMgr.GetData<ShopData>().hunshiShop?.closetime ?? 0;
        var now = TimeMgr.instance.GetServerTime();
        view.textShopTime.Node.SetActive(now < closeTime);
        if (now < closeTime)
            _shopTimeCo = StartTask(CountDownCo(closeTime));
    }

    void ClearShopTime()
    {
        if (_shopTimeCo is { isRunning: true } task)
            task.Stop();
        _shopTimeCo = null;
    }

    /// <summary>Hours (beyond 24 when it is far), minutes and seconds left: "30:00:05".</summary>
    public static string FormatTimeLeft(TimeSpan left) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0}:{1:00}:{2:00}",
            (long)Math.Floor(left.TotalHours),
            left.Minutes,
            left.Seconds
        );

    IEnumerator<object?> CountDownCo(int closeTime)
    {
        var end = DateTime.UnixEpoch.AddSeconds(closeTime);
        while (true)
        {
            // Worked out from the server clock on each pass rather than counted down, so a delayed
            // pass causes no drift.
            var left = end - TimeMgr.instance.GetServerDateTime();
            if (left <= TimeSpan.Zero)
                break;
            view.textShopTime.Value = FormatTimeLeft(left);
            yield return null;
        }
        // Reached once the time has run out, to ask for the shop's data again.
        ClientServices.current.AskRPC(new activity_hunshi.req_hunshi_shop());
    }

    // ---- the arena guard ------------------------------------------------------------------------------------------

    static bool Emptied(List<int> team, List<int> given) => team.Count > 0 && team.All(given.Contains);

    /// <summary>Agrees to give up an arena hero unless that would leave an arena defence team with nobody.</summary>
    public bool AddOperatingHero(int id)
    {
        // The new id is tried on a copy, so a refusal leaves the agreed list as it was. Earlier
        // agreements count: with a team of 3 and 7 and hero 3 already given, 7 is refused, though
        // it would pass alone.
        var given = new List<int>(_operatingHeroId) { id };
        var arena = Arena;
        // A team that has no members to begin with does not block the choice, see Emptied.
        if (Emptied(arena.GetBaseDefenceTeam(), given))
            return false;
        foreach (var team in arena.GetCrossDefenceTeam())
            if (Emptied(team, given))
                return false;
        if (Emptied(arena.GetTeamDefenceTeam(), given))
            return false;
        _operatingHeroId.Add(id);
        return true;
    }

    public void RemoveOperatingHero(int id) => _operatingHeroId.Remove(id);

    /// <summary>Refuses an arena hero that would empty a defence team, else asks before running the action.</summary>
    public void ShowArenTips(int hid, Action action)
    {
        // The id is added before the question is asked, so declining has to take it out again
        // through onLeftBtn, while agreeing leaves it in the list for later checks.
        if (!AddOperatingHero(hid))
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
                onLeftBtn = () => RemoveOperatingHero(hid),
            }
        );
    }

    // ---- shared by the cells --------------------------------------------------------------------------------------

    static int RowOf(DynamicItem item) => item.GetData()?.index ?? -1;

    /// <summary>Star ascending, then level, then config id; ties keep the roster's order.</summary>
    public static List<hero.baseInfo> SortByStarLevel(List<hero.baseInfo> heroes) =>
        [.. heroes.OrderBy(h => h.star).ThenBy(h => h.grade).ThenBy(h => h.conf_id)];

    /// <summary>
    /// Takes a null node, so a part the layout lacks is passed over.
    /// </summary>
    static void SetActive(Node? node, bool active) => node?.SetActive(active);

    /// <summary>
    /// Prefers the button the item already holds and searches the node just when there is none.
    /// </summary>
    static Button? ButtonOf(DynamicItem item) => item.itemBtn ?? item.Node.GetComponent<Button>();

    static void Rebind(DynamicItem item, Action action)
    {
        if (ButtonOf(item) is not { } button)
            return;
        // A cell is bound anew at each draw, for whichever row it shows then; without the removal
        // one click would also run the handlers of earlier draws.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}

public sealed partial class PnlHeroResolveView
{
    const string kLeft = "layoutLeft/";
    const string kRight = "layoutRight/";

    public Node? negoCampTab1 => negoCampTab(1);
    public Node? negoCampTab7 => negoCampTab(7);

    /// <summary>
    /// Counts from 1, so the tab with index i in _arrCampGo is negoCampTab(i + 1).
    /// </summary>
    public Node? negoCampTab(int n) =>
        FindNode(kLeft + "negoCampList/negoCampTab" + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Numbered from 1 to kSlotCount; BindUIEvent passes k + 1 for slot k.
    /// </summary>
    public Node? negoResolveHero(int n) =>
        FindNode(kRight + "negoResolveRight/imageBg/negoResolveHero" + n.ToString(CultureInfo.InvariantCulture));

    public Node? negoResolveHero1 => negoResolveHero(1);
    public Node? negoResolveHero6 => negoResolveHero(6);
}
