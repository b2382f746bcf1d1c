using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;

namespace Dustwell.LocalServer.World;

/// <summary>Everything the features add at start: tables, one handler a message type, login pushes, role seeds, commands, grants and progress setters.</summary>
public sealed class FeatureRegistry
{
    readonly List<string> _schema = [];
    readonly Dictionary<Type, Action<RequestContext, object>> _handlers = [];
    readonly Dictionary<Type, Action<ChatRequestContext, object>> _chatHandlers = [];
    readonly List<(LoginStep Step, Action<RequestContext> Push)> _loginPushes = [];
    readonly List<Action<WorldTransaction, RoleSeed>> _seeds = [];
    readonly List<GrantKind> _grants = [];
    readonly Dictionary<string, ProgressSetter> _progress = new(StringComparer.Ordinal);
    readonly Dictionary<Type, object> _services = [];
    readonly List<Action<RequestContext, object>> _afterRequest = [];

    public CommandRegistry Commands { get; } = new();

    /// <summary>A script of CREATE ... IF NOT EXISTS statements, run at every start in registration order.</summary>
    public void Schema(string sql) => _schema.Add(sql);

    /// <summary>The one handler of a message type arriving on the game socket; a second one is an error.</summary>
    public void Handle<T>(Action<RequestContext, T> handler)
        where T : class
    {
        if (!_handlers.TryAdd(typeof(T), (ctx, message) => handler(ctx, (T)message)))
            throw new InvalidOperationException($"{typeof(T).FullName} already has a handler");
    }

    /// <summary>The one handler of a message type arriving on the chat socket.</summary>
    public void HandleChat<T>(Action<ChatRequestContext, T> handler)
        where T : class
    {
        if (!_chatHandlers.TryAdd(typeof(T), (ctx, message) => handler(ctx, (T)message)))
            throw new InvalidOperationException($"{typeof(T).FullName} already has a chat handler");
    }

    /// <summary>Pushes made at every login and relink, after the session check; each step's pushes go in registration order.</summary>
    public void OnLogin(LoginStep step, Action<RequestContext> push) => _loginPushes.Add((step, push));

    /// <summary>
    /// Runs after every request that a handler accepted, in the same transaction, with the request: what counts
    /// deeds done anywhere in the game (missions) sees them without each feature telling it.
    /// </summary>
    public void AfterRequest(Action<RequestContext, object> hook) => _afterRequest.Add(hook);

    /// <summary>Fills a freshly made role, in registration order; the seed's template says whose it is.</summary>
    public void OnRoleCreated(Action<WorldTransaction, RoleSeed> seed) => _seeds.Add(seed);

    /// <summary>A kind of thing that the grant command can give; kinds are asked in registration order.</summary>
    public void Grant(GrantKind kind) => _grants.Add(kind);

    /// <summary>A value that the set command can put a player at (level, stage).</summary>
    public void Progress(ProgressSetter setter)
    {
        if (!_progress.TryAdd(setter.Name, setter))
            throw new InvalidOperationException($"progress '{setter.Name}' is already registered");
    }

    /// <summary>A service that one feature offers others (the roster that avatar rules ask about, for instance).</summary>
    public void Provide<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? Service<T>()
        where T : class => _services.GetValueOrDefault(typeof(T)) as T;

    internal IReadOnlyList<string> SchemaScripts => _schema;

    internal Action<RequestContext, object>? HandlerOf(Type type) => _handlers.GetValueOrDefault(type);

    internal Action<ChatRequestContext, object>? ChatHandlerOf(Type type) => _chatHandlers.GetValueOrDefault(type);

    internal IEnumerable<Action<RequestContext>> LoginPushes(LoginStep step) =>
        _loginPushes.Where(p => p.Step == step).Select(p => p.Push);

    internal IReadOnlyList<Action<WorldTransaction, RoleSeed>> Seeds => _seeds;

    internal IReadOnlyList<Action<RequestContext, object>> AfterRequestHooks => _afterRequest;

    internal IReadOnlyList<GrantKind> GrantKinds => _grants;

    internal IReadOnlyDictionary<string, ProgressSetter> ProgressSetters => _progress;
}

/// <summary>Where a login push goes in the sequence: the brief values first, then the features' data, then the guide list; the login finish closes it.</summary>
public enum LoginStep
{
    Brief,
    FeatureData,
    Guide,

    /// <summary>After the guide list, which must come before any mission list.</summary>
    Missions,

    /// <summary>After the missions and the task board: the shops' bubble, the VIP boxes, the fund and the offers.</summary>
    PaidGoods,

    /// <summary>
    /// Last: the activity list with its marks and module states, then the gifts, the score reasons, the month
    /// activity, the review, the sign-ins, the new-month and hero-collection programs and the battle pass, in the
    /// order of the features' registration.
    /// </summary>
    Activities,
}

/// <summary>A role that has just been made, and the starting template of its account.</summary>
public sealed record RoleSeed(int Uid, int HostId, string Template);

/// <summary>Something the grant command can give: it says which ids it knows and gives a count of one to a role.</summary>
public sealed record GrantKind(
    string Name,
    Func<WorldTransaction, string, bool> Knows,
    Action<WorldTransaction, int, string, int> Give
);

/// <summary>A progress value that the set command can change for a role.</summary>
public sealed record ProgressSetter(string Name, string Usage, Action<WorldTransaction, int, string> Set);
