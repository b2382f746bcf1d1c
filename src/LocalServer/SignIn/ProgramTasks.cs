using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.SignIn;

/// <summary>
/// The tasks of the season programs: each row of a program's task table asks for a state of the player ("heroes"
/// owned, the highest level of a "building" type in "param") or for a number of deeds, the accepted requests named in
/// "param" ("request"), up to its "total". Counters, claims and the status last told are stored per role and program.
/// </summary>
static class ProgramTasks
{
    public const int kFinished = 1;
    public const int kRunning = 2;
    public const int kClaimed = 3;

    public const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_program_tasks (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            program TEXT NOT NULL,
            miss_id INTEGER NOT NULL,
            counter INTEGER NOT NULL DEFAULT 0,
            claimed INTEGER NOT NULL DEFAULT 0,
            told INTEGER NOT NULL DEFAULT 2,
            PRIMARY KEY (uid, program, miss_id)
        );
        """;

    public sealed record Task(int Id, ContentRow Row, int Progress, int Total, bool Claimed, int Told)
    {
        public int Status =>
            Claimed ? kClaimed
            : Progress >= Total ? kFinished
            : kRunning;
    }

    public static int Total(ContentRow row) => Math.Max(1, row.Has("total") ? row.Int("total") : 1);

    /// <summary>The program's tasks in table order, with their progress as it stands now.</summary>
    public static List<Task> Tasks(WorldTransaction tx, int uid, string program, string table)
    {
        var stored = tx
            .Db.Query(
                "SELECT miss_id, counter, claimed, told FROM role_program_tasks WHERE uid = $uid AND program = $p",
                r => (Id: r.GetInt32(0), Counter: r.GetInt32(1), Claimed: r.GetInt32(2) != 0, Told: r.GetInt32(3)),
                ("$uid", uid),
                ("$p", program)
            )
            .ToDictionary(s => s.Id);
        var list = new List<Task>();
        foreach (var row in tx.Tables.Find(table)?.Rows ?? [])
        {
            int id = row.Int("id");
            var s = stored.TryGetValue(id, out var found)
                ? found
                : (Id: id, Counter: 0, Claimed: false, Told: kRunning);
            int total = Total(row);
            list.Add(new Task(id, row, Math.Min(Have(tx, uid, row, s.Counter), total), total, s.Claimed, s.Told));
        }
        return list;
    }

    static int Have(WorldTransaction tx, int uid, ContentRow row, int counter) =>
        row.Str("cond") switch
        {
            "heroes" => HeroStore.Heroes(tx.Db, uid).Count,
            "building" => TownStore
                .Buildings(tx.Db, uid)
                .Where(b => b.Type == row.Int("param"))
                .Select(b => b.Level)
                .DefaultIfEmpty(0)
                .Max(),
            _ => counter,
        };

    static void Upsert(
        WorldTransaction tx,
        int uid,
        string program,
        int id,
        string set,
        params (string, object?)[] args
    )
    {
        tx.Db.Execute(
            "INSERT OR IGNORE INTO role_program_tasks (uid, program, miss_id) VALUES ($uid, $p, $id)",
            ("$uid", uid),
            ("$p", program),
            ("$id", id)
        );
        tx.Db.Execute(
            $"UPDATE role_program_tasks SET {set} WHERE uid = $uid AND program = $p AND miss_id = $id",
            [("$uid", uid), ("$p", program), ("$id", id), .. args]
        );
    }

    public static void SetCounter(WorldTransaction tx, int uid, string program, int id, int counter) =>
        Upsert(tx, uid, program, id, "counter = $c", ("$c", counter));

    public static void Claim(WorldTransaction tx, int uid, string program, int id) =>
        Upsert(tx, uid, program, id, "claimed = 1, told = $s", ("$s", kClaimed));

    /// <summary>Every task's status as the player has just been told it, so that only later moves are pushed.</summary>
    public static void Told(WorldTransaction tx, int uid, string program, IEnumerable<Task> tasks)
    {
        foreach (var task in tasks)
            if (task.Status != task.Told)
                Upsert(tx, uid, program, task.Id, "told = $s", ("$s", task.Status));
    }

    /// <summary>
    /// Counts the request towards the tasks that ask for it and gives back the tasks whose status moved since it was
    /// last told, remembering the new status.
    /// </summary>
    public static List<Task> Count(WorldTransaction tx, int uid, string program, string table, string? request)
    {
        if (request is not null)
            foreach (var task in Tasks(tx, uid, program, table))
                if (task.Status == kRunning && task.Row.Str("cond") == "request" && task.Row.Str("param") == request)
                    SetCounter(tx, uid, program, task.Id, task.Progress + 1);
        var moved = new List<Task>();
        foreach (var task in Tasks(tx, uid, program, table))
        {
            if (task.Status == task.Told)
                continue;
            Upsert(tx, uid, program, task.Id, "told = $s", ("$s", task.Status));
            moved.Add(task);
        }
        return moved;
    }
}
