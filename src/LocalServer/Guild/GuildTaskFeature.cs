/*
 * Keeps a guild's bounty board in the database and moves it forward on demand, with no timer. A
 * row goes from INIT to PUB_ING to TRACK_ING and ends as CAP_SUCC or CAP_FAILD; one that finds no
 * hunter goes from PUB_ING straight to CAP_FAILD. The list, capture and reward paths call Advance
 * before they read tasks, so they see what the clock has brought about since the last look.
 * Townsfolk choices come from ManorRules.Draw, a pure function of ids and times. Each player's
 * level, experience and daily counts pass through Role and Save.
 */
using System.Text.Json;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guild;

/// <summary>
/// The guild's bounty tasks. Each UTC day a member is offered tasks to publish (as many as the bounty level allows,
/// of stars up to its top star); a published task waits for a hunter, who sends heroes of the stars it asks for and
/// succeeds or fails when the capture time is over; then both sides take their rewards and bounty experience. The
/// guild's townsfolk publish tasks of their own through the morning and take up the player's after a while, so that
/// both lists live; the daily counts start again at midnight UTC.
/// </summary>
sealed class GuildTaskFeature : IServerFeature
{
    /// <summary>
    /// Serves both as the manor function whose guild level opens the board and as the source name
    /// passed with granted rewards.
    /// </summary>
    public const string kModule = "gang_task";

    /// <summary>How long a published task stays open for capture.</summary>
    public const int kOpenSeconds = 6 * 3600;

    /// <summary>A townsperson takes up a published task this long after it went up, at the most.</summary>
    public const int kTakeUpWithin = 40 * 60;

    /// <summary>The townsfolk post a bounty in each span of this many seconds.</summary>
    public const int kPostEvery = 4 * 3600;

