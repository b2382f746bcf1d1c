using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// The fragments a directional draw of one camp can give, as item cells, highest star first; five camp buttons switch
/// the camp. Built from the tables alone.
/// </summary>
public sealed class PnlDirectionalPreviewLogic : UIBase<PnlDirectionalPreviewView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlDirectionalPreview";

    RecruitData? _recruitData;
    int _camp;
    DynamicList? _listRender;
    const int _campNum = DirectionalCamps.kCount;
    List<RecruitItemData> _rows = [];

    public int camp => _camp;

    /// <summary>The rows of the camp shown, in shown order.</summary>
    public IReadOnlyList<RecruitItemData> rows => _rows;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, Close);
        for (int i = 1; i <= _campNum; i++)
        {
            int camp = i;
            SetOnClick(v.CampButton(i), () => SelectHeroCamp(camp));
        }
    }

    public override void OnInit()
    {
        _recruitData = AppContext.instance.dataMgr.GetData<RecruitData>();
        _listRender = view.List;
        _listRender.InitRendererList(OnUpdateListner, true);
        if (_camp != 0)
            SelectHeroCamp(_camp);
    }

    public override void OnShow(bool show)
    {
        if (show && _camp != 0 && hasView)
            SelectHeroCamp(_camp);
    }

    /// <summary>Shows the camp (1 to 5); a larger value is ignored. Before the template has loaded it is kept for later.</summary>
    public void SelectHeroCamp(int select)
    {
        if (select > _campNum || select < 1)
            return;
        _camp = select;
        if (!hasView)
            return;
        DirectionalCamps.Mark(view.CampButton, select);
        UpdateLogList();
    }

    void UpdateLogList()
    {
        _rows = SortedByStar(_recruitData?.GetHeros(_camp) ?? []);
        _listRender?.RefreshData([.. _rows], false);
    }

    /// <summary>Highest star first; rows of one star keep the table's order.</summary>
    public static List<RecruitItemData> SortedByStar(IEnumerable<RecruitItemData> rows) =>
        [.. rows.OrderByDescending(r => r.star)];

    void OnUpdateListner(DynamicItem item)
    {
        if (item.GetData() is not RecruitItemData row)
            return;
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(item.LoadAssetAsync, item.Node, row.id, 0, true, false, UIPanelID.None);
    }
}
