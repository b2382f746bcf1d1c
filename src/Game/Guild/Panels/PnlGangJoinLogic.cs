/*
 * Lists guilds, keeps one selected and shows its details, with a request to join for players who
 * have no guild. Showing the panel sends a refresh; UpdateGangList replaces the list with the
 * guilds it is given, while a search clears the list at once and AddGangList appends to it. Both
 * select the first guild when none is selected, and OnClickGangItem then asks for the details that
 * UpdateGangShortInfo draws. The rows and _indexSelected are positions in _listGangInfo, so each
 * change to that list is followed by Rebuild.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The guild finder: the guilds the server offers or finds by name, the chosen one's details, and the request to
/// join it. A member browses the same list without the create and apply actions; closing it then returns to the hall.
/// </summary>
public sealed class PnlGangJoinLogic : UIBase<PnlGangJoinView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangJoin";

    GangData _gangData = null!;
    readonly List<gang.gang_info> _listGangInfo = [];
    /// <summary>
    /// Guilds with a join request recorded since the last refresh or search, which both clear it.
    /// It decides between the apply button and the applied mark.
    /// </summary>
    readonly List<int> _listApplyId = [];
    readonly List<DynamicItemData> _rows = [];
    int _indexSelected = -1;
    /// <summary>
    /// Taken from the last details drawn, and compared with the player's town level in
    /// OnClickApply.
    /// </summary>
    int _minJoinLevel;
    DynamicList? _listRender;
    GangUi.CellActions? _cellActions;

    public int indexSelected => _indexSelected;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.textCreate.Value = L("gangCreate");
        v.textPlaceholder.Value = L("enterGangName");
        v.textNameTilte.Value = L("gangName");
        v.textLvTilte.Value = L("level");
        v.textNumTitle.Value = L("peopleNum");
        v.textNumVitality.Value = L("gangPower");
        v.textRefresh.Value = L("changeNext");
        v.textApply.Value = L("applyEnter");
        v.textHasApply.Value = L("hasApply");
        v.textNotGang.Value = L("noGangCreateOne");
        v.textNotFindGang.Value = L("noFindGang");
        v.negoGangInfo.SetActive(false);
        v.negoGangInfoNull.SetActive(true);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, Close);
        AddClick(v.btnCreate, () => UIManager.instance.ShowPanel<PnlGangCreateLogic>(UIPanelID.GangCreate));
        AddClick(v.btnRefresh, Refresh);
        AddClick(v.btnClear, Refresh);
        AddClick(v.btnFind, OnClickFind);
        AddClick(v.btnGangMem, OnClickGangMem);
        AddClick(v.btnApply, OnClickApply);
    }

    public override void OnInit()
    {
        _gangData = AppContext.instance.dataMgr.GetData<GangData>();
        // The search box has the same limit as the name input in the founding panel, so a full
        // guild name fits.
        view.inputFindGang.CharacterLimit = GangUi.OtherInt("max_name");
        _cellActions = new(i =>
        {
            if (i != _indexSelected)
                OnClickGangItem(i, false);
        });
        _listRender = view.negoContent;
        _listRender.InitRendererList(UpdateGangItem, true);
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            UIManager.instance.TweenOutMainPnl();
            Refresh();
            UpdateByMyGang();
            return;
        }
        // The guild id is read when the panel hides, so a player who gained a guild while it was
        // open is also taken to the hall.
        if (_gangData.gangId != 0)
            UIManager.instance.ShowPanel<PnlGangLogic>(UIPanelID.Gang);
        UIManager.instance.TweenInMainPnl();
    }

    /// <summary>
    /// Only the search text is cleared here. The old guilds stay listed until UpdateGangList brings
    /// the new ones.
    /// </summary>
    void Refresh()
    {
        view.inputFindGang.Text = "";
        ClientServices.current.AskRPC(new gang.req_refresh_gang());
    }

    void UpdateByMyGang()
    {
        bool member = _gangData.hasGang;
        view.textTitle.Value = L(member ? "gangList" : "gangJoin");
        view.btnCreate.Node.SetActive(!member);
        view.negoHasApply.SetActive(!member);
    }

    /// <summary>
    /// Null when nothing is selected or the index lies past the list, so the click handlers and
    /// reply methods test this one value instead of checking the range themselves.
    /// </summary>
    gang.gang_info? Selected =>
        _indexSelected >= 0 && _indexSelected < _listGangInfo.Count ? _listGangInfo[_indexSelected] : null;

    void OnClickFind()
    {
        ClientServices.current.AskRPC(new gang.req_search_gang { name = view.inputFindGang.Text });
        // The list is emptied here because AddGangList only appends. With the selection at -1, the
        // first guild found will be selected.
        _indexSelected = -1;
        _listGangInfo.Clear();
        _listApplyId.Clear();
        Rebuild();
    }

    void OnClickGangMem()
    {
        if (Selected is not { } g)
            return;
        UIManager.instance.ShowPanel<PnlGangMemListLogic>(UIPanelID.GangMemList)?.SetGangId(g.gang_id, g.lv);
    }

    void OnClickApply()
    {
        if (Selected is not { } g)
            return;
        // With no town information the level counts as 0. If the guild asks for 5 and the town is
        // at 4, no request is sent and the prompt names 5.
        int townLevel = AppContext.instance.dataMgr.GetData<BuildingData>().GetTownInfo()?.lv ?? 0;
        if (townLevel >= _minJoinLevel)
            ClientServices.current.AskRPC(new gang.req_join { gang_id = g.gang_id });
        else
            UIUtil.NewPromptMsg(GangData.Format(L("joinGangTips"), _minJoinLevel));
    }

    /// <summary>
    /// Moves the selection and asks the server for that guild's details. With force the guild
    /// already selected is asked about again; without it such a call does nothing. An index outside
    /// the list leaves the selection as it was.
    /// </summary>
    public void OnClickGangItem(int index, bool force)
    {
        if (index == _indexSelected && !force)
            return;
        if (index < 0 || index >= _listGangInfo.Count)
            return;
        int before = _indexSelected;
        // Set before the repaints, because UpdateGangItem reads it to decide which cell carries
        // the selected mark.
        _indexSelected = index;
        if (before >= 0 && before < _rows.Count)
            _listRender?.RefreshItem(_rows[before]);
        _listRender?.RefreshItem(_rows[index]);
        ClientServices.current.AskRPC(new gang.req_gang_short_info { gang_id = _listGangInfo[index].gang_id });
    }

    void Rebuild()
    {
        // Keeps one row per guild. Call this after changing _listGangInfo, since the cells find
        // their guild by row index.
        DynamicItemData.Fill(_rows, _listGangInfo.Count);
        _listRender?.RefreshData(_rows, false);
    }

    /// <summary>The list shows; with no guild the empty block says which kind of empty it is and the details hide.</summary>
    void ShowEmpty(bool afterSearch)
    {
        view.negoGangInfoNull.SetActive(true);
        view.textNotGang.Node.SetActive(!afterSearch);
        view.textNotFindGang.Node.SetActive(afterSearch);
        view.negoGangInfo.SetActive(false);
    }

    void ShowDetails()
    {
        view.negoGangInfoNull.SetActive(false);
        view.negoGangInfo.SetActive(true);
    }

    /// <summary>A refresh's guilds replace the list and forget the requests sent; the first is chosen.</summary>
    public void UpdateGangList(List<gang.gang_info> list)
    {
        if (!hasView)
            return;
        // Without this reset, a list whose row 0 was already selected would make
        // OnClickGangItem(0, false) return early, and the new first guild's details would not be
        // requested.
        _indexSelected = -1;
        _listGangInfo.Clear();
        _listGangInfo.AddRange(list);
        _listApplyId.Clear();
        Rebuild();
        if (_listGangInfo.Count == 0)
        {
            ShowEmpty(false);
            return;
        }
        ShowDetails();
        OnClickGangItem(0, false);
    }

    /// <summary>A search's guilds join the list where it is scrolled; the first is chosen when none is.</summary>
    public void AddGangList(List<gang.gang_info> list)
    {
        if (!hasView)
            return;
        var content = view.negoContent.Node.GetComponent<RectTransform>();
        // Read before Rebuild and put back after it, so adding guilds does not move the player's
        // place in the list.
        var position = content?.AnchoredPosition;
        _listGangInfo.AddRange(list);
        Rebuild();
        if (content is not null && position is { } p)
            content.AnchoredPosition = p;
        // If one batch selects row 0 and a second batch follows, the second only lengthens the
        // list; selection and details stay.
        if (_indexSelected >= 0)
            return;
        if (_listGangInfo.Count == 0)
        {
            ShowEmpty(true);
            return;
        }
        ShowDetails();
        OnClickGangItem(0, false);
    }

    /// <summary>A guild that is gone leaves the list; the first guild left is chosen and asked about again.</summary>
    public void ResGangDestroy(int gangId)
    {
        if (!hasView)
            return;
        // An id that is not listed gives -1 and changes nothing.
        int at = _listGangInfo.FindIndex(g => g.gang_id == gangId);
        if (at < 0)
            return;
        _listGangInfo.RemoveAt(at);
        // Removing a guild shifts the later ones up: with row 2 gone, the old row 3 becomes row 2.
        // A kept index could point at another guild, so the selection starts afresh from the
        // first.
        _indexSelected = -1;
        Rebuild();
        if (_listGangInfo.Count == 0)
        {
            ShowEmpty(true);
            return;
        }
        ShowDetails();
        OnClickGangItem(0, true);
    }

    /// <summary>The chosen guild's details; a reply about any other guild is not this panel's.</summary>
    public void UpdateGangShortInfo(gang.res_gang_short_info info)
    {
        // The selection may have moved on between request and reply; without the id check, one
        // guild's details would appear under another's name.
        if (!hasView || Selected is not { } g || g.gang_id != info.gang_id)
            return;
        var v = view;
        _minJoinLevel = info.min_join_lv;
        UIUtil.SetTyped(v.textGangName, g.name);
        v.textGangId.Value = L("playerIdColon") + info.gang_id.ToString(CultureInfo.InvariantCulture);
        v.textGangPower.Value = GangData.Format("{0}{1}", L("gangPowerColon"), info.total_combat_power);
        v.textGangLevel.Value = GangData.Format("{0}{1}", L("gangMinLv"), info.min_join_lv);
        v.textGangApprove.Value = _gangData.GetApprovalTypeName(info.approval_type);
        UIUtil.SetTyped(v.textRecruitTips, info.purpose);
        bool applied = _listApplyId.Contains(info.gang_id);
        // The apply button and the applied mark exclude each other, and a player with a guild sees
        // neither.
        v.btnApply.Node.SetActive(!applied && !_gangData.hasGang);
        v.negoHasApply.SetActive(applied && !_gangData.hasGang);
    }

    public void ResJoin(int gangId)
    {
        // Recorded once per guild, even without a view or with another guild selected, so
        // UpdateGangShortInfo shows the mark when that guild is selected later.
        if (!_listApplyId.Contains(gangId))
            _listApplyId.Add(gangId);
        if (!hasView || Selected is not { } g || g.gang_id != gangId)
            return;
        view.btnApply.Node.SetActive(false);
        view.negoHasApply.SetActive(true);
    }

    void UpdateGangItem(DynamicItem item)
    {
        // A row can be drawn only while its index still falls inside the guild list.
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listGangInfo.Count)
            return;
        var g = _listGangInfo[row.index];
        var cell = item.Node;
        GangUi.Badge(LoadAssetAsync, cell.Find("imageGangIcon")?.GetComponent<Image>(), g.badge);
        GangUi.SetTyped(cell, "txtGangName", g.name);
        GangUi.SetText(cell, "txtLevel", g.lv.ToString(CultureInfo.InvariantCulture));
        // Members against the capacity for the guild's level, such as 12/30.
        GangUi.SetText(cell, "txtNum", GangData.Format("{0}/{1}", g.cnt, GangUi.MaxMember(g.lv)));
        GangUi.SetText(cell, "txtVitality", g.total_combat_power.ToString(CultureInfo.InvariantCulture));
        cell.Find("imageSelected")?.SetActive(row.index == _indexSelected);
        _cellActions?.Bind(cell.GetComponent<Button>(), row.index);
    }
}
