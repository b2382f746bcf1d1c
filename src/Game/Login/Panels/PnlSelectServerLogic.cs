using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Login;

/// <summary>
/// The in-game server switch: every server in a recycling list, the current one first, with its marks and the
/// account's role there. Choosing another server drops the session and logs in to it, keeping the downloaded list
/// and the server log.
/// </summary>
public sealed class PnlSelectServerLogic : UIBase<PnlSelectServerView>
{
    public const string kTemplate = "Assets/Res/UI/Login/PnlSelectServer";
    public const string _path1 = "Assets/Res/Art/Login/bg_login_server_list01.png";
    public const string _path2 = "Assets/Res/Art/Login/bg_login_server_list02.png";

    /// <summary>The building whose level the current server's row shows.</summary>
    public const int kCityHouse = 101;

    ServerConfig _serverConfig = new();
    readonly List<DynamicItemData> _rows = [];
    DynamicList? _listRender;
    uint _connectListener;
    CoTask? _download;
    Server? _switchTo;

    public IReadOnlyList<Server> servers => _serverConfig.server;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        _listRender = view.list;
        if (_listRender is null)
        {
            Log.Warning("server list: the template has no list");
            return;
        }
        _listRender._OnItemSelected = OnSelectRow;
        _listRender.InitRendererList(OnUpdateCell, true);
    }

    public override void OnShow(bool show)
    {
        _download?.Stop();
        _download = show ? StartTask(Download()) : null;
    }

    public override void ReleaseEvent()
    {
        StopListening();
        base.ReleaseEvent();
    }

    IEnumerator<object?> Download()
    {
        ServerConfig? list = null;
        var download = ServerList.Download(c => list = c);
        while (download.MoveNext())
            yield return download.Current;
        if (list is null)
        {
            Close();
            yield break;
        }
        list.ServerOrder();
        _serverConfig = list;
        _rows.Clear();
        for (int i = 0; i < list.server.Count; i++)
            _rows.Add(new ServerRow(list.server[i]));
        _listRender?.RefreshData(_rows);
    }

    static bool IsCurrent(Server server) =>
        server.hostid == AppSettings.instance.GetInt(AppSettings.SettingKey.LastHost);

    void OnUpdateCell(DynamicItem item)
    {
        if (item.GetData() is not ServerRow row)
            return;
        var server = row.server;
        bool current = IsCurrent(server);
        ServerCell.Show(item, server, current, Role(server, current));
    }

    /// <summary>A tap on a cell selects its row; the row's server is the one tapped.</summary>
    void OnSelectRow(int index)
    {
        if (index >= 0 && index < _rows.Count && _rows[index] is ServerRow row)
            OnTapServer(row.server);
    }

    /// <summary>The role on the server: live values on the current one, the account list's elsewhere; none without a role.</summary>
    static (string Avatar, int Level)? Role(Server server, bool current)
    {
        var data = AppContext.instance.dataMgr;
        if (data.GetData<SettingData>().GetAcc(server.hostid) is not { } role)
            return null;
        if (!current)
            return (role.avatar, role.level);
        return (data.GetData<UserData>().userAvatar, data.GetData<BuildingData>().GetMaxLvByType(kCityHouse));
    }

    void OnTapServer(Server server)
    {
        if (IsCurrent(server))
        {
            LoginTexts.Prompt("currentServer");
            return;
        }
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = LoginTexts.Get("Setting_Server_Tips"),
                leftBtnStr = LoginTexts.Get("no"),
                rightBtnStr = LoginTexts.Get("yes"),
                onRightBtn = () => SwitchTo(server),
            }
        );
    }

    /// <summary>Drops the session and logs in to the server, with the panel's list as the stored one.</summary>
    public void SwitchTo(Server server)
    {
        var context = AppContext.instance;
        context.dataMgr.GetData<LoginData>().ReleaseHeartTimer();
        context.netMgr.Close(true);
        StopListening();
        _switchTo = server;
        _connectListener = GFunc.AddEvtListener(EventDefines.ConnectSucceed, OnConnectSucceed);
        UIManager.instance.ShowNetConnectingUI(true);
        var serverData = context.dataMgr.GetData<ServerData>();
        serverData.SetServerConfig(_serverConfig);
        serverData.SetHostId(server.hostid);
        context.netMgr.ConnectHost();
    }

    void OnConnectSucceed(LogicEventArgs? args)
    {
        if (args is not BoolArgs result)
            return;
        StopListening();
        UIManager.instance.ShowNetConnectingUI(false);
        var context = AppContext.instance;
        var login = context.dataMgr.GetData<LoginData>();
        if (!result.value)
        {
            // Abandoning the session releases every panel, a prompt on its way included; the prompt comes after.
            bool closed = _switchTo?.status == ServerEnum.kUnopened;
            login.ShowRelogin();
            if (closed)
                LoginTexts.Prompt("serverService");
            return;
        }
        // The release drops the server data; the new session needs the list, the host and the server log, which
        // the login finish updates and hands to the store (without it the account's other host would be lost).
        var old = context.dataMgr.GetData<ServerData>();
        var (config, hostId, slog) = (old.config, old.hostId, old.slog);
        login.ReleaseCurEnv();
        ClientServices.current.sessionNeighbours.ReleaseCurScene();
        var fresh = context.dataMgr.GetData<ServerData>();
        fresh.SetServerConfig(config);
        fresh.SetHostId(hostId);
        fresh.slog = slog;
    }

    void StopListening()
    {
        if (_connectListener == 0)
            return;
        GFunc.RemoveListener(EventDefines.ConnectSucceed, _connectListener);
        _connectListener = 0;
    }
}

/// <summary>A row of the server list: the server it shows.</summary>
public sealed class ServerRow(Server server) : DynamicItemData
{
    public Server server { get; } = server;
}

/// <summary>What a cell of the server list shows: name, marks, the role's avatar and level, and its background.</summary>
public static class ServerCell
{
    public static void Show(DynamicItem item, Server server, bool current, (string Avatar, int Level)? role)
    {
        var cell = item.Node;
        if (cell.Find("txtName")?.GetComponent<Text>() is { } name)
            name.Value = server.name;
        cell.Find("newServer")?.SetActive(server.status == ServerEnum.kNewServer);
        cell.Find("hot")?.SetActive(server.status == ServerEnum.kCrowded);
        cell.Find("service")?.SetActive(server.status == ServerEnum.kUnopened);
        cell.Find("userInfo")?.SetActive(role is not null);
        if (role is { } r)
        {
            UIUtil.UpdatePlayerHead(item.LoadAssetAsync, cell.Find("userInfo/imageUserIcon"), r.Avatar);
            if (cell.Find("userInfo/txtUserLv")?.GetComponent<Text>() is { } level)
                level.Value = r.Level.ToString(CultureInfo.InvariantCulture);
        }
        var path = current ? PnlSelectServerLogic._path2 : PnlSelectServerLogic._path1;
        var background = cell.Find("imageServerBg");
        background?.GetOrAddComponent<BackgroundPath>().Set(path);
        item.LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                // The latest row bound to the cell wins over a picture asked for an earlier one.
                if (background.IsAlive() && background.GetComponent<BackgroundPath>()?.path == path)
                    if (background.GetComponent<Image>() is { } image)
                        image.Sprite = sprite;
            }
        );
    }

    /// <summary>The picture a cell's background last asked for.</summary>
    sealed class BackgroundPath : Component
    {
        public string path { get; private set; } = "";

        public void Set(string value) => path = value;
    }
}
