/*
 * Turns a player's guild requests into changes of the guild tables, and into replies and pushes to
 * the players concerned. Register wires the handlers through On, which lets due work run by way of
 * Live before it calls the handler. A handler that changes something checks rights and limits
 * first and throws a Refusal when one fails, so the writes, logs and pushes after it can rely on
 * them. Entering goes through Enter and leaving through Leave, with End emptying a whole guild.
 * State lives in the database; the object itself keeps only the registry and the hook lists that
 * other features share.
 */
using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guild;

/// <summary>
/// Guilds: finding, founding and joining one, the members and their jobs, join requests, the texts, the log, guild
/// mail, and disbanding. Every host has a few guilds of townsfolk who apply to the player's guild and answer the
/// player's requests after a while; every action checks the job's right here. The membership push goes out after each
/// change of it, and the guild's state at every login.
/// </summary>
sealed partial class GuildFeature : IServerFeature
{
    /// <summary>Seconds before a guild of townsfolk answers a request to join, and before townsfolk ask to join.</summary>
    public const int kAnswerSeconds = 30;

    /// <summary>Seconds from asking to disband to the end of the guild.</summary>
    public const int kDisbandSeconds = 24 * 3600;

    /// <summary>Guilds the finder offers at a time.</summary>
    public const int kListSize = 10;

    /// <summary>
    /// Handed to the registry in Register, so other features can reach the same instance. Live runs
    /// its Living steps, Leave its Left steps, SendState its StatePushes, and LastSign asks its
    /// LastSignTime when one is set.
    /// </summary>
    readonly GuildHooks _hooks = new();
    /// <summary>
    /// Null until Register runs. On relies on it being set, and SendMail looks up the mailbox
    /// through it.
    /// </summary>
    FeatureRegistry? _registry;

    public void Register(FeatureRegistry registry)
    {
        // Has to come before the first On call below, which uses the field without a null check.
        _registry = registry;
        registry.Schema(GuildStore.kSchema);
        registry.Provide(_hooks);
        registry.Provide<IGuildMembership>(new Membership(this));
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, Login);
        registry.AfterRequest((ctx, _) => Live(ctx));
        // The guild's own due work goes through the same list as the steps of other features, so
        // Live needs only one loop.
        _hooks.Living.Add(Act);

        On<gang.req_refresh_gang>((ctx, _) => ctx.Reply(new gang.res_refresh_gang { gang_list = Offer(ctx) }));
        On<gang.req_search_gang>(Search);
        On<gang.req_gang_short_info>(ShortInfo);
        On<gang.req_create>(Create);
        On<gang.req_join>(Join);
        On<gang.req_quit>(Quit);
        On<gang.req_my_gang_info>((ctx, _) => SendMyGuild(ctx, ctx.Uid));
        On<gang.req_member_list>(MemberList);
        On<gang.req_member_info>(MemberInfo);
        On<gang.req_transfer>(Transfer);
        On<gang.req_set_manager>(SetManager);
        On<gang.req_unset_manager>(UnsetManager);
        On<gang.req_kick>(Kick);
        On<gang.req_join_list>((ctx, _) => SendJoinList(ctx, ctx.Uid));
        On<gang.req_agree>(Agree);
        On<gang.req_refuse>(Refuse);
        On<gang.req_agree_all>(AgreeAll);
        On<gang.req_refuse_all>(RefuseAll);
        On<gang.req_modify_purpose>(ModifyPurpose);
        On<gang.req_modify_name>(ModifyName);
        On<gang.req_modify_badge>(ModifyBadge);
        On<gang.req_modify_gang_notice>(ModifyNotice);
        On<gang.req_gang_log>(
            (ctx, _) =>
            {
                var g = GuildStore.Require(ctx, ctx.Uid);
                ctx.Reply(new gang.res_gang_log { log_list = GuildStore.Logs(ctx.Db, g.Gid) });
            }
        );
        On<gang.req_setting_info>(
            (ctx, _) =>
                ctx.Reply(new gang.res_setting_info { disband_time = GuildStore.Require(ctx, ctx.Uid).DisbandTime })
        );
        On<gang.req_disband>(Disband);
        On<gang.req_cancel_disband>(CancelDisband);
        On<gang.req_can_send_mail>(CanSendMail);
        On<gang.req_send_mail>(SendMail);

