/*
 * Drives a running local server through a wire client and checks its guild rules from the replies,
 * the pushes and the stored state. A test logs in through Enter, sends guild requests and reads
 * the answers in the order they arrive. Where a rule depends on time or on a job the player cannot
 * reach by requests alone, a console command moves the clock or sets the job. World.Run reads the
 * stored state for facts that the messages do not carry. Refused covers the requests that must end
 * in a tip, and Chat opens the second connection that guild lines travel on.
 */
using Dustwell.LocalServer.Guild;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;
using static Dustwell.LocalServer.Tests.Support.TestTables;

namespace Dustwell.LocalServer.Tests.Guild;

/// <summary>
/// The host's guilds of townsfolk: founding for diamonds, joining at once or after the leaders' answer, townsfolk
/// asking to join, every job right checked, and the membership push after each change.
/// </summary>
public sealed class GuildServerTests : IDisposable
{
    // The host's first guild ("Dust Riders", 1001) approves by its leaders; the second (1002) lets anyone in; the third
    // asks for a town hall at level 12.
    const int kManual = 1001;
    const int kAuto = 1002;
    const int kHighLevel = 1003;

    /// <summary>
    /// The columns job1, job2 and job3 stand for president (1), manager (2) and plain member (3),
    /// and a 1 grants the right. The row modify_name with 1, 0, 0 therefore lets the president
    /// rename the guild and refuses the other two. The refusal theory below depends on these rows,
    /// so a changed cell changes which of its cases hold. Founding takes its price from
    /// create_consume, here 150.
    /// </summary>
    readonly ServerFixture _server = new(
        tables: ProfileWith(
            Table(
                "InfoGangLevel",
                "id\texp\tmax_member\tmax_manager",
                "1\t100\t20\t1",
                "2\t200\t25\t2",
                "3\t300\t30\t2",
                "4\t400\t35\t3",
                "5\t0\t40\t3"
            ),
            Table(
                "InfoGangPermission",
                "id\tjob1\tjob2\tjob3",
                "approval_join\t1\t1\t0",
                "kick_member\t1\t1\t0",
                "modify_name\t1\t0\t0",
                "modify_notice\t1\t1\t0",
                "modify_purpose\t1\t1\t0",
                "quit_gang\t0\t1\t1",
                "send_mail\t1\t1\t0",
                "set_manager\t1\t0\t0",
                "transfer_president\t1\t0\t0"
            ),
            Table(
                "InfoGangOther",
                "id\tmax_name\tmax_purpose\tmax_notice\tcreate_consume\tmodify_name_consume",
                "1\t12\t60\t120\t150\t100"
            ),
            Table("InfoGangBadge", "id\ticon", "1\ta.png", "2\tb.png"),
            Table("InfoFriendOther", "id\tmaxFriend\tmaxRecvPoint\tmaxBlack", "1\t30\t20\t5")
        )
    );

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a server lives for one case
    /// and guilds, clock and diamonds never carry over to the next.
    /// </summary>
    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Logs the user in and hands over the game connection, which the caller must dispose. The
    /// login sequence must hold exactly one res_gang_id, and its id 0 means no guild, so the tests
    /// start from a player who is free to found or join one.
    /// </summary>
    async Task<WireClient> Enter(string user = "new")
    {
        var login = await TestLogin.As(_server.Host, user);
        var (game, sequence) = await login.Enter(_server.Host);
        Assert.Equal(0, sequence.OfType<gang.res_gang_id>().Single().gang_id);
        return game;
    }

