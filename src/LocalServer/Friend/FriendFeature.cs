/*
 * Keeps friendships, requests, black lists and daily friendship points in four tables, and answers
 * the client's requests from them. Register ties each message to a handler; a handler checks its
 * rules first, throws a Refusal when one fails, and only then writes. The small helpers Pair,
 * Apply and Point do the inserts for the handlers, the new role's seed and the console command
 * alike, and they check no limits themselves, so the caller must. Residents hold rows like roles
 * do, but no message is pushed to them. Point rows carry the day, and the queries look only at
 * today's, so a new day starts empty without a reset.
 */
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Friend;

/// <summary>
/// Friends, requests, the black list and friendship points. Friendship goes both ways; a request to a resident is
/// accepted at once, a request to a role waits for its answer. A point can be sent to each friend once a day and is
/// collected by the friend, up to a daily limit; residents send one back. A practice fight sets the player's heroes
/// against a friend's defence team.
/// </summary>
sealed class FriendFeature : IServerFeature
{
    /// <summary>
    /// The bag item a collected point turns into. The balance is the bag's count of this item;
    /// friend_points only records who sent what on which day.
    /// </summary>
    public const string kPointItem = "V1006";

    /// <summary>
    /// A friendship is two rows, one for each side. In friend_applies uid is the player being asked
    /// and from_uid the one asking; in friend_blacks uid owns the list and bid is the blocked
    /// player. The inserts rely on the primary keys to turn a repeat into a no-op or a replacement,
    /// so changing a key changes those rules as well.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS friends (
            uid INTEGER NOT NULL,
            fid INTEGER NOT NULL,
            PRIMARY KEY (uid, fid)
        );
        CREATE TABLE IF NOT EXISTS friend_blacks (
            uid INTEGER NOT NULL,
            bid INTEGER NOT NULL,
            PRIMARY KEY (uid, bid)
        );
        CREATE TABLE IF NOT EXISTS friend_applies (
            uid INTEGER NOT NULL,
            from_uid INTEGER NOT NULL,
            time INTEGER NOT NULL,
            PRIMARY KEY (uid, from_uid)
        );
        CREATE TABLE IF NOT EXISTS friend_points (
            day INTEGER NOT NULL,
            from_uid INTEGER NOT NULL,
            to_uid INTEGER NOT NULL,
            collected INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (day, from_uid, to_uid)
        );
        """;

    /// <summary>
    /// Null until Register has run. Pk looks the battles up through it when a fight is asked for,
    /// so this feature can be registered before the one that provides them.
    /// </summary>
    FeatureRegistry? _registry;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnRoleCreated(Neighbours);
        // The friend and black sets come before the chat key, so that blocked senders are dropped from the first line.
        registry.OnLogin(LoginStep.Brief, ctx => ctx.Reply(List(ctx, ctx.Uid)));
        registry.Handle<friend.req_friend_list_detail>((ctx, _) => ctx.Reply(Detail(ctx)));
        registry.Handle<friend.req_search>(Search);
        registry.Handle<friend.req_add>(Add);
        registry.Handle<friend.req_friend_del>(Delete);
        registry.Handle<friend.req_apply_list>((ctx, _) => ctx.Reply(Applies(ctx)));
        registry.Handle<friend.req_apply_agree>((ctx, m) => Agree(ctx, m.uid, true));
        // Ignoring only deletes the request: neither side is sent anything, and the same player
        // can ask again.
        registry.Handle<friend.req_apply_ignore>((ctx, m) => DropApply(ctx, ctx.Uid, m.uid));
        registry.Handle<friend.req_apply_agree_all>(AgreeAll);
        registry.Handle<friend.req_apply_ignore_all>(
            (ctx, _) => ctx.Db.Execute("DELETE FROM friend_applies WHERE uid = $uid", ("$uid", ctx.Uid))
        );
        registry.Handle<friend.req_send_point>((ctx, m) => SendPoint(ctx, m.uid, true));
        registry.Handle<friend.req_recv_point>((ctx, m) => Collect(ctx, m.uid, true));
        registry.Handle<friend.req_send_recv_point>(SendAndCollectAll);
        registry.Handle<friend.req_black_list>((ctx, _) => ctx.Reply(Blacks(ctx)));
        registry.Handle<friend.req_black_add>(Block);
        registry.Handle<friend.req_black_del>(
            (ctx, m) =>
                ctx.Db.Execute(
                    "DELETE FROM friend_blacks WHERE uid = $uid AND bid = $bid",
                    ("$uid", ctx.Uid),
                    ("$bid", m.uid)
                )
        );
        registry.Handle<friend.req_atk_team>(AtkTeam);
        registry.Handle<friend.req_pk>(Pk);
        _registry = registry;
        registry.Commands.Add(
            "friend",
            "friend apply | friend point",
            "has a resident ask the player to be friends, or has every resident friend send the player a point",
            Command
        );
    }

    // ---- limits ----

    /// <summary>A limit of the friends table; a server without tables has no room for friends at all.</summary>
    static int Other(WorldTransaction tx, string column) =>
        tx.Tables.Find("InfoFriendOther")?.Row("1") is { } row ? row.Int(column) : 0;

    // ---- the neighbours of a new role ----

    /// <summary>Two residents are friends already, one of them has sent a point, and a third asks to be friends.</summary>
    static void Neighbours(WorldTransaction tx, RoleSeed seed)
    {
        // The role is brand new, so these pairs skip the room checks that Add and Agree make.
        Pair(tx, seed.Uid, SocialPlayers.kFirstBot);
        Pair(tx, seed.Uid, SocialPlayers.kFirstBot + 1);
        // This point counts for the day the role is made; left uncollected, it can no longer be
        // claimed once the day changes.
        Point(tx, SocialPlayers.kFirstBot, seed.Uid);
        Apply(tx, seed.Uid, SocialPlayers.kFirstBot + 2);
    }

    /// <summary>
    /// Writes both directions, so Pair(7, 9) stores (7, 9) and (9, 7). A row that already exists is
    /// ignored, which makes it harmless to pair the same two again.
    /// </summary>
    static void Pair(WorldTransaction tx, int a, int b)
    {
        foreach (var (x, y) in new[] { (a, b), (b, a) })
            tx.Db.Execute("INSERT OR IGNORE INTO friends (uid, fid) VALUES ($a, $b)", ("$a", x), ("$b", y));
    }

    /// <summary>
    /// The player asked comes first and the asker second, the same order as the table's columns.
    /// Asking again replaces the old row with a new time, so the request moves to the end of the
    /// list, which is sorted by time, instead of showing twice.
    /// </summary>
    static void Apply(WorldTransaction tx, int to, int from) =>
        tx.Db.Execute(
            "INSERT OR REPLACE INTO friend_applies (uid, from_uid, time) VALUES ($to, $from, $time)",
            ("$to", to),
            ("$from", from),
            ("$time", (int)tx.Clock.UnixSeconds)
        );

    /// <summary>
    /// True only when a row was really inserted. A second point between the same two on the same
    /// day meets the primary key, is ignored and gives false; callers use this to count points or
    /// to decide whether to announce one.
    /// </summary>
    static bool Point(WorldTransaction tx, int from, int to) =>
        tx.Db.Execute(
            "INSERT OR IGNORE INTO friend_points (day, from_uid, to_uid) VALUES ($day, $from, $to)",
            ("$day", tx.Clock.Day),
            ("$from", from),
            ("$to", to)
        ) > 0;

    // ---- reading ----

    static List<int> Friends(WorldTransaction tx, int uid) =>
        tx.Db.Query("SELECT fid FROM friends WHERE uid = $uid ORDER BY fid", r => r.GetInt32(0), ("$uid", uid));

    /// <summary>
    /// The players uid has blocked, not those who have blocked uid. To learn whether someone has
    /// blocked the caller, ask with the other player's uid, as Add does.
    /// </summary>
    static List<int> BlackIds(WorldTransaction tx, int uid) =>
        tx.Db.Query("SELECT bid FROM friend_blacks WHERE uid = $uid ORDER BY bid", r => r.GetInt32(0), ("$uid", uid));

    static bool IsFriend(WorldTransaction tx, int uid, int fid) => Friends(tx, uid).Contains(fid);

    /// <summary>
    /// How many points uid has collected today, which is the figure held against maxRecvPoint.
    /// Points sent but not yet collected don't count towards it.
    /// </summary>
    static int Collected(WorldTransaction tx, int uid) =>
        (int)(
            tx.Db.Scalar<long>(
                "SELECT COUNT(*) FROM friend_points WHERE day = $day AND to_uid = $uid AND collected = 1",
                ("$day", tx.Clock.Day),
                ("$uid", uid)
            )
        );

    /// <summary>0: no point from the friend today; 1: one to collect; 2: collected.</summary>
    static int PointFrom(WorldTransaction tx, int uid, int fid) =>
        tx
            .Db.Query(
                "SELECT collected FROM friend_points WHERE day = $day AND from_uid = $fid AND to_uid = $uid",
                r => r.GetInt32(0) == 0 ? 1 : 2,
                ("$day", tx.Clock.Day),
                ("$fid", fid),
                ("$uid", uid)
            )
            .FirstOrDefault();

    /// <summary>
    /// Looks only for a point already sent today and says nothing of friendship. Detail asks it for
    /// friends alone, and SendPoint tests friendship beside it.
    /// </summary>
    static bool CanSend(WorldTransaction tx, int uid, int fid) =>
        tx.Db.Scalar<long>(
            "SELECT COUNT(*) FROM friend_points WHERE day = $day AND from_uid = $uid AND to_uid = $fid",
            ("$day", tx.Clock.Day),
            ("$uid", uid),
            ("$fid", fid)
        ) == 0;

    /// <summary>
    /// The mark shows only when a point from a current friend waits and the daily limit leaves room
    /// for it. With a limit of 20 and 20 collected it stays off however many points wait; without a
    /// limits row the limit is 0, so it is off too.
    /// </summary>
    static bool HasPointRed(WorldTransaction tx, int uid) =>
        Collected(tx, uid) < Other(tx, "maxRecvPoint") && Friends(tx, uid).Any(f => PointFrom(tx, uid, f) == 1);

    /// <summary>
    /// Carries bare ids and the two red marks; names, levels and points come with the detail reply
    /// when the client asks for it.
    /// </summary>
    static friend.res_friend_list List(WorldTransaction tx, int uid)
    {
        var list = new friend.res_friend_list
        {
            has_apply_red =
                tx.Db.Scalar<long>("SELECT COUNT(*) FROM friend_applies WHERE uid = $uid", ("$uid", uid)) > 0,
            has_point_red = HasPointRed(tx, uid),
        };
        list.friend_list.AddRange(Friends(tx, uid));
        list.black_list.AddRange(BlackIds(tx, uid));
        return list;
    }

    /// <summary>
    /// -1 stands for online, and residents always count as such. For a role without a session the
    /// time is a fixed three hours (10800 seconds) before now, not a recorded logout: at 1000000 it
    /// gives 989200.
    /// </summary>
    static int OfflineTime(WorldTransaction tx, SocialPlayer p) =>
        p.IsBot || tx.World.Sessions.Find(p.Uid) is not null ? -1 : (int)tx.Clock.UnixSeconds - 3 * 3600;

    static friend.res_friend_list_detail Detail(RequestContext ctx)
    {
        var reply = new friend.res_friend_list_detail
        {
            point_cnt = Bag.Count(ctx.Db, ctx.Uid, kPointItem),
            recv_cnt = Collected(ctx, ctx.Uid),
        };
        // A friend whose profile can't be found is left out of the detail, though the id is still
        // in the plain list. can_recv_point has three states, those of PointFrom, unlike the yes
        // or no of can_send_point.
        foreach (var fid in Friends(ctx, ctx.Uid))
            if (SocialPlayers.Find(ctx, fid) is { } p)
                reply.friend_info_list.Add(
                    new friend.friend_info
                    {
                        uid = p.Uid,
                        name = p.Name,
                        avatar = p.Avatar,
                        level = p.Level,
                        combat_power = p.Power,
                        offline_time = OfflineTime(ctx, p),
                        can_send_point = CanSend(ctx, ctx.Uid, fid),
                        can_recv_point = PointFrom(ctx, ctx.Uid, fid),
                    }
                );
        return reply;
    }

    static void Search(RequestContext ctx, friend.req_search m)
    {
        // Friends, blocked players and the searcher are left out, so what is found can be offered
        // as a new friend.
        var taken = Friends(ctx, ctx.Uid).Concat(BlackIds(ctx, ctx.Uid)).Append(ctx.Uid).ToHashSet();
        // Residents come before the host's roles. The sequence is lazy, so profiles are looked up
        // only as the results are read, and OfType drops the ids that have no profile.
        var everyone = SocialPlayers
            .BotIds.Concat(SocialPlayers.RolesOfHost(ctx, ctx.HostId, ctx.Uid))
            .Where(u => !taken.Contains(u))
            .Select(u => SocialPlayers.Find(ctx, u))
            .OfType<SocialPlayer>();
        var name = m.name.Trim();
        // An empty name gives up to five suggestions, residents first, and Take stops the lookups
        // there. Otherwise part of the name matches in either case, while a uid must match whole:
        // "12" finds uid 12, but 123 only if that player's name contains "12".
        var found =
            name.Length == 0
                ? everyone.Take(5)
                : everyone.Where(p =>
                    p.Name.Contains(name, StringComparison.OrdinalIgnoreCase)
                    || p.Uid.ToString(System.Globalization.CultureInfo.InvariantCulture) == name
                );
        var reply = new friend.res_search();
        foreach (var p in found)
            reply.search_list.Add(
                new friend.brif_info
                {
                    uid = p.Uid,
                    name = p.Name,
                    avatar = p.Avatar,
                    level = p.Level,
                    combat_power = p.Power,
                }
            );
        ctx.Reply(reply);
    }

    static friend.res_apply_list Applies(RequestContext ctx)
    {
        var reply = new friend.res_apply_list();
        // Oldest request first, with the uid settling equal times; AgreeAll reads them in the same
        // order, so it accepts from the top of what the player sees.
        foreach (
            var (from, time) in ctx.Db.Query(
                "SELECT from_uid, time FROM friend_applies WHERE uid = $uid ORDER BY time, from_uid",
                r => (r.GetInt32(0), r.GetInt32(1)),
                ("$uid", ctx.Uid)
            )
        )
            if (SocialPlayers.Find(ctx, from) is { } p)
                reply.apply_list.Add(
                    new friend.apply_info
                    {
                        uid = p.Uid,
                        name = p.Name,
                        avatar = p.Avatar,
                        level = p.Level,
                        combat_power = p.Power,
                        time = time,
                    }
                );
        return reply;
    }

    static friend.res_black_list Blacks(RequestContext ctx)
    {
        var reply = new friend.res_black_list();
        foreach (var bid in BlackIds(ctx, ctx.Uid))
            if (SocialPlayers.Find(ctx, bid) is { } p)
                reply.black_info_list.Add(
                    new friend.black_info
                    {
                        uid = p.Uid,
                        name = p.Name,
                        avatar = p.Avatar,
                        level = p.Level,
                    }
                );
        return reply;
    }

    // ---- friendship ----

    /// <summary>Whether a player may take one more friend; the residents, friends of everyone, always may.</summary>
    static bool HasRoom(WorldTransaction tx, int uid) =>
        SocialPlayers.IsBot(uid) || Friends(tx, uid).Count < Other(tx, "maxFriend");

    /// <summary>
    /// The throwing form, for the requesting player's own list. The other side's room is tested
    /// with HasRoom, because its refusal needs another text.
    /// </summary>
    static void CheckRoom(WorldTransaction tx, int uid)
    {
        if (!HasRoom(tx, uid))
            throw new Refusal("friend001", "Your friend list is full.");
    }

    static void Add(RequestContext ctx, friend.req_add m)
    {
        if (m.uid == ctx.Uid)
            throw new Refusal("friendSelfId", "That is you.");
        var other = SocialPlayers.Find(ctx, m.uid) ?? throw new Refusal("chatNoSuchPlayer", "There is no such player.");
        if (IsFriend(ctx, ctx.Uid, m.uid))
            throw new Refusal("friendAlready", "You are friends already.");
        // Checked even when only a request will be sent. Agree checks both sides again, since
        // either list may fill up while the request waits.
        CheckRoom(ctx, ctx.Uid);
        if (other.IsBot)
        {
            Pair(ctx, ctx.Uid, other.Uid);
            ctx.Reply(new friend.res_friend_add { uid = other.Uid });
            return;
        }
        // The asker gets no refusal and no reply, so nothing here tells them they are blocked, and
        // no request is stored.
        if (BlackIds(ctx, other.Uid).Contains(ctx.Uid))
            return;
        Apply(ctx, other.Uid, ctx.Uid);
        // Only a player who is online gets the push. One who is offline learns of the request from
        // has_apply_red in the list sent at login.
        if (ctx.World.Sessions.Find(other.Uid) is not null)
            ctx.Push(other.Uid, new friend.res_apply_add { uid = ctx.Uid });
    }

    static void Delete(RequestContext ctx, friend.req_friend_del m)
    {
        if (!IsFriend(ctx, ctx.Uid, m.uid))
            throw new Refusal("friendNotFriend", "That player is not your friend.");
        // Both rows must go together; if one stayed, the other player would still pass IsFriend
        // and could send points or start a fight.
        foreach (var (x, y) in new[] { (ctx.Uid, m.uid), (m.uid, ctx.Uid) })
            ctx.Db.Execute("DELETE FROM friends WHERE uid = $a AND fid = $b", ("$a", x), ("$b", y));
        ctx.Reply(new friend.res_friend_del { uid = m.uid });
        if (!SocialPlayers.IsBot(m.uid) && ctx.World.Sessions.Find(m.uid) is not null)
            ctx.Push(m.uid, new friend.res_friend_del { uid = ctx.Uid });
    }

    /// <summary>
    /// Does nothing when there is no such request, so ignoring one twice is harmless.
    /// </summary>
    static void DropApply(WorldTransaction tx, int uid, int from) =>
        tx.Db.Execute(
            "DELETE FROM friend_applies WHERE uid = $uid AND from_uid = $from",
            ("$uid", uid),
            ("$from", from)
        );

    /// <summary>
    /// The flag chooses the reply: a single answer gets res_apply_agree, while AgreeAll passes
    /// false and the client gets one res_friend_add for each new friend.
    /// </summary>
    static void Agree(RequestContext ctx, int from, bool reply)
    {
        // Without this a client could become anyone's friend by naming a uid that never asked.
        if (
            ctx.Db.Scalar<long>(
                "SELECT COUNT(*) FROM friend_applies WHERE uid = $uid AND from_uid = $from",
                ("$uid", ctx.Uid),
                ("$from", from)
            ) == 0
        )
            throw new Refusal("friendNoApply", "That request is gone.");
        CheckRoom(ctx, ctx.Uid);
        // Friendship goes both ways, so the one who asked must still have room too.
        if (!HasRoom(ctx, from))
            throw new Refusal("friendOtherFull", "That player's friend list is full.");
        // Dropped only after both room checks have passed, so a refusal leaves the request
        // waiting.
        DropApply(ctx, ctx.Uid, from);
        Pair(ctx, ctx.Uid, from);
        if (reply)
            ctx.Reply(new friend.res_apply_agree { uid = from });
        else
            ctx.Reply(new friend.res_friend_add { uid = from });
        if (!SocialPlayers.IsBot(from) && ctx.World.Sessions.Find(from) is not null)
            ctx.Push(from, new friend.res_friend_add { uid = ctx.Uid });
    }

    static void AgreeAll(RequestContext ctx, friend.req_apply_agree_all _)
    {
        // The ids are read in full before the loop, because Agree deletes from the same table as
        // it goes.
        var froms = ctx.Db.Query(
            "SELECT from_uid FROM friend_applies WHERE uid = $uid ORDER BY time, from_uid",
            r => r.GetInt32(0),
            ("$uid", ctx.Uid)
        );
        foreach (var from in froms)
        {
            // Room is counted anew each turn, as every Agree adds a friend. With two places left
            // and three askers who all have room, the two oldest get in and the third stays
            // pending. Stopping here also keeps CheckRoom from throwing inside Agree, which would
            // end the request as a refusal.
            if (!HasRoom(ctx, ctx.Uid))
                break;
            // One whose own list has filled up since asking keeps the request for later.
            if (HasRoom(ctx, from))
                Agree(ctx, from, false);
        }
        ctx.Reply(new friend.res_apply_agree_all());
    }

    /// <summary>
    /// Gives no reply on success. From then on the blocked player's friend requests are dropped in
    /// Add, and Search no longer shows them to the blocker.
    /// </summary>
    static void Block(RequestContext ctx, friend.req_black_add m)
    {
        if (m.uid == ctx.Uid || SocialPlayers.Find(ctx, m.uid) is null)
            throw new Refusal("chatNoSuchPlayer", "There is no such player.");
        if (BlackIds(ctx, ctx.Uid).Count >= Other(ctx, "maxBlack"))
            throw new Refusal("friendBlackLimit", "Your black list is full.");
        ctx.Db.Execute(
            "INSERT OR IGNORE INTO friend_blacks (uid, bid) VALUES ($uid, $bid)",
            ("$uid", ctx.Uid),
            ("$bid", m.uid)
        );
    }

    // ---- points ----

    static void SendPoint(RequestContext ctx, int fid, bool strict)
    {
        // Strict is for the single request, where the player should hear why nothing happened. The
        // bulk request passes false, so a friend already served today is skipped and the loop goes
        // on.
        if (!IsFriend(ctx, ctx.Uid, fid) || !CanSend(ctx, ctx.Uid, fid))
        {
            if (strict)
                throw new Refusal("friendPointSent", "You have sent that friend a point today.");
            return;
        }
        Point(ctx, ctx.Uid, fid);
        // A resident sends one back; a role hears of the point waiting for it.
        if (SocialPlayers.IsBot(fid) && Point(ctx, fid, ctx.Uid))
            ctx.Reply(new friend.res_point_red { has_point_red = true });
        else if (ctx.World.Sessions.Find(fid) is not null)
            ctx.Push(fid, new friend.res_point_red { has_point_red = true });
    }

    static void Collect(RequestContext ctx, int fid, bool strict)
    {
        // Only state 1 can be collected; 0 (nothing sent) and 2 (already taken) end the same way.
        if (PointFrom(ctx, ctx.Uid, fid) != 1)
        {
            if (strict)
                throw new Refusal("friendNoPoint", "There is no point to collect from that friend.");
            return;
        }
        // Tested before anything is written, so a point over the limit stays uncollected rather
        // than being marked and lost.
        if (Collected(ctx, ctx.Uid) >= Other(ctx, "maxRecvPoint"))
        {
            if (strict)
                throw new Refusal("friendReceivedLimit", "You have collected all the points you can today.");
            return;
        }
        // The mark turns PointFrom to 2, which is what stops the same point from being paid into
        // the bag twice.
        ctx.Db.Execute(
            "UPDATE friend_points SET collected = 1 WHERE day = $day AND from_uid = $fid AND to_uid = $uid",
            ("$day", ctx.Clock.Day),
            ("$fid", fid),
            ("$uid", ctx.Uid)
        );
        Bag.Give(ctx, ctx.Uid, kPointItem, 1);
    }

    static void SendAndCollectAll(RequestContext ctx, friend.req_send_recv_point _)
    {
        foreach (var fid in Friends(ctx, ctx.Uid))
        {
            // Collecting comes before sending, so a point that a resident returns for the one just
            // sent is not taken in this pass. It waits, with the red mark on, for the next
            // request. Once the daily limit is reached Collect does nothing, but points still go
            // out to the remaining friends.
            Collect(ctx, fid, false);
            SendPoint(ctx, fid, false);
        }
        ctx.Reply(new friend.res_send_recv_point());
    }

    // ---- practice fights ----

    static void AtkTeam(RequestContext ctx, friend.req_atk_team m)
    {
        if (!IsFriend(ctx, ctx.Uid, m.uid))
            throw new Refusal("friendNotFriend", "That player is not your friend.");
        var other = SocialPlayers.Find(ctx, m.uid)!;
        var reply = new friend.res_atk_team();
        // The player's own side is the saved attack team, as hero ids in slot order; the friend's
        // side below is described by kind, star and grade instead.
        reply.hids.AddRange(
            ctx.Db.Query(
                "SELECT hid FROM role_atk_team WHERE uid = $uid ORDER BY slot",
                r => r.GetInt32(0),
                ("$uid", ctx.Uid)
            )
        );
        foreach (var h in other.Defence)
            reply.def_list.Add(
                new friend.def_info
                {
                    cid = h.CfgId,
                    star = h.Star,
                    grade = h.Grade,
                }
            );
        ctx.Reply(reply);
    }

    /// <summary>
    /// An instance method, unlike the other handlers, because it needs the registry. The enemies
    /// are built from the friend's defence team, so the friend need not be online.
    /// </summary>
    void Pk(RequestContext ctx, friend.req_pk m)
    {
        if (!IsFriend(ctx, ctx.Uid, m.uid))
            throw new Refusal("friendNotFriend", "That player is not your friend.");
        var other = SocialPlayers.Find(ctx, m.uid)!;
        if (other.Defence.Count == 0)
            throw new Refusal("friendArenaUnguarded", "That friend has no defence team.");
        // Heroes are checked for ownership by the battle; a team is one to five of them, each once.
        if (m.hids.Count is < 1 or > 5 || m.hids.Distinct().Count() != m.hids.Count)
            throw new Refusal("fight_bad_team", "A team is one to five of your own heroes, each once.");
        var battles =
            _registry?.Service<IBattles>() ?? throw new Refusal("fight_no_mode", "There is no such battle here yet.");
        var enemies = other.Defence.Select(h => battles.Enemy(ctx, h.CfgId, h.Grade, h.Star)).ToList();
        battles.Play(ctx, ctx.Uid, "friend", m.hids, enemies);
    }

    // ---- the console ----

    static string Command(Commands.CommandContext c)
    {
        int uid = c.TargetUid();
        switch (c.Arg(0))
        {
            case "apply":
                // DefaultIfEmpty turns an empty search into 0, the marker for no resident left.
                // Until the request is accepted, running the command again picks the same resident
                // and only renews the request's time.
                var from = SocialPlayers.BotIds.Where(b => !IsFriend(c.Tx, uid, b)).DefaultIfEmpty(0).First();
                if (from == 0)
                    throw new Commands.CommandError("every resident is a friend already");
                Apply(c.Tx, uid, from);
                if (c.Tx.World.Sessions.Find(uid) is not null)
                    c.Tx.Push(uid, new friend.res_apply_add { uid = from });
                return $"resident {from} asks to be friends";
            case "point":
                // Count does the sending: its predicate inserts each point and is true only for
                // new ones. A second run on the same day therefore reports 0 and pushes nothing.
                int sent = Friends(c.Tx, uid).Where(SocialPlayers.IsBot).Count(f => Point(c.Tx, f, uid));
                if (sent > 0 && c.Tx.World.Sessions.Find(uid) is not null)
                    c.Tx.Push(uid, new friend.res_point_red { has_point_red = true });
                return $"{sent} points sent";
            default:
                throw new Commands.CommandError("usage: " + c.Command.Usage);
        }
    }
}