        registry.Commands.Add(
            "guild",
            "guild [apply|tick|disband]",
            "has townsfolk ask to join the player's guild, lets the guild's townsfolk act on what is due, or ends a disbanding at once",
            Command
        );
    }

    // ---- the living town ----

    /// <summary>A guild request: what is due happens first, so that its pushes come before the answer.</summary>
    void On<T>(Action<RequestContext, T> handler)
        where T : class =>
        _registry!.Handle<T>(
            (ctx, m) =>
            {
                // A due step can change guild rows, even the player's own membership, so handlers
                // read the guild after this point and not before.
                Live(ctx);
                handler(ctx, m);
            }
        );

    /// <summary>Lets what is due happen before the player's request is answered, and again at each login.</summary>
    void Live(WorldTransaction tx)
    {
        foreach (var act in _hooks.Living)
            act(tx);
    }

    /// <summary>
    /// Due work comes first so that the pushes below show its outcome. The state is sent only to a
    /// player with a guild, because SendMyGuild requires one, while the membership push goes out
    /// either way and says 0 for none.
    /// </summary>
    void Login(RequestContext ctx)
    {
        Live(ctx);
        ctx.Db.Execute(
            "INSERT OR REPLACE INTO guild_last_seen (uid, time) VALUES ($u, $t)",
            ("$u", ctx.Uid),
            ("$t", (int)ctx.Clock.UnixSeconds)
        );
        SendMembership(ctx, ctx.Uid);
        if (GuildStore.GuildOf(ctx.Db, ctx.Uid) != 0)
            SendState(ctx, ctx.Uid);
    }

    // ---- pushes ----

    /// <summary>The player's membership: the guild's id and name, and the player's last sign-in.</summary>
    public void SendMembership(WorldTransaction tx, int uid)
    {
        // GuildOf gives 0 for a player without a guild and Find then gives null. The push carries
        // id 0, an empty name and sign time 0 in that case, which is also how a player learns of
        // having left a guild.
        var g = GuildStore.Find(tx.Db, GuildStore.GuildOf(tx.Db, uid));
        tx.Push(
            uid,
            new gang.res_gang_id
            {
                gang_id = g?.Gid ?? 0,
                name = g?.Name ?? "",
                last_sign_time = g is null ? 0 : LastSign(tx, uid),
            }
        );
    }

    /// <summary>The player's last guild sign-in, as the sign-in keeps it; 0 without one.</summary>
    int LastSign(WorldTransaction tx, int uid) => _hooks.LastSignTime?.Invoke(tx, uid) ?? 0;

    /// <summary>The guild's information, then what the guild's other features push, and the request dot.</summary>
    void SendState(WorldTransaction tx, int uid)
    {
        SendMyGuild(tx, uid);
        foreach (var push in _hooks.StatePushes)
            push(tx, uid);
        // The guild may be null here, so the dot is checked only for a member, and only when the
        // member's job may approve requests.
        var g = GuildStore.Find(tx.Db, GuildStore.GuildOf(tx.Db, uid));
        if (g is not null && GuildStore.JobMay(tx, GuildStore.JobOf(tx.Db, uid), "approval_join"))
            PushRequestDot(tx, uid, g.Gid);
    }

    /// <summary>The request dot comes on while requests to join wait; the join list turns it off again.</summary>
    static void PushRequestDot(WorldTransaction tx, int uid, int gid)
    {
        // With no request waiting nothing is pushed, so this method can turn the dot on but not
        // off.
        if (tx.Db.Scalar<long>("SELECT COUNT(*) FROM guild_applies WHERE gid = $g", ("$g", gid)) > 0)
            tx.Push(uid, new red.res_red_list { mod_list = ["gang_req"] });
    }

    /// <summary>
    /// Serves both as the answer to a player's own query and as the push Notify sends to other
    /// members, which is why it takes a uid instead of using the requester's. The guild's power is
    /// summed from the members loaded for the list anyway: members of 100 and 250 give 350.
    /// </summary>
    public static void SendMyGuild(WorldTransaction tx, int uid)
    {
        var g = GuildStore.Require(tx, uid);
        var members = GuildStore.Members(tx, g.Gid);
        var info = new gang.res_my_gang_info
        {
            gang_id = g.Gid,
            name = g.Name,
            badge = g.Badge,
            total_combat_power = members.Sum(m => m.Power),
            lv = g.Level,
            exp = g.Exp,
            notice = g.Notice,
        };
        info.member_list.AddRange(members.Select(GuildStore.Info));
        tx.Push(uid, info);
    }

    /// <summary>Membership, state and the request dot for a player who has just joined or founded a guild.</summary>
    void Joined(WorldTransaction tx, int uid)
    {
        SendMembership(tx, uid);
        SendState(tx, uid);
    }

    /// <summary>
    /// Narrow face of the feature for others: they can trigger the membership push without getting
    /// at the rest of the class.
    /// </summary>
    sealed class Membership(GuildFeature feature) : IGuildMembership
    {
        /// <summary>
        /// Reads the membership from the database at the time of the call, so the caller has to
        /// write its change first.
        /// </summary>
        public void Changed(WorldTransaction tx, int uid) => feature.SendMembership(tx, uid);
    }

    // ---- finding ----

    static gang.gang_info Brief(WorldTransaction tx, StoredGuild g) =>
        new()
        {
            gang_id = g.Gid,
            badge = g.Badge,
            name = g.Name,
            lv = g.Level,
            cnt = GuildStore.MemberCount(tx.Db, g.Gid),
            total_combat_power = GuildStore.TotalPower(tx, g.Gid),
        };

    /// <summary>Up to ten guilds of the host other than the player's own; each refresh goes on to the next ones.</summary>
    static List<gang.gang_info> Offer(RequestContext ctx)
    {
        // 0 when the player has no guild, in which case the filter below removes nothing.
        int own = GuildStore.GuildOf(ctx.Db, ctx.Uid);
        var all = GuildStore.OfHost(ctx.Db, ctx.HostId).Where(g => g.Gid != own).ToList();
        // Ten guilds or fewer are all shown, and the stored cursor is neither read nor moved.
        if (all.Count > kListSize)
        {
            int cursor = ctx.Db.Scalar<int>("SELECT cursor FROM guild_offer WHERE uid = $u", ("$u", ctx.Uid));
            // The remainder keeps the start inside the list even when guilds have gone since the
            // last refresh. With 23 guilds and a cursor of 20 the offer is places 20 to 22, then 0
            // to 6, and 30 is stored; the next refresh starts at 30 % 23 = 7. What is stored never
            // exceeds the count by more than nine.
            int start = cursor % all.Count;
            all = [.. all.Skip(start).Concat(all.Take(start)).Take(kListSize)];
            ctx.Db.Execute(
                "INSERT OR REPLACE INTO guild_offer (uid, cursor) VALUES ($u, $c)",
                ("$u", ctx.Uid),
                ("$c", start + kListSize)
            );
        }
        return [.. all.Select(g => Brief(ctx, g))];
    }

    static void Search(RequestContext ctx, gang.req_search_gang m)
    {
        // A blank text finds nothing rather than every guild. Otherwise a guild matches by part of
        // its name, ignoring case, or by its exact id: "12" finds guild 12 and a guild called
        // "Team12", but not guild 120 by its id. Brief, which queries members and power, runs only
        // for the ten at most that are kept.
        var text = (m.name ?? "").Trim();
        var found = GuildStore
            .OfHost(ctx.Db, ctx.HostId)
            .Where(g =>
                text.Length > 0
                && (
                    g.Name.Contains(text, StringComparison.OrdinalIgnoreCase)
                    || g.Gid.ToString(CultureInfo.InvariantCulture) == text
                )
            )
            .Take(kListSize);
        ctx.Reply(new gang.res_search_gang { gang_list = [.. found.Select(g => Brief(ctx, g))] });
    }

    static void ShortInfo(RequestContext ctx, gang.req_gang_short_info m)
    {
        // A guild that has gone is answered with the destroyed message instead of a refusal, the
        // same message End sends.
        if (GuildStore.Find(ctx.Db, m.gang_id) is not { } g)
        {
            ctx.Reply(new gang.res_gang_destroyed { gang_id = m.gang_id });
            return;
        }
        ctx.Reply(
            new gang.res_gang_short_info
            {
                gang_id = g.Gid,
                total_combat_power = GuildStore.TotalPower(ctx, g.Gid),
                min_join_lv = g.MinJoinLevel,
                approval_type = g.Approval,
                purpose = g.Purpose,
            }
        );
    }

    static void MemberList(RequestContext ctx, gang.req_member_list m)
    {
        // Looked up first so that a guild that has gone is told apart from one with an empty list.
        if (GuildStore.Find(ctx.Db, m.gang_id) is null)
        {
            ctx.Reply(new gang.res_gang_destroyed { gang_id = m.gang_id });
            return;
        }
        var reply = new gang.res_member_list();
        reply.member_list.AddRange(GuildStore.Members(ctx, m.gang_id).Select(GuildStore.Info));
        ctx.Reply(reply);
    }

    static void MemberInfo(RequestContext ctx, gang.req_member_info m)
    {
        // The heroes come from the guild tables for townsfolk and from the player's defence
        // line-up for a player. A uid that is neither gets a reply with its uid and no heroes, not
        // a refusal.
        var reply = new gang.res_member_info { uid = m.uid };
        if (GuildStore.IsNpc(ctx.Db, m.uid))
            reply.defence_heros.AddRange(GuildStore.NpcHeroes(ctx.Db, m.uid));
        else if (Chat.SocialPlayers.Find(ctx, m.uid) is { } p)
            reply.defence_heros.AddRange(
                p.Defence.Select(h => new gang.defence
                {
                    cid = h.CfgId,
                    star = h.Star,
                    grade = h.Grade,
                })
            );
        ctx.Reply(reply);
    }

    // ---- founding ----

    static ContentOther Other(WorldTransaction tx) => new(tx);

    /// <summary>
    /// The checks all stand before the payment, so a founding that fails one does not reach Spend.
    /// The guild row has to exist before Enter, which needs its id, and the reply goes out before
    /// the pushes of Joined.
    /// </summary>
    void Create(RequestContext ctx, gang.req_create m)
    {
        if (GuildStore.GuildOf(ctx.Db, ctx.Uid) != 0)
            throw new Refusal("gangAlreadyIn", "You are already in a guild.");
        var other = Other(ctx);
        var name = CheckName(ctx, m.name, other);
        // A missing badge table gives null just like a missing row, so both refuse the badge.
        if (ctx.Tables.Find("InfoGangBadge")?.Row(Key(m.badge)) is null)
            throw new Refusal("gangBadgeUnknown", "There is no such badge.");
        if (string.IsNullOrWhiteSpace(m.purpose))
            throw new Refusal("enterGangAim", "Say what the guild is about first.");
        if (m.purpose.Length > other.MaxPurpose)
            throw new Refusal("gangPurposeTooLong", "That purpose is too long.");
        // An enum field can hold a number outside its named values, so the value is tested against
        // the two that Join knows how to treat.
        if (m.approval_type is not (gang._approval_type.AUTO or gang._approval_type.MANUAL))
            throw new Refusal("gangApprovalUnknown", "There is no such way of approving.");
        Resources.Spend(ctx, ctx.Uid, "diamond", other.CreateConsume, "not_enough_diamond");
        // A minimum level of 0 or below is raised to 1, the lowest town hall level that Join
        // reckons with.
        int gid = NewGuild(ctx, ctx.HostId, name, m.badge, m.purpose, Math.Max(1, m.min_join_lv), m.approval_type);
        Enter(ctx, gid, ctx.Uid, GuildStore.kPresident);
        GuildStore.AddLog(ctx, gid, "gang_log_create", GuildStore.RoleName(ctx.Db, ctx.Uid));
        // Thirty seconds after the founding the due entry "npcapply" comes up for this guild, with
        // the founder's uid beside it.
        GuildStore.Schedule(ctx, ctx.Clock.UnixSeconds + kAnswerSeconds, "npcapply", gid, ctx.Uid);
        ctx.Reply(new gang.res_create { gang_id = gid });
        Joined(ctx, ctx.Uid);
    }

    /// <summary>
    /// Table rows are looked up by text, so numbers are written in a form that does not depend on
    /// the machine's culture.
    /// </summary>
    static string Key(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A guild name: not empty, within the limit, not another guild's of the host.</summary>
    static string CheckName(RequestContext ctx, string? raw, ContentOther other)
    {
        // The trimmed name is what gets measured, compared and returned, so callers must store the
        // return value and not the raw text. Names that differ only in case count as the same.
        var name = (raw ?? "").Trim();
        if (name.Length == 0)
            throw new Refusal("enterGangName", "Enter a guild name first.");
        if (name.Length > other.MaxName)
            throw new Refusal("gangNameTooLong", "That name is too long.");
        if (
            GuildStore
                .OfHost(ctx.Db, ctx.HostId)
                .Any(g => string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase))
        )
            throw new Refusal("gangNameTaken", "A guild of that name exists.");
        return name;
    }

    /// <summary>Makes the player a member with the job, and drops the player's other requests to join.</summary>
    static void Enter(WorldTransaction tx, int gid, int uid, int job)
    {
        // Writes the membership and nothing else: checks for room and for an earlier guild, the
        // log entry and the pushes are left to the callers.
        tx.Db.Execute(
            "INSERT OR REPLACE INTO guild_members (uid, gid, job, joined) VALUES ($u, $g, $j, $t)",
            ("$u", uid),
            ("$g", gid),
            ("$j", job),
            ("$t", (int)tx.Clock.UnixSeconds)
        );
        // No gid in the condition: the player now belongs to a guild, so requests to other guilds
        // have to go as well, or a manager there could still try to admit the player.
        tx.Db.Execute("DELETE FROM guild_applies WHERE uid = $u", ("$u", uid));
        // Drops the answers still to come from guilds asked earlier, which would otherwise fall
        // due for a player who is already a member.
        tx.Db.Execute("DELETE FROM guild_due WHERE uid = $u AND kind = 'answer'", ("$u", uid));
    }

    // ---- joining and leaving ----

    void Join(RequestContext ctx, gang.req_join m)
    {
        if (GuildStore.GuildOf(ctx.Db, ctx.Uid) != 0)
            throw new Refusal("gangAlreadyIn", "You are already in a guild.");
        // A guild of another host gets the same refusal as one that does not exist, so the player
        // cannot tell the two apart.
        var g = GuildStore.Find(ctx.Db, m.gang_id) ?? throw new Refusal("gangBreakUp", "That guild is gone.");
        if (g.HostId != ctx.HostId)
            throw new Refusal("gangBreakUp", "That guild is gone.");
        // Every town has its town hall, at level 1 at least.
        if (Math.Max(1, TownStore.TownLevel(ctx.Db, ctx.Uid)) < g.MinJoinLevel)
            throw new Refusal("gangMinLvNotReach", "Your town hall is below the guild's minimum level.");
        // Checked before the way of approving is looked at, so a full guild does not collect new
        // requests either.
        if (GuildStore.MemberCount(ctx.Db, g.Gid) >= GuildStore.MaxMembers(ctx, g.Level))
            throw new Refusal("gangMemberFull", "The guild is full.");
        // An open guild takes the player in at once and ends the request here; otherwise a row is
        // left for someone with the approval right.
        if (g.Approval == gang._approval_type.AUTO)
        {
            Enter(ctx, g.Gid, ctx.Uid, GuildStore.kMember);
            GuildStore.AddLog(ctx, g.Gid, "gang_log_join", GuildStore.RoleName(ctx.Db, ctx.Uid));
            ctx.Reply(new gang.res_join { gang_id = g.Gid });
            Joined(ctx, ctx.Uid);
            return;
        }
        // The time stored here sets the applicant's place, since the join list and AgreeAll both
        // go by time and then uid.
        ctx.Db.Execute(
            "INSERT OR REPLACE INTO guild_applies (gid, uid, time) VALUES ($g, $u, $t)",
            ("$g", g.Gid),
            ("$u", ctx.Uid),
            ("$t", (int)ctx.Clock.UnixSeconds)
        );
        RequestArrived(ctx, g.Gid, ctx.Uid);
        // The same reply as for an immediate entry. What tells them apart is that no membership
        // push follows here, while Joined sends one above.
        ctx.Reply(new gang.res_join { gang_id = g.Gid });
    }

    void Quit(RequestContext ctx, gang.req_quit _)
    {
        var g = GuildStore.Require(ctx, ctx.Uid);
        int job = GuildStore.JobOf(ctx.Db, ctx.Uid);
        bool alone = GuildStore.MemberCount(ctx.Db, g.Gid) == 1;
        // The president may go only as the last member, because the guild would be left without
        // one; the others need the right to quit. A president with one other member is refused, a
        // president alone passes and ends the guild below.
        if (job == GuildStore.kPresident ? !alone : !GuildStore.JobMay(ctx, job, "quit_gang"))
            throw new Refusal("presidentNoExitGang", "Hand the guild on before you leave.");
        // Sent before the guild is left or ended, so that the answer precedes the pushes from
        // Leave and End.
        ctx.Reply(new gang.res_quit());
        if (alone)
        {
            End(ctx, g.Gid);
            return;
        }
        GuildStore.AddLog(ctx, g.Gid, "gang_log_quit", GuildStore.RoleName(ctx.Db, ctx.Uid));
        Leave(ctx, g.Gid, ctx.Uid);
    }

    /// <summary>
    /// The row goes first, so that the Left steps and the membership push already see a player
    /// without a guild. The steps are given the old gid because it can no longer be looked up from
    /// the player.
    /// </summary>
    void Leave(WorldTransaction tx, int gid, int uid)
    {
        tx.Db.Execute("DELETE FROM guild_members WHERE uid = $u", ("$u", uid));
        foreach (var left in _hooks.Left)
            left(tx, uid, gid);
        SendMembership(tx, uid);
    }

    /// <summary>The guild is no more: every member leaves, and players waiting on it hear so.</summary>
    void End(WorldTransaction tx, int gid)
    {
        // Both lists are read before anything is deleted, since the rows they come from are gone
        // by the time the final message is sent.
        var members = GuildStore.MemberIds(tx.Db, gid);
        var waiting = tx.Db.Query("SELECT uid FROM guild_applies WHERE gid = $g", r => r.GetInt32(0), ("$g", gid));
        foreach (var uid in members)
            Leave(tx, gid, uid);
        // SQL cannot take a table name as a parameter, so the names come from this fixed list and
        // only the gid is bound.
        foreach (var table in new[] { "guild_applies", "guild_logs", "guild_due" })
            tx.Db.Execute($"DELETE FROM {table} WHERE gid = $g", ("$g", gid));
        // Deleted after the members have left, so the Left steps can still find the guild's row
        // while they run.
        tx.Db.Execute("DELETE FROM guilds WHERE gid = $g", ("$g", gid));
        // Members and applicants are joined into one list without repeats, so nobody is told
        // twice.
        foreach (var uid in waiting.Concat(members).Distinct())
            tx.Push(uid, new gang.res_gang_destroyed { gang_id = gid });
    }

    // ---- jobs ----

    static GuildMember Target(RequestContext ctx, StoredGuild g, int uid) =>
        GuildStore.GuildOf(ctx.Db, uid) == g.Gid && uid != ctx.Uid && GuildStore.Member(ctx, uid) is { } m
            ? m
            : throw new Refusal("gangNotMember", "That player is not in your guild.");

    /// <summary>
    /// The two jobs are swapped: the manager becomes president and the president a manager. That
    /// keeps a single president, and the number of managers stays as it was, so the limit in
    /// SetManager need not be checked here.
    /// </summary>
    void Transfer(RequestContext ctx, gang.req_transfer m)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "transfer_president");
        var to = Target(ctx, g, m.uid);
        if (to.Job != GuildStore.kManager)
            throw new Refusal("noTransPresident", "Only a manager can become president.");
        GuildStore.SetJob(ctx.Db, m.uid, GuildStore.kPresident);
        GuildStore.SetJob(ctx.Db, ctx.Uid, GuildStore.kManager);
        GuildStore.AddLog(ctx, g.Gid, "gang_log_transfer", GuildStore.RoleName(ctx.Db, ctx.Uid), to.Name);
        ctx.Reply(new gang.res_transfer());
        // Runs after both jobs are written, because the push reads them back from the database.
        Notify(ctx, g.Gid);
    }

    void SetManager(RequestContext ctx, gang.req_set_manager m)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "set_manager");
        var to = Target(ctx, g, m.uid);
        // Only a plain member can be raised; without this the president's job could be overwritten
        // with a lower one.
        if (to.Job != GuildStore.kMember)
            throw new Refusal("gangNotMember", "That player is not a plain member.");
        int managers = ctx.Db.Scalar<int>(
            "SELECT COUNT(*) FROM guild_members WHERE gid = $g AND job = $j",
            ("$g", g.Gid),
            ("$j", GuildStore.kManager)
        );
        // The limit depends on the guild's level. A missing table, row or column counts as 0,
        // which refuses every promotion.
        int limit =
            ctx.Tables.Find("InfoGangLevel")?.Row(Key(g.Level)) is { } row && row.Has("max_manager")
                ? row.Int("max_manager")
                : 0;
        // The count is taken before the new manager is added, so equality already refuses: with a
        // limit of 2, one manager lets a second in, and two do not let in a third.
        if (managers >= limit)
            throw new Refusal("gangAdminNumFull", "The guild has as many managers as its level allows.");
        GuildStore.SetJob(ctx.Db, m.uid, GuildStore.kManager);
        GuildStore.AddLog(ctx, g.Gid, "gang_log_manager", to.Name);
        ctx.Reply(new gang.res_set_manager());
        Notify(ctx, g.Gid);
    }

    void UnsetManager(RequestContext ctx, gang.req_unset_manager m)
    {
        // Dismissing a manager needs the same right as naming one.
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "set_manager");
        var to = Target(ctx, g, m.uid);
        if (to.Job != GuildStore.kManager)
            throw new Refusal("gangNotMember", "That player is not a manager.");
        GuildStore.SetJob(ctx.Db, m.uid, GuildStore.kMember);
        GuildStore.AddLog(ctx, g.Gid, "gang_log_unmanager", to.Name);
        ctx.Reply(new gang.res_unset_manager());
        Notify(ctx, g.Gid);
    }

    void Kick(RequestContext ctx, gang.req_kick m)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "kick_member");
        var to = Target(ctx, g, m.uid);
        // Removes plain members only, so a manager has to pass through UnsetManager first and the
        // president cannot be removed this way.
        if (to.Job != GuildStore.kMember)
            throw new Refusal("noKickOutAdmin", "A manager is dismissed before being removed.");
        GuildStore.AddLog(ctx, g.Gid, "gang_log_kick", to.Name);
        ctx.Reply(new gang.res_kick());
        Leave(ctx, g.Gid, m.uid);
        // The target's row is already gone, so the remaining members get a list without the
        // target, who has heard of the change through Leave.
        Notify(ctx, g.Gid);
    }

    /// <summary>Every online member of the guild hears its information again, a changed one its new job.</summary>
    static void Notify(WorldTransaction tx, int gid)
    {
        // Members who are offline are skipped, since Login sends them the current state. Each push
        // loads the member list anew.
        foreach (var uid in GuildStore.RoleMemberIds(tx.Db, gid))
            if (tx.World.Sessions.Find(uid) is not null)
                SendMyGuild(tx, uid);
    }

    // ---- join requests ----

    static void SendJoinList(WorldTransaction tx, int uid)
    {
        // The right is checked for the uid given, and the answer is pushed to that same player.
        var g = GuildStore.RequireRight(tx, uid, "approval_join");
        // The count is that of the guild's present members, not of the requests.
        var reply = new gang.res_join_list { cnt = GuildStore.MemberCount(tx.Db, g.Gid) };
        // Oldest request first, with the uid settling equal times. An applicant for whom no member
        // data is found is left out of the list, though the row stays.
        foreach (
            var applicant in tx.Db.Query(
                "SELECT uid FROM guild_applies WHERE gid = $g ORDER BY time, uid",
                r => r.GetInt32(0),
                ("$g", g.Gid)
            )
        )
            if (GuildStore.Member(tx, applicant) is { } a)
                reply.join_list.Add(
                    new gang.join_info
                    {
                        uid = a.Uid,
                        lv = a.Level,
                        avatar = a.Avatar,
                        name = a.Name,
                        combat_power = a.Power,
                        offline_time = a.OfflineTime,
                    }
                );
        tx.Push(uid, reply);
    }

    /// <summary>Takes an applicant in, when the request still stands, the applicant is free and the guild has room.</summary>
    bool Admit(WorldTransaction tx, StoredGuild g, int applicant)
    {
        // The result is true or a Refusal is thrown; false does not occur. The request is looked
        // for first, so nobody can be taken into a guild without having asked.
        bool asked =
            tx.Db.Scalar<long>(
                "SELECT COUNT(*) FROM guild_applies WHERE gid = $g AND uid = $u",
                ("$g", g.Gid),
                ("$u", applicant)
            ) > 0;
        if (!asked)
            throw new Refusal("noApplyNow", "That request is no longer there.");
        if (GuildStore.GuildOf(tx.Db, applicant) != 0)
        {
            tx.Db.Execute("DELETE FROM guild_applies WHERE uid = $u", ("$u", applicant));
            throw new Refusal("gangAlreadyInOther", "That player has joined another guild.");
        }
        // Room is checked again here because the guild may have filled up since the request was
        // made.
        if (GuildStore.MemberCount(tx.Db, g.Gid) >= GuildStore.MaxMembers(tx, g.Level))
            throw new Refusal("gangMemberFull", "The guild is full.");
        // This also deletes the applicant's request, so admitting the same one twice ends at the
        // check above.
        Enter(tx, g.Gid, applicant, GuildStore.kMember);
        var name = GuildStore.Member(tx, applicant)?.Name ?? "";
        GuildStore.AddLog(tx, g.Gid, "gang_log_join", name);
        // Townsfolk have no client to receive pushes, so only real players get their membership
        // and state.
        if (!GuildStore.IsNpc(tx.Db, applicant))
            Joined(tx, applicant);
        return true;
    }

    void Agree(RequestContext ctx, gang.req_agree m)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "approval_join");
        Admit(ctx, g, m.uid);
        // Counted after Admit, so the new member is included: the 8th member gives 8.
        ctx.Reply(new gang.res_agree { uid = m.uid, cnt = GuildStore.MemberCount(ctx.Db, g.Gid) });
        Notify(ctx, g.Gid);
    }

    static void Refuse(RequestContext ctx, gang.req_refuse m)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "approval_join");
        // Deleting no row is not an error, so refusing a request that has already gone gets the
        // same answer.
        ctx.Db.Execute("DELETE FROM guild_applies WHERE gid = $g AND uid = $u", ("$g", g.Gid), ("$u", m.uid));
        ctx.Reply(new gang.res_refuse { uid = m.uid });
    }

    void AgreeAll(RequestContext ctx, gang.req_agree_all _)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "approval_join");
        // The whole list is read up front because Admit deletes rows from this table as the loop
        // goes on.
        var waiting = ctx.Db.Query(
            "SELECT uid FROM guild_applies WHERE gid = $g ORDER BY time, uid",
            r => r.GetInt32(0),
            ("$g", g.Gid)
        );
        foreach (var uid in waiting)
        {
            // This test and the next one head off the cases in which Admit would throw, since one
            // refusal would break off the whole batch. With 28 members, room for 30 and five free
            // applicants, the first two enter and the other three keep waiting.
            if (GuildStore.MemberCount(ctx.Db, g.Gid) >= GuildStore.MaxMembers(ctx, g.Level))
                break;
            // An applicant who has found a guild meanwhile is passed over and loses the leftover
            // requests, without taking up a place.
            if (GuildStore.GuildOf(ctx.Db, uid) != 0)
            {
                ctx.Db.Execute("DELETE FROM guild_applies WHERE uid = $u", ("$u", uid));
                continue;
            }
            Admit(ctx, g, uid);
        }
        ctx.Reply(new gang.res_agree_all());
        Notify(ctx, g.Gid);
    }

    static void RefuseAll(RequestContext ctx, gang.req_refuse_all _)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "approval_join");
        // Bound to this guild only, so the same players' requests to other guilds stay.
        ctx.Db.Execute("DELETE FROM guild_applies WHERE gid = $g", ("$g", g.Gid));
        ctx.Reply(new gang.res_refuse_all());
    }

    // ---- texts and looks ----

    static void ModifyPurpose(RequestContext ctx, gang.req_modify_purpose m)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "modify_purpose");
        // A missing purpose counts as empty and is stored so; unlike at the founding, an empty
        // text is accepted here.
        if ((m.purpose ?? "").Length > Other(ctx).MaxPurpose)
            throw new Refusal("gangPurposeTooLong", "That purpose is too long.");
        if (m.approval_type is not (gang._approval_type.AUTO or gang._approval_type.MANUAL))
            throw new Refusal("gangApprovalUnknown", "There is no such way of approving.");
        // The new level and way of approving hold for later calls of Join. Requests already
        // waiting are not touched, even when the guild changes to automatic approval.
        ctx.Db.Execute(
            "UPDATE guilds SET purpose = $p, min_join_lv = $lv, approval = $a WHERE gid = $g",
            ("$p", m.purpose ?? ""),
            ("$lv", Math.Max(1, m.min_join_lv)),
            ("$a", (int)m.approval_type),
            ("$g", g.Gid)
        );
        ctx.Reply(new gang.res_modify_purpose());
    }

    void ModifyName(RequestContext ctx, gang.req_modify_name m)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "modify_name");
        var other = Other(ctx);
        // Checked before the payment, so a name that is refused does not reach Spend.
        var name = CheckName(ctx, m.name, other);
        Resources.Spend(ctx, ctx.Uid, "diamond", other.ModifyNameConsume, "not_enough_diamond");
        ctx.Db.Execute("UPDATE guilds SET name = $n WHERE gid = $g", ("$n", name), ("$g", g.Gid));
        GuildStore.AddLog(ctx, g.Gid, "gang_log_rename", name);
        ctx.Reply(new gang.res_modify_name());
        // The membership push carries the guild's name, so the player members need it again after
        // a rename.
        foreach (var uid in GuildStore.RoleMemberIds(ctx.Db, g.Gid))
            SendMembership(ctx, uid);
    }

    static void ModifyBadge(RequestContext ctx, gang.req_modify_badge m)
    {
        // The badge goes by the same right as the name, but unlike a rename it has no price.
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "modify_name");
        if (ctx.Tables.Find("InfoGangBadge")?.Row(Key(m.badge)) is null)
            throw new Refusal("gangBadgeUnknown", "There is no such badge.");
        ctx.Db.Execute("UPDATE guilds SET badge = $b WHERE gid = $g", ("$b", m.badge), ("$g", g.Gid));
        ctx.Reply(new gang.res_modify_badge());
    }

    static void ModifyNotice(RequestContext ctx, gang.req_modify_gang_notice m)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "modify_notice");
        // An empty or missing notice passes and clears the old one.
        if ((m.notice ?? "").Length > Other(ctx).MaxNotice)
            throw new Refusal("gangNoticeTooLong", "That notice is too long.");
        ctx.Db.Execute("UPDATE guilds SET notice = $n WHERE gid = $g", ("$n", m.notice ?? ""), ("$g", g.Gid));
        GuildStore.AddLog(ctx, g.Gid, "gang_log_notice", GuildStore.RoleName(ctx.Db, ctx.Uid));
        ctx.Reply(new gang.res_modify_gang_notice());
    }

    // ---- disbanding ----

    /// <summary>Only the president may disband; the guild ends a day later unless the president takes it back.</summary>
    static void Disband(RequestContext ctx, gang.req_disband _)
    {
        var g = GuildStore.Require(ctx, ctx.Uid);
        if (GuildStore.JobOf(ctx.Db, ctx.Uid) != GuildStore.kPresident)
            throw new Refusal("gangNoPermission", "Only the president can disband the guild.");
        // Asking again while the time is running is answered the same way but leaves the first
        // deadline, so repeated requests do not put off the end.
        if (g.DisbandTime == 0)
        {
            // The same moment goes into the guild's row, where Disbanded checks it, and into the
            // due list. Asked at second 1,000,000, the guild ends at 1,086,400.
            long at = ctx.Clock.UnixSeconds + kDisbandSeconds;
            ctx.Db.Execute("UPDATE guilds SET disband_time = $t WHERE gid = $g", ("$t", at), ("$g", g.Gid));
            GuildStore.Schedule(ctx, at, "disband", g.Gid, ctx.Uid);
        }
        ctx.Reply(new gang.res_disband());
    }

    static void CancelDisband(RequestContext ctx, gang.req_cancel_disband _)
    {
        var g = GuildStore.Require(ctx, ctx.Uid);
        if (GuildStore.JobOf(ctx.Db, ctx.Uid) != GuildStore.kPresident)
            throw new Refusal("gangNoPermission", "Only the president can stop the disbanding.");
        // Both places that Disband wrote are reset. The 0 also lets a later Disband set a new
        // deadline.
        ctx.Db.Execute("UPDATE guilds SET disband_time = 0 WHERE gid = $g", ("$g", g.Gid));
        ctx.Db.Execute("DELETE FROM guild_due WHERE gid = $g AND kind = 'disband'", ("$g", g.Gid));
        ctx.Reply(new gang.res_cancel_disband());
    }

    /// <summary>Ends a guild whose disbanding time has come.</summary>
    internal void Disbanded(WorldTransaction tx, int gid)
    {
        // Does nothing for a guild that has gone, one whose disbanding was taken back (time 0) or
        // one whose time is still ahead, so a call that comes too early or too late has no effect.
        // The exact second already counts as due.
        if (GuildStore.Find(tx.Db, gid) is { DisbandTime: > 0 } g && g.DisbandTime <= tx.Clock.UnixSeconds)
            End(tx, gid);
    }

    // ---- guild mail ----

    static void CanSendMail(RequestContext ctx, gang.req_can_send_mail _)
    {
        // The call matters for its refusal only, so the guild it returns is not used.
        GuildStore.RequireRight(ctx, ctx.Uid, "send_mail");
        ctx.Reply(new gang.res_can_send_mail());
    }

    void SendMail(RequestContext ctx, gang.req_send_mail m)
    {
        var g = GuildStore.RequireRight(ctx, ctx.Uid, "send_mail");
        var content = m.content ?? "";
        // Trimming serves this test only; the text is delivered with its spaces as written.
        if (content.Trim().Length == 0)
            throw new Refusal("mailContentNoNull", "Write something first.");
        // Looked up at each sending and not in Register, so the order in which the features
        // register does not matter. Without a mailbox service the request is refused before
        // anything is delivered.
        var mailbox =
            _registry?.Service<IGuildMailbox>() ?? throw new Refusal("mailUnavailable", "The post office is closed.");
        var sender = GuildStore.RoleName(ctx.Db, ctx.Uid);
        // One delivery for each player member, all within the sender's request. The sender is not
        // filtered out.
        foreach (var uid in GuildStore.RoleMemberIds(ctx.Db, g.Gid))
            mailbox.Deliver(ctx, uid, ctx.Uid, sender, g.Name, content);
        ctx.Reply(new gang.res_send_mail());
    }
}

