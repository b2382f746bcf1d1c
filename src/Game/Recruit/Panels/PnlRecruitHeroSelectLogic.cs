using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// The hero picker of the exchange: the owned 4- and 5-star heroes of camps 1 to 4, by camp tab, highest star first.
/// A locked hero or an arena defender says why and cannot be taken; a hero at work says so and can.
/// </summary>
public sealed class PnlRecruitHeroSelectLogic : UIBase<PnlRecruitHeroSelectView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlRecruitHeroSelect";

    DynamicList? _listRender;
    List<DynamicItemData> _heroItems = [];
    const int _campNum = 5;
    int _lastSelect = -1;

    static HeroUIMgr HeroUi => AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        _listRender = view.List;
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, Close);
        for (int i = 0; i < _campNum; i++)
        {
            int tab = i;
            SetOnClick(v.CampTab(i), () => SelectHeroCamp(tab));
        }
    }

    public override void OnInit()
    {
        _listRender?.InitRendererList(OnUpdateListner, true);
        SelectHeroCamp(0);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            _lastSelect = -1;
            return;
        }
        if (hasView)
            SelectHeroCamp(0);
    }

    public void SelectHeroCamp(int select)
    {
        if (select == _lastSelect || select >= _campNum || select < 0)
            return;
        var v = view;
        for (int i = 0; i < _campNum; i++)
            v.CampTab(i).Find("imageSelected")?.SetActive(false);
        UpdateHeroListView(select);
        v.CampTab(select).Find("imageSelected")?.SetActive(true);
    }

    void UpdateHeroListView(int tab)
    {
        _lastSelect = tab;
        _heroItems = [.. Exchangeable(HeroUi.FilterGroupHero(tab, 0))];
        _listRender?.RefreshData(_heroItems, false);
    }

    /// <summary>
    /// The heroes that can be given up: star 4 or 5 and camp 1 to 4; highest star first, then the camp's list order,
    /// then the highest quality, equal heroes keeping the roster's order.
    /// </summary>
    public static List<HeroItemData> Exchangeable(IEnumerable<HeroItemData> heroes) =>
        [
            .. heroes
                .Where(h => h.star is 4 or 5 && h.camp <= 4)
                .OrderByDescending(h => h.star)
                .ThenBy(h => HeroConfig.Int(UIUtil.kHeroCampTable, h.camp, "listOrder"))
                .ThenByDescending(h => HeroConfig.Int(HeroConfig.kHero, h.confId, "quality")),
        ];

    void OnUpdateListner(DynamicItem item)
    {
        if (item.GetData() is not HeroItemData row)
            return;
        var cell = item.Node;
        int hid = row.id;
        HeroUi.UpdateHeroHeadUI(item.LoadAssetAsync, cell, hid);
        var buzhen = AppContext.instance.dataMgr.GetData<BuzhenData>();
        bool busy = buzhen.IsInLock(hid, true);
        cell.Find("imageBusy")?.SetActive(busy);
        cell.Find("imageWork")?.SetActive(buzhen.IsInWork(hid));
        cell.Find("imageSelect")?.SetActive(false);
        cell.Find("imageRed")?.SetActive(false);
        if (item.itemBtn is not { } button)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            buzhen.ShowUseTips(hid, true);
            if (!busy)
                SetSelectHero(hid);
        });
    }

    void SetSelectHero(int id)
    {
        Close();
        UIManager.instance.ShowPanel<PnlRecruitExchageLogic>(UIPanelID.RecruitExchange)?.SetData(id);
    }
}

public sealed partial class PnlRecruitHeroSelectView
{
    /// <summary>The camp tab "btnCamp0" (every hero) to "btnCamp4".</summary>
    public Node CampTab(int index) =>
        FindNode("negocampList/btnCamp" + index.ToString(CultureInfo.InvariantCulture))
        ?? throw new InvalidOperationException(
            "PnlRecruitHeroSelect: no camp tab " + index.ToString(CultureInfo.InvariantCulture)
        );
}
