/*
 * Lets the player pick one badge from a list and hands the choice to whichever opener is shown.
 * SetIconId gives the current badge, before or after the view exists, and OnInit applies it once
 * the rows are built. Taps move _indexSelected through OnClickIcon, and OnClickBtnSet turns that
 * index back into a badge id. The founding panel receives the id directly, while for the settings
 * panel a request goes to the server.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The badge choice, opened by the guild's founding (which takes the chosen badge) and by the settings (which ask the
/// server to change the guild's badge). Badge ids are the table's rows 1 to N.
/// </summary>
public sealed class PnlGangIconLogic : UIBase<PnlGangIconView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangIcon";

    int _iconId = -1;
    /// <summary>
    /// Counts from 0, while _iconId counts from 1: badge 5 is row 4.
    /// </summary>
    int _indexSelected = -1;
    DynamicList? _listRender;
    readonly List<DynamicItemData> _rows = [];

    public int indexSelected => _indexSelected;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("selectGangIcon");
        view.textSet.Value = L("changeIcon");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnSet, OnClickBtnSet);
    }

    public override void OnInit()
    {
        _listRender = view.negoContent;
        _listRender.InitRendererList(UpdateIconItem, true);
        int count = AppContext.instance.configMgr.LoadConfig(GangData.kBadge)?.data.Count ?? 0;
        for (int i = 0; i < count; i++)
            _rows.Add(new DynamicItemData { index = i });
        _listRender.RefreshData(_rows, false);
        // Needs _rows filled, because OnClickIcon repaints a row only when its index lies within
        // them.
        if (_iconId != -1)
            OnClickIcon(_iconId - 1);
    }

    /// <summary>The badge the opener shows now; it is the one chosen until another is tapped.</summary>
    public void SetIconId(int id)
    {
        // Without a view only the id is kept, and OnInit selects it later. An id of -1 becomes
        // index -2, which matches no row.
        _iconId = id;
        if (hasView)
            OnClickIcon(id - 1);
    }

    public void OnClickIcon(int index)
    {
        if (index == _indexSelected)
            return;
        // The new index is stored before the repaints, since UpdateIconItem compares each row with
        // _indexSelected to show its mark. Only the row left and the row entered are repainted.
        int before = _indexSelected;
        _indexSelected = index;
        if (before >= 0 && before < _rows.Count)
            _listRender?.RefreshItem(_rows[before]);
        if (index >= 0 && index < _rows.Count)
            _listRender?.RefreshItem(_rows[index]);
    }

    void OnClickBtnSet()
    {
        int chosen = _indexSelected + 1;
        Close();
        // Nothing is passed on when the badge is unchanged or no row is selected; index -1 gives 0
        // here.
        if (chosen == _iconId || chosen <= 0)
            return;
        GangProto.Shown<PnlGangCreateLogic>(UIPanelID.GangCreate)?.UpdateGangIcon(chosen);
        if (GangProto.Shown<PnlGangSetLogic>(UIPanelID.GangSet) is not null)
            ClientServices.current.AskRPC(new gang.req_modify_badge { badge = chosen });
    }

    void UpdateIconItem(DynamicItem item)
    {
        if (item.GetData() is not { } row)
            return;
        var cell = item.Node;
        GangUi.Badge(LoadAssetAsync, cell.Find("imageIcon")?.GetComponent<Image>(), row.index + 1);
        cell.Find("imageSelected")?.SetActive(row.index == _indexSelected);
        int index = row.index;
        if (cell.GetComponent<Button>() is { } button)
        {
            // A cell can be bound more than once, so earlier listeners are removed; otherwise one
            // tap would also select the rows it showed before.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClickIcon(index));
        }
    }
}
