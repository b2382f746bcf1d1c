/*
 * Lists the heroes whose config ids stand in the "ids" cell of one technology's table row.
 * SetTechId may be called before or after the view exists: it stores the id and fills the list at
 * once if there is a view, otherwise the next OnShow does so. UpdatePnl stores the ids before it
 * refreshes the list, because UpdateHeroItem looks each hero up by row index.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Guild;

/// <summary>The heroes a technology improves, over the workshop.</summary>
public sealed class PnlGangTechTipsLogic : UIBase<PnlGangTechTipsView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangTechTips";

    string _techId = "";
    int[] _arrHeroCfgId = [];
    DynamicList? _listRender;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textDesc.Value = ManorUi.L("trainToImproveHero");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    public override void OnInit() => _listRender = view.negoContent;

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show || !hasView)
            return;
        _listRender?.InitRendererList(UpdateHeroItem, true);
        if (_techId.Length > 0)
            UpdatePnl();
    }

    public void SetTechId(string techId)
    {
        if (techId == _techId)
            return;
        _techId = techId;
        if (hasView)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        _arrHeroCfgId = ManorUi.Ints(ManorUi.Cell(GangData.kTechnology, _techId, "ids"));
        var rows = DynamicItemData.Rows(_arrHeroCfgId.Length);
        _listRender?.RefreshData(rows, false);
    }

    void UpdateHeroItem(DynamicItem item)
    {
        // An index outside the current ids draws nothing: with three heroes, rows 0 to 2 are
        // drawn.
        if (item.GetData() is { } row && row.index >= 0 && row.index < _arrHeroCfgId.Length)
            PnlGangTechLogic.DrawHero(item, _arrHeroCfgId[row.index]);
    }
}
