/*
 * Works through chat lines inside world transactions: a line that passes the checks in Say goes to
 * Store, which writes it, trims its channel and hands back the message that is then pushed.
 * Residents' greetings, answers and console lines take the same path through Store, so history and
 * live chat agree. Room picks the table and key, letting one set of SQL serve host and guild
 * channels. Pushes go through the shared ChatRooms, which encodes at once but delivers only after
 * commit. Greet runs when ChatServer has let a connection in; the card, report and hero requests
 * are answered over the game connection instead.
 */
using System.Globalization;
using Dustwell.LocalServer.BigMap;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Guild;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Chat;

/// <summary>
/// The chat of each host: a line said in a channel reaches every chat connection of the host, the sender's too, and
/// the last 101 lines of each channel greet a connection as it opens, after the role's ban. A guild's channel is heard
/// only by its members, and keeps its lines for as long as the guild lasts. The residents keep the world channel
/// alive: they talk when a host's chat starts and answer the lines said to them; a guild's townsfolk answer in its
/// channel. A player's card and a hero to share
/// are asked of the game host.
/// </summary>
sealed class ChatRoomFeature : IServerFeature
{
    /// <summary>
    /// Counted in UTF-16 units, as string.Length does, so an emoji outside the basic plane uses
    /// two. A line of 150 passes and one of 151 is refused.
    /// </summary>
    public const int kMaxLength = 150;
    /// <summary>
    /// Counts rows, residents' lines included. Since an ordinary world line also stores an answer,
    /// 101 rows hold about 50 exchanges.
    /// </summary>
    public const int kKeep = 101;

