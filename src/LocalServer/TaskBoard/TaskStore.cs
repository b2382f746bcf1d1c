/*
 * Loads and saves each role's job board: one row of counters in role_task_board and one row per
 * job in role_tasks, found by uid and job id. Reading goes through Read and Ints, writing through
 * Args and Text, so both sides must keep to the same comma-separated cell format. Nothing is
 * cached: a changed record reaches the database only through SetState, Insert or Update. Insert
 * leaves NextId alone, so using up an id also takes a SetState.
 */
using System.Globalization;
using Dustwell.LocalServer.Storage;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.TaskBoard;

/// <summary>A role's board: the server day it was last topped up on, the day's count of jobs left, the next job id.</summary>
sealed record BoardState(long Day, int MaxTask, int NextId);

/// <summary>
/// One job as stored: <c>LeftTime</c> is -1 while open, 0 once ended early, else the server second it ends at.
/// </summary>
sealed record StoredTask(
    int Id,
    int Info,
    int Star,
    string RewardId,
    long LeftTime,
    int IsLock,
    IReadOnlyList<(int Hid, int Cid)> Heroes,
    IReadOnlyList<int> Camp,
    IReadOnlyList<int> Job
)
{
    /// <summary>
    /// Narrows LeftTime to the message's int; the markers -1 and 0 pass through unchanged.
    /// </summary>
    public task.task_info ToInfo()
    {
        var info = new task.task_info
        {
            id = Id,
            info = Info,
            star = Star,
            reward_id = RewardId,
            left_time = (int)LeftTime,
            is_lock = IsLock,
        };
        info.heros.AddRange(Heroes.Select(h => new task.hero_info { hid = h.Hid, cid = h.Cid }));
        info.camp.AddRange(Camp);
        info.job.AddRange(Job);
        return info;
    }
}

/// <summary>The board's rows in the database; jobs come back in the order they were made.</summary>
static class TaskStore
{
    /// <summary>
    /// Null when the role has no board row yet. The columns are read by position, so their order
    /// must follow the record's.
    /// </summary>
    public static BoardState? State(Db db, int uid) =>
        db.Query(
                "SELECT day, max_task, next_id FROM role_task_board WHERE uid = $uid",
                r => new BoardState(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2)),
                ("$uid", uid)
            )
            .FirstOrDefault();

    /// <summary>
    /// Writes all three values whether the row is new or not, so pass a complete state, not only
    /// the changed part.
    /// </summary>
    public static void SetState(Db db, int uid, BoardState state) =>
        db.Execute(
            """
            INSERT INTO role_task_board (uid, day, max_task, next_id) VALUES ($uid, $day, $max, $next)
            ON CONFLICT (uid) DO UPDATE SET day = excluded.day, max_task = excluded.max_task, next_id = excluded.next_id
            """,
            ("$uid", uid),
            ("$day", state.Day),
            ("$max", state.MaxTask),
            ("$next", state.NextId)
        );

    /// <summary>
    /// The column order here must match the indexes in Read.
    /// </summary>
    public static List<StoredTask> All(Db db, int uid) =>
        db.Query(
            """
            SELECT id, info, star, reward_id, left_time, is_lock, heros, camp, job FROM role_tasks
            WHERE uid = $uid ORDER BY id
            """,
            Read,
            ("$uid", uid)
        );

    /// <summary>
    /// Reads the role's whole board and picks from it; null when the role has no job with that id.
    /// </summary>
    public static StoredTask? Find(Db db, int uid, int id) => All(db, uid).FirstOrDefault(t => t.Id == id);

    /// <summary>
    /// Hero ids are stored flat and paired up again here: "11,101,12,102" gives (11, 101) and (12,
    /// 102). A leftover single number is dropped.
    /// </summary>
    static StoredTask Read(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(
            r.GetInt32(0),
            r.GetInt32(1),
            r.GetInt32(2),
            r.GetString(3),
            r.GetInt64(4),
            r.GetInt32(5),
            [.. Ints(r.GetString(6)).Chunk(2).Where(p => p.Length == 2).Select(p => (p[0], p[1]))],
            Ints(r.GetString(7)),
            Ints(r.GetString(8))
        );

    /// <summary>
    /// An empty cell gives an empty list, because empty entries are removed before parsing; a
    /// non-numeric entry throws.
    /// </summary>
    static List<int> Ints(string cell) =>
        [
            .. cell.Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(t => int.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture)),
        ];

    static string Text(IEnumerable<int> values) =>
        string.Join(',', values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Serves both Insert and Update, so a new column needs its parameter here and in both
    /// statements. Each hero is written as Hid, then Cid, the order Read expects.
    /// </summary>
    static (string, object?)[] Args(int uid, StoredTask t) =>
        [
            ("$uid", uid),
            ("$id", t.Id),
            ("$info", t.Info),
            ("$star", t.Star),
            ("$reward", t.RewardId),
            ("$left", t.LeftTime),
            ("$lock", t.IsLock),
            ("$heros", Text(t.Heroes.SelectMany(h => new[] { h.Hid, h.Cid }))),
            ("$camp", Text(t.Camp)),
            ("$job", Text(t.Job)),
        ];

    public static void Insert(Db db, int uid, StoredTask t) =>
        db.Execute(
            """
            INSERT INTO role_tasks (uid, id, info, star, reward_id, left_time, is_lock, heros, camp, job)
            VALUES ($uid, $id, $info, $star, $reward, $left, $lock, $heros, $camp, $job)
            """,
            Args(uid, t)
        );

    /// <summary>
    /// Overwrites every column but the keys; if no row matches, nothing is stored.
    /// </summary>
    public static void Update(Db db, int uid, StoredTask t) =>
        db.Execute(
            """
            UPDATE role_tasks SET info = $info, star = $star, reward_id = $reward, left_time = $left,
                is_lock = $lock, heros = $heros, camp = $camp, job = $job
            WHERE uid = $uid AND id = $id
            """,
            Args(uid, t)
        );

    public static void Delete(Db db, int uid, int id) =>
        db.Execute("DELETE FROM role_tasks WHERE uid = $uid AND id = $id", ("$uid", uid), ("$id", id));
}
