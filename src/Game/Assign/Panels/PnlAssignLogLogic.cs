/*
 * Requests the dispatch log whenever the panel shows and renders the reply as rows in a reusable
 * list. OnShow only sends the request; UpdateLogList receives the entries, sorts them into the
 * stored list and hands the renderer rows that carry nothing but an index. UpdateLogItem then
 * turns an index back into its entry, so the stored list and the rows must be rebuilt together.
 * The static helpers do the sorting, argument parsing and time formatting without touching panel
 * state.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>
/// The dispatch log: asked of the server every time it shows, listed newest first; an event's line opens its page,
/// a relation's line is only read.
/// </summary>
public sealed class PnlAssignLogLogic : UIBase<PnlAssignLogView>
{
    public const string kTemplate = "Assets/Res/UI/Assign/PnlAssignLog";

    readonly List<assign.as_log_info> _listLogInfo = [];
    readonly List<DynamicItemData> _rows = [];
    DynamicList? _listRender;
    bool _listStarted;

    public IReadOnlyList<assign.as_log_info> listLogInfo => _listLogInfo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("assignLog");
        view.textNoLog.Value = L("noAssignLog");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    public override void OnInit() => _listRender = view.negoContent;

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        // The renderer is set up on the first show only; later shows just ask for fresh data.
        if (!_listStarted)
        {
            _listStarted = true;
            _listRender?.InitRendererList(UpdateLogItem, true);
        }
        ClientServices.current.AskRPC(new assign.req_log());
    }

    /// <summary>Newest first; entries of the same second keep the reply's order.</summary>
    public static List<assign.as_log_info> Sorted(IEnumerable<assign.as_log_info> list) =>
        [.. list.OrderByDescending(e => e.time)];

    /// <summary>The two heroes of an entry as (config id, name id) pairs; a pair that is missing or not a number is 0.</summary>
    public static (int Cfg1, int Name1, int Cfg2, int Name2) HeroPairs(IReadOnlyList<string> args)
    {
        // Indexes args without a bounds check, so the counts below must be tested before it is
        // called.
        int At(int i) => int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        int c1 = 0,
            n1 = 0,
            c2 = 0,
            n2 = 0;
        // Each pair is read only when both of its values exist: "12", "x", "7" gives (12, 0, 0,
        // 0), because "x" does not parse and the lone third value is ignored.
        if (args.Count >= 2)
            (c1, n1) = (At(0), At(1));
        if (args.Count >= 4)
            (c2, n2) = (At(2), At(3));
        return (c1, n1, c2, n2);
    }

    /// <summary>The server seconds of an entry as month/day/year and a 24-hour time, from 1970 with no time zone.</summary>
    public static string LogTime(int time) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0:MM/dd/yyyy HH:mm}",
            new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddSeconds(time)
        );

    public void UpdateLogList(List<assign.as_log_info> listLogInfo)
    {
        if (!hasView)
            return;
        bool any = listLogInfo.Count > 0;
        view.negoLogList.SetActive(any);
        view.negoNoLog.SetActive(!any);
        _listLogInfo.Clear();
        _rows.Clear();
        // With no entries the list node is already hidden, so the renderer is not refreshed.
        if (!any)
            return;
        _listLogInfo.AddRange(Sorted(listLogInfo));
        for (int i = 0; i < _listLogInfo.Count; i++)
            _rows.Add(new DynamicItemData { index = i });
        _listRender?.RefreshData(_rows, false);
    }

    void UpdateLogItem(DynamicItem item)
    {
        // A row whose index no longer fits the stored list is skipped rather than read out of
        // range.
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listLogInfo.Count)
            return;
        var entry = _listLogInfo[row.index];
        var config = AppContext.instance.configMgr;
        // A nonzero eid takes the text key from the event library, otherwise rid looks it up among
        // the relations. A missing table, row or column yields an empty key.
        var key =
            (
                entry.eid != 0
                    ? config.LoadConfig(AssignData.kEventLib)?.Item(entry.eid, "townReport")
                    : config.LoadConfig(AssignProto.kRelations)?.Item(entry.rid, "townReport")
            ) as string
            ?? "";
        var (c1, n1, c2, n2) = HeroPairs(entry.args);
        var cell = item.Node;
        if (cell.Find("txtDesc")?.GetComponent<Text>() is { } desc)
            desc.Value = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr.GetNameByCfgId(key, c1, n1, c2, n2);
        if (cell.Find("txtTime")?.GetComponent<Text>() is { } time)
            time.Value = LogTime(entry.time);
        // Clearing comes before the early return, so a cell that earlier showed an event does not
        // keep its click when it now shows a relation.
        UIEventHandler.Clear(cell);
        if (entry.eid == 0)
            return;
        // Copied to locals so the click opens the values drawn in this cell.
        int eid = entry.eid,
            at = entry.time;
        UIEventHandler.Get(cell).onClick = () =>
            UIManager
                .instance.ShowPanel<PnlAssignEventLogic>(UIPanelID.AssignEvent)
                ?.SetLogInfo(eid, at, c1, n1, c2, n2);
    }
}
