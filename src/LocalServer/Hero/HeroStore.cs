/*
 * Keeps each role's heroes in SQLite and maps the rows to records and protocol messages. Rows are
 * keyed by role and by a hero id that is unique only within that role, so calls about one hero
 * need both. The class holds no state: callers pass the Db, and values such as nature slots or
 * levels are stored as given, without rule checks. A new hero takes its id from NextId and goes in
 * through Insert; natures, history and the handbook mark are then written by separate calls, as
 * HeroSeeds does.
 */
using Dustwell.LocalServer.Storage;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Hero;

/// <summary>One owned hero as stored.</summary>
sealed record StoredHero(
    int Id,
    int ConfId,
    int Name,
    int Grade,
    int Stage,
    int Star,
    bool RedPoint,
    bool Locked,
    int Bid
)
{
    /// <summary>
    /// Combat power is not stored, so the caller passes it in; the other fields are copied from the
    /// row as they stand.
    /// </summary>
    public hero.baseInfo ToBaseInfo(int power) =>
        new()
        {
            id = Id,
            conf_id = ConfId,
            name = Name,
            grade = Grade,
            stage = Stage,
            star = Star,
            red_point = RedPoint,
            combat_power = power,
            lock_status = Locked,
            bid = Bid,
        };
}

/// <summary>One nature of a hero as stored.</summary>
sealed record StoredNature(int Idx, string SkillId, int Lv);

