using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>The guild's log, newest first: each line the text of its operation filled with the server's arguments.</summary>
public sealed class PnlGangLogLogic : UIBase<PnlGangLogView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangLog";

    gang.gang_log[] _arrLogInfo = [];
    readonly List<DynamicItemData> _rows = [];
    DynamicList? _listRender;

    public IReadOnlyList<gang.gang_log> arrLogInfo => _arrLogInfo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("gangLog");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        _listRender = view.negoContent;
        _listRender.InitRendererList(UpdateLogItem, true);
    }

    public override void OnShow(bool show)
    {
        if (show)
            ClientServices.current.AskRPC(new gang.req_gang_log());
    }

    public void UpdatePnl(gang.res_gang_log msg)
    {
        if (!hasView)
            return;
        _arrLogInfo = [.. msg.log_list.OrderByDescending(l => l.log_time)];
        DynamicItemData.Fill(_rows, _arrLogInfo.Length);
        _listRender?.RefreshData(_rows, false);
    }

    public void UpdateLogItem(DynamicItem item)
    {
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _arrLogInfo.Length)
            return;
        var log = _arrLogInfo[row.index];
        GangUi.SetText(item.Node, "txtDate", DateText(log.log_time, TimeMgr.instance.GetServerDateTime()));
        GangUi.SetText(item.Node, "txtLog", LineText(log));
    }

    /// <summary>The time of day for a line of the last 24 hours, else its month and day.</summary>
    public static string DateText(int logTime, DateTime now)
    {
        var at = DateTime.UnixEpoch.AddSeconds(logTime);
        return now - at > TimeSpan.FromDays(1)
            ? string.Format(CultureInfo.InvariantCulture, "{0}-{1}", at.Month, at.Day)
            : string.Format(CultureInfo.InvariantCulture, "{0:HH:mm}", at);
    }

    /// <summary>
    /// The operation's text filled with the line's arguments and two empty ones after them. A line of an unknown
    /// operation reads empty; a text asking for more arguments than that gets empty ones for the rest.
    /// </summary>
    public static string LineText(gang.gang_log log)
    {
        var key =
            AppContext.instance.configMgr.LoadConfig(GangData.kOperate)?.Item(log.log_id, "msgKey") as string ?? "";
        if (key.Length == 0)
            return "";
        var format = L(key);
        var args = new object?[log.args.Count + 2];
        for (int i = 0; i < args.Length; i++)
            args[i] = i < log.args.Count ? log.args[i] : "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return FillMissing(format, args);
        }
    }

    const int kMostPlaceholders = 16;

    static string FillMissing(string format, object?[] args)
    {
        var padded = new object?[Math.Max(args.Length, kMostPlaceholders)];
        for (int i = 0; i < padded.Length; i++)
            padded[i] = i < args.Length ? args[i] : "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, padded);
        }
        catch (FormatException)
        {
            return "";
        }
    }
}
