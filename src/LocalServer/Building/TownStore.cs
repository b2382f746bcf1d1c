/*
 * Keeps each role's town in SQL tables whose rows carry the role's uid, and converts between rows
 * and records. Nothing is cached: a read queries the database each time, and Map joins three such
 * reads with the content tables into a TownMap on which placement and road links can be judged.
 * The write methods store what they are given without any placement check. To add a building or
 * road, take an id from NextBuildingId or NextRoadId and insert it before asking for another,
 * because asking reserves nothing.
 */
using Dustwell.LocalServer.Storage;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Building;

/// <summary>One building as stored.</summary>
public sealed record TownBuilding(
    int Id,
    int Type,
    int X,
    int Y,
    int Dir,
    int Level,
    int Status,
    int ClientData,
    long CollectTime
)
{
    /// <summary>
    /// The stored status number is the protocol enum's own value and is cast without a mapping, so
    /// renumbering that enum would change the meaning of rows already stored.
    /// </summary>
    public build.brief_info ToBrief() =>
        new()
        {
            id = Id,
            type = Type,
            x = X,
            y = Y,
            dir = Dir,
            lv = Level,
            stat = (build.brief_info.buildStatus)Status,
            client_data = ClientData,
            collect_time = (int)CollectTime,
        };
}

/// <summary>One player road as stored.</summary>
public sealed record TownRoad(int Id, int X, int Y);

/// <summary>The town's rows: buildings, roads, cleared obstacles and the town's own values (first login, world-map round, double-event count).</summary>
public static class TownStore
{
    /// <summary>
    /// Ids start above 0 because TownMap.IsFree uses 0 as its default for "ignore nothing".
    /// </summary>
    public const int kFirstBuildingId = 2;

    /// <summary>The town hall's own id: goods and rows that name a building by id name the town hall by this one.</summary>
    public const int kTownHallId = 101;
    public const int kLastBuildingId = 899_999;
    /// <summary>
    /// Building and road ids must stay in separate ranges: TownMap.IsFree compares its single
    /// ignore value with building, obstacle and road ids alike, so a shared number would make
    /// moving one thing overlook another.
    /// </summary>
    public const int kFirstRoadId = 10_000_000;
    /// <summary>
    /// TownMap numbers the fixed roads from 20,000,001, so player roads have to end below that.
    /// </summary>
    public const int kLastRoadId = 19_999_999;
    /// <summary>
    /// Held as an int so that it can be stored in and compared with TownBuilding.Status directly.
    /// </summary>
    public const int kIdle = (int)build.brief_info.buildStatus.IDEL;

    /// <summary>
    /// Ids are unique only within one town, hence the keys on uid and id together. IF NOT EXISTS
    /// leaves a table that is already there untouched, so a column added here does not reach an
    /// existing database by itself.
    /// </summary>
    internal const string kSchema = """
        CREATE TABLE IF NOT EXISTS town_buildings (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            id INTEGER NOT NULL,
            type INTEGER NOT NULL,
            x INTEGER NOT NULL,
            y INTEGER NOT NULL,
            dir INTEGER NOT NULL,
            lv INTEGER NOT NULL,
            stat INTEGER NOT NULL,
            client_data INTEGER NOT NULL DEFAULT 0,
            collect_time INTEGER NOT NULL,
            PRIMARY KEY (uid, id)
        );
        CREATE TABLE IF NOT EXISTS town_roads (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            id INTEGER NOT NULL,
            x INTEGER NOT NULL,
            y INTEGER NOT NULL,
            PRIMARY KEY (uid, id)
        );
        CREATE TABLE IF NOT EXISTS town_cleared (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            id INTEGER NOT NULL,
            PRIMARY KEY (uid, id)
        );
        CREATE TABLE IF NOT EXISTS town_state (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            is_born INTEGER NOT NULL,
            pass_id INTEGER NOT NULL,
            drama_cnt INTEGER NOT NULL
        );
        """;