    /// <summary>
    /// In guild_tasks, heroes holds JSON triples of config id, star and grade for display, while
    /// hids holds the hunter's own hero ids. The two done columns are 1 once that side has nothing
    /// left to collect, which for townsfolk is from the start. In guild_task_npc_days the day
    /// column holds a four-hour slot number, not a day.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS guild_tasks (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            gid INTEGER NOT NULL,
            owner INTEGER NOT NULL,
            owner_name TEXT NOT NULL,
            conf INTEGER NOT NULL,
            status INTEGER NOT NULL,
            published INTEGER NOT NULL,
            end_time INTEGER NOT NULL,
            captor INTEGER NOT NULL,
            captor_name TEXT NOT NULL,
            heroes TEXT NOT NULL,
            hids TEXT NOT NULL,
            day INTEGER NOT NULL,
            owner_done INTEGER NOT NULL,
            captor_done INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_task_roles (
            uid INTEGER PRIMARY KEY,
            level INTEGER NOT NULL,
            exp INTEGER NOT NULL,
            day INTEGER NOT NULL,
            captures INTEGER NOT NULL,
            offered INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_task_npc_days (
            gid INTEGER NOT NULL,
            day INTEGER NOT NULL,
            PRIMARY KEY (gid, day)
        );
        """;

    /// <summary>
    /// One row of guild_tasks. Tasks fills it by position, so a change of fields here must be
    /// matched in both its SELECT and its reader.
    /// </summary>
    sealed record Task(
        int Id,
        int Gid,
        int Owner,
        string OwnerName,
        int Conf,
        gang._status_type Status,
        int Published,
        int EndTime,
        int Captor,
        string CaptorName,
        string Heroes,
        string Hids,
        int OwnerDone,
        int CaptorDone
    );

    /// <summary>
    /// Captures counts the hunts begun on Day. Offered is the last day an offer was made, or -1
    /// when there has been none.
    /// </summary>
    sealed record RoleState(int Level, int Exp, int Day, int Captures, int Offered);

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        // Without guild hooks nothing is pushed and the lists go out only as replies to requests.
        if (registry.Service<GuildHooks>() is { } hooks)
        {
            hooks.StatePushes.Add(ManorRules.PushWhenOpen(kModule, (tx, uid) => tx.Push(uid, PublishList(tx, uid))));
            hooks.StatePushes.Add(ManorRules.PushWhenOpen(kModule, (tx, uid) => tx.Push(uid, CaptureList(tx, uid))));
        }
        registry.Handle<gang.req_publish_list>((ctx, _) => ctx.Reply(PublishList(ctx, ctx.Uid)));
        registry.Handle<gang.req_cap_list>((ctx, _) => ctx.Reply(CaptureList(ctx, ctx.Uid)));
        registry.Handle<gang.req_task_exp>(
            (ctx, _) =>
            {
                // A player with no stored row reads as level 1 with no experience; asking does not
                // write one.
                var r = Role(ctx, ctx.Uid);
                ctx.Reply(new gang.res_task_exp { exp = r.Exp, level = r.Level });
            }
        );
        registry.Handle<gang.req_publish>(Publish);
        registry.Handle<gang.req_pub_reward>(PublisherReward);
        registry.Handle<gang.req_capture>(Capture);
        registry.Handle<gang.req_cap_reward>(CaptorReward);
    }

    // ---- the player's bounty level and counts ----

    static RoleState Role(WorldTransaction tx, int uid)
    {
        // The stored count is reset in memory when its day is past and reaches the table at the
        // next Save. Offered keeps its old value, which is how Offer notices that a new day's
        // tasks are due.
        int today = ManorRules.Day(ManorRules.Now(tx));
        var r =
            tx.Db.Query(
                    "SELECT level, exp, day, captures, offered FROM guild_task_roles WHERE uid = $u",
                    x => new RoleState(x.GetInt32(0), x.GetInt32(1), x.GetInt32(2), x.GetInt32(3), x.GetInt32(4)),
                    ("$u", uid)
                )
                .FirstOrDefault()
            ?? new RoleState(1, 0, today, 0, -1);
        if (r.Day != today)
            r = r with { Day = today, Captures = 0 };
        return r;
    }

    /// <summary>
    /// Replaces the whole row, so pass a state freshly read by Role and changed with "with"; an
    /// older copy would undo whatever was saved in between.
    /// </summary>
    static void Save(WorldTransaction tx, int uid, RoleState r) =>
        tx.Db.Execute(
            "INSERT OR REPLACE INTO guild_task_roles (uid, level, exp, day, captures, offered) VALUES ($u, $l, $e, $d, $c, $o)",
            ("$u", uid),
            ("$l", r.Level),
            ("$e", r.Exp),
            ("$d", r.Day),
            ("$c", r.Captures),
            ("$o", r.Offered)
        );

    /// <summary>
    /// A missing row or cell reads as 0, which callers take as no tasks, no hunts or, for "exp",
    /// the top level.
    /// </summary>
    static int LevelInt(WorldTransaction tx, int level, string column) =>
        ManorRules.Int(ManorRules.Row(tx, "InfoGangTaskLevel", level), column);

    /// <summary>Bounty experience raises the level while the level's "exp" is reached; the top level keeps nothing over.</summary>
    static void AddExp(WorldTransaction tx, int uid, int exp)
    {
        var r = Role(tx, uid);
        int level = r.Level,
            total = r.Exp + exp;
        // One gain can cross several levels. If level 1 needs 100 and level 2 needs 200, a player
        // at level 1 with 80 who gains 250 has 330, pays 100 and then 200, and stands at level 3
        // with 30. A need of 0 ends the climb, and without that test the loop would never stop at
        // the top level.
        while (LevelInt(tx, level, "exp") is var need and > 0 && total >= need)
        {
            total -= need;
            level++;
        }
        if (LevelInt(tx, level, "exp") == 0)
            total = 0;
        Save(tx, uid, r with { Level = level, Exp = total });
    }

    /// <summary>
    /// Gives 0 for an unknown task, so the star table lookups that build on it normally find no row
    /// and yield 0 or an empty list.
    /// </summary>
    static int StarOf(WorldTransaction tx, int conf) =>
        ManorRules.Int(ManorRules.Row(tx, "InfoGangTask", conf), "star");

    /// <summary>
    /// In seconds, since callers add it to a Unix time to get the end of the hunt.
    /// </summary>
    static int CaptureTime(WorldTransaction tx, int star) =>
        ManorRules.Int(ManorRules.Row(tx, "InfoGangTaskStar", star), "captureTime");

    /// <summary>A task of a star at most, drawn steadily for a player and a day.</summary>
    static int DrawTask(WorldTransaction tx, int uid, int day, int salt, int maxStar)
    {
        // The limit is raised to at least 1, so a level without a "maxStar" still draws one-star
        // tasks. The draw picks a position in this list, so adding or reordering table rows
        // changes what the same player and day give.
        var fitting = (tx.Tables.Find("InfoGangTask")?.Rows ?? [])
            .Where(r => ManorRules.Int(r, "star") <= Math.Max(1, maxStar))
            .Select(r => int.Parse(r.Key, System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        // 0 means that no task fits, and callers then skip the insert.
        return fitting.Count == 0 ? 0 : fitting[ManorRules.Draw(uid, day, salt, fitting.Count)];
    }

    // ---- the living board ----

    static List<Task> Tasks(Db db, string where, params (string, object?)[] args) =>
        db.Query(
            "SELECT id, gid, owner, owner_name, conf, status, published, end_time, captor, captor_name, heroes, hids, owner_done, captor_done FROM guild_tasks WHERE "
                + where
                + " ORDER BY id",
            r => new Task(
                r.GetInt32(0),
                r.GetInt32(1),
                r.GetInt32(2),
                r.GetString(3),
                r.GetInt32(4),
                (gang._status_type)r.GetInt32(5),
                r.GetInt32(6),
                r.GetInt32(7),
                r.GetInt32(8),
                r.GetString(9),
                r.GetString(10),
                r.GetString(11),
                r.GetInt32(12),
                r.GetInt32(13)
            ),
            args
        );

    /// <summary>
    /// Writes the end time along with the status; Advance passes the old one back so that the
    /// outcome keeps the moment it fell due.
    /// </summary>
    static void SetStatus(Db db, int id, gang._status_type status, int endTime) =>
        db.Execute(
            "UPDATE guild_tasks SET status = $s, end_time = $e WHERE id = $i",
            ("$s", (int)status),
            ("$e", endTime),
            ("$i", id)
        );

    /// <summary>
    /// Brings the guild's board up to now: the townsfolk post their tasks of the day, take up published ones, and
    /// captures end in success or failure; a task nobody took by its end has failed.
    /// </summary>
    static void Advance(WorldTransaction tx, int gid)
    {
        // The clock is read once, so every decision in this pass is made for the same moment.
        int now = ManorRules.Now(tx);
        int today = ManorRules.Day(now);
        var townsfolk = GuildStore.Members(tx, gid).Where(m => m.IsNpc).ToList();
        // Every four hours of the day one of the townsfolk posts a bounty, open for six hours, so that some bounty
        // waits for a hunter at any hour.
        for (
            int slot = Math.Max(ManorRules.DayStart(today) / kPostEvery, now / kPostEvery - 6);
            slot <= now / kPostEvery && townsfolk.Count > 0;
            slot++
        )
        {
            // The slot picks the member and the member and slot pick the minute, so a later look
            // works out the same post while the townsfolk are the same. The differing salts keep
            // the separate draws from following one another.
            var m = townsfolk[ManorRules.Draw(gid, slot, 20, townsfolk.Count)];
            // Falls from 60 to 3659 seconds into the slot: the slot beginning at 08:00 posts
            // between 08:01 and 09:01. A moment still ahead is passed over before the slot is
            // claimed, so a later look can still post it.
            int at = slot * kPostEvery + 60 + ManorRules.Draw(m.Uid, slot, 30, kPostEvery / 4);
            if (at > now)
                continue;
            // The primary key lets a slot be claimed once per guild, and no row inserted means it
            // was already handled. This claim, not the draw, prevents a second post, even if the
            // list of townsfolk has changed meanwhile.
            if (
                tx.Db.Execute(
                    "INSERT OR IGNORE INTO guild_task_npc_days (gid, day) VALUES ($g, $d)",
                    ("$g", gid),
                    ("$d", slot)
                ) == 0
            )
                continue;
            int conf = DrawTask(tx, m.Uid, slot, 40, 3);
            if (conf == 0)
                continue;
            // The post is dated at its drawn moment rather than now. Seen first at 09:00, a post
            // drawn for 00:30 ends at 06:30, and the loop below fails it in the same pass.
            // owner_done starts at 1 because a townsperson collects no reward.
            tx.Db.Execute(
                """
                INSERT INTO guild_tasks (gid, owner, owner_name, conf, status, published, end_time, captor, captor_name, heroes, hids, day, owner_done, captor_done)
                VALUES ($g, $o, $n, $c, $s, $p, $e, 0, '', '[]', '[]', $d, 1, 0)
                """,
                ("$g", gid),
                ("$o", m.Uid),
                ("$n", m.Name),
                ("$c", conf),
                ("$s", (int)gang._status_type.PUB_ING),
                ("$p", at),
                ("$e", at + kOpenSeconds),
                ("$d", today)
            );
        }
        // The literals are the stored numbers of TRACK_ING and PUB_ING and must keep matching the
        // enum. Offers not yet published and finished tasks are left alone.
        foreach (var t in Tasks(tx.Db, "gid = $g AND status IN (4, 5)", ("$g", gid)))
        {
            if (t.Status == gang._status_type.PUB_ING && t.Published > now)
                continue;
            // Townsfolk take up only tasks published by players; their own posts wait for a player
            // or run out.
            if (t.Status == gang._status_type.PUB_ING && !GuildStore.IsNpc(tx.Db, t.Owner) && townsfolk.Count > 0)
            {
                // From 300 to 2699 seconds after publishing. Both the moment and the taker follow
                // from the task's id and times, so it does not matter how late the board is looked
                // at.
                int takeAt = t.Published + 300 + ManorRules.Draw(t.Id, t.Published, 50, kTakeUpWithin);
                if (takeAt <= now && takeAt < t.EndTime)
                {
                    var m = townsfolk[ManorRules.Draw(t.Id, takeAt, 51, townsfolk.Count)];
                    var heroes = GuildStore.NpcHeroes(tx.Db, m.Uid).Take(Math.Max(1, Needs(tx, t.Conf).Count));
                    // The hunt is dated from takeAt, so its end may already lie in the past.
                    // captor_done is 1 because the townsperson collects nothing, and hids stays
                    // empty because no player's hero is away.
                    tx.Db.Execute(
                        "UPDATE guild_tasks SET status = $s, captor = $c, captor_name = $n, heroes = $h, end_time = $e, captor_done = 1 WHERE id = $i",
                        ("$s", (int)gang._status_type.TRACK_ING),
                        ("$c", m.Uid),
                        ("$n", m.Name),
                        (
                            "$h",
                            JsonSerializer.Serialize(heroes.Select(h => new[] { h.cid, h.star, h.grade }).ToArray())
                        ),
                        ("$e", takeAt + CaptureTime(tx, StarOf(tx, t.Conf))),
                        ("$i", t.Id)
                    );
                    // t still holds the row as it was read. Going on would test the old end time
                    // and could fail a bounty that has just been taken up; the hunt's own end is
                    // judged at the next Advance.
                    continue;
                }
            }
            if (t.EndTime > now)
                continue;
            // A hunt succeeds on draws 0 to 84 of 100. The draw rests on the task id and end time,
            // so asking again cannot change the outcome. A task still waiting at its end fails
            // without a draw.
            bool success = t.Status == gang._status_type.TRACK_ING && ManorRules.Draw(t.Id, t.EndTime, 60, 100) < 85;
            SetStatus(tx.Db, t.Id, success ? gang._status_type.CAP_SUCC : gang._status_type.CAP_FAILD, t.EndTime);
        }
    }

    /// <summary>
    /// The stars asked for, one entry per hero, taken from the row of the task's star. The list is
    /// empty when that row is missing.
    /// </summary>
    static List<int> Needs(WorldTransaction tx, int conf) =>
        ManorRules.Ints(ManorRules.Row(tx, "InfoGangTaskStar", StarOf(tx, conf)), "needHeroStars");

    /// <summary>
    /// The name is that of the other side: the hunter's in the publisher's list, the publisher's in
    /// the hunter's.
    /// </summary>
    static gang.task_info Info(Task t, string name)
    {
        var info = new gang.task_info
        {
            task_id = t.Id,
            task_conf_id = t.Conf,
            status = t.Status,
            end_time = t.EndTime,
            name = name,
        };
        // Heroes are shown only while the hunt runs, from the triples stored when it began, so
        // later changes to a hero do not show.
        if (t.Status == gang._status_type.TRACK_ING)
            foreach (var h in JsonSerializer.Deserialize<int[][]>(t.Heroes) ?? [])
                info.hero_list.Add(
                    new gang.hero_icon
                    {
                        cid = h[0],
                        star = h[1],
                        grade = h[2],
                    }
                );
        return info;
    }

    /// <summary>The day's offer made once a day: the unpublished tasks of earlier days go, new ones come.</summary>
    static void Offer(WorldTransaction tx, int gid, int uid)
    {
        // Role always returns today as Day, so equality means that today's offer has been made. A
        // level gained later in the day brings no more tasks until tomorrow.
        var r = Role(tx, uid);
        if (r.Offered == r.Day)
            return;
        // Matches by owner alone, so offers left in a former guild go too. Published tasks stay.
        tx.Db.Execute(
            "DELETE FROM guild_tasks WHERE owner = $u AND status = $s",
            ("$u", uid),
            ("$s", (int)gang._status_type.INIT)
        );
        int count = LevelInt(tx, r.Level, "dayPubCnt");
        int maxStar = LevelInt(tx, r.Level, "maxStar");
        string name = GuildStore.RoleName(tx.Db, uid);
        for (int i = 0; i < count; i++)
        {
            // The index is the salt, giving each place its own draw; two places may still come up
            // with the same task.
            int conf = DrawTask(tx, uid, r.Day, i, maxStar);
            if (conf == 0)
                continue;
            tx.Db.Execute(
                """
                INSERT INTO guild_tasks (gid, owner, owner_name, conf, status, published, end_time, captor, captor_name, heroes, hids, day, owner_done, captor_done)
                VALUES ($g, $o, $n, $c, $s, 0, 0, 0, '', '[]', '[]', $d, 0, 0)
                """,
                ("$g", gid),
                ("$o", uid),
                ("$n", name),
                ("$c", conf),
                ("$s", (int)gang._status_type.INIT),
                ("$d", r.Day)
            );
        }
        // Saved even if nothing could be offered, so the draw is not tried again today.
        Save(tx, uid, r with { Offered = r.Day });
    }

    /// <summary>
    /// Offer runs before the read so that the first look of the day already holds the new tasks. A
    /// finished task stays listed until its publisher collects the reward.
    /// </summary>
    public static gang.res_publish_list PublishList(WorldTransaction tx, int uid)
    {
        var g = ManorRules.RequireOpen(tx, uid, kModule);
        Offer(tx, g.Gid, uid);
        Advance(tx, g.Gid);
        var reply = new gang.res_publish_list { level = Role(tx, uid).Level };
        foreach (var t in Tasks(tx.Db, "gid = $g AND owner = $u AND owner_done = 0", ("$g", g.Gid), ("$u", uid)))
            reply.task_list.Add(Info(t, t.CaptorName));
        return reply;
    }

    public static gang.res_cap_list CaptureList(WorldTransaction tx, int uid)
    {
        var g = ManorRules.RequireOpen(tx, uid, kModule);
        Advance(tx, g.Gid);
        var r = Role(tx, uid);
        int now = ManorRules.Now(tx);
        var reply = new gang.res_cap_list { level = r.Level, capture_cnt = r.Captures };
        // Two kinds of row: open bounties of others, for anyone to take, and the player's own
        // hunts, running or finished, until their reward is collected.
        foreach (
            var t in Tasks(
                tx.Db,
                "gid = $g AND ((status = 5 AND owner <> $u AND published <= $n) OR (captor = $u AND captor_done = 0))",
                ("$g", g.Gid),
                ("$u", uid),
                ("$n", now)
            )
        )
        {
            reply.task_list.Add(Info(t, t.OwnerName));
            // Names the heroes that are still out; they are no longer reported once the hunt has
            // ended.
            if (t.Status == gang._status_type.TRACK_ING && t.Captor == uid)
                reply.hids.AddRange(JsonSerializer.Deserialize<int[]>(t.Hids) ?? []);
        }
        return reply;
    }

    /// <summary>
    /// Matching the guild as well as the id refuses a task that belongs to another guild's board.
    /// </summary>
    static Task Find(WorldTransaction tx, int gid, int id) =>
        Tasks(tx.Db, "id = $i AND gid = $g", ("$i", id), ("$g", gid)).FirstOrDefault()
        ?? throw new Refusal("gangTaskGone", "That bounty is no longer on the board.");

    static void Publish(RequestContext ctx, gang.req_publish m)
    {
        var g = ManorRules.RequireOpen(ctx, ctx.Uid, kModule);
        var t = Find(ctx, g.Gid, m.task_id);
        // Only the owner may publish, and only once: after the update the status is no longer
        // INIT, so a repeated request is refused.
        if (t.Owner != ctx.Uid || t.Status != gang._status_type.INIT)
            throw new Refusal("gangTaskGone", "That bounty is no longer on the board.");
        int now = ManorRules.Now(ctx);
        ctx.Db.Execute(
            "UPDATE guild_tasks SET status = $s, published = $p, end_time = $e WHERE id = $i",
            ("$s", (int)gang._status_type.PUB_ING),
            ("$p", now),
            ("$e", now + kOpenSeconds),
            ("$i", t.Id)
        );
        ctx.Reply(new gang.res_publish());
    }

    static void PublisherReward(RequestContext ctx, gang.req_pub_reward m)
    {
        var g = ManorRules.RequireOpen(ctx, ctx.Uid, kModule);
        // Settles a hunt whose time has just run out; otherwise it would still read as running and
        // the reward would be refused.
        Advance(ctx, g.Gid);
        var t = Find(ctx, g.Gid, m.task_id);
        if (
            t.Owner != ctx.Uid
            || t.OwnerDone != 0
            || t.Status is not (gang._status_type.CAP_SUCC or gang._status_type.CAP_FAILD)
        )
            throw new Refusal("gangTaskNoReward", "That bounty has no reward waiting.");
        // Marks the reward as collected, so a second request fails the check above.
        ctx.Db.Execute("UPDATE guild_tasks SET owner_done = 1 WHERE id = $i", ("$i", t.Id));
        var row = ManorRules.Row(ctx, "InfoGangTask", t.Conf);
        // The publisher's reward is paid whether the hunt succeeded or failed; only the experience
        // differs.
        Rewards.Grant(ctx, ctx.Uid, kModule, Rewards.Preview(ctx.Tables, ManorRules.Str(row, "pubReward")));
        // Failure gives half, rounded down: 15 becomes 7.
        AddExp(ctx, ctx.Uid, StarExp(ctx, t.Conf) / (t.Status == gang._status_type.CAP_SUCC ? 1 : 2));
        GuildStore.AddExp(ctx, g.Gid, 5);
        ctx.Reply(new gang.res_pub_reward());
    }

    static int StarExp(WorldTransaction tx, int conf) =>
        ManorRules.Int(ManorRules.Row(tx, "InfoGangTaskStar", StarOf(tx, conf)), "exp");

    /// <summary>Whether the heroes, each taken once, can stand for the needed stars one for one.</summary>
    public static bool Meets(IReadOnlyList<int> heroStars, IReadOnlyList<int> needs)
    {
        // Needed because Zip stops at the shorter list and would let missing or surplus heroes
        // pass.
        if (heroStars.Count != needs.Count)
            return false;
        // With both sides sorted downwards, comparing pairs is enough: if any matching exists,
        // this one works. Stars 3 and 5 meet needs 4 and 2, as 5 covers 4 and 3 covers 2; stars 3
        // and 3 do not meet 4 and 1.
        var stars = heroStars.OrderByDescending(s => s).ToList();
        var wanted = needs.OrderByDescending(s => s).ToList();
        return stars.Zip(wanted).All(p => p.First >= p.Second);
    }

    static void Capture(RequestContext ctx, gang.req_capture m)
    {
        var g = ManorRules.RequireOpen(ctx, ctx.Uid, kModule);
        // Run before the lookup, since a townsperson may have taken the bounty, or its time run
        // out, since the player last saw the list.
        Advance(ctx, g.Gid);
        var t = Find(ctx, g.Gid, m.task_id);
        int now = ManorRules.Now(ctx);
        if (t.Status != gang._status_type.PUB_ING || t.Owner == ctx.Uid || t.Published > now)
            throw new Refusal("gangTaskGone", "That bounty is no longer on the board.");
        var r = Role(ctx, ctx.Uid);
        if (r.Captures >= LevelInt(ctx, r.Level, "dayCapCnt"))
            throw new Refusal("noCatchTime", "No hunts left today.");
        // Heroes out on any running hunt, whichever guild it belongs to. They are free again once
        // Advance has settled the hunt, even with the reward uncollected.
        var busy = Tasks(ctx.Db, "captor = $u AND status = 4", ("$u", ctx.Uid))
            .SelectMany(x => JsonSerializer.Deserialize<int[]>(x.Hids) ?? [])
            .ToHashSet();
        var heroes = new List<StoredHero>();
        foreach (var hid in m.hids)
        {
            var hero = HeroStore.Find(ctx.Db, ctx.Uid, hid);
            // Refuses a hero the player does not have, one already hunting and one named twice in
            // the request.
            if (hero is null || busy.Contains(hid) || heroes.Any(h => h.Id == hid))
                throw new Refusal("heroNoSatisfyTask", "Not enough free heroes with the stars it asks for.");
            heroes.Add(hero);
        }
        if (!Meets([.. heroes.Select(h => h.Star)], Needs(ctx, t.Conf)))
            throw new Refusal("heroNoSatisfyTask", "Not enough free heroes with the stars it asks for.");
        // The end time changes meaning here, from the close of the open period to the end of the
        // hunt, so a bounty taken in its last minute still gets its full capture time.
        ctx.Db.Execute(
            "UPDATE guild_tasks SET status = $s, captor = $c, captor_name = $n, heroes = $h, hids = $ids, end_time = $e, captor_done = 0 WHERE id = $i",
            ("$s", (int)gang._status_type.TRACK_ING),
            ("$c", ctx.Uid),
            ("$n", GuildStore.RoleName(ctx.Db, ctx.Uid)),
            ("$h", JsonSerializer.Serialize(heroes.Select(h => new[] { h.ConfId, h.Star, h.Grade }).ToArray())),
            ("$ids", JsonSerializer.Serialize(heroes.Select(h => h.Id).ToArray())),
            ("$e", now + CaptureTime(ctx, StarOf(ctx, t.Conf))),
            ("$i", t.Id)
        );
        // The hunt is counted only after every check has passed, so a refused request does not use
        // up one of the day's hunts.
        Save(ctx, ctx.Uid, r with { Captures = r.Captures + 1 });
        ctx.Reply(new gang.res_capture());
    }

    static void CaptorReward(RequestContext ctx, gang.req_cap_reward m)
    {
        var g = ManorRules.RequireOpen(ctx, ctx.Uid, kModule);
        Advance(ctx, g.Gid);
        var t = Find(ctx, g.Gid, m.task_id);
        if (
            t.Captor != ctx.Uid
            || t.CaptorDone != 0
            || t.Status is not (gang._status_type.CAP_SUCC or gang._status_type.CAP_FAILD)
        )
            throw new Refusal("gangTaskNoReward", "That bounty has no reward waiting.");
        ctx.Db.Execute("UPDATE guild_tasks SET captor_done = 1 WHERE id = $i", ("$i", t.Id));
        bool success = t.Status == gang._status_type.CAP_SUCC;
        // Unlike the publisher, the hunter gets the table's reward only for a success; a failed
        // hunt still brings half the experience, rounded down.
        if (success)
        {
            var row = ManorRules.Row(ctx, "InfoGangTask", t.Conf);
            Rewards.Grant(ctx, ctx.Uid, kModule, Rewards.Preview(ctx.Tables, ManorRules.Str(row, "reward")));
        }
        AddExp(ctx, ctx.Uid, StarExp(ctx, t.Conf) / (success ? 1 : 2));
        ctx.Reply(new gang.res_cap_reward());
    }
}
