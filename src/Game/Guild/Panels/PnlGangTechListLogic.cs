/*
 * Lists the guild's technologies, taking ids, pictures and names from the config table and levels
 * from GangData. OnInit fixes the row order once, OnShow registers the cell drawer and sends the
 * request, and UpdatePnl rebuilds the rows that UpdateTechItem draws. Showing the panel draws no
 * rows by itself; that waits for a call to UpdatePnl.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The guild workshop: every technology with its picture, name, level and how many of its heroes the player owns,
/// a red dot on those that can be trained (until the technology panel has been opened once), and the tips of its
/// heroes. A tap opens the technology; closing returns to the manor.
/// </summary>
public sealed class PnlGangTechListLogic : UIBase<PnlGangTechListView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangTechList";

    GangData? _gangData;
    List<string> _listTechId = [];
    /// <summary>
    /// Taken afresh from GangData by UpdatePnl; the cells test their id against it for the red dot.
    /// </summary>
    List<string> _listCanTrainTechId = [];
    DynamicList? _listRender;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = ManorUi.L("gangTechnology");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, () => CloseTo<PnlGangManorLogic>(UIPanelID.GangManor));
    }

    public override void OnInit()
    {
        _gangData = AppContext.instance.dataMgr.GetData<GangData>();
        _listRender = view.negoContent;
        // A missing table gives an empty list and so no rows. PnlGangTechLogic takes its order
        // from the same method, so its arrows follow the rows seen here.
        _listTechId = TechOrder();
    }

    /// <summary>The technology ids as text, ascending (so 10 comes before 9).</summary>
    public static List<string> TechOrder() =>
        [
            .. (ManorUi.Table(GangData.kTechnology)?.data.Keys ?? Enumerable.Empty<object>())
                .Select(ManorUi.Str)
                .OrderBy(k => k, StringComparer.Ordinal),
        ];

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        // Registered before the request, so the drawer is in place when UpdatePnl refreshes the
        // rows.
        _listRender?.InitRendererList(UpdateTechItem, true);
        ClientServices.current.AskRPC(new gang.req_tech_list());
    }

    public void UpdatePnl()
    {
        if (!hasView || _gangData is null)
            return;
        // Has to come before RefreshData, since the cells read it while they are drawn.
        _listCanTrainTechId = _gangData.GetCanTrainTechId();
        var rows = new List<DynamicItemData>(_listTechId.Count);
        for (int i = 0; i < _listTechId.Count; i++)
            rows.Add(new DynamicItemData { index = i, id = _listTechId[i] });
        _listRender?.RefreshData(rows, false);
    }

    /// <summary>How many of the listed hero kinds the player owns; two heroes of one kind count once per listing.</summary>
    public static int OwnedHeroes(IReadOnlyList<int> listed, IEnumerable<int> ownedConfIds)
    {
        // Works on a copy from which each owned hero strikes out one entry at most. Listed 7, 7, 9
        // and owned 7, 9, 9, 4 leave one 7, so the result is 3 - 1 = 2. Kinds not listed strike
        // out nothing.
        var left = listed.ToList();
        foreach (var conf in ownedConfIds)
            left.Remove(conf);
        return listed.Count - left.Count;
    }

    void UpdateTechItem(DynamicItem item)
    {
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listTechId.Count || _gangData is null)
            return;
        string t = _listTechId[row.index];
        var cell = item.Node;
        // Null when GangData holds no entry for this id; the cell then shows level 0.
        var tech = _gangData.dicTechInfo?.GetValueOrDefault(t);
        ManorUi.LoadImage(
            (p, done) => item.LoadAssetAsync<Sprite>(p, done),
            cell.Find("headMask/imageIcon"),
            ManorUi.Str(ManorUi.Cell(GangData.kTechnology, t, "icon"))
        );
        ManorUi.SetText(
            cell.Find("txtTechName"),
            ManorUi.L(ManorUi.Str(ManorUi.Cell(GangData.kTechnology, t, "techNameKey")))
        );
        ManorUi.OnClick(
            cell.Find("buttonTips"),
            () => UIManager.instance.ShowPanel<PnlGangTechTipsLogic>(UIPanelID.GangTechTips)?.SetTechId(t)
        );
        ManorUi.SetText(cell.Find("txtComplete"), "Lv." + ManorUi.Num(tech?.lv ?? 0));
        var ids = ManorUi.Ints(ManorUi.Cell(GangData.kTechnology, t, "ids"));
        var owned = AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo.Values.Select(h => h.conf_id);
        ManorUi.SetText(cell.Find("txtHeroNum"), ManorUi.Num(OwnedHeroes(ids, owned)) + "/" + ManorUi.Num(ids.Length));
        // Both conditions are needed. CanShowTechRed is turned off by PnlGangTechLogic when it is
        // shown, which hides the dots at the next redraw even if training is still possible.
        ManorUi.Show(cell.Find("imageRed"), _listCanTrainTechId.Contains(t) && _gangData.CanShowTechRed);
        ManorUi.OnClick(
            cell,
            () =>
            {
                // Closing waits two fixed time steps, so the list stays up while the technology
                // panel is being brought in.
                SetTimeOut(Time.FixedDeltaTime * 2, Close);
                UIManager.instance.ShowPanel<PnlGangTechLogic>(UIPanelID.GangTech)?.SetTechId(t);
            }
        );
    }
}