    /// <summary>
    /// Columns are read by position, so the SELECT list and the TownBuilding parameters must keep
    /// the same order. A uid without buildings gives an empty list.
    /// </summary>
    public static List<TownBuilding> Buildings(Db db, int uid) =>
        db.Query(
            "SELECT id, type, x, y, dir, lv, stat, client_data, collect_time FROM town_buildings WHERE uid = $uid ORDER BY id",
            r => new TownBuilding(
                r.GetInt32(0),
                r.GetInt32(1),
                r.GetInt32(2),
                r.GetInt32(3),
                r.GetInt32(4),
                r.GetInt32(5),
                r.GetInt32(6),
                r.GetInt32(7),
                r.GetInt64(8)
            ),
            ("$uid", uid)
        );

    /// <summary>
    /// Loads the whole town and picks one row from it, or null when the town has no such id; for
    /// several lookups, one call to Buildings is cheaper.
    /// </summary>
    public static TownBuilding? Building(Db db, int uid, int id) => Buildings(db, uid).FirstOrDefault(b => b.Id == id);

    /// <summary>
    /// Holds player roads only; TownMap adds the fixed ones from the content tables.
    /// </summary>
    public static List<TownRoad> Roads(Db db, int uid) =>
        db.Query(
            "SELECT id, x, y FROM town_roads WHERE uid = $uid ORDER BY id",
            r => new TownRoad(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)),
            ("$uid", uid)
        );

    /// <summary>
    /// TownMap blocks the cells of each obstacle whose id is missing from this set, so an empty set
    /// leaves them all standing.
    /// </summary>
    public static HashSet<int> Cleared(Db db, int uid) =>
        [.. db.Query("SELECT id FROM town_cleared WHERE uid = $uid ORDER BY id", r => r.GetInt32(0), ("$uid", uid))];

    /// <summary>
    /// The map is a snapshot: later inserts, moves or clearings do not show in it, so build a new
    /// one after a change.
    /// </summary>
    public static TownMap Map(Db db, int uid, TownTables tables) =>
        new(tables, Buildings(db, uid), Roads(db, uid), Cleared(db, uid));

    /// <summary>
    /// MAX over no rows is NULL, which COALESCE turns into level 0 for a town without a town hall.
    /// The hall is found by its type, not by its id.
    /// </summary>
    public static int TownLevel(Db db, int uid) =>
        db.Scalar<int>(
            "SELECT COALESCE(MAX(lv), 0) FROM town_buildings WHERE uid = $uid AND type = $type",
            ("$uid", uid),
            ("$type", TownTables.kTownHall)
        );

    /// <summary>The id after the highest one in use, the town hall's own id left out and never handed out again.</summary>
    public static int NextBuildingId(Db db, int uid)
    {
        // Leaving the hall out of the maximum keeps its id from pulling the sequence up: ids 2, 3
        // and 101 give 4, not 102. An empty town gives 0 + 1 = 1, raised to 2.
        var next = Math.Max(
            kFirstBuildingId,
            db.Scalar<int>(
                "SELECT COALESCE(MAX(id), 0) FROM town_buildings WHERE uid = $uid AND id <> $hall",
                ("$uid", uid),
                ("$hall", kTownHallId)
            ) + 1
        );
        // Reached when the highest other id is 100; the new building then gets 102.
        if (next == kTownHallId)
            next++;
        // Gaps left by lower ids are not refilled, so this throws once 899,999 is in use, however
        // few buildings remain.
        return next <= kLastBuildingId
            ? next
            : throw new InvalidOperationException($"uid {uid} has no building id left");
    }

    public static int NextRoadId(Db db, int uid)
    {
        // Without roads, 0 + 1 is raised to 10,000,000; with 10,000,004 as the highest id, the
        // next is 10,000,005.
        var next = Math.Max(
            kFirstRoadId,
            db.Scalar<int>("SELECT COALESCE(MAX(id), 0) FROM town_roads WHERE uid = $uid", ("$uid", uid)) + 1
        );
        return next <= kLastRoadId ? next : throw new InvalidOperationException($"uid {uid} has no road id left");
    }

    /// <summary>
    /// A plain INSERT: an id already used in this town breaks the primary key and fails instead of
    /// overwriting the building.
    /// </summary>
    public static void Insert(Db db, int uid, TownBuilding b) =>
        db.Execute(
            """
            INSERT INTO town_buildings (uid, id, type, x, y, dir, lv, stat, client_data, collect_time)
            VALUES ($uid, $id, $type, $x, $y, $dir, $lv, $stat, $data, $time)
            """,
            ("$uid", uid),
            ("$id", b.Id),
            ("$type", b.Type),
            ("$x", b.X),
            ("$y", b.Y),
            ("$dir", b.Dir),
            ("$lv", b.Level),
            ("$stat", b.Status),
            ("$data", b.ClientData),
            ("$time", b.CollectTime)
        );

    /// <summary>
    /// Type and client_data are not written, so a record that differs in them leaves the stored
    /// values as they were. An id the town lacks changes no row.
    /// </summary>
    public static void Update(Db db, int uid, TownBuilding b) =>
        db.Execute(
            """
            UPDATE town_buildings SET x = $x, y = $y, dir = $dir, lv = $lv, stat = $stat, collect_time = $time
            WHERE uid = $uid AND id = $id
            """,
            ("$uid", uid),
            ("$id", b.Id),
            ("$x", b.X),
            ("$y", b.Y),
            ("$dir", b.Dir),
            ("$lv", b.Level),
            ("$stat", b.Status),
            ("$time", b.CollectTime)
        );

    /// <summary>
    /// The key covers the id, not the cell, while TownMap keeps one road per cell; check the cell
    /// with IsFreeRoadTile first.
    /// </summary>
    public static void InsertRoad(Db db, int uid, TownRoad road) =>
        db.Execute(
            "INSERT INTO town_roads (uid, id, x, y) VALUES ($uid, $id, $x, $y)",
            ("$uid", uid),
            ("$id", road.Id),
            ("$x", road.X),
            ("$y", road.Y)
        );

    public static void MoveRoad(Db db, int uid, TownRoad road) =>
        db.Execute(
            "UPDATE town_roads SET x = $x, y = $y WHERE uid = $uid AND id = $id",
            ("$uid", uid),
            ("$id", road.Id),
            ("$x", road.X),
            ("$y", road.Y)
        );

    /// <summary>
    /// OR IGNORE makes clearing the same obstacle twice harmless.
    /// </summary>
    public static void Clear(Db db, int uid, int obstacleId) =>
        db.Execute(
            "INSERT OR IGNORE INTO town_cleared (uid, id) VALUES ($uid, $id)",
            ("$uid", uid),
            ("$id", obstacleId)
        );

    /// <summary>
    /// A role without a row yields the default tuple (false, 0, 0), the same as a stored row of
    /// zeros.
    /// </summary>
    public static (bool IsBorn, int PassId, int DramaCount) State(Db db, int uid) =>
        db.Query(
                "SELECT is_born, pass_id, drama_cnt FROM town_state WHERE uid = $uid",
                r => (r.GetInt32(0) != 0, r.GetInt32(1), r.GetInt32(2)),
                ("$uid", uid)
            )
            .FirstOrDefault();

    /// <summary>
    /// Creates the row or replaces all three values, so to change one, read State first and pass
    /// the other two back.
    /// </summary>
    public static void SetState(Db db, int uid, bool isBorn, int passId, int dramaCount) =>
        db.Execute(
            """
            INSERT INTO town_state (uid, is_born, pass_id, drama_cnt) VALUES ($uid, $born, $pass, $drama)
            ON CONFLICT (uid) DO UPDATE SET is_born = excluded.is_born, pass_id = excluded.pass_id, drama_cnt = excluded.drama_cnt
            """,
            ("$uid", uid),
            ("$born", isBorn ? 1 : 0),
            ("$pass", passId),
            ("$drama", dramaCount)
        );
}
