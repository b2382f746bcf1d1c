using Dustwell.LocalServer.Diagnostics;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Time;

namespace Dustwell.LocalServer.World;

/// <summary>One unit of work on the world: its statements share a transaction, and what it sends waits until that transaction is committed.</summary>
public class WorldTransaction
{
    readonly List<Action> _afterCommit;

    internal WorldTransaction(GameWorld world, Db db, List<Action> afterCommit)
    {
        World = world;
        Db = db;
        _afterCommit = afterCommit;
    }

    protected WorldTransaction(WorldTransaction outer)
        : this(outer.World, outer.Db, outer._afterCommit) { }

    public GameWorld World { get; }
    public Db Db { get; }
    public ServerClock Clock => World.Clock;
    public SeededRandom Random => World.Random;
    public IContentTables Tables => World.Tables;
    public ServerLog Log => World.Log;

    /// <summary>Sends the message to the role's game connection, if it has one, once the work is committed.</summary>
    public void Push(int uid, object message)
    {
        var frame = Dustwell.Protocol.Net.ProtocolProxy.EncodeFrame(message);
        AfterCommit(() => World.Sessions.Find(uid)?.SendFrame(frame));
    }

    /// <summary>Runs the action once the work is committed; never when it is rolled back.</summary>
    public void AfterCommit(Action action) => _afterCommit.Add(action);

    /// <summary>Runs a part of the work that is undone on its own when it throws: its statements and its queued sends are dropped, and the throw goes on.</summary>
    public T Atomically<T>(Func<T> part)
    {
        var queued = _afterCommit.Count;
        Db.Execute("SAVEPOINT part");
        try
        {
            var result = part();
            Db.Execute("RELEASE part");
            return result;
        }
        catch
        {
            Db.Execute("ROLLBACK TO part");
            Db.Execute("RELEASE part");
            _afterCommit.RemoveRange(queued, _afterCommit.Count - queued);
            throw;
        }
    }
}
