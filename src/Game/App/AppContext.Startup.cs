using System.Text.Json;
using Dustwell.Engine.Core;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.PostFx;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Social;
using Dustwell.Game.UI;

namespace Dustwell.Game.App;

/// <summary>The start-up sequence: from an empty first scene to the enter-game panel.</summary>
public sealed partial class AppContext
{
    const int kChannelListTries = 10;
    const string kGameConfigFile = "GameConfig.json";

    static readonly Dictionary<string, string> _noCache = new(StringComparer.Ordinal)
    {
        ["Cache-Control"] = "no-cache",
    };

    /// <summary>Runs the steps in order; it ends early after a failed channel list or patch.</summary>
    public IEnumerator<object?> StartUp()
    {
        Init();
        yield return LoadGameConfig();
        yield return GetServerInfo();
        if (_state == ContextState.Error)
            yield break;
        yield return CheckUpdate();
        if (!IsUpdated())
            yield break;
        double start = Time.RealtimeSinceStartup;
        yield return InitEnv();
        if (_state == ContextState.Error)
            yield break;
        InitGame();
        LogTimeCost("InitGame", (float)(Time.RealtimeSinceStartup - start));
    }

    public void Init()
    {
        InitRoot();
        AppSettings.instance.Init();
        InitSDK();
        SDKManager.GetInstance()!.AdjustTrackLoginEvent("open_game");
        Localization.instance.LoadBaseLang(launch.language);
        InitUI();
    }

    /// <summary>Keeps "GameApp" and "MainCamera" across scene loads; component managers live on "GameApp".</summary>
    public void InitRoot()
    {
        gameApp.MarkPersistent();
        mainCameraNode?.MarkPersistent();
    }

    public void InitSDK() => AddManager<SDKManager>();

    public void InitUI() => UIManager.instance.Init();

