/*
 * Lets the player pick a server from a newly downloaded list and connects to it. Each showing
 * starts Download, which stores the list and has Preselect choose a server; the group and server
 * rows are built only when the player opens the chooser. The enter button and a tap on a server
 * row both end in Enter, which listens for the connect result, stores the host id and connects;
 * OnConnectSucceed then closes the panel or reports the failure. These steps share
 * _selectedServer, which decides where Enter connects, and _lastHostid, which decides the
 * highlighted row.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Login;

/// <summary>
/// The direct server panel of the account-and-password login: it preselects the last played server, lets the player
/// browse the servers by group, and enters the chosen one.
/// </summary>
public sealed class PnlServerLogic : UIBase<PnlServerView>
{
    public const string kTemplate = "Assets/Res/UI/Login/PnlServer";

    ServerConfig _serverConfig = new();
    /// <summary>
    /// Set when the group rows are built, so later openings of the chooser only show it again.
    /// </summary>
    bool _isInitSelectServerPnl;
    readonly Dictionary<int, Node> _groupDic = [];
    readonly Dictionary<int, Node> _serverDic = [];
    /// <summary>
    /// Holds -1 until a group is shown, so a first ShowGroup(0) builds its rows instead of
    /// returning early.
    /// </summary>
    int _lastGroupIndex = -1;
    int _lastHostid = -1;
    /// <summary>
    /// Zero means that no listener is registered, which lets StopListening be called at any time.
    /// </summary>
    uint _connectSucceedListener;
    Server? _selectedServer;
    CoTask? _download;

    public int lastGroupIndex => _lastGroupIndex;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.negoSelectServer.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnSelect, OnClickSelect);
        AddClick(view.btnEnter, Enter);
        AddClick(view.btnClose, () => view.negoSelectServer.SetActive(false));
    }

    public override void ReleaseEvent()
    {
        // The listener is registered through GFunc under its own id, so it is removed here;
        // otherwise a later result would reach a released panel.
        StopListening();
        DestroyServerItems();
        base.ReleaseEvent();
    }

    public override void OnShow(bool show)
    {
        // Showing again restarts the download and hiding stops it, so two downloads of this panel
        // never compete to set the list.
        _download?.Stop();
        _download = show ? StartTask(Download()) : null;
    }

    IEnumerator<object?> Download()
    {
        UIManager.instance.ShowNetConnectingUI(true);
        ServerConfig? list = null;
        var download = ServerList.Download(c => list = c, noCache: true);
        // Steps the inner routine by hand. It calls back on each path to its end, so after the
        // loop null means failure.
        while (download.MoveNext())
            yield return download.Current;
        UIManager.instance.ShowNetConnectingUI(false);
        if (list is null)
        {
            LoginTexts.Prompt("netFail");
            yield break;
        }
        _serverConfig = list;
        AppContext.instance.dataMgr.GetData<ServerData>().SetServerConfig(list);
        Preselect();
    }

    void Preselect()
    {
        _lastHostid = AppSettings.instance.GetInt(AppSettings.SettingKey.LastHost);
        _selectedServer = _serverConfig.server.FirstOrDefault(s => s.hostid == _lastHostid);
        // When the stored host is not in the list, the first server in file order is taken, and
        // its id is kept too so that name and highlight agree. An empty list leaves nothing
        // selected, and Enter then returns at once.
        if (_selectedServer is null && _serverConfig.server.Count > 0)
        {
            _selectedServer = _serverConfig.server[0];
            _lastHostid = _selectedServer.hostid;
        }
        ShowSelectedName();
    }

    void ShowSelectedName()
    {
        view.textSelect.Value = _selectedServer?.name ?? "";
    }

    void OnClickSelect()
    {
        view.negoSelectServer.SetActive(true);
        if (_isInitSelectServerPnl)
            return;
        _isInitSelectServerPnl = true;
        var groupTemplate = view.negoGroupItem;
        var serverTemplate = view.negoServerItem;
        // The templates stay hidden as models; each copy is switched on by itself.
        groupTemplate.SetActive(false);
        serverTemplate.SetActive(false);
        foreach (var group in _serverConfig.group)
        {
            var item = Node.Instantiate(groupTemplate, groupTemplate.Parent);
            item.Name = "group" + group.index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.SetActive(true);
            SetTexts(item, group.name);
            var index = group.index;
            SetOnClick(item, () => ShowGroup(index));
            _groupDic[group.index] = item;
        }
        if (_selectedServer is not null)
            ShowGroup(_selectedServer.group);
    }

    static void SetTexts(Node item, string text)
    {
        // Group and server rows share this method, so paths a row lacks are skipped. The last path
        // lies under the highlight node that ShowGroup toggles.
        foreach (var path in (ReadOnlySpan<string>)["groupNameText", "serverNameText", "clickBgImg/groupNameText"])
            if (item.Find(path)?.GetComponent<Text>() is { } label)
                label.Value = text;
    }

    /// <summary>Shows the servers of a group; the group already shown stays as it is.</summary>
    public void ShowGroup(int index)
    {
        if (index == _lastGroupIndex)
            return;
        _lastGroupIndex = index;
        foreach (var (groupIndex, item) in _groupDic)
            item.Find("clickBgImg")?.SetActive(groupIndex == index);
        // Keeps _serverDic to the rows of the shown group. With host 12 of group 1 selected,
        // ShowGroup(2) highlights no row, and ShowGroup(1) finds 12 again through _lastHostid.
        DestroyServerItems();
        var template = view.negoServerItem;
        foreach (var server in _serverConfig.server)
        {
            if (server.group != index)
                continue;
            var item = Node.Instantiate(template, template.Parent);
            item.Name = "server" + server.hostid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.SetActive(true);
            SetTexts(item, server.name);
            var chosen = server;
            SetOnClick(item, () => OnTapServer(chosen));
            item.Find("clickBgImg")?.SetActive(server.hostid == _lastHostid);
            _serverDic[server.hostid] = item;
        }
    }

    void OnTapServer(Server server)
    {
        _selectedServer = server;
        _lastHostid = server.hostid;
        foreach (var (hostId, item) in _serverDic)
            item.Find("clickBgImg")?.SetActive(hostId == server.hostid);
        ShowSelectedName();
        Enter();
    }

    void Enter()
    {
        if (_selectedServer is not { } server)
            return;
        UIManager.instance.ShowNetConnectingUI(true);
        // Dropping an earlier listener keeps repeated taps from handling one result twice. The new
        // one is added before ConnectHost so that the result cannot be missed.
        StopListening();
        _connectSucceedListener = GFunc.AddEvtListener(EventDefines.ConnectSucceed, OnConnectSucceed);
        AppContext.instance.dataMgr.GetData<ServerData>().SetHostId(server.hostid);
        AppContext.instance.netMgr.ConnectHost();
    }

    void OnConnectSucceed(LogicEventArgs? args)
    {
        // Other arguments are ignored and leave the listener waiting; a BoolArgs of either value
        // ends it.
        if (args is not BoolArgs result)
            return;
        StopListening();
        UIManager.instance.ShowNetConnectingUI(false);
        if (result.value)
        {
            Close();
            return;
        }
        // A null status never matches, so a match proves that _selectedServer is set, as the
        // shutdown time below requires.
        if (string.Equals(_selectedServer?.status, ServerEnum.kUnopened, StringComparison.OrdinalIgnoreCase))
        {
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    titleStr = LoginTexts.Get("shutdownTitle"),
                    contentStr = LoginTexts.Format(
                        "shutdownContent2",
                        FuncUtil.TimestampToDate(_selectedServer!.shutdown_time)
                    ),
                    middleBtnStr = LoginTexts.Get("exitGame"),
                    onMiddleBtn = GFunc.QuitApp,
                }
            );
            return;
        }
        LoginTexts.Prompt("relinkContent");
        AppContext.instance.netMgr.Close(true);
    }

    void StopListening()
    {
        if (_connectSucceedListener == 0)
            return;
        GFunc.RemoveListener(EventDefines.ConnectSucceed, _connectSucceedListener);
        _connectSucceedListener = 0;
    }

    void DestroyServerItems()
    {
        foreach (var item in _serverDic.Values)
            if (item.IsAlive())
                Node.Destroy(item);
        _serverDic.Clear();
    }
}