    /// <summary>
    /// Rows are ordered by id, not time, because several lines can share one second; trimming and
    /// reading both rely on it. IF NOT EXISTS leaves an existing table as it is, so a column added
    /// here does not reach a database that already has the table.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS chat_lines (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            host_id INTEGER NOT NULL,
            ctype INTEGER NOT NULL,
            uid INTEGER NOT NULL,
            mtype INTEGER NOT NULL,
            msg TEXT NOT NULL,
            time INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS chat_guild_lines (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            gid INTEGER NOT NULL,
            ctype INTEGER NOT NULL,
            uid INTEGER NOT NULL,
            mtype INTEGER NOT NULL,
            msg TEXT NOT NULL,
            time INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS chat_guild_lines_of_guild ON chat_guild_lines (gid);
        CREATE TABLE IF NOT EXISTS chat_bans (
            uid INTEGER PRIMARY KEY,
            until INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS chat_reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            uid INTEGER NOT NULL,
            target INTEGER NOT NULL,
            msg TEXT NOT NULL,
            send_time INTEGER NOT NULL
        );
        """;

    /// <summary>
    /// Greet gives line i to the uid kFirstBot + i, so there must be no more greetings than
    /// residents, or a line would be stored under a uid that is no resident's.
    /// </summary>
    static readonly string[] kGreetings =
    [
        "Morning, folks. Dust is blowing in from the east again.",
        "Anyone selling timber? I'll pay in gold.",
        "The saloon's piano finally got tuned!",
    ];

    /// <summary>
    /// These are format strings in which {0} is the player's name; a literal brace in a new answer
    /// has to be doubled.
    /// </summary>
    static readonly string[] kAnswers =
    [
        "Howdy, {0}! Welcome to town.",
        "Ha, well said, {0}.",
        "{0}, stop by the general store, they just restocked.",
        "Keep your boots dry, {0}.",
        "Heard that, {0}. Count me in.",
    ];

    /// <summary>
    /// The one instance used for pushes here and, through the registry, by ChatServer for joining
    /// and leaving.
    /// </summary>
    readonly ChatRooms _rooms = new();

    /// <summary>Where a channel's lines are kept: a host's world or language channel, or one guild's channel.</summary>
    readonly record struct Room(string Table, string KeyColumn, int Key, chatd.chat_type Channel)
    {
        /// <summary>
        /// Table and column names are written into the SQL text, since a parameter cannot stand for
        /// a name. They must therefore stay literals, as in these two factories, and never come
        /// from a request.
        /// </summary>
        public static Room Host(int hostId, chatd.chat_type channel) => new("chat_lines", "host_id", hostId, channel);

        /// <summary>
        /// Keyed by guild alone, with no host, so the history of a guild is the same whichever host
        /// a member connects to.
        /// </summary>
        public static Room Guild(int gid) => new("chat_guild_lines", "gid", gid, chatd.chat_type.GANG);
    }

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        // ChatServer fetches this instance by its type for each connection; without it connections
        // open but are neither greeted nor reached by pushes.
        registry.Provide(_rooms);
        // A plain delegate field holding one handler: another assignment would replace Greet, not
        // add to it.
        _rooms.onJoin = Greet;
        // Say gets a ChatRequestContext, which knows the chat connection; the handlers registered
        // with Handle below get the game host's RequestContext.
        registry.HandleChat<chatd.req_send_msg>(Say);
        registry.Handle<chat.req_user_info>(UserInfo);
        registry.Handle<chat.req_report_msg>(Report);
        registry.Handle<chat.req_hero_info>(HeroInfo);
        registry.Commands.Add(
            "chat",
            "chat ban SECONDS|-1|0 | chat say TEXT | chat drop",
            "bans the player from chat for a while (-1: for good, 0: lifts it), has a resident say a line in the world channel, or cuts the player's chat connection as a lost network would",
            Command
        );
    }

    // ---- the chat connection ----

    /// <summary>The ban, then each channel's history; a host whose world channel is still silent hears the residents first.</summary>
    void Greet(WorldTransaction tx, int hostId, int uid)
    {
        // Sent even when it is 0, so the client hears its standing at every join.
        _rooms.Send(tx, hostId, uid, new chatd.res_ban { ban = Ban(tx, uid) });
        var world = Room.Host(hostId, chatd.chat_type.WORLD);
        // Happens once for a host: the greetings are stored, and trimming leaves the newest rows,
        // so the channel is not empty at later joins. The histories are read further down, so the
        // first player to join sees them too.
        if (Lines(tx, world).Count == 0)
            foreach (var (text, i) in kGreetings.Select((t, i) => (t, i)))
                Store(tx, world, SocialPlayers.kFirstBot + i, chatd.msg_type.NORMAL, text);
        var rooms = new List<Room> { world, Room.Host(hostId, chatd.chat_type.LANG) };
        // GuildOf gives 0 for a role without a guild, and then no guild history is sent.
        if (GuildStore.GuildOf(tx.Db, uid) is var gid and not 0)
            rooms.Add(Room.Guild(gid));
        foreach (var room in rooms)
        {
            var lines = Lines(tx, room);
            // An empty channel sends no message at all, rather than an empty list.
            if (lines.Count == 0)
                continue;
            var history = new chatd.res_msg { ctype = room.Channel };
            history.msg_list.AddRange(lines);
            _rooms.Send(tx, hostId, uid, history);
        }
    }

    /// <summary>
    /// Each check throws a Refusal before the first Store, so a refused line is neither kept nor
    /// pushed; ChatServer turns the refusal into a tip for the sender alone.
    /// </summary>
    void Say(ChatRequestContext ctx, chatd.req_send_msg m)
    {
        // The -1 of a lasting ban needs its own test, since as a time it would look long past.
        // With a ban until 1060, a line at 1059 is refused and one at 1060 goes through.
        if (Ban(ctx, ctx.Uid) is var ban && (ban == -1 || ctx.Clock.UnixSeconds < ban))
            throw new Refusal("chat100", "You may not chat for now.");
        // Must come before a Room is chosen, because whatever is not GANG falls through to the
        // host's table under the type the client sent.
        if (m.ctype is not (chatd.chat_type.WORLD or chatd.chat_type.GANG or chatd.chat_type.LANG))
            throw new Refusal("chatNoChannel", "There is no such channel.");
        // Stays 0 for the other channels, so after the next check a gid other than 0 means exactly
        // a guild line.
        int gid = m.ctype == chatd.chat_type.GANG ? GuildStore.GuildOf(ctx.Db, ctx.Uid) : 0;
        if (m.ctype == chatd.chat_type.GANG && gid == 0)
            throw new Refusal("chatGangWarn", "Join a guild to talk in its channel.");
        if (m.mtype is not (chatd.msg_type.NORMAL or chatd.msg_type.SHARE))
            throw new Refusal("chatNoKind", "That kind of line cannot be said.");
        if (string.IsNullOrWhiteSpace(m.msg))
            throw new Refusal("chatNullWarn", "Say something first.");
        // Length and pace bind only NORMAL lines; a SHARE must merely not be blank.
        if (m.mtype == chatd.msg_type.NORMAL && m.msg.Length > kMaxLength)
            throw new Refusal("chatLongWarn", "That line is too long.");
        if (m.mtype == chatd.msg_type.NORMAL)
            CheckPace(ctx, m.ctype);
        if (gid != 0)
        {
            var guild = Room.Guild(gid);
            var said = Store(ctx, guild, ctx.Uid, m.mtype, m.msg);
            SayInGuild(ctx, ctx.HostId, gid, said);
            // A townsperson of the guild, if it has any, answers the player.
            var townsfolk = GuildStore.MemberIds(ctx.Db, gid).Where(u => GuildStore.IsNpc(ctx.Db, u)).ToList();
            // The count is tested because Answer picks an index from the list and would throw on
            // an empty one. The player's line is stored first, so it also precedes the answer in
            // the history.
            if (m.mtype == chatd.msg_type.NORMAL && townsfolk.Count > 0)
                SayInGuild(ctx, ctx.HostId, gid, Answer(ctx, guild, townsfolk, said.sender_name));
            return;
        }
        var room = Room.Host(ctx.HostId, m.ctype);
        var line = Store(ctx, room, ctx.Uid, m.mtype, m.msg);
        Broadcast(ctx, ctx.HostId, m.ctype, line);
        // Lines in the LANG channel and shares are passed on but get no answer.
        if (m.ctype != chatd.chat_type.WORLD || m.mtype != chatd.msg_type.NORMAL)
            return;
        // The residents' list is never empty, so Answer needs no guard here.
        Broadcast(ctx, ctx.HostId, m.ctype, Answer(ctx, room, [.. SocialPlayers.BotIds], line.sender_name));
    }

    /// <summary>
    /// A player talks once the town hall has the level the chat asks for, and in the world channel no sooner than its
    /// pause after the player's last line there; a second is allowed for the clock's whole seconds.
    /// </summary>
    static void CheckPace(ChatRequestContext ctx, chatd.chat_type channel)
    {
        // With the table, row or column missing, both limits fall back to 0 and hold nobody back.
        var row = ctx.Tables.Find("ChatOther")?.Row("1");
        int minLevel = row is not null && row.Has("minWorldLevel") ? row.Int("minWorldLevel") : 0;
        if (TownStore.TownLevel(ctx.Db, ctx.Uid) < minLevel)
            throw new Refusal("needTownHallToUnlock", "The town hall is too low to chat yet.", minLevel);
        // The level is asked for in each channel, the pause only in WORLD.
        if (channel != chatd.chat_type.WORLD)
            return;
        int pause = row is not null && row.Has("worldCd") ? row.Int("worldCd") : 0;
        // Only the player's own NORMAL lines count, so shares and residents' answers do not start
        // a pause. MAX over no rows is null, which lets a first line through.
        var last = ctx.Db.Scalar<long?>(
            "SELECT MAX(time) FROM chat_lines WHERE host_id = $h AND ctype = $c AND uid = $u AND mtype = $m",
            ("$h", ctx.HostId),
            ("$c", (int)chatd.chat_type.WORLD),
            ("$u", ctx.Uid),
            ("$m", (int)chatd.msg_type.NORMAL)
        );
        // With a pause of 10 and the last line at 100, a line at 108 is refused (8 < 9) and one at
        // 109 passes.
        if (last is { } at && ctx.Clock.UnixSeconds - at < pause - 1)
            throw new Refusal("chatOfetnWarn", "Wait a moment before talking in the world channel again.");
    }

    /// <summary>One of these answers the player by name, and the answer is kept with the channel's lines.</summary>
    static chatd.chat_msg Answer(WorldTransaction tx, Room room, List<int> who, string name)
    {
        // The caller must pass at least one uid.
        int speaker = who[tx.Random.Next(0, who.Count)];
        var answer = string.Format(CultureInfo.InvariantCulture, kAnswers[tx.Random.Next(0, kAnswers.Length)], name);
        // Stores without sending; the caller pushes the returned line to the right listeners.
        return Store(tx, room, speaker, chatd.msg_type.NORMAL, answer);
    }

    /// <summary>A guild line reaches the chat connections of the guild's members only, the sender's among them.</summary>
    void SayInGuild(WorldTransaction tx, int hostId, int gid, chatd.chat_msg line)
    {
        var push = new chatd.res_msg { ctype = chatd.chat_type.GANG };
        push.msg_list.Add(line);
        // Members are looked up on the speaker's host, and Send does nothing for one without a
        // connection there.
        foreach (var member in GuildStore.RoleMemberIds(tx.Db, gid))
            _rooms.Send(tx, hostId, member, push);
    }

    void Broadcast(WorldTransaction tx, int hostId, chatd.chat_type channel, chatd.chat_msg line)
    {
        // Wraps the single line in the same res_msg that carries the history, so the client reads
        // both alike.
        var push = new chatd.res_msg { ctype = channel };
        push.msg_list.Add(line);
        _rooms.Broadcast(tx, hostId, push);
    }

    /// <summary>Keeps a line, and only the latest lines of its channel.</summary>
    static chatd.chat_msg Store(WorldTransaction tx, Room room, int uid, chatd.msg_type kind, string text)
    {
        // Taken once, so the pushed line and the stored row carry the same time.
        int now = (int)tx.Clock.UnixSeconds;
        tx.Db.Execute(
            $"INSERT INTO {room.Table} ({room.KeyColumn}, ctype, uid, mtype, msg, time) VALUES ($key, $ctype, $uid, $mtype, $msg, $time)",
            ("$key", room.Key),
            ("$ctype", (int)room.Channel),
            ("$uid", uid),
            ("$mtype", (int)kind),
            ("$msg", text),
            ("$time", now)
        );
        // Runs after the insert so that the new row counts: with 101 rows kept, the insert makes
        // 102 and the lowest id goes. Key and channel are matched in both halves; without them in
        // the outer one, other channels' rows would be deleted.
        tx.Db.Execute(
            $"""
            DELETE FROM {room.Table} WHERE {room.KeyColumn} = $key AND ctype = $ctype AND id NOT IN
                (SELECT id FROM {room.Table} WHERE {room.KeyColumn} = $key AND ctype = $ctype ORDER BY id DESC LIMIT $keep)
            """,
            ("$key", room.Key),
            ("$ctype", (int)room.Channel),
            ("$keep", kKeep)
        );
        return Line(tx, uid, kind, text, now);
    }

    static chatd.chat_msg Line(WorldTransaction tx, int uid, chatd.msg_type kind, string text, int time)
    {
        // The sender's name, avatar and level are not stored with the line but looked up whenever
        // it is built, so old lines show the player as they are now. A uid nobody has gives blanks
        // and zeros.
        var who = SocialPlayers.Find(tx, uid);
        return new chatd.chat_msg
        {
            msg = text,
            send_time = time,
            sender_uid = uid,
            sender_name = who?.Name ?? "",
            sender_avatar = who?.Avatar ?? "",
            sender_level = who?.Level ?? 0,
            sender_vip = who?.Vip ?? 0,
            mtype = kind,
        };
    }

    /// <summary>
    /// Oldest first, at most kKeep of them thanks to Store. The rows are read into a list before
    /// Line makes its own lookups for each.
    /// </summary>
    static List<chatd.chat_msg> Lines(WorldTransaction tx, Room room) =>
        tx
            .Db.Query(
                $"SELECT uid, mtype, msg, time FROM {room.Table} WHERE {room.KeyColumn} = $key AND ctype = $ctype ORDER BY id",
                r =>
                    (
                        Uid: r.GetInt32(0),
                        Kind: (chatd.msg_type)r.GetInt32(1),
                        Text: r.GetString(2),
                        Time: r.GetInt32(3)
                    ),
                ("$key", room.Key),
                ("$ctype", (int)room.Channel)
            )
            .ConvertAll(l => Line(tx, l.Uid, l.Kind, l.Text, l.Time));

    /// <summary>
    /// No row reads as 0, the same as a lifted ban; -1 is for good, and another value is the Unix
    /// second at which the ban ends.
    /// </summary>
    static int Ban(WorldTransaction tx, int uid) =>
        tx.Db.Query("SELECT until FROM chat_bans WHERE uid = $uid", r => r.GetInt32(0), ("$uid", uid)).FirstOrDefault();

    // ---- on the game host ----

    static void UserInfo(RequestContext ctx, chat.req_user_info m)
    {
        // Find covers residents, guild townsfolk and roles; a rider's card is tried only when it
        // finds none of them.
        var who =
            SocialPlayers.Find(ctx, m.uid)
            ?? BigMapFeature.RiderCard(m.uid)
            ?? throw new Refusal("chatNoSuchPlayer", "There is no such player.");
        // A role's card names its guild and job; the residents and riders belong to none.
        var guild = GuildStore.Find(ctx.Db, GuildStore.GuildOf(ctx.Db, m.uid));
        var reply = new chat.res_user_info
        {
            combat_power = who.Power,
            gang_name = guild?.Name ?? "",
            gang_job = guild is null ? 0 : GuildStore.JobOf(ctx.Db, m.uid),
            signature = who.Signature,
        };
        // For a role these are its five strongest heroes at most, strongest first; a player
        // without heroes gives an empty list.
        foreach (var h in who.Defence)
            reply.hero_list.Add(
                new chat.defence
                {
                    cid = h.CfgId,
                    grade = h.Grade,
                    star = h.Star,
                }
            );
        ctx.Reply(reply);
    }

    static void Report(RequestContext ctx, chat.req_report_msg m)
    {
        // Copies the text instead of pointing at a row, since Store may soon trim the line away.
        ctx.Db.Execute(
            "INSERT INTO chat_reports (uid, target, msg, send_time) VALUES ($uid, $target, $msg, $time)",
            ("$uid", ctx.Uid),
            ("$target", m.uid),
            ("$msg", m.msg),
            ("$time", m.send_time)
        );
        ctx.Log.Info("chat", $"uid {ctx.Uid} reported a line of uid {m.uid}");
    }

    static void HeroInfo(RequestContext ctx, chat.req_hero_info m)
    {
        // Searches only the asker's own heroes, so another player's hero id is refused like an
        // unknown one.
        var hero =
            HeroStore.Find(ctx.Db, ctx.Uid, m.hid) ?? throw new Refusal("hero_not_found", "That hero is not yours.");
        var d = HeroFeature.Detail(ctx, ctx.Uid, hero);
        ctx.Reply(
            new chat.res_hero_info
            {
                hid = hero.Id,
                hero_detail_attr = new chat.hero_attr
                {
                    hp_amplitude = d.hp_amplitude,
                    hurt_amplitude = d.hurt_amplitude,
                    defense_amplitude = d.defense_amplitude,
                    accurate = d.accurate,
                    dodge = d.dodge,
                    crit = d.crit,
                    crit_degree = d.crit_degree,
                    mian_shang = d.mian_shang,
                    cd = d.cd,
                    mp = d.mp,
                    speed = d.speed,
                },
            }
        );
    }

    // ---- the console ----

    string Command(Commands.CommandContext c)
    {
        var tx = c.Tx;
        int uid = c.TargetUid();
        var role = Accounts.Roles.Get(tx.Db, uid);
        switch (c.Arg(0))
        {
            case "ban":
                int seconds = c.IntArg(1);
                // At second 1000, 60 gives 1060, while -1 and 0 are kept as they are because Ban's
                // readers give them their own meaning.
                int until = seconds is -1 or 0 ? seconds : (int)tx.Clock.UnixSeconds + seconds;
                // The uid is the primary key, so a new ban replaces the old one and lifting it
                // leaves a row with 0.
                tx.Db.Execute(
                    "INSERT INTO chat_bans (uid, until) VALUES ($uid, $until) ON CONFLICT (uid) DO UPDATE SET until = $until",
                    ("$uid", uid),
                    ("$until", until)
                );
                // Tells a connected player at once, a lifted ban included; one who is offline
                // learns it from Greet.
                _rooms.Send(tx, role.HostId, uid, new chatd.res_ban { ban = until });
                return until == 0 ? "chat ban lifted" : $"chat ban until {until}";
            case "say":
                var text = string.Join(' ', c.Args.Skip(1));
                if (text.Length == 0)
                    throw new Commands.CommandError("usage: chat say TEXT");
                // The second resident always speaks here, and the checks in Say do not apply.
                int bot = SocialPlayers.kFirstBot + 1;
                Broadcast(
                    tx,
                    role.HostId,
                    chatd.chat_type.WORLD,
                    Store(tx, Room.Host(role.HostId, chatd.chat_type.WORLD), bot, chatd.msg_type.NORMAL, text)
                );
                return "said";
            case "drop":
                if (!_rooms.IsOnline(role.HostId, uid))
                    throw new Commands.CommandError($"uid {uid} has no chat connection");
                // Waits for the commit like the pushes do; should the connection have gone by
                // then, Drop finds no link and does nothing.
                tx.AfterCommit(() => _rooms.Drop(role.HostId, uid));
                return $"uid {uid}: chat connection dropped";
            default:
                throw new Commands.CommandError("usage: " + c.Command.Usage);
        }
    }
}