    /// <summary>Reads the built-in start-up configuration.</summary>
    public IEnumerator<object?> LoadGameConfig()
    {
        double start = Time.RealtimeSinceStartup;
        var path = FuncUtil.CombinePath(AppConst.builtinFilesPath, kGameConfigFile);
        try
        {
            gameConfig = JsonSerializer.Deserialize<GameConfig>(File.ReadAllText(path)) ?? new GameConfig();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"The built-in start-up configuration '{path}' is unreadable, so no channel is set: {e.Message}");
        }
        LogTimeCost("LoadGameConfig", (float)(Time.RealtimeSinceStartup - start));
        yield return null;
    }

    /// <summary>
    /// Fetches the channel list and takes the server-list and patch addresses from it. Requests that fail are sent
    /// again at once, up to ten in all; an answer that is not a channel list, or gives no server-list address, is a
    /// start error.
    /// </summary>
    public IEnumerator<object?> GetServerInfo()
    {
        double start = Time.RealtimeSinceStartup;
        var sdk = SDKManager.GetInstance()!;
        sdk.AdjustTrackLoginEvent("channel");
        var url = AppConst.kTransferServerURL;
        var result = HttpError.UnknownError;
        if (!WebGet.IsAllowedAddress(url))
            Log.Error($"The channel-list address '{url}' is not https, a file or plain http on this machine.");
        else
        {
            for (int i = 0; i < kChannelListTries; i++)
            {
                using var request = new WebGet(url, AppConst.kWebRequestTimeout, _noCache);
                yield return request;
                result = request.GetHttpError();
                if (result != HttpError.None)
                {
                    Log.Warning(
                        $"Channel list request {i + 1} failed: {result} {request.error} {request.responseCode}"
                    );
                    continue;
                }
                result = TakeChannelEntry(request.text);
                break;
            }
        }
        if (result != HttpError.None || gameServerListURL.Length == 0)
        {
            sdk.AdjustTrackLoginEvent("fail_server_list");
            GFunc.FireEvent(EventDefines.StartError, new StringArgs(nameof(StartError.ServerInfoError)));
            _state = ContextState.Error;
        }
        LogTimeCost("GetServerInfo", (float)(Time.RealtimeSinceStartup - start));
    }

    HttpError TakeChannelEntry(string body)
    {
        ChannelInfo? entry;
        try
        {
            entry = ChannelList
                .Parse(body)
                .GetConfig(launch.platform, gameConfig.channel, launch.appVersion, PinPatchVersion);
        }
        catch (JsonException e)
        {
            Log.Warning($"The channel list is not valid JSON: {e.Message}");
            return HttpError.UnknownError;
        }
        if (entry is null)
            return HttpError.UnknownError;
        gameServerListURL = entry.game;
        patchServerURL = entry.patch;
        return HttpError.None;
    }

    void PinPatchVersion(string version)
    {
        isSpecifiedVer = true;
        ResUpdater.instance.serverVersion = version;
    }

    /// <summary>Runs the patch updater to its end; the start-up goes on only after a successful patch.</summary>
    public IEnumerator<object?> CheckUpdate()
    {
        yield return ResUpdater.instance.Run();
    }

    /// <summary>Creates the managers of the running game and loads every configuration table.</summary>
    public IEnumerator<object?> InitEnv()
    {
        ShaderAssets.Register();
        AddManager<ResLoader>();
        yield return resLoader.Init();
        if (resLoader.isSetupFailed)
        {
            // The loader has reported its start error; without packages nothing further can start.
            _state = ContextState.Error;
            yield break;
        }
        ShaderAssets.RegisterLoaded(resLoader);
        // The enter-game panel opens once the tables have loaded: its template and pictures are read meanwhile.
        var enterGame = new List<object>();
        _enterGameAhead = enterGame;
        resLoader.ReadTemplateAhead(PnlEnterGameLogic.kTemplate, enterGame.Add);
        AddManager<UserInputProxy>();
        AddManager<PostProcessingMgr>();
        AddManager<NetManager>();
        AddManager<TimerManager>();
        AddManager<SceneMgr>();
        LevelRendering.Init(World.Current);
        AddManager<KXShadowRendering>();
        AddManager<Scene.Environment.SceneEnvironments>();
        GetManager<ConfigDataManager>();
        GetManager<DataManager>();
        GetManager<ProtoManager>();
        NetCenter.PrepareDecodersAhead(LoginProto.loginMessages);
        yield return configMgr.LoadAllData();
        ppMgr.Init();
        AppSettings.instance.InitDefaultQuality();
    }

    /// <summary>Sets up the features that listen from the start and opens the enter-game panel.</summary>
    public void InitGame()
    {
        // The town answers the session from here on; a reset of the application gives the default back.
        ClientServices.current.sessionNeighbours = new Town.TownSessionNeighbours();
        buildingUIMgr.Init();
        redPointMgr.Init();
        forbiddent.Init();
        chatMgr.Init();
        GetManager<BroadcastMgr>();
        Localization.instance.LoadMainLang(launch.language);
        UIManager.instance.ShowNetConnectingUI(false);
        UIManager.instance.ShowPanel<PnlEnterGameLogic>(UIPanelID.EnterGame);
        NotchScreen.instance.Init();
        UIManager.instance.InitFXNode();
        _state = ContextState.Running;
        _readAhead ??= new CoTask(ReadTownAhead(), null, "read the town ahead");
    }

    CoTask? _readAhead;

    /// <summary>
    /// While the enter-game panel waits for the player, reads what the first entry into the town opens at once: the
    /// town's package, and the loading panel's template with its pictures, so that the login finish covers the
    /// screen with the loading panel in its own frame. Nothing is built; what was read is held until the town has
    /// loaded, then left to the loader.
    /// </summary>
    IEnumerator<object?> ReadTownAhead()
    {
        var held = new List<object>();
        sceneMgr.PreloadScene(SceneType.Main);
        resLoader.ReadTemplateAhead(PnlLoadingUILogic.kTemplate, held.Add);
        while (sceneMgr.curScene is not { sceneType: SceneType.Main, isLoaded: true })
            yield return null;
        held.Clear();
        _enterGameAhead = null;
    }

    List<object>? _enterGameAhead;
}
