using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.App;

/// <summary>
/// What the client's logic reaches outside itself through: where templates, objects, tables and levels come from,
/// how a request goes to the server, how a jump, a scene entry or a web address starts, and the screens and
/// neighbours the session talks to. The game runs on the real ones, each made on first use; a test builds its own
/// with fakes in their place (<c>ClientServices.current.send = sent.Add</c>), and a reset of the client's state
/// (<see cref="SingletonResets.ResetAll"/>) brings a fresh set of real ones back.
/// </summary>
public sealed class ClientServices : IDisposable
{
    /// <summary>The services the client runs on now.</summary>
    public static ClientServices current { get; set; } = new();

    // ---- content ----------------------------------------------------------------------------------------------

    /// <summary>The templates that ship inside the application, read before any package is open.</summary>
    public IBuiltinTemplates builtinTemplates
    {
        get => field ??= _madeBuiltins = new PackagedBuiltinTemplates();
        set;
    }

    PackagedBuiltinTemplates? _madeBuiltins;

    /// <summary>Where objects spawn their templates and load their assets.</summary>
    public IObjectLoader objects
    {
        get => field ??= new ResLoaderObjects();
        set;
    }

    /// <summary>The storage the tables are read from at start.</summary>
    public IConfigTableSource tables
    {
        get => field ??= new BundleTableSource();
        set;
    }

    /// <summary>The tables the town's buildings read, by path.</summary>
    public Func<string, ExcelConfigData?> buildingTables { get; set; } =
        path => AppContext.instance.configMgr.LoadConfig(path);

    /// <summary>Where widgets spawn their cells and load their pictures and shaders.</summary>
    public IWidgetLoader widgets { get; set; } = WidgetLoader.resLoader;

    /// <summary>Loads a text asset of the packages (an audio bank) and hands over its bytes; a failed load never answers.</summary>
    public Action<string, Action<byte[]>> audioBytes { get; set; } = Platform.AudioManager.LoadFromPackages;

    /// <summary>The graphics device's name: the renderer's, once one draws the world; empty before and without one.</summary>
    public Func<string> graphicsDeviceName { get; set; } =
        () =>
            Engine.Core.World.Exists
                ? Engine.Rendering.RenderScene.Of(Engine.Core.World.Current).Renderer?.DeviceName ?? ""
                : "";

    // ---- scenes -----------------------------------------------------------------------------------------------

    /// <summary>Where scene packages and levels come from.</summary>
    public ISceneLevels sceneLevels
    {
        get => field ??= new PackageLevels();
        set;
    }

    /// <summary>The loading panel and the interface layer of scene panels, as a scene switch shows them.</summary>
    public ISceneSwitchScreen sceneScreen
    {
        get => field ??= new LoadingPanelScreen();
        set;
    }

    /// <summary>Starts entering a scene, as a jump asks.</summary>
    public Action<SceneType> enterScene { get; set; } = type => AppContext.instance.sceneMgr.EnterScene(type);

    // ---- requests and jumps -----------------------------------------------------------------------------------

    /// <summary>Sends a panel's request to a server.</summary>
    public Action<object, SocketType> send { get; set; } = GFunc.AskRPC;

    /// <summary>Sends a panel's request to the game server.</summary>
    public void AskRPC(object message, SocketType socket = SocketType.Normal) => send(message, socket);

    /// <summary>Sends the choice of an optional pack: its id and the chosen item.</summary>
    public Action<int, string> choosePackItem { get; set; } = Item.ItemData.ReqSelect;

    /// <summary>Runs a developer's server command on the game socket.</summary>
    public Action<string> serverCommand { get; set; } = Platform.WizcmdProto.RunCmd;

    /// <summary>Starts a jump to a feature by its steps; false when it is refused.</summary>
    public Func<IEnumerable<KeyValuePair<string, string>>, bool> jump { get; set; } =
        steps => Jump.JumpMgr.instance.Jump(steps);

    /// <summary>Opens a web address in the player's browser.</summary>
    public Action<string> openUrl { get; set; } = url => AppContext.launch.host?.OpenUrl(url);

    /// <summary>Puts a text on the system clipboard.</summary>
    public Action<string> setClipboard { get; set; } = text => AppContext.launch.host?.SetClipboardText(text);

    // ---- the session and the store ----------------------------------------------------------------------------

    /// <summary>The screens the network session shows: the panel manager's panels.</summary>
    public ISessionScreens sessionScreens
    {
        get => field ??= new SessionSeams.PanelScreens();
        set;
    }

    /// <summary>The features the session tells of its turns; the game puts the town's here at start.</summary>
    public ISessionNeighbours sessionNeighbours
    {
        get => field ??= new SessionSeams.LoggedNeighbours();
        set;
    }

    /// <summary>The settings panels that the settings replies update.</summary>
    public ISettingPanels settingPanels
    {
        get => field ??= new Settings.SettingPanels();
        set;
    }

    /// <summary>Where the unlock conditions read the player's progress: the feature data objects.</summary>
    public IPlayerProgress progress
    {
        get => field ??= new FeatureSwitchData.DataProgress();
        set;
    }

    /// <summary>A login-funnel tracking event ("start_server_login", "create_character", ...), on the main thread.</summary>
    public Action<string> trackLoginEvent { get; set; } =
        name => Platform.SDKManager.existing?.AdjustTrackLoginEvent(name);

    /// <summary>Hands the server log's text to the store SDK as the account's user info.</summary>
    public Action<string> setUserInfo { get; set; } = info => Platform.SDKManager.existing?.SDKSetUserInfo(info);

    /// <summary>Binds the role with the store SDK: host id, server name, uid in decimal, player name.</summary>
    public Action<int, string, string, string> bindRole { get; set; } =
        (hostId, serverName, uid, name) => Platform.SDKManager.existing?.SDKBindRole(hostId, serverName, uid, name);

    /// <summary>The device-facts line sent with the session check.</summary>
    public Func<string> deviceFacts { get; set; } = Platform.DeviceUtil.GetDeviceInfo;

    /// <summary>Plays an interface sound by its id (a child's pop in a laid-out list).</summary>
    public Action<string>? playSound { get; set; } = id => Platform.AudioManager.instance.Play2DAudio(id);

    /// <summary>Forgets the services in use and makes a fresh set of real ones current.</summary>
    internal static void Reset()
    {
        var old = current;
        current = new ClientServices();
        old.Dispose();
    }

    /// <summary>Lets go of the built-in templates this set read, if it made them.</summary>
    public void Dispose() => _madeBuiltins?.Dispose();
}
