using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Diagnostics;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Time;

namespace Dustwell.LocalServer.World;

/// <summary>The state every host shares, and the one door to it: requests and commands run one at a time, each in its own transaction.</summary>
public sealed class GameWorld
{
    readonly object _lock = new();

    internal GameWorld(
        ServerDatabase database,
        FeatureRegistry features,
        ServerClock clock,
        SeededRandom random,
        IContentTables tables,
        ServerLog log
    )
    {
        Database = database;
        Features = features;
        Clock = clock;
        Random = random;
        Tables = tables;
        Log = log;
        Console = new ServerConsole(this);
    }

    int _running;

    public ServerDatabase Database { get; }
    public FeatureRegistry Features { get; }
    public ServerClock Clock { get; }
    public SeededRandom Random { get; }
    public IContentTables Tables { get; }
    public ServerLog Log { get; }
    public SessionRegistry Sessions { get; } = new();
    public ServerConsole Console { get; }

    /// <summary>Runs the work in a transaction and then, still in turn, hands out what it queued; a throw rolls back and discards the queue.</summary>
    public T Run<T>(Func<WorldTransaction, T> work)
    {
        Interlocked.Increment(ref _running);
        try
        {
            lock (_lock)
            {
                var afterCommit = new List<Action>();
                var result = Database.Transact(db => work(new WorldTransaction(this, db, afterCommit)));
                foreach (var action in afterCommit)
                    action();
                return result;
            }
        }
        finally
        {
            Interlocked.Decrement(ref _running);
        }
    }

    /// <summary>Requests being handled or waiting for their turn: their answers are still to be written.</summary>
    public int Busy => Volatile.Read(ref _running);

    /// <summary>Waits for the work under way and closes the file; later work fails.</summary>
    internal void Close()
    {
        lock (_lock)
            Database.Dispose();
    }

    public void Run(Action<WorldTransaction> work) =>
        Run(tx =>
        {
            work(tx);
            return 0;
        });
}