/// <summary>Lets other features tell a player that its guild membership changed.</summary>
public interface IGuildMembership
{
    /// <summary>
    /// To be called after the change is stored, with the transaction that made it, as the push is
    /// built from what the database then holds.
    /// </summary>
    void Changed(WorldTransaction tx, int uid);
}

/// <summary>Delivers a guild mail to one member's mailbox; the mail feature provides it.</summary>
public interface IGuildMailbox
{
    /// <summary>
    /// Called once per recipient. The sender's and the guild's names are passed as text, so the
    /// receiver need not look them up.
    /// </summary>
    void Deliver(WorldTransaction tx, int to, int sender, string senderName, string guildName, string content);
}

/// <summary>The limits and prices of row 1 of the guild's other table.</summary>
readonly struct ContentOther(WorldTransaction tx)
{
    /// <summary>
    /// Null when the table or its row 1 is missing; each value then comes from its fallback.
    /// </summary>
    readonly Tables.ContentRow? _row = tx.Tables.Find("InfoGangOther")?.Row("1");

    /// <summary>
    /// The fallback stands in for a missing row or column, not for a value of 0, which is returned
    /// as it is. A max_name of 8 gives 8, and without that column the limit is 12.
    /// </summary>
    int Get(string column, int fallback) => _row is { } r && r.Has(column) ? r.Int(column) : fallback;

    /// <summary>
    /// The limits are compared with string.Length and are inclusive: a name of exactly 12 passes a
    /// limit of 12.
    /// </summary>
    public int MaxName => Get("max_name", 12);
    public int MaxPurpose => Get("max_purpose", 60);
    public int MaxNotice => Get("max_notice", 120);
    /// <summary>
    /// Without an entry in the table the price is 0 diamonds.
    /// </summary>
    public int CreateConsume => Get("create_consume", 0);
    public int ModifyNameConsume => Get("modify_name_consume", 0);
}
