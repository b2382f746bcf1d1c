/*
 * Builds and tears down one whole server inside the calling process. The constructor does the work
 * in dependency order: clock and shared services, feature registration, database migration, the
 * world, the socket hosts, and last the web server, whose bound address completes the address
 * list. The login, game and chat servers all work on the same world, and the login and game
 * servers also share one set of login sessions. Switch changes reach the socket hosts through an
 * event, while the web server is handed the switches themselves. Stopping runs from the network
 * inwards, with the world closed last.
 */
using System.Net;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Diagnostics;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Guide;
using Dustwell.LocalServer.Lobby;
using Dustwell.LocalServer.Login;
using Dustwell.LocalServer.Net;
using Dustwell.LocalServer.Patch;
using Dustwell.LocalServer.Profile;
using Dustwell.LocalServer.Recordings;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Store;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Time;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.Web;
using Dustwell.LocalServer.Wizard;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Hosting;

/// <summary>A running local server: every outside host of the client on loopback, on free ports, over one SQLite file; started in-process by the desktop and by tests.</summary>
public sealed class LocalServerHost : IDisposable
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Usage",
        "CA2213",
        Justification = "Stop closes the world, and the world closes this file."
    )]
    readonly ServerDatabase _database;
    /// <summary>
    /// Shared by the login server, the store endpoints and SignIn, so a login issued by one is
    /// known to the others.
    /// </summary>
    readonly StoreSignIn _store;
    readonly TimeProvider _storeClock;

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Usage",
        "CA2213",
        Justification = "Stop closes every host in the list of sockets, this one too."
    )]
    readonly TcpHost _login;
    /// <summary>
    /// Socket hosts by HostId, used for the address list and the switches; closing goes through the
    /// flat list below.
    /// </summary>
    readonly Dictionary<int, TcpHost> _game = [];
    readonly Dictionary<int, TcpHost> _chat = [];
    /// <summary>
    /// Holds login, game and chat hosts alike. Startup, failed starts and Stop walk only this list,
    /// so a host missing from it would be neither opened nor closed.
    /// </summary>
    readonly List<TcpHost> _sockets = [];
    readonly WebServer _web;
    bool _stopped;

    /// <summary>
    /// Returns only once everything listens. On failure the caller gets the exception and no
    /// instance to stop, so cleanup has to happen in here.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Reliability",
        "CA2000",
        Justification = "The hosts and the web server are kept in fields that Stop closes; a start that fails closes the hosts."
    )]
    LocalServerHost(LocalServerOptions options)
    {
        Log = new ServerLog(options.LogEcho);
        Clock = new ServerClock();
        if (options.HeldClock is { } held)
        {
            Clock.Hold();
            Clock.Set(held);
        }
        Random = new SeededRandom(options.Seed);
        Patch = new PatchCatalog(options.AppVersion, options.PatchVersion, options.PatchFolder)
        {
            Announcement = PatchAnnouncement.For(options.Language),
        };
        // Deliberately apart from the game clock: holding or moving game time must not expire
        // store logins. The login sessions below use the same clock and lifetime.
        _storeClock = options.StoreClock ?? Clock.Real;
        _store = new StoreSignIn(options.StoreKey, _storeClock, options.StoreLoginLifetime);
        // Explicit tables win over the content folder; with neither, the server runs without
        // content.
        var tables =
            options.Tables
            ?? (options.ContentFolder is null ? new NoContentTables() : new TsvContentTables(options.ContentFolder));
        // One instance goes to both the chat feature and each chat server, so both sides work with
        // the same keys.
        var chatKeys = new ChatKeys();
        Listing = new ServerListing(options.Hosts);

        var registry = new FeatureRegistry();
        // HostFeature receives this host while it is half built: World and Addresses are still
        // unset during registration, so it may only keep the reference for later.
        IServerFeature[] builtIn =
        [
            new UserFeature(),
            new ConsoleFeature(),
            new ClockFeature(Clock, Random),
            new SessionFeature(),
            new HostFeature(this),
            new ChatFeature(chatKeys),
            new ProfileFeature(),
            new WizardFeature(),
            new GuideFeature(),
            new RecordingStore(),
            new StoreFeature(),
            new LobbyFeature(Listing),
        ];
        // Order matters: built-in features first, then the game features, then the extras.
        // ServerFeatures relies on its sequence for the order of login pushes.
        foreach (var feature in builtIn.Concat(ServerFeatures.All).Concat(options.ExtraFeatures))
            feature.Register(registry);

        _database = new ServerDatabase(options.DataFolder);
        try
        {
            // Needs the registration loop to have finished, because the schema scripts come from
            // the registry. Restoring the clock and building the world follow, as both work on the
            // migrated database.
            _database.Migrate(registry.SchemaScripts);
            ClockFeature.Restore(_database, Clock);
            World = new GameWorld(_database, registry, Clock, Random, tables, Log);

            var logins = new LoginSessions(_storeClock, options.StoreLoginLifetime);
            var limits = new NetLimits(options.MaxConnections, options.IdleTimeout, options.MaxQueuedReplyBytes);
            _login = Socket(
                new TcpHost("login", new LoginServer(World, logins, _store, Listing, limits).Serve, Log, limits)
            );
            foreach (var host in options.Hosts)
            {
                // Socket runs before Add, so when two hosts share a HostId and Add throws, the
                // rejected host is already in the list that the catch block closes.
                _game.Add(
                    host.HostId,
                    Socket(
                        new TcpHost(
                            $"game {host.HostId}",
                            new GameServer(World, logins, host.HostId, limits).Serve,
                            Log,
                            limits
                        )
                    )
                );
                _chat.Add(
                    host.HostId,
                    Socket(
                        new TcpHost(
                            $"chat {host.HostId}",
                            new ChatServer(World, chatKeys, host.HostId, limits).Serve,
                            Log,
                            limits
                        )
                    )
                );
            }
            foreach (var tcp in _sockets)
                tcp.Up();
            Switches.Changed += ApplySwitches;

            LocalServerAddresses? addresses = null;
            // Blocks because a constructor cannot await; GetResult rethrows the original
            // exception, which lands in the catch below. The path table tells the web server which
            // switch governs which path.
            _web = WebServer
                .Start(
                    options.HttpPort,
                    Switches,
                    [
                        (ListEndpoints.kChannelListPath, StandInHost.ChannelList),
                        (ListEndpoints.kServerListPath, StandInHost.ServerList),
                        (PatchEndpoints.kRoot, StandInHost.Patch),
                        (RecordingEndpoints.kRoot, StandInHost.Recordings),
                    ],
                    app =>
                    {
                        // Both values are passed as functions: addresses is still null while the
                        // endpoints are mapped, and the listing can change while the server runs.
                        ListEndpoints.Map(app, () => addresses!, () => Listing.Hosts, options.Groups);
                        PatchEndpoints.Map(app, Patch);
                        RecordingEndpoints.Map(app, World);
                        StoreEndpoints.Map(app, World, _store);
                    }
                )
                .GetAwaiter()
                .GetResult();
            // Built only now because BaseUrl is known after the web server has started, and the
            // socket endpoints are read after their hosts came up.
            addresses = new LocalServerAddresses(
                _web.BaseUrl,
                _web.BaseUrl + ListEndpoints.kChannelListPath,
                _web.BaseUrl + ListEndpoints.kServerListPath,
                _web.BaseUrl + PatchEndpoints.kRoot,
                _web.BaseUrl + RecordingEndpoints.kRoot,
                _login.EndPoint,
                _game.ToDictionary(g => g.Key, g => g.Value.EndPoint),
                _chat.ToDictionary(c => c.Key, c => c.Value.EndPoint)
            );
            Addresses = addresses;
        }
        catch
        {
            // A host that cannot start leaves no port open and no file locked behind it.
            foreach (var tcp in _sockets)
                tcp.Close();
            _database.Dispose();
            throw;
        }
        Log.Info("host", "listening:\n" + Addresses);
    }

    /// <summary>Starts every host; the addresses say where they listen.</summary>
    public static LocalServerHost Start(LocalServerOptions options) => new(options);

    public LocalServerAddresses Addresses { get; }
    public ServerConsole Console => World.Console;
    public ServerLog Log { get; }
    public ServerClock Clock { get; }
    public SeededRandom Random { get; }
    public PatchCatalog Patch { get; }
    public HostSwitches Switches { get; } = new();
    public GameWorld World { get; }

    /// <summary>How the hosts are listed in the server list, and whether logins are refused; console commands change it.</summary>
    public ServerListing Listing { get; }

    /// <summary>The path of the SQLite file.</summary>
    public string DatabasePath => _database.Path;

    /// <summary>Signs in a store user as the store would (the account is made on first sight): the values the client puts in its login token.</summary>
    public StoreLogin SignIn(string userId) => _store.SignIn(userId);

    /// <summary>Closes every port and the SQLite file.</summary>
    public void Stop()
    {
        if (_stopped)
            return;
        _stopped = true;
        // Detached first, so a late switch change cannot bring a host up again while it is being
        // closed.
        Switches.Changed -= ApplySwitches;
        _web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        foreach (var tcp in _sockets)
            tcp.Close();
        World.Close();
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Records the host for later opening and closing, and returns it so creation and assignment
    /// fit in one expression.
    /// </summary>
    TcpHost Socket(TcpHost tcp)
    {
        _sockets.Add(tcp);
        return tcp;
    }

    /// <summary>
    /// A fresh copy on each read; sessions that start or end afterwards do not show in it.
    /// </summary>
    internal IReadOnlyCollection<ClientLink> GameLinks => [.. World.Sessions.All.Select(s => s.Link)];

    /// <summary>
    /// Gets the full set of down hosts, not just the change. With login and chat down (16 + 64 =
    /// 80), login and chat get Down and every game host gets Up, even if already up, so both calls
    /// must tolerate repeats. Web hosts are not handled here.
    /// </summary>
    void ApplySwitches(StandInHost down)
    {
        Set(_login, StandInHost.Login);
        foreach (var game in _game.Values)
            Set(game, StandInHost.Game);
        foreach (var chat in _chat.Values)
            Set(chat, StandInHost.Chat);

        void Set(TcpHost tcp, StandInHost host)
        {
            if ((down & host) != 0)
                tcp.Down();
            else
                tcp.Up();
        }
    }
}
