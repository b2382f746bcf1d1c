/*
 * Lets the player tick heroes in a list filtered by camp. UpdateHeroList fills _listHeroGroup for
 * one camp, and the dynamic list calls UpdateHeroItem to draw each row from it. The choice lives
 * apart in _selectHeroId, so it survives a change of tab. SetSelectHeroId presets it, Toggle
 * changes it, and the confirm button passes it to PnlEscortLogic.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Escort;

/// <summary>The escort's hero picker: the roster by camp, up to five chosen, handed back to the entry panel.</summary>
public sealed class PnlSelectHeroLogic : UIBase<PnlSelectHeroView>
{
    public const string kTemplate = "Assets/Res/UI/Escort/PnlSelectHero";

    readonly List<hero.baseInfo> _listHeroGroup = [];
    readonly List<DynamicItemData> _rows = [];
    /// <summary>
    /// Used as an ordered set: the keys are hero ids in the order chosen, and the value written is
    /// 1. It stays null until first needed.
    /// </summary>
    OrderedDictionary<int, int>? _selectHeroId;
    /// <summary>
    /// The camp now listed; -1 stands for none.
    /// </summary>
    int _lastSelect = -1;
    DynamicList? _listRender;
    readonly int _maxHeroNum = 5;
    readonly int _campNum = 7;

    Action<string, Action<Engine.Graphics.Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public IReadOnlyCollection<int> chosen => _selectHeroId?.Keys ?? (IReadOnlyCollection<int>)[];

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("heroList");
        view.textConfirm.Value = L("confirm");
    }

    Node? Tab(int i) => view.negocampList.Find("btnCamp" + i.ToString(CultureInfo.InvariantCulture));

    public override void OnInit()
    {
        base.OnInit();
        Tab(0)?.Find("imageSelected")?.SetActive(true);
        _listRender = view.List;
        // The row callback must be registered before UpdateHeroList first refreshes the list.
        _listRender.InitRendererList(UpdateHeroItem, true);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnConfirm, OnClickBtnConfirm);
        for (int i = 0; i < _campNum; i++)
        {
            // The handlers need a copy for each pass. They would otherwise share i, which ends at
            // 7, and SelectHeroCamp would turn every click away.
            int camp = i;
            if (Tab(i) is { } tab)
                SetOnClick(tab, () => SelectHeroCamp(camp));
        }
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
            return;
        MarkTab(-1);
        // Called directly because SelectHeroCamp returns early when camp 0 is already the last
        // one, and the roster may have changed while the panel was hidden.
        UpdateHeroList(0);
        MarkTab(0);
    }

    /// <summary>
    /// An index no tab has, such as -1, clears every mark.
    /// </summary>
    void MarkTab(int index)
    {
        for (int i = 0; i < _campNum; i++)
            Tab(i)?.Find("imageSelected")?.SetActive(i == index);
    }

    public void SelectHeroCamp(int i)
    {
        if (i == _lastSelect || i >= _campNum)
            return;
        MarkTab(-1);
        UpdateHeroList(i);
        MarkTab(i);
    }

    void UpdateHeroList(int camp)
    {
        _selectHeroId ??= [];
        _lastSelect = camp;
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().FilterHero(camp, 0, 0);
        view.textNoHero?.NodeOrNull?.SetActive(heroes.Count == 0);
        _listHeroGroup.Clear();
        // Strongest first; the sort is stable, so heroes of equal power keep the order FilterHero
        // gave them.
        _listHeroGroup.AddRange(heroes.OrderByDescending(h => h.combat_power));
        _listRender?.RefreshData(DynamicItemData.Resize(_rows, _listHeroGroup.Count), false);
    }

    void UpdateHeroItem(DynamicItem item)
    {
        var row = item.GetData();
        // A row with no data, or with an index outside the current camp's list, is left undrawn.
        if (row is null || row.index < 0 || row.index >= _listHeroGroup.Count)
            return;
        var cell = item.Node;
        int hid = _listHeroGroup[row.index].id;
        AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr.UpdateHeroHeadUI(loadSprite, cell, hid);
        cell.Find("imageSelect")?.SetActive(_selectHeroId?.ContainsKey(hid) == true);
        cell.Find("imageRed")?.SetActive(false);
        if (item.itemBtn is { } button)
        {
            // A cell is drawn again for other heroes; without this, one click would also toggle
            // those it showed before.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => Toggle(hid, cell));
        }
    }

    /// <summary>Chooses or drops a hero; a sixth is not taken.</summary>
    public void Toggle(int hid, Node? cell)
    {
        _selectHeroId ??= [];
        // Remove reports whether the hero was chosen, so one call both tests and drops. With five
        // chosen, another id fails the count test and nothing changes.
        if (_selectHeroId.Remove(hid))
            cell?.Find("imageSelect")?.SetActive(false);
        else if (_selectHeroId.Count < _maxHeroNum)
        {
            _selectHeroId[hid] = 1;
            cell?.Find("imageSelect")?.SetActive(true);
        }
    }

    public void SetSelectHeroId(IEnumerable<int>? ids)
    {
        _selectHeroId ??= [];
        // The new ids replace the old choice: null leaves it empty, and a repeated id is kept
        // once.
        _selectHeroId.Clear();
        if (ids is not null)
            foreach (var id in ids)
                _selectHeroId[id] = 1;
        if (hasView)
        {
            _lastSelect = -1;
            MarkTab(-1);
            UpdateHeroList(0);
            MarkTab(0);
        }
    }

    void OnClickBtnConfirm()
    {
        // The entry panel gets a new collection, so later toggles here do not reach into its own.
        if (_selectHeroId is not null)
            UIManager.instance.GetPanel<PnlEscortLogic>(UIPanelID.Escort)?.SetSelcet(new(_selectHeroId));
        Close();
    }
}
