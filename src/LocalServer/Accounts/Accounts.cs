using Dustwell.LocalServer.Storage;

namespace Dustwell.LocalServer.Accounts;

/// <summary>Store accounts, known by the store's user id; each account has at most one role on each host.</summary>
public static class Accounts
{
    internal const string kSchema = """
        CREATE TABLE IF NOT EXISTS accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            sdk_user TEXT NOT NULL UNIQUE,
            template TEXT NOT NULL,
            internal INTEGER NOT NULL DEFAULT 0,
            gm INTEGER NOT NULL DEFAULT 0
        );
        INSERT OR IGNORE INTO accounts (sdk_user, template, gm) VALUES ('new', 'new', 1), ('veteran', 'veteran', 1);
        """;

    public static Account? Find(Db db, int id) =>
        db.Query("SELECT id, sdk_user, template, internal, gm FROM accounts WHERE id = $id", Read, ("$id", id))
            .FirstOrDefault();

    public static Account? Find(Db db, string sdkUser) =>
        db.Query(
                "SELECT id, sdk_user, template, internal, gm FROM accounts WHERE sdk_user = $user",
                Read,
                ("$user", sdkUser)
            )
            .FirstOrDefault();

    /// <summary>The account of the store user, made on first sight with the starting template of a new player.</summary>
    public static Account Ensure(Db db, string sdkUser)
    {
        var found = Find(db, sdkUser);
        if (found is not null)
            return found;
        db.Execute(
            "INSERT INTO accounts (sdk_user, template) VALUES ($user, $template)",
            ("$user", sdkUser),
            ("$template", StartingTemplate.kNew)
        );
        return Find(db, sdkUser)!;
    }

    static Account Read(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetInt32(3) != 0, r.GetInt32(4) != 0);
}

/// <summary>An account; a game master may run every console command through game-master messages, other players only the ones meant for them.</summary>
public sealed record Account(int Id, string SdkUser, string Template, bool IsInternal, bool IsGameMaster);