/// <summary>The hero rows of each role: roster, bag, natures and their pending offers, history and handbook.</summary>
static class HeroStore
{
    /// <summary>
    /// IF NOT EXISTS lets the script run again over a filled database, but it also means a column
    /// changed here does not reach a table that already exists. Natures, offers and history refer
    /// to a hero by hid without a foreign key, so the database neither rejects nor removes rows
    /// whose hero is gone; Delete has to do that. The key of role_hero_nature_offers leaves out
    /// idx, which limits a hero to one pending offer.
    /// </summary>
    public const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_heroes (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            id INTEGER NOT NULL,
            conf_id INTEGER NOT NULL,
            name INTEGER NOT NULL,
            grade INTEGER NOT NULL,
            stage INTEGER NOT NULL,
            star INTEGER NOT NULL,
            red_point INTEGER NOT NULL,
            lock_status INTEGER NOT NULL,
            bid INTEGER NOT NULL,
            PRIMARY KEY (uid, id)
        );
        CREATE TABLE IF NOT EXISTS role_hero_bag (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            bag_count INTEGER NOT NULL,
            bag_buy_cnt INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_hero_natures (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            hid INTEGER NOT NULL,
            idx INTEGER NOT NULL,
            skillid TEXT NOT NULL,
            lv INTEGER NOT NULL,
            PRIMARY KEY (uid, hid, idx)
        );
        CREATE TABLE IF NOT EXISTS role_hero_nature_offers (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            hid INTEGER NOT NULL,
            idx INTEGER NOT NULL,
            skillid TEXT NOT NULL,
            PRIMARY KEY (uid, hid)
        );
        CREATE TABLE IF NOT EXISTS role_hero_history (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            uid INTEGER NOT NULL REFERENCES roles (uid),
            hid INTEGER NOT NULL,
            template TEXT NOT NULL,
            time INTEGER NOT NULL,
            args TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_hero_top (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            ids TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_hero_collect (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            cid INTEGER NOT NULL,
            can_col INTEGER NOT NULL,
            PRIMARY KEY (uid, cid)
        );
        """;

    /// <summary>Separates the arguments of a history entry in its stored text.</summary>
    const char kArgSeparator = '\u001f';

    /// <summary>
    /// Read takes these columns by position and Insert lists its values in the same order, so a
    /// change here must be made in both.
    /// </summary>
    const string kColumns = "id, conf_id, name, grade, stage, star, red_point, lock_status, bid";

    /// <summary>
    /// The two flags are stored as integers, and a nonzero value reads as true.
    /// </summary>
    static StoredHero Read(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(
            r.GetInt32(0),
            r.GetInt32(1),
            r.GetInt32(2),
            r.GetInt32(3),
            r.GetInt32(4),
            r.GetInt32(5),
            r.GetInt32(6) != 0,
            r.GetInt32(7) != 0,
            r.GetInt32(8)
        );

    /// <summary>
    /// A role without heroes gives an empty list.
    /// </summary>
    public static List<StoredHero> Heroes(Db db, int uid) =>
        db.Query($"SELECT {kColumns} FROM role_heroes WHERE uid = $uid ORDER BY id", Read, ("$uid", uid));

    /// <summary>
    /// The primary key allows at most one match; null means the role has no hero with this id.
    /// </summary>
    public static StoredHero? Find(Db db, int uid, int id) =>
        db.Query($"SELECT {kColumns} FROM role_heroes WHERE uid = $uid AND id = $id", Read, ("$uid", uid), ("$id", id))
            .FirstOrDefault();

    /// <summary>
    /// One above the highest id in the roster, or 1 when it is empty: ids 1, 2 and 5 give 6.
    /// Nothing is reserved, so each new hero must be inserted before the next id is asked for. Once
    /// the hero with the highest id is deleted, its id is handed out again.
    /// </summary>
    public static int NextId(Db db, int uid) =>
        db.Scalar<int>("SELECT COALESCE(MAX(id), 0) + 1 FROM role_heroes WHERE uid = $uid", ("$uid", uid));

    /// <summary>
    /// Adds a row and does not replace one: an id the role already uses breaks the primary key and
    /// the statement fails.
    /// </summary>
    public static void Insert(Db db, int uid, StoredHero h) =>
        db.Execute(
            $"INSERT INTO role_heroes (uid, {kColumns}) VALUES ($uid, $id, $conf, $name, $grade, $stage, $star, $red, $lock, $bid)",
            ("$uid", uid),
            ("$id", h.Id),
            ("$conf", h.ConfId),
            ("$name", h.Name),
            ("$grade", h.Grade),
            ("$stage", h.Stage),
            ("$star", h.Star),
            ("$red", h.RedPoint ? 1 : 0),
            ("$lock", h.Locked ? 1 : 0),
            ("$bid", h.Bid)
        );

    /// <summary>
    /// Leaves conf_id and name alone, so a change to ConfId or Name in the record is not saved. The
    /// other columns are all overwritten, so start from a freshly read hero. An unknown id changes
    /// nothing.
    /// </summary>
    public static void Update(Db db, int uid, StoredHero h) =>
        db.Execute(
            """
            UPDATE role_heroes SET grade = $grade, stage = $stage, star = $star, red_point = $red,
                lock_status = $lock, bid = $bid WHERE uid = $uid AND id = $id
            """,
            ("$uid", uid),
            ("$id", h.Id),
            ("$grade", h.Grade),
            ("$stage", h.Stage),
            ("$star", h.Star),
            ("$red", h.RedPoint ? 1 : 0),
            ("$lock", h.Locked ? 1 : 0),
            ("$bid", h.Bid)
        );

    /// <summary>Removes a hero with its natures and offer; its history goes with it.</summary>
    public static void Delete(Db db, int uid, int id)
    {
        // The hero's own table calls its id column "id", the others "hid". The dependent rows must
        // go too, because NextId can reuse the id and a new hero would otherwise inherit old
        // natures, an offer and history. The handbook is kept by hero kind and stays.
        foreach (
            var table in (string[])["role_heroes", "role_hero_natures", "role_hero_nature_offers", "role_hero_history"]
        )
            db.Execute(
                $"DELETE FROM {table} WHERE uid = $uid AND {(table == "role_heroes" ? "id" : "hid")} = $id",
                ("$uid", uid),
                ("$id", id)
            );
    }

    /// <summary>
    /// A role without a row reads as (0, 0), the default of the tuple, which looks the same as
    /// stored zeros.
    /// </summary>
    public static (int BagCount, int BuyCount) Bag(Db db, int uid) =>
        db.Query(
                "SELECT bag_count, bag_buy_cnt FROM role_hero_bag WHERE uid = $uid",
                r => (r.GetInt32(0), r.GetInt32(1)),
                ("$uid", uid)
            )
            .FirstOrDefault();

    /// <summary>
    /// Both numbers replace the stored ones, so pass new totals, not differences, and pass the
    /// unchanged one along as well.
    /// </summary>
    public static void SetBag(Db db, int uid, int bagCount, int buyCount) =>
        db.Execute(
            """
            INSERT INTO role_hero_bag (uid, bag_count, bag_buy_cnt) VALUES ($uid, $bag, $buy)
            ON CONFLICT (uid) DO UPDATE SET bag_count = excluded.bag_count, bag_buy_cnt = excluded.bag_buy_cnt
            """,
            ("$uid", uid),
            ("$bag", bagCount),
            ("$buy", buyCount)
        );

    /// <summary>
    /// Ordered by slot, not by when a nature was gained; the seeds number slots from 1.
    /// </summary>
    public static List<StoredNature> Natures(Db db, int uid, int hid) =>
        db.Query(
            "SELECT idx, skillid, lv FROM role_hero_natures WHERE uid = $uid AND hid = $hid ORDER BY idx",
            r => new StoredNature(r.GetInt32(0), r.GetString(1), r.GetInt32(2)),
            ("$uid", uid),
            ("$hid", hid)
        );

    /// <summary>
    /// Writes one slot: an empty one is filled, a used one gets the new skill and level. With slots
    /// 1 to 3 filled, writing Idx 2 replaces the second nature and leaves the others.
    /// </summary>
    public static void SetNature(Db db, int uid, int hid, StoredNature n) =>
        db.Execute(
            """
            INSERT INTO role_hero_natures (uid, hid, idx, skillid, lv) VALUES ($uid, $hid, $idx, $skill, $lv)
            ON CONFLICT (uid, hid, idx) DO UPDATE SET skillid = excluded.skillid, lv = excluded.lv
            """,
            ("$uid", uid),
            ("$hid", hid),
            ("$idx", n.Idx),
            ("$skill", n.SkillId),
            ("$lv", n.Lv)
        );

    /// <summary>
    /// The cast to a nullable tuple matters: without it FirstOrDefault would return (0, null) for a
    /// hero with no offer, instead of null.
    /// </summary>
    public static (int Idx, string SkillId)? Offer(Db db, int uid, int hid) =>
        db.Query(
                "SELECT idx, skillid FROM role_hero_nature_offers WHERE uid = $uid AND hid = $hid",
                r => ((int, string)?)(r.GetInt32(0), r.GetString(1)),
                ("$uid", uid),
                ("$hid", hid)
            )
            .FirstOrDefault();

    /// <summary>
    /// A new offer replaces the pending one even when it is for another slot. The hero's natures
    /// are untouched; accepting an offer takes a SetNature and a ClearOffer.
    /// </summary>
    public static void SetOffer(Db db, int uid, int hid, int idx, string skillId) =>
        db.Execute(
            """
            INSERT INTO role_hero_nature_offers (uid, hid, idx, skillid) VALUES ($uid, $hid, $idx, $skill)
            ON CONFLICT (uid, hid) DO UPDATE SET idx = excluded.idx, skillid = excluded.skillid
            """,
            ("$uid", uid),
            ("$hid", hid),
            ("$idx", idx),
            ("$skill", skillId)
        );

    /// <summary>
    /// Does nothing when no offer is pending.
    /// </summary>
    public static void ClearOffer(Db db, int uid, int hid) =>
        db.Execute("DELETE FROM role_hero_nature_offers WHERE uid = $uid AND hid = $hid", ("$uid", uid), ("$hid", hid));

    /// <summary>
    /// The arguments are joined into one text, so none of them may contain the separator, or
    /// History would split it in two. No arguments are stored as empty text, which the NOT NULL
    /// column accepts.
    /// </summary>
    public static void AddHistory(Db db, int uid, int hid, string template, long time, params string[] args) =>
        db.Execute(
            "INSERT INTO role_hero_history (uid, hid, template, time, args) VALUES ($uid, $hid, $template, $time, $args)",
            ("$uid", uid),
            ("$hid", hid),
            ("$template", template),
            ("$time", time),
            ("$args", string.Join(kArgSeparator, args))
        );

    /// <summary>
    /// Ordered by seq, the order of writing, not by time: the seeds write entries with past times,
    /// and entries of the same second still keep their order.
    /// </summary>
    public static List<hero.one_history> History(Db db, int uid, int hid) =>
        db.Query(
            "SELECT template, time, args FROM role_hero_history WHERE uid = $uid AND hid = $hid ORDER BY seq",
            r =>
            {
                var entry = new hero.one_history { template = r.GetString(0), time = r.GetInt32(1) };
                var args = r.GetString(2);
                // Splitting empty text would give one empty argument, so an entry without
                // arguments skips it and keeps an empty list.
                if (args.Length > 0)
                    entry.args.AddRange(args.Split(kArgSeparator));
                return entry;
            },
            ("$uid", uid),
            ("$hid", hid)
        );

    /// <summary>
    /// Replaces the whole list, keeping the caller's order as comma-separated text: 3, 1, 7 is
    /// stored as "3,1,7". An empty sequence stores empty text and does not remove the row.
    /// </summary>
    public static void SetTop(Db db, int uid, IEnumerable<int> ids) =>
        db.Execute(
            "INSERT INTO role_hero_top (uid, ids) VALUES ($uid, $ids) ON CONFLICT (uid) DO UPDATE SET ids = excluded.ids",
            ("$uid", uid),
            ("$ids", string.Join(',', ids))
        );

    /// <summary>
    /// can_col is true from Collect until TakeCollectReward sets it to 0. The row then remains, so
    /// collecting the same kind again neither counts as new nor makes the reward claimable a second
    /// time.
    /// </summary>
    public static List<hero.col_info> Collected(Db db, int uid) =>
        db.Query(
            "SELECT cid, can_col FROM role_hero_collect WHERE uid = $uid ORDER BY cid",
            r => new hero.col_info { cid = r.GetInt32(0), can_col = r.GetInt32(1) != 0 },
            ("$uid", uid)
        );

    /// <summary>Marks a hero kind collected; true when it is new to the handbook (its reward becomes claimable).</summary>
    public static bool Collect(Db db, int uid, int cid) =>
        db.Execute(
            "INSERT INTO role_hero_collect (uid, cid, can_col) VALUES ($uid, $cid, 1) ON CONFLICT (uid, cid) DO NOTHING",
            ("$uid", uid),
            ("$cid", cid)
        ) > 0;

    /// <summary>Takes the handbook reward of a hero kind; false when it is not claimable.</summary>
    public static bool TakeCollectReward(Db db, int uid, int cid) =>
        db.Execute(
            "UPDATE role_hero_collect SET can_col = 0 WHERE uid = $uid AND cid = $cid AND can_col = 1",
            ("$uid", uid),
            ("$cid", cid)
        ) > 0;
}
