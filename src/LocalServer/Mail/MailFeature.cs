using System.Text.Json;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Mail;

/// <summary>
/// The mailbox. System mails come from the game, built from the mail tables with their arguments and carrying
/// attachments for a limited time; private mails come from other players, the residents included, who answer what
/// they are sent. Heads go out at every login and each new mail as it arrives; a body is sent when it is opened, and
/// opening marks the mail read. Collecting gives the attachment and says what it gave in the collect reply itself; a
/// parcel that would take a resource past its storage limit waits until the player agrees to go past it.
/// </summary>
sealed class MailFeature : IServerFeature
{
    public const int kPrivate = 1;
    public const int kSystem = 2;
    public const int kMaxLength = 200;

    /// <summary>The kinds of a private mail: from the player's guild, or from one player.</summary>
    public const int kGuildMail = 1;
    public const int kPlayerMail = 2;

    /// <summary>How long a system mail's attachment can be collected.</summary>
    public const int kAttachSeconds = 7 * 86400;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS mails (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            uid INTEGER NOT NULL,
            tp INTEGER NOT NULL,
            sub_tp INTEGER NOT NULL,
            title TEXT NOT NULL,
            sendtime INTEGER NOT NULL,
            read INTEGER NOT NULL DEFAULT 0,
            attach INTEGER NOT NULL,
            reply INTEGER NOT NULL,
            template TEXT NOT NULL DEFAULT '',
            excel TEXT NOT NULL DEFAULT '',
            sender INTEGER NOT NULL DEFAULT 0,
            sign TEXT NOT NULL DEFAULT '',
            content TEXT NOT NULL DEFAULT '',
            original TEXT NOT NULL DEFAULT '',
            expire INTEGER NOT NULL,
            goods TEXT NOT NULL DEFAULT '[]',
            args TEXT NOT NULL DEFAULT '[]'
        );
        CREATE INDEX IF NOT EXISTS mails_of_role ON mails (uid);
        CREATE TABLE IF NOT EXISTS mail_choices (
            uid INTEGER PRIMARY KEY,
            mail INTEGER NOT NULL
        );
        """;

    sealed record Stored(
        int Id,
        int Tp,
        int SubTp,
        string Title,
        int SendTime,
        bool Read,
        int Attach,
        bool Reply,
        string Template,
        string Excel,
        int Sender,
        string Sign,
        string Content,
        string Original,
        long Expire,
        List<string[]> Goods,
        List<string[]> Args
    );

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnRoleCreated(Welcome);
        registry.OnLogin(LoginStep.FeatureData, SendHeads);
        registry.Handle<mail.req_mail_body>(Body);
        registry.Handle<mail.req_delete_mail>(Delete);
        registry.Handle<mail.req_delete_read_mail>(DeleteRead);
        registry.Handle<mail.req_collect_mail>(Collect);
        registry.Handle<mail.req_collect_all_mail>(CollectAll);
        registry.Handle<mail.req_send_chat_mail>((ctx, m) => Send(ctx, m.uid, m.content, null));
        registry.Handle<mail.req_reply_chat_mail>((ctx, m) => Send(ctx, m.uid, m.content, m.id));
        registry.Handle<mail.req_choice>(Choice);
        registry.Provide<Guild.IGuildMailbox>(new GuildMailbox());
        registry.Commands.Add(
            "mail",
            "mail system TEMPLATE [ITEM:COUNT,...] | mail expire",
            "sends the player a system mail of a mail template with an attachment, or lets every attachment run out within a minute",
            Command
        );
    }

    /// <summary>A guild mail is a private mail from the writer, titled with the guild's name and signed with the writer's job.</summary>
    sealed class GuildMailbox : Guild.IGuildMailbox
    {
        public void Deliver(
            WorldTransaction tx,
            int to,
            int sender,
            string senderName,
            string guildName,
            string content
        ) => Insert(tx, to, kPrivate, kGuildMail, guildName, sender, senderName, content, "");
    }

    // ---- mails arriving ----

    /// <summary>A new role finds a welcome, a notice with a link, a parcel and a neighbour's note.</summary>
    static void Welcome(WorldTransaction tx, RoleSeed seed)
    {
        var role = Accounts.Roles.Get(tx.Db, seed.Uid);
        // One send time for the lot, so that they keep the order they were written in.
        int now = (int)tx.Clock.UnixSeconds;
        SystemMail(
            tx,
            seed.Uid,
            "mail_welcome",
            "",
            [("gold", 500), ("V1006", 5)],
            [
                ["name", role.Name],
            ],
            now
        );
        SystemMail(tx, seed.Uid, "", "1", [], [], now);
        SystemMail(
            tx,
            seed.Uid,
            "mail_supply",
            "",
            [("wood", 300), ("food", 300)],
            [
                ["day", "mail_day_monday"],
            ],
            now
        );
        var bot = SocialPlayers.Find(tx, SocialPlayers.kFirstBot)!;
        Insert(
            tx,
            seed.Uid,
            kPrivate,
            kPlayerMail,
            bot.Name,
            bot.Uid,
            bot.Name,
            "Welcome to town, neighbour! Write back if you need a hand.",
            "",
            now
        );
    }

    public static int SystemMail(
        WorldTransaction tx,
        int uid,
        string template,
        string excel,
        List<(string Id, int Count)> goods,
        List<string[]> args,
        int? sent = null
    )
    {
        tx.Db.Execute(
            """
            INSERT INTO mails (uid, tp, sub_tp, title, sendtime, attach, reply, template, excel, expire, goods, args)
            VALUES ($uid, 2, 0, '', $now, $attach, 0, $template, $excel, $expire, $goods, $args)
            """,
            ("$uid", uid),
            ("$now", sent ?? (int)tx.Clock.UnixSeconds),
            ("$attach", goods.Count > 0 ? 1 : 0),
            ("$template", template),
            ("$excel", excel),
            ("$expire", tx.Clock.UnixSeconds + kAttachSeconds),
            (
                "$goods",
                JsonSerializer.Serialize(
                    goods.Select(g =>
                        new[] { g.Id, g.Count.ToString(global::System.Globalization.CultureInfo.InvariantCulture) }
                    )
                )
            ),
            ("$args", JsonSerializer.Serialize(args))
        );
        int id = (int)tx.Db.LastInsertId();
        Arrived(tx, uid, id);
        return id;
    }

    static int Insert(
        WorldTransaction tx,
        int uid,
        int tp,
        int subTp,
        string title,
        int sender,
        string sign,
        string content,
        string original,
        int? sent = null
    )
    {
        tx.Db.Execute(
            """
            INSERT INTO mails (uid, tp, sub_tp, title, sendtime, attach, reply, sender, sign, content, original, expire)
            VALUES ($uid, $tp, $sub, $title, $now, 0, 1, $sender, $sign, $content, $original, $expire)
            """,
            ("$uid", uid),
            ("$tp", tp),
            ("$sub", subTp),
            ("$title", title),
            ("$now", sent ?? (int)tx.Clock.UnixSeconds),
            ("$sender", sender),
            ("$sign", sign),
            ("$content", content),
            ("$original", original),
            ("$expire", tx.Clock.UnixSeconds + 30 * 86400L)
        );
        int id = (int)tx.Db.LastInsertId();
        Arrived(tx, uid, id);
        return id;
    }

    /// <summary>A role whose game connection is open hears of the new mail at once.</summary>
    static void Arrived(WorldTransaction tx, int uid, int id)
    {
        if (tx.World.Sessions.Find(uid) is null || Find(tx, uid, id) is not { } m)
            return;
        tx.Push(uid, new mail.res_new_mail { tp = m.Tp, head = Head(m) });
    }

    // ---- reading ----

    static void SendHeads(RequestContext ctx)
    {
        // A question asked on an earlier connection went with its dialog.
        ForgetChoice(ctx);
        var reply = new mail.res_mail_head();
        reply.heads.AddRange(All(ctx, ctx.Uid).Select(Head));
        ctx.Reply(reply);
    }

    static mail.mail_head Head(Stored m) =>
        new()
        {
            id = m.Id,
            tp = m.Tp,
            sub_tp = m.SubTp,
            title = m.Title,
            sendtime = m.SendTime,
            read = m.Read,
            attach = m.Attach,
            original = m.Original.Length > 0,
            reply = m.Reply,
            is_template = m.Template.Length > 0,
            template = m.Template,
            is_excel = m.Excel.Length > 0,
            excel = m.Excel,
        };

    void Body(RequestContext ctx, mail.req_mail_body r)
    {
        var m = Owned(ctx, r.id);
        ctx.Db.Execute("UPDATE mails SET read = 1 WHERE id = $id", ("$id", m.Id));
        var body = new mail.res_mail_body
        {
            id = m.Id,
            send = m.Sender,
            sign = m.Sign,
            content = m.Content,
            original = m.Original,
            lefttime = (int)Math.Max(1, m.Expire - ctx.Clock.UnixSeconds),
            // A guild mail is signed with the job its writer holds in the guild (none once the writer has left).
            job = m.SubTp == kGuildMail ? Guild.GuildStore.JobOf(ctx.Db, m.Sender) : 0,
        };
        foreach (var (id, count) in Goods(m))
            if (Resources.IsResource(id))
                body.res.Add(new mail.res_mail_body.res_pair { res = id, cnt = count });
            else
                body.items.Add(new mail.res_mail_body.item_pair { itype = id, cnt = count });
        foreach (var arg in m.Args)
            body.args.Add(new mail.res_mail_body.arg_pair { key = arg[0], value = arg[1] });
        ctx.Reply(body);
    }

    // ---- collecting and deleting ----

    static void Collect(RequestContext ctx, mail.req_collect_mail r)
    {
        var m = Owned(ctx, r.id);
        if (m.Attach != 1)
            throw new Refusal("mailNoAttach", "There is nothing to collect in this mail.");
        if (!Bag.HasRoom(ctx, ctx.Uid, Goods(m)))
        {
            ctx.Reply(new mail.res_full_space { full_type = kBagFull });
            return;
        }
        if (PastLimit(ctx, Goods(m)))
        {
            Ask(ctx, m.Id);
            return;
        }
        ctx.Reply(Give(ctx, m, 2));
    }

    static void CollectAll(RequestContext ctx, mail.req_collect_all_mail _)
    {
        var open = All(ctx, ctx.Uid).Where(m => m.Attach == 1).ToList();
        if (open.Count == 0)
            throw new Refusal("mailNoAttach", "There is nothing to collect.");
        // Resources beyond a storage limit are taken only when the player says so: asked first, nothing given yet.
        if (PastLimit(ctx, open.Where(m => Bag.HasRoom(ctx, ctx.Uid, Goods(m))).SelectMany(Goods)))
        {
            Ask(ctx, kAllMails);
            return;
        }
        CollectAllNow(ctx, open, pastLimits: false);
    }

    /// <summary>
    /// Each mail whose parcel still fits is collected; one that would overflow the bag keeps its parcel, and the
    /// player hears that the bag is full. Unless the player agreed to go past the storage limits, a parcel that would
    /// take a resource past its limit waits too. The last reply sent always ends the run.
    /// </summary>
    static void CollectAllNow(RequestContext ctx, List<Stored> open, bool pastLimits)
    {
        var given = new List<mail.res_collect_mail>();
        bool full = false;
        foreach (var m in open)
        {
            if (!Bag.HasRoom(ctx, ctx.Uid, Goods(m)))
                full = true;
            else if (pastLimits || !PastLimit(ctx, Goods(m)))
                given.Add(Give(ctx, m, 0));
        }
        if (given.Count > 0)
            given[^1].stop = 1;
        foreach (var reply in given)
            ctx.Reply(reply);
        if (full)
            ctx.Reply(new mail.res_full_space { full_type = kBagFull });
    }

    /// <summary>Whether these goods would take a resource past its storage limit (a limit of 0 is none).</summary>
    static bool PastLimit(RequestContext ctx, IEnumerable<(string Id, int Count)> goods)
    {
        var adding = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (id, count) in goods)
            if (count > 0 && Resources.IsResource(id))
                adding[id] = adding.GetValueOrDefault(id) + count;
        if (adding.Count == 0)
            return false;
        foreach (var (type, held, limit) in Resources.All(ctx.Db, ctx.Uid))
            if (limit > 0 && adding.TryGetValue(type, out long more) && held + more > limit)
                return true;
        return false;
    }

    /// <summary>The mail a pending question stands for when it is about collecting everything.</summary>
    const int kAllMails = 0;

    /// <summary>Asks the player whether to collect past a storage limit; the answer comes as a choice.</summary>
    static void Ask(RequestContext ctx, int mail)
    {
        ctx.Db.Execute(
            """
            INSERT INTO mail_choices (uid, mail) VALUES ($uid, $mail)
            ON CONFLICT (uid) DO UPDATE SET mail = excluded.mail
            """,
            ("$uid", ctx.Uid),
            ("$mail", mail)
        );
        ctx.Reply(new mail.res_full_space { full_type = kPastLimit });
    }

    static void ForgetChoice(RequestContext ctx) =>
        ctx.Db.Execute("DELETE FROM mail_choices WHERE uid = $uid", ("$uid", ctx.Uid));

    /// <summary>
    /// The answer to the storage-limit question: yes collects what was asked for, past the limits; no leaves a single
    /// mail as it was and, for everything, collects the parcels that stay within the limits. Only the question last
    /// asked can be answered, and only once.
    /// </summary>
    static void Choice(RequestContext ctx, mail.req_choice r)
    {
        int? mail = ctx
            .Db.Query("SELECT mail FROM mail_choices WHERE uid = $uid", q => q.GetInt32(0), ("$uid", ctx.Uid))
            .Select(id => (int?)id)
            .FirstOrDefault();
        if (mail is not { } asked)
            throw new Refusal("mailNoChoice", "There is no question to answer.");
        ForgetChoice(ctx);
        if (asked == kAllMails)
        {
            var open = All(ctx, ctx.Uid).Where(m => m.Attach == 1).ToList();
            if (open.Count > 0)
                CollectAllNow(ctx, open, pastLimits: r.@is);
            return;
        }
        if (!r.@is)
            return;
        var m = Owned(ctx, asked);
        if (m.Attach != 1)
            throw new Refusal("mailNoAttach", "There is nothing to collect in this mail.");
        if (!Bag.HasRoom(ctx, ctx.Uid, Goods(m)))
        {
            ctx.Reply(new mail.res_full_space { full_type = kBagFull });
            return;
        }
        ctx.Reply(Give(ctx, m, 2));
    }

    /// <summary>The kind of a full-space notice that asks whether to collect past a storage limit.</summary>
    public const int kPastLimit = 2;

    /// <summary>The kind of a full-space notice that says the bag has no room; it asks the player nothing.</summary>
    public const int kBagFull = 1;

    static mail.res_collect_mail Give(RequestContext ctx, Stored m, int stop)
    {
        var reply = new mail.res_collect_mail { id = m.Id, stop = stop };
        foreach (var (id, count) in Goods(m))
            if (Resources.IsResource(id))
            {
                Resources.Add(ctx, ctx.Uid, id, count);
                reply.res.Add(new mail.res_collect_mail.res_pair { res = id, cnt = count });
            }
            else
            {
                Bag.Give(ctx, ctx.Uid, id, count);
                reply.items.Add(new mail.res_collect_mail.item_pair { itype = id, cnt = count });
            }
        ctx.Db.Execute("UPDATE mails SET attach = 2, read = 1 WHERE id = $id", ("$id", m.Id));
        return reply;
    }

    static void Delete(RequestContext ctx, mail.req_delete_mail r)
    {
        var m = Owned(ctx, r.id);
        if (m.Attach == 1)
            throw new Refusal("mailHasAttach", "Collect the attachment before deleting the mail.");
        ctx.Db.Execute("DELETE FROM mails WHERE id = $id", ("$id", m.Id));
        ctx.Reply(new mail.res_delete_mail { id = m.Id });
    }

    static void DeleteRead(RequestContext ctx, mail.req_delete_read_mail r)
    {
        var gone = All(ctx, ctx.Uid).Where(m => m.Tp == r.tp && m.Read && m.Attach != 1).Select(m => m.Id).ToList();
        foreach (var id in gone)
            ctx.Db.Execute("DELETE FROM mails WHERE id = $id", ("$id", id));
        var reply = new mail.res_delete_read_mail();
        reply.id.AddRange(gone);
        ctx.Reply(reply);
    }

    // ---- writing ----

    /// <summary>A mail to a player, or a reply to one of theirs; a resident writes back at once.</summary>
    static void Send(RequestContext ctx, int to, string content, int? answering)
    {
        if (string.IsNullOrWhiteSpace(content))
            throw new Refusal("mailContentNoNull", "Write something first.");
        if (content.Length > kMaxLength)
            throw new Refusal("mailContentTooLong", "That mail is too long.");
        if (to == ctx.Uid)
            throw new Refusal("mailSelf", "You cannot write to yourself.");
        var receiver = SocialPlayers.Find(ctx, to) ?? throw new Refusal("chatNoSuchPlayer", "There is no such player.");
        string original = "";
        if (answering is { } id)
        {
            var answered = Owned(ctx, id);
            if (answered.Tp != kPrivate || answered.Sender != to)
                throw new Refusal("mailNoReply", "That mail cannot be answered.");
            original = answered.Content;
        }
        var me = SocialPlayers.Find(ctx, ctx.Uid)!;
        if (!receiver.IsBot)
        {
            Insert(ctx, to, kPrivate, kPlayerMail, me.Name, me.Uid, me.Name, content, original);
            return;
        }
        Insert(
            ctx,
            ctx.Uid,
            kPrivate,
            kPlayerMail,
            receiver.Name,
            receiver.Uid,
            receiver.Name,
            $"Thanks for writing, {me.Name}! Come find me in the world channel.",
            content
        );
    }

    // ---- storage ----

    static Stored Owned(RequestContext ctx, int id) =>
        Find(ctx, ctx.Uid, id) ?? throw new Refusal("mailNotFound", "There is no such mail.");

    static Stored? Find(WorldTransaction tx, int uid, int id) =>
        tx
            .Db.Query(
                $"SELECT {kColumns} FROM mails WHERE id = $id AND uid = $uid",
                r => Read(r, 0),
                ("$id", id),
                ("$uid", uid)
            )
            .Select(m => Expired(tx, m))
            .FirstOrDefault();

    const string kColumns =
        "id, tp, sub_tp, title, sendtime, read, attach, reply, template, excel, sender, sign, content, original, expire, goods, args";

    static List<Stored> All(WorldTransaction tx, int uid) =>
        tx
            .Db.Query($"SELECT {kColumns} FROM mails WHERE uid = $uid ORDER BY id", r => Read(r, 0), ("$uid", uid))
            .Select(m => Expired(tx, m))
            .ToList();

    /// <summary>An attachment past its time is gone.</summary>
    static Stored Expired(WorldTransaction tx, Stored m)
    {
        if (m.Attach != 1 || m.Expire > tx.Clock.UnixSeconds)
            return m;
        tx.Db.Execute("UPDATE mails SET attach = 2 WHERE id = $id", ("$id", m.Id));
        return m with { Attach = 2 };
    }

    static Stored Read(Microsoft.Data.Sqlite.SqliteDataReader r, int o) =>
        new(
            r.GetInt32(o),
            r.GetInt32(o + 1),
            r.GetInt32(o + 2),
            r.GetString(o + 3),
            r.GetInt32(o + 4),
            r.GetInt32(o + 5) != 0,
            r.GetInt32(o + 6),
            r.GetInt32(o + 7) != 0,
            r.GetString(o + 8),
            r.GetString(o + 9),
            r.GetInt32(o + 10),
            r.GetString(o + 11),
            r.GetString(o + 12),
            r.GetString(o + 13),
            r.GetInt64(o + 14),
            JsonSerializer.Deserialize<List<string[]>>(r.GetString(o + 15)) ?? [],
            JsonSerializer.Deserialize<List<string[]>>(r.GetString(o + 16)) ?? []
        );

    static IEnumerable<(string Id, int Count)> Goods(Stored m) =>
        m.Goods.Select(g => (g[0], int.Parse(g[1], global::System.Globalization.CultureInfo.InvariantCulture)));

    // ---- the console ----

    static string Command(Commands.CommandContext c)
    {
        int uid = c.TargetUid();
        switch (c.Arg(0))
        {
            case "system":
                var goods = c.OptionalArg(2) is { } list ? Bag.Pairs(list) : [];
                foreach (var (id, _) in goods)
                    if (!Resources.IsResource(id) && !Bag.Knows(c.Tx.Tables, id))
                        throw new Commands.CommandError($"no such item: {id}");
                return $"mail {SystemMail(c.Tx, uid, c.Arg(1), "", goods, [])} sent";
            case "expire":
                c.Tx.Db.Execute(
                    "UPDATE mails SET expire = $at WHERE uid = $uid AND attach = 1",
                    ("$uid", uid),
                    ("$at", c.Tx.Clock.UnixSeconds + 60)
                );
                return "attachments run out within a minute";
            default:
                throw new Commands.CommandError("usage: " + c.Command.Usage);
        }
    }
}