    /// <summary>
    /// Sends the request and returns the key of the next tip, so a caller can compare the reason
    /// for a refusal and not just the fact of it. The client must expect no earlier tip, or that
    /// one would be taken for the answer.
    /// </summary>
    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.Next<msg.sys_tips>()).msgid;
    }

    [Fact]
    public async Task A_founded_guild_costs_its_diamonds_makes_the_player_president_and_townsfolk_soon_ask_to_join()
    {
        using var game = await Enter();
        // Each case leaves one field blank and fills the other, so the key shows which of the two
        // checks refused. Spaces count as blank: a name of one space gives enterGangName, and a
        // purpose of two gives enterGangAim.
        foreach (
            var (name, purpose, key) in new[] { (" ", "p", "enterGangName"), ("Lamplighters", "  ", "enterGangAim") }
        )
            Assert.Equal(
                key,
                await Refused(
                    game,
                    new gang.req_create
                    {
                        name = name,
                        badge = 1,
                        purpose = purpose,
                        min_join_lv = 1,
                        approval_type = gang._approval_type.AUTO,
                    }
                )
            );
        // Approval is MANUAL here because the second half of the test needs townsfolk to wait in
        // the request list. Badge 2 is the last row of the badge table above.
        await game.Send(
            new gang.req_create
            {
                name = "Lamplighters",
                badge = 2,
                purpose = "Evening bosses.",
                min_join_lv = 1,
                approval_type = gang._approval_type.MANUAL,
            }
        );
        int gid = (await game.Next<gang.res_create>()).gang_id;
        // The three guilds the host starts with use the ids 1001 to 1003, so a founded one must
        // get an id above them.
        Assert.True(gid > kHighLevel);
        // The pattern "is var m" matches whatever comes and merely gives the message a name, so
        // that both of its fields can be compared in one tuple.
        Assert.Equal(
            ("Lamplighters", gid),
            await game.Next<gang.res_gang_id>() is var m ? (m.name, m.gang_id) : default
        );
        var info = await game.Next<gang.res_my_gang_info>();
        // Single also proves that the founder starts alone; job 1 is the president.
        Assert.Equal(1, info.member_list.Single().job);
        // The fee of 150 leaves 50, so the player came with 200 diamonds. The two refused attempts
        // before it cannot have cost anything, or the balance would be lower.
        Assert.Equal(50, _server.Host.World.Run(tx => User.Resources.Get(tx.Db, info.member_list[0].uid, "diamond")));

        // No one has asked yet when the guild is new. The requests appear once the clock has moved
        // 31 seconds, and the second query then finds three of them.
        await game.Send(new gang.req_join_list());
        Assert.Empty((await game.Next<gang.res_join_list>()).join_list);
        _server.Host.Console.Run("clock +31s");
        await game.Send(new gang.req_join_list());
        // The red dot for gang_req is read before the list because it is sent first. Reading the
        // list first would pass over it.
        var dot = await game.Next<red.res_red_list>();
        Assert.Equal(["gang_req"], dot.mod_list);
        var waiting = await game.Next<gang.res_join_list>();
        Assert.Equal(3, waiting.join_list.Count);

        // One of the three is accepted and the rest are refused together, so the list must be
        // empty afterwards. Both ways of answering a request have to take it off the list for the
        // last assertion to hold.
        await game.Send(new gang.req_agree { uid = waiting.join_list[0].uid });
        Assert.Equal(2, (await game.Next<gang.res_agree>()).cnt);
        await game.Send(new gang.req_refuse_all());
        await game.Next<gang.res_refuse_all>();
        await game.Send(new gang.req_join_list());
        Assert.Empty((await game.Next<gang.res_join_list>()).join_list);
    }

    [Fact]
    public async Task A_guild_of_leaders_answers_a_request_after_a_while_and_a_free_one_takes_the_player_at_once()
    {
        using var game = await Enter();
        // The refusal comes first, while the player is still outside any guild, so the level is
        // what stands in the way and not a membership.
        Assert.Equal("gangMinLvNotReach", await Refused(game, new gang.req_join { gang_id = kHighLevel }));
        // The res_join that comes back at once names the guild asked for, but it is no membership
        // yet. That arrives as a res_gang_id after the clock has passed the leaders' waiting time.
        await game.Send(new gang.req_join { gang_id = kManual });
        Assert.Equal(kManual, (await game.Next<gang.res_join>()).gang_id);
        _server.Host.Console.Run("clock +31s");
        await game.Send(new gang.req_refresh_gang());
        // ReadUntil returns the messages up to and including the refresh answer, so the membership
        // push that comes ahead of it can be picked out of the list. Single also rules out a
        // second push.
        var joined = await game.ReadUntil<gang.res_refresh_gang>();
        Assert.Equal(kManual, joined.OfType<gang.res_gang_id>().Single().gang_id);
        Assert.Equal("Dust Riders", joined.OfType<gang.res_gang_id>().Single().name);

        // A member leaves, and a guild that lets anyone in takes the player at once.
        await game.Send(new gang.req_quit());
        await game.Next<gang.res_quit>();
        // Leaving pushes the id 0, the same value a player without a guild gets at login.
        Assert.Equal(0, (await game.Next<gang.res_gang_id>()).gang_id);
        await game.Send(new gang.req_join { gang_id = kAuto });
        await game.Next<gang.res_join>();
        // No clock command is needed this time: the membership follows the join answer directly,
        // which is the difference between this guild and the one that approves by its leaders.
        Assert.Equal(kAuto, (await game.Next<gang.res_gang_id>()).gang_id);
    }

    [Fact]
    public async Task A_guild_of_townsfolk_has_its_history_in_its_log_at_the_times_it_happened()
    {
        using var game = await Enter();
        await game.Send(new gang.req_join { gang_id = kAuto });
        // The member list is read after the join, so it includes the player, whose name must then
        // appear in the log like those of the townsfolk.
        var info = await game.Next<gang.res_my_gang_info>();
        await game.Send(new gang.req_gang_log());
        var log = (await game.ReadUntil<gang.res_gang_log>()).OfType<gang.res_gang_log>().Single().log_list;

        // Oldest first: the president founded it, then one joined a day; the player's own join is the newest line.
        var oldest = log.OrderBy(l => l.log_time).ToList();
        // Sorting by log_time makes the check independent of the order in which the server sends
        // the lines. The founding must be the earliest, and its one argument is the president's
        // name.
        Assert.Equal("gang_log_create", oldest[0].log_id);
        var president = info.member_list.Single(m => m.job == GuildStore.kPresident);
        Assert.Equal(president.name, oldest[0].args.Single());
        // The president is left out because founding the guild is logged as gang_log_create, not
        // as a join. The other members each need a join line that carries their name as its sole
        // argument.
        foreach (var member in info.member_list.Where(m => m.job != GuildStore.kPresident))
            Assert.Contains(log, l => l.log_id == "gang_log_join" && l.args.SequenceEqual([member.name]));
        Assert.Contains(log, l => l.log_id == "gang_log_manager");
        // The arguments are strings, so level 2 is logged as "2".
        Assert.Contains(log, l => l.log_id == "gang_log_level" && l.args.SequenceEqual(["2"]));
        // The times are in seconds, and 86400 of them make one day. A history written all at once
        // with a single time would give a difference of 0 and fail here.
        Assert.True(oldest[^1].log_time - oldest[0].log_time >= 86400, "the history spans days");
        Assert.Equal("gang_log_join", log.MaxBy(l => l.log_time)!.log_id);
    }

    /// <summary>
    /// Every request a job lacks the right to, by the permission table above: a manager may not rename, change the
    /// badge, appoint, dismiss, hand on or disband; a plain member may do none of the leaders' work.
    /// </summary>
    [Theory]
    [InlineData("manager", "rename")]
    [InlineData("manager", "badge")]
    [InlineData("manager", "appoint")]
    [InlineData("manager", "dismiss")]
    [InlineData("manager", "transfer")]
    [InlineData("manager", "disband")]
    [InlineData("manager", "cancel disband")]
    [InlineData("member", "kick")]
    [InlineData("member", "notice")]
    [InlineData("member", "purpose")]
    [InlineData("member", "rename")]
    [InlineData("member", "badge")]
    [InlineData("member", "appoint")]
    [InlineData("member", "dismiss")]
    [InlineData("member", "transfer")]
    [InlineData("member", "requests")]
    [InlineData("member", "agree")]
    [InlineData("member", "refuse")]
    [InlineData("member", "agree all")]
    [InlineData("member", "refuse all")]
    [InlineData("member", "can mail")]
    [InlineData("member", "mail")]
    [InlineData("member", "disband")]
    [InlineData("member", "cancel disband")]
    public async Task A_job_is_refused_every_request_its_rights_lack(string job, string action)
    {
        // The player joins as a plain member in both kinds of case, and the manager cases are then
        // raised by the console command. That command pushes a new member list, which must replace
        // the old one because the jobs below are read from it.
        using var game = await Enter();
        await game.Send(new gang.req_join { gang_id = kAuto });
        var info = await game.Next<gang.res_my_gang_info>();
        if (job == "manager")
        {
            _server.Host.Console.Run("guild join manager");
            info = await game.Next<gang.res_my_gang_info>();
        }
        // RoleMemberIds leaves out the townsfolk, so Single finds the one player in the guild. The
        // member list alone could not tell which uid is the player's.
        int me = _server.Host.World.Run(tx => GuildStore.RoleMemberIds(tx.Db, kAuto).Single());
        // Confirms the setup before the refusal is tried. If the console command had no effect, a
        // manager case would run as a plain member and could pass for the wrong reason.
        Assert.Equal(job == "manager" ? 2 : 3, info.member_list.Single(m => m.uid == me).job);
        // The targets are never the player, so a rule about acting on oneself cannot be what
        // refuses the request. Where the guild has no other manager, the plain member stands in
        // for one.
        int member = info.member_list.First(m => m.job == 3 && m.uid != me).uid;
        int manager = info.member_list.FirstOrDefault(m => m.job == 2 && m.uid != me)?.uid ?? member;
        // The names here must match those in the InlineData rows. The last arm takes whatever is
        // left, which is "cancel disband" today, so a new or misspelt action would be sent as that
        // request unless it gets an arm of its own.
        object request = action switch
        {
            "kick" => new gang.req_kick { uid = member },
            "notice" => new gang.req_modify_gang_notice { notice = "mine now" },
            "purpose" => new gang.req_modify_purpose { purpose = "mine now", min_join_lv = 1 },
            "rename" => new gang.req_modify_name { name = "Mine" },
            "badge" => new gang.req_modify_badge { badge = 2 },
            "appoint" => new gang.req_set_manager { uid = member },
            "dismiss" => new gang.req_unset_manager { uid = manager },
            "transfer" => new gang.req_transfer { uid = manager },
            "requests" => new gang.req_join_list(),
            "agree" => new gang.req_agree { uid = member },
            "refuse" => new gang.req_refuse { uid = member },
            "agree all" => new gang.req_agree_all(),
            "refuse all" => new gang.req_refuse_all(),
            "can mail" => new gang.req_can_send_mail(),
            "mail" => new gang.req_send_mail { content = "hello all" },
            "disband" => new gang.req_disband(),
            _ => new gang.req_cancel_disband(),
        };
        // The key must be the one for missing rights. A cancel is refused this way even though no
        // disbanding is running, so the right is checked before the state of the guild.
        Assert.Equal("gangNoPermission", await Refused(game, request));
    }

    [Fact]
    public async Task A_president_appoints_hands_on_only_to_a_manager_and_removes_a_member_of_the_guild()
    {
        using var game = await Enter();
        await game.Send(new gang.req_join { gang_id = kAuto });
        await game.Next<gang.res_my_gang_info>();
        // The player cannot become president by joining, so the console sets the job. The list
        // pushed afterwards shows the player with job 1.
        _server.Host.Console.Run("guild join president");
        var info = await game.Next<gang.res_my_gang_info>();
        int me = info.member_list.Single(m => m.job == 1).uid;
        // Plain members other than the player. The first is used for the refused transfer and the
        // second for the removal, so the two steps do not disturb each other.
        var members = info.member_list.Where(m => m.job == 3 && m.uid != me).Select(m => m.uid).ToList();
        Assert.Equal("noTransPresident", await Refused(game, new gang.req_transfer { uid = members[0] }));
        await game.Send(new gang.req_kick { uid = members[1] });
        await game.Next<gang.res_kick>();
        var after = await game.Next<gang.res_my_gang_info>();
        Assert.DoesNotContain(after.member_list, m => m.uid == members[1]);
        // The same uid is sent again, and the key changes from an accepted removal to
        // gangNotMember. Membership is therefore looked up at the time of the request.
        Assert.Equal("gangNotMember", await Refused(game, new gang.req_kick { uid = members[1] }));
        // Even a president may not remove a manager. The older list still serves to find one,
        // since the removal above took a plain member.
        Assert.Equal(
            "noKickOutAdmin",
            await Refused(game, new gang.req_kick { uid = info.member_list.First(m => m.job == 2).uid })
        );
    }

    [Fact]
    public async Task A_disbanding_is_taken_back_or_ends_the_guild_a_day_later()
    {
        using var game = await Enter();
        await game.Send(
            new gang.req_create
            {
                name = "Shortlived",
                badge = 1,
                purpose = "p",
                min_join_lv = 1,
                approval_type = gang._approval_type.AUTO,
            }
        );
        int gid = (await game.Next<gang.res_create>()).gang_id;
        // A disbanding only sets a time at first. The settings carry it as disband_time, where 0
        // means that none is running, and the cancel must bring it back to 0.
        await game.Send(new gang.req_disband());
        await game.Next<gang.res_disband>();
        await game.Send(new gang.req_setting_info());
        Assert.NotEqual(0, (await game.Next<gang.res_setting_info>()).disband_time);
        await game.Send(new gang.req_cancel_disband());
        await game.Next<gang.res_cancel_disband>();
        await game.Send(new gang.req_setting_info());
        Assert.Equal(0, (await game.Next<gang.res_setting_info>()).disband_time);

        // The second disbanding is left to run. The wait is a day and the clock moves 25 hours, so
        // it is over by an hour when the refresh asks for the outcome.
        await game.Send(new gang.req_disband());
        await game.Next<gang.res_disband>();
        _server.Host.Console.Run("clock +25h");
        await game.Send(new gang.req_refresh_gang());
        var ended = await game.ReadUntil<gang.res_refresh_gang>();
        // Three things must agree after the end: the player is in no guild, the destroyed message
        // names the old one, and the list no longer offers it. The list is the last message
        // because ReadUntil stops there.
        Assert.Equal(0, ended.OfType<gang.res_gang_id>().Single().gang_id);
        Assert.Equal(gid, ended.OfType<gang.res_gang_destroyed>().Single().gang_id);
        Assert.DoesNotContain(((gang.res_refresh_gang)ended[^1]).gang_list, g => g.gang_id == gid);
    }

    /// <summary>A chat connection of the player that entered with this sequence, its ban read.</summary>
    async Task<WireClient> Chat(List<object> sequence)
    {
        var chat = await TestLogin.Chat(_server.Host, sequence);
        // The ban message opens the connection. Taking it here lets callers go on to the first
        // chat line.
        await chat.Read<chatd.res_ban>();
        return chat;
    }

    [Fact]
    public async Task A_guild_line_reaches_the_members_only_is_answered_by_a_townsperson_and_greets_the_next_connection()
    {
        var login = await TestLogin.As(_server.Host, "first");
        var (first, firstSequence) = await login.Enter(_server.Host);
        using var _ = first;
        // The player joins before the chat connection opens, so that connection belongs to a guild
        // member from the start.
        await first.Send(new gang.req_join { gang_id = kAuto });
        await first.Next<gang.res_my_gang_info>();
        using var firstChat = await Chat(firstSequence);
        // The world channel's history comes first and is read away here, as it is for the outsider
        // below. Otherwise it would be taken for the guild line.
        Assert.Equal(chatd.chat_type.WORLD, (await firstChat.Read<chatd.res_msg>()).ctype);

        var outsiderLogin = await TestLogin.As(_server.Host, "outsider");
        var (outsider, outsiderSequence) = await outsiderLogin.Enter(_server.Host);
        using var __ = outsider;
        using var outsiderChat = await Chat(outsiderSequence);
        await outsiderChat.Read<chatd.res_msg>();

        await firstChat.Send(
            new chatd.req_send_msg
            {
                ctype = chatd.chat_type.GANG,
                mtype = chatd.msg_type.NORMAL,
                msg = "evening, riders",
            }
        );
        var heard = await firstChat.Read<chatd.res_msg>();
        Assert.Equal((chatd.chat_type.GANG, "evening, riders"), (heard.ctype, heard.msg_list.Single().msg));
        int me = heard.msg_list.Single().sender_uid;
        // A townsperson of the guild answers, by name.
        var answer = (await firstChat.Read<chatd.res_msg>()).msg_list.Single();
        Assert.Equal(chatd.chat_type.GANG, heard.ctype);
        // The answer must come from a townsperson of the server, not from an echo of the player,
        // and its text must contain the player's name as the first line gave it.
        Assert.True(_server.Host.World.Run(tx => GuildStore.IsNpc(tx.Db, answer.sender_uid)));
        Assert.NotEmpty(answer.sender_name);
        Assert.Contains(heard.msg_list.Single().sender_name, answer.msg, StringComparison.Ordinal);

        // The outsider hears the next world line, not the guild's.
        _server.Host.Console.Run("chat say anyone about?");
        // Messages arrive in order, so a guild line sent to the outsider would be read here in
        // place of the world line. Without the console's line there would be nothing to read, and
        // silence alone would be hard to prove.
        Assert.Equal(chatd.chat_type.WORLD, (await outsiderChat.Read<chatd.res_msg>()).ctype);

        // A new connection of the member finds the guild's line after the world channel's history.
        using var again = await Chat(firstSequence);
        Assert.Equal(chatd.chat_type.WORLD, (await again.Read<chatd.res_msg>()).ctype);
        var history = await again.Read<chatd.res_msg>();
        Assert.Equal(chatd.chat_type.GANG, history.ctype);
        // The two lines come back in one message, oldest first, with the townsperson's answer kept
        // as well as the player's line.
        Assert.Equal(["evening, riders", answer.msg], history.msg_list.Select(l => l.msg));

        // The member's card names the guild and the job; the outsider's names none.
        await outsider.Send(new chat.req_user_info { uid = me });
        var card = await outsider.Next<chat.res_user_info>();
        // The outsider asks for the card, so guild and job are visible to someone who is not a
        // member. Job 3 is the plain member that a join gives.
        Assert.Equal(3, card.gang_job);
        Assert.Equal(_server.Host.World.Run(tx => GuildStore.Find(tx.Db, kAuto)!.Name), card.gang_name);
    }

    [Fact]
    public async Task A_townsperson_of_the_guild_has_a_card_can_be_blocked_and_befriended()
    {
        using var game = await Enter();
        await game.Send(new gang.req_join { gang_id = kAuto });
        await game.Next<gang.res_my_gang_info>();
        // MemberIds covers players and townsfolk alike, so the filter is needed to avoid picking
        // the player, who has just joined.
        int townsperson = _server.Host.World.Run(tx =>
            GuildStore.MemberIds(tx.Db, kAuto).First(u => GuildStore.IsNpc(tx.Db, u))
        );
        await game.Send(new chat.req_user_info { uid = townsperson });
        Assert.Equal(kAuto, _server.Host.World.Run(tx => GuildStore.GuildOf(tx.Db, townsperson)));
        Assert.NotEmpty((await game.Next<chat.res_user_info>()).gang_name);
        await game.Send(new friend.req_black_add { uid = townsperson });
        await game.Send(new friend.req_black_list());
        Assert.Equal(townsperson, (await game.Next<friend.res_black_list>()).black_info_list.Single().uid);
        // The friend request goes out while the townsperson is still blocked, and it is answered
        // with the same uid all the same.
        await game.Send(new friend.req_add { uid = townsperson });
        Assert.Equal(townsperson, (await game.Next<friend.res_friend_add>()).uid);
    }

    [Fact]
    public async Task A_guild_mail_is_a_guild_mail_signed_with_its_writers_job()
    {
        using var game = await Enter();
        await game.Send(new gang.req_join { gang_id = kAuto });
        await game.Next<gang.res_my_gang_info>();
        // The right to send mail belongs to jobs 1 and 2, so a member fresh from joining has to be
        // raised first.
        _server.Host.Console.Run("guild join president");
        await game.Next<gang.res_my_gang_info>();
        await game.Send(new gang.req_send_mail { content = "boss at eight" });
        // The writer receives the guild's mail too, which lets one connection check both ends. The
        // push brings the head, and the text has to be asked for by its id.
        var head = (await game.Next<mail.res_new_mail>()).head;
        Assert.Equal((1, 1), (head.tp, head.sub_tp));
        await game.Send(new mail.req_mail_body { id = head.id });
        var body = await game.Next<mail.res_mail_body>();
        // The body carries the job of the writer, 1 for the president the console made.
        Assert.Equal(("boss at eight", 1), (body.content, body.job));
    }
}
