using System.Globalization;
using System.Text;
using Dustwell.Game.Hero;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Microsoft.Data.Sqlite;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Monkey;

/// <summary>
/// The player's state as one line, read twice: from what the client shows (its data objects) and from what the
/// server has stored (its database). After a lost connection or a killed process the two must agree: the client
/// then shows nothing the server does not hold, and the server lost nothing it had confirmed.
/// </summary>
public static class StateCheck
{
    static readonly string[] kResources = ["gold", "wood", "food", "diamond"];

    /// <summary>The client's view, or none before a player is logged in.</summary>
    public static string? Client(bool withHeroes)
    {
        if (GameContext.instance?.dataMgr is not { } data)
            return null;
        var user = data.GetData<UserData>();
        if (user.uid == 0)
            return null;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"uid {user.uid} lv {user.lv}");
        foreach (var r in kResources)
            sb.Append(CultureInfo.InvariantCulture, $" {r} {user.GetUserData(r)}");
        var buildings = data.GetData<BuildingData>().GetAllBuildings().Values.OrderBy(b => b.id).ToList();
        sb.Append(" | buildings");
        foreach (var b in buildings)
            sb.Append(CultureInfo.InvariantCulture, $" {b.id}:{b.type}:{b.lv}");
        if (withHeroes)
        {
            sb.Append(" | heroes");
            foreach (var h in data.GetData<HeroData>().dicBaseInfo.Values.OrderBy(h => h.id))
                sb.Append(CultureInfo.InvariantCulture, $" {h.id}:{h.conf_id}:{h.grade}:{h.stage}:{h.star}");
        }
        return sb.ToString();
    }

    /// <summary>Whether the client holds the roster (it is asked for once the hero screens need it).</summary>
    public static bool ClientHasHeroes() =>
        GameContext.instance?.dataMgr is { } data && data.GetData<HeroData>().dicBaseInfo.Count > 0;

    /// <summary>The same line from the server's database, read-only, for the given player.</summary>
    public static string Server(string databasePath, int uid, bool withHeroes)
    {
        using var db = new SqliteConnection(
            new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly }.ToString()
        );
        db.Open();
        var sb = new StringBuilder();
        sb.Append(
            CultureInfo.InvariantCulture,
            $"uid {uid} lv {Scalar(db, "SELECT level FROM roles WHERE uid = $uid", uid)}"
        );
        foreach (var r in kResources)
            sb.Append(
                CultureInfo.InvariantCulture,
                $" {r} {Scalar(db, $"SELECT count FROM role_resources WHERE uid = $uid AND type = '{r}'", uid)}"
            );
        sb.Append(" | buildings");
        foreach (var row in Rows(db, "SELECT id, type, lv FROM town_buildings WHERE uid = $uid ORDER BY id", uid))
            sb.Append(' ').Append(string.Join(':', row));
        if (withHeroes)
        {
            sb.Append(" | heroes");
            foreach (
                var row in Rows(
                    db,
                    "SELECT id, conf_id, grade, stage, star FROM role_heroes WHERE uid = $uid ORDER BY id",
                    uid
                )
            )
                sb.Append(' ').Append(string.Join(':', row));
        }
        return sb.ToString();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Security",
        "CA2100",
        Justification = "Every query is written in this class; the uid goes in as a parameter."
    )]
    static long Scalar(SqliteConnection db, string sql, int uid)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$uid", uid);
        return cmd.ExecuteScalar() is { } v and not DBNull ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : 0;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Security",
        "CA2100",
        Justification = "Every query is written in this class; the uid goes in as a parameter."
    )]
    static IEnumerable<long[]> Rows(SqliteConnection db, string sql, int uid)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$uid", uid);
        using var reader = cmd.ExecuteReader();
        var rows = new List<long[]>();
        while (reader.Read())
        {
            var row = new long[reader.FieldCount];
            for (int i = 0; i < row.Length; i++)
                row[i] = reader.GetInt64(i);
            rows.Add(row);
        }
        return rows;
    }
}
