using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// The fragments the player has drawn in one camp, a line each with the name in its quality's colour, as the server
/// tells them; five camp buttons switch the camp, and each switch asks again.
/// </summary>
public sealed class PnlDirectionalLogLogic : UIBase<PnlDirectionalLogView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlDirectionalLog";

    RecruitData? _recruitData;
    int _camp;
    DynamicList? _listRender;
    const int _campNum = DirectionalCamps.kCount;
    List<RecruitItemData> _rows = [];

    public int camp => _camp;

    public IReadOnlyList<RecruitItemData> rows => _rows;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        _recruitData = AppContext.instance.dataMgr.GetData<RecruitData>();
        _listRender = view.List;
    }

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
        AddEvtListener(EventDefines.DirectionalRecruitLogs, _ => UpdateLogList());
    }

    public override void OnInit()
    {
        _listRender?.InitRendererList(OnUpdateListner, true);
        view.textNull.SetActive(false);
        if (_camp != 0)
            SelectHeroCamp(_camp);
    }

    /// <summary>Shows the camp (1 to 5) and asks for its log; a larger value is ignored.</summary>
    public void SelectHeroCamp(int select)
    {
        if (select > _campNum || select < 1)
            return;
        _camp = select;
        if (!hasView)
            return;
        DirectionalCamps.Mark(view.CampButton, select);
        AskLogList(_camp);
    }

    static void AskLogList(int camp) => ClientServices.current.AskRPC(new recruit.req_direct_log { camp = camp });

    void UpdateLogList()
    {
        if (!hasView)
            return;
        _rows = _recruitData?.GetDirectionalLogs() ?? [];
        view.textNull.SetActive(_rows.Count == 0);
        _listRender?.RefreshData([.. _rows], false);
    }

    void OnUpdateListner(DynamicItem item)
    {
        if (
            item.GetData() is not RecruitItemData row
            || item.Node.Find("textLog")?.GetComponent<Text>() is not { } text
        )
            return;
        text.Value = LogLine(row);
    }

    /// <summary>"getHeroLog" around the fragment's name, coloured by its quality less one.</summary>
    public static string LogLine(RecruitItemData row)
    {
        int quality = HeroConfig.Int(RecruitEnum.kFragment, row.id, "quality");
        var name = AppContext
            .instance.dataMgr.GetData<HeroData>()
            .heroUIMgr.HeroNameSetColorByQuality(quality - 1, row.name);
        return UIUtil.FormatText(Localization.instance.GetValue("getHeroLog"), name);
    }
}
