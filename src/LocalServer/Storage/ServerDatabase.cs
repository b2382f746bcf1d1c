using Microsoft.Data.Sqlite;

namespace Dustwell.LocalServer.Storage;

/// <summary>The one SQLite file that holds every account and save; each unit of work is one transaction, committed to disk before anyone hears of it.</summary>
public sealed class ServerDatabase : IDisposable
{
    public const string kFileName = "server.db";

    readonly SqliteConnection _connection;

    public ServerDatabase(string folder)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, kFileName);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        // Write-ahead logging with full sync: a commit is on disk when Commit returns, so a killed
        // process loses nothing it has already answered.
        Pragma("journal_mode = WAL");
        Pragma("synchronous = FULL");
        Pragma("foreign_keys = ON");
        Pragma("busy_timeout = 5000");
    }

    public string Path { get; }

    /// <summary>Runs the scripts, in order, in one transaction; each must be safe to run again on an existing file.</summary>
    public void Migrate(IEnumerable<string> scripts)
    {
        Transact(db =>
        {
            foreach (var script in scripts)
                db.Execute(script);
            return 0;
        });
    }

    /// <summary>Runs the work in a transaction; it is committed when the work returns and rolled back when it throws. Callers serialise their calls.</summary>
    public T Transact<T>(Func<Db, T> work)
    {
        using var transaction = _connection.BeginTransaction();
        var result = work(new Db(_connection, transaction));
        transaction.Commit();
        return result;
    }

    public void Dispose() => _connection.Dispose();

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Security",
        "CA2100",
        Justification = "Only the constant settings of the constructor come here."
    )]
    void Pragma(string text)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA " + text;
        command.ExecuteNonQuery();
    }
}
