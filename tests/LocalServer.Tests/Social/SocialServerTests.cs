/*
 * Tests chat, friends and mail through the messages a client sends and receives. Enter logs in on
 * the game host and returns the connection with its login sequence; Chat takes the chat key from
 * that sequence to open a second connection, so it has to come after Enter. Replies are checked on
 * the connection they belong to: refusals on the game host arrive as msg.sys_tips, those of the
 * chat host as chatd.res_sys_tips. The server's clock is held, so time passes for the rules when a
 * test moves it.
 */
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using static Dustwell.LocalServer.Tests.Support.TestTables;

namespace Dustwell.LocalServer.Tests.Social;

/// <summary>The chat host, the friends and the mailbox of a new player, with the residents who answer.</summary>
public sealed class SocialServerTests : IDisposable
{
    /// <summary>
    /// These small limits let a few requests reach the edge: three friends, 20 points received and
    /// one blocked player. Tests below count on the exact numbers, so a change here changes which
    /// request is refused.
    /// </summary>
    readonly ServerFixture _server = new(
        tables: ProfileWith(
            Table("InfoFriendOther", "id\tmaxFriend\tmaxRecvPoint\tmaxBlack", "1\t3\t20\t1"),
            Table("VirtualItem", "id\tmax_amount", "V1006\t9999")
        )
    );

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Serves game host requests; a chat refusal has another message type and is read directly in
    /// the tests.
    /// </summary>
    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.Read<msg.sys_tips>()).msgid;
    }

    async Task<(WireClient Game, List<object> Sequence)> Enter(string user = "new")
    {
        var login = await TestLogin.As(_server.Host, user);
        return await login.Enter(_server.Host);
    }

    Task<WireClient> Chat(List<object> sequence) => TestLogin.Chat(_server.Host, sequence);

    /// <summary>
    /// The query runs synchronously inside World.Run, and the finished task just lets callers await
    /// it. It reads the role with the highest uid, so it means the player who was created last.
    /// </summary>
    Task<int> Gold() =>
        Task.FromResult(
            _server.Host.World.Run(tx =>
                User.Resources.Get(
                    tx.Db,
                    tx.Db.Scalar<long>("SELECT MAX(uid) FROM roles") is var uid ? (int)uid : 0,
                    "gold"
                )
            )
        );

    [Fact]
    public async Task A_chat_line_reaches_its_sender_and_a_resident_answers_it_by_name()
    {
        var (game, sequence) = await Enter();
        using var _ = game;
        using var chat = await Chat(sequence);
        // On a new chat connection the ban state comes first, with 0 for a player who is not
        // banned, and then the history. Tests that have no interest in the ban use Next to go
        // straight to the history.
        Assert.Equal(0, (await chat.Read<chatd.res_ban>()).ban);
        var history = await chat.Read<chatd.res_msg>();
        Assert.Equal(chatd.chat_type.WORLD, history.ctype);
        Assert.Equal(3, history.msg_list.Count);
        Assert.All(history.msg_list, l => Assert.True(SocialPlayers.IsBot(l.sender_uid)));

        // Blanks around a line stay; the line comes back to its sender, then a resident answers.
        await chat.Send(
            new chatd.req_send_msg
            {
                ctype = chatd.chat_type.WORLD,
                mtype = chatd.msg_type.NORMAL,
                msg = " hello ",
            }
        );
        var own = (await chat.Read<chatd.res_msg>()).msg_list.Single();
        Assert.Equal(" hello ", own.msg);
        Assert.False(SocialPlayers.IsBot(own.sender_uid));
        var answer = (await chat.Read<chatd.res_msg>()).msg_list.Single();
        Assert.True(SocialPlayers.IsBot(answer.sender_uid));
        // The answer has to contain the sender's name as the chat host gave it in the echoed line,
        // compared by exact characters.
        Assert.Contains(own.sender_name, answer.msg, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null text stands for a line of 151 characters, since an attribute argument must be a
    /// constant and cannot build the string itself. The three cases cover a line of blanks alone, a
    /// gang line from a player fresh from login, and a line that is too long.
    /// </summary>
    [Theory]
    [InlineData(chatd.chat_type.WORLD, "   ", "chatNullWarn")]
    [InlineData(chatd.chat_type.GANG, "hi", "chatGangWarn")]
    [InlineData(chatd.chat_type.WORLD, null, "chatLongWarn")]
    public async Task A_line_the_rules_refuse_comes_back_as_the_chat_hosts_notice(
        chatd.chat_type channel,
        string? text,
        string key
    )
    {
        var (game, sequence) = await Enter();
        using var _ = game;
        using var chat = await Chat(sequence);
        // Waiting for the history leaves the connection with nothing but the reply to the line
        // sent next.
        await chat.Next<chatd.res_msg>();
        await chat.Send(
            new chatd.req_send_msg
            {
                ctype = channel,
                mtype = chatd.msg_type.NORMAL,
                msg = text ?? new string('x', 151),
            }
        );
        Assert.Equal(key, (await chat.Read<chatd.res_sys_tips>()).msgid);
    }

    /// <summary>
    /// Level 99 is out of a new player's reach, so the first line is refused in both channels.
    /// Level 0 lets the player talk and leaves the pause of 10 seconds as the one rule that can
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData(99, chatd.chat_type.WORLD, "needTownHallToUnlock")]
    [InlineData(99, chatd.chat_type.LANG, "needTownHallToUnlock")]
    [InlineData(0, chatd.chat_type.WORLD, "chatOfetnWarn")]
    public async Task A_line_below_the_town_hall_the_chat_asks_for_or_too_soon_in_the_world_is_refused(
        int minLevel,
        chatd.chat_type channel,
        string key
    )
    {
        // The limits sit in the content tables given at start, so each case needs its own server
        // instead of the shared fixture.
        using var server = new ServerFixture(
            tables: ProfileWith(Table("ChatOther", "id\tminWorldLevel\tworldCd", $"1\t{minLevel}\t10"))
        );
        var (game, sequence) = await (await TestLogin.As(server.Host, "new")).Enter(server.Host);
        using var _ = game;
        using var chat = await TestLogin.Chat(server.Host, sequence);
        await chat.Next<chatd.res_msg>();
        var line = new chatd.req_send_msg
        {
            ctype = channel,
            mtype = chatd.msg_type.NORMAL,
            msg = "hi",
        };
        if (minLevel == 0)
        {
            // The first line starts the pause. Its echo and the resident's answer are both read
            // here, so that the next message is the reply to the second line.
            await chat.Send(line);
            await chat.Read<chatd.res_msg>();
            await chat.Read<chatd.res_msg>();
            // 5 of the 10 seconds have passed, so the second line comes too soon.
            server.Host.Console.Run("clock +5s");
        }
        await chat.Send(line);
        Assert.Equal(key, (await chat.Read<chatd.res_sys_tips>()).msgid);
        if (minLevel != 0)
            return;
        // Once the pause is over the next line goes out.
        server.Host.Console.Run("clock +5s");
        // The clock now stands 10 seconds after the first line, which is enough. It also shows
        // that the refused line did not start the pause again, as then just 5 seconds would have
        // passed.
        await chat.Send(line);
        Assert.Equal("hi", (await chat.Read<chatd.res_msg>()).msg_list.Single().msg);
    }

    [Fact]
    public async Task A_ban_from_the_console_reaches_the_open_chat_and_refuses_the_next_line()
    {
        var (game, sequence) = await Enter();
        using var _ = game;
        using var chat = await Chat(sequence);
        await chat.Next<chatd.res_msg>();
        _server.Host.World.Console.Run("chat ban -1");
        // The open connection is told of the ban without having asked, and the value is the one
        // given to the command.
        Assert.Equal(-1, (await chat.Read<chatd.res_ban>()).ban);
        await chat.Send(
            new chatd.req_send_msg
            {
                ctype = chatd.chat_type.WORLD,
                mtype = chatd.msg_type.NORMAL,
                msg = "hi",
            }
        );
        Assert.Equal("chat100", (await chat.Read<chatd.res_sys_tips>()).msgid);
    }

    [Fact]
    public async Task Chat_drop_cuts_only_the_chat_connection_and_a_new_one_is_let_in()
    {
        var (game, sequence) = await Enter();
        using var _ = game;
        using (var chat = await Chat(sequence))
        {
            await chat.Next<chatd.res_msg>();
            Assert.True(_server.Host.World.Console.Run("chat drop").Ok);
            // Waiting for the close makes sure the connection is gone before the second drop,
            // which is expected to fail for want of a target.
            Assert.True(await chat.ClosedByServer());
        }
        // With the chat connection gone, there is nothing more to cut.
        Assert.False(_server.Host.World.Console.Run("chat drop").Ok);
        // The same login sequence is used again, so its chat key still opens a connection after
        // the first one was cut.
        using var again = await Chat(sequence);
        await again.Next<chatd.res_msg>();
        // An answer on the game connection proves that the drop left it alone.
        await game.Send(new friend.req_friend_list_detail());
        await game.Next<friend.res_friend_list_detail>();
    }

    [Fact]
    public async Task The_friend_sets_come_before_the_chat_key_and_residents_answer_requests_and_points()
    {
        var (game, sequence) = await Enter();
        using var _ = game;
        var names = sequence.Select(m => RpcIdConfig.MessageName(m.GetType())).ToList();
        Assert.True(names.IndexOf("friend::res_friend_list") < names.IndexOf("chat::res_chatd_key"));
        var list = sequence.OfType<friend.res_friend_list>().Single();
        // A new player starts with two residents as friends, which leaves one free place under the
        // limit of three.
        Assert.Equal([SocialPlayers.kFirstBot, SocialPlayers.kFirstBot + 1], list.friend_list);
        Assert.True(list.has_apply_red);
        Assert.True(list.has_point_red);

        await game.Send(new friend.req_friend_list_detail());
        var detail = await game.Read<friend.res_friend_list_detail>();
        // The first resident has a point waiting from the start, and the collecting below depends
        // on it.
        Assert.Equal(1, detail.friend_info_list.Single(f => f.uid == SocialPlayers.kFirstBot).can_recv_point);

        // A point is collected once; the resident asked for a point answers with one of its own.
        await game.Send(new friend.req_recv_point { uid = SocialPlayers.kFirstBot });
        Assert.Equal("friendNoPoint", await Refused(game, new friend.req_recv_point { uid = SocialPlayers.kFirstBot }));
        await game.Send(new friend.req_send_point { uid = SocialPlayers.kFirstBot + 1 });
        Assert.True((await game.Read<friend.res_point_red>()).has_point_red);
        await game.Send(new friend.req_friend_list_detail());
        detail = await game.Read<friend.res_friend_list_detail>();
        Assert.Equal((1, 1), (detail.point_cnt, detail.recv_cnt));
        // A point was just sent to this resident, so a second one cannot follow yet.
        Assert.False(detail.friend_info_list.Single(f => f.uid == SocialPlayers.kFirstBot + 1).can_send_point);

        // The resident who asked is accepted; one more fills the list of three, and the next is refused.
        await game.Send(new friend.req_apply_list());
        var applies = await game.Read<friend.res_apply_list>();
        int asker = applies.apply_list.Single().uid;
        await game.Send(new friend.req_apply_agree { uid = asker });
        Assert.Equal(asker, (await game.Read<friend.res_apply_agree>()).uid);
        // Two starting friends and the accepted one make three, so a fourth is turned down.
        Assert.Equal("friend001", await Refused(game, new friend.req_add { uid = SocialPlayers.kFirstBot + 3 }));
    }

    [Fact]
    public async Task The_card_answers_for_a_resident_and_a_rider_of_the_map_and_refuses_a_uid_nobody_has()
    {
        var (game, _) = await Enter();
        using var __ = game;
        await game.Send(new chat.req_user_info { uid = SocialPlayers.kFirstBot });
        var resident = await game.Read<chat.res_user_info>();
        Assert.NotEmpty(resident.signature);
        Assert.NotEmpty(resident.hero_list);
        // The riders who stand on the map's stages have a card too, with no team to show.
        await game.Send(new chat.req_user_info { uid = 90001 });
        var rider = await game.Read<chat.res_user_info>();
        Assert.Empty(rider.hero_list);
        // 12345 belongs to no role, resident or rider, so the request gets a notice instead of an
        // empty card.
        Assert.Equal("chatNoSuchPlayer", await Refused(game, new chat.req_user_info { uid = 12345 }));
    }

    [Fact]
    public async Task A_request_is_agreed_only_while_the_one_who_asked_still_has_room()
    {
        // Gives the uid of the role created last, so it must be called right after the login it is
        // meant for: first for the asker, then, once the other has entered, for the other.
        int Newest() => _server.Host.World.Run(tx => (int)tx.Db.Scalar<long>("SELECT MAX(uid) FROM roles"));
        var (asker, _) = await Enter("asker");
        using var a = asker;
        int askerUid = Newest();
        var (other, _) = await Enter("other");
        using var b = other;
        await asker.Send(new friend.req_add { uid = Newest() });
        // The request has to reach the other player while the asker still has room. Without this
        // wait, the asker's list could fill up first and the test would check another rule.
        await other.Next<friend.res_apply_add>();

        // The asker's list fills up (two residents and the resident who asked it) before the answer comes.
        await asker.Send(new friend.req_apply_agree_all());
        await asker.Next<friend.res_apply_agree_all>();
        await other.Send(new friend.req_apply_list());
        Assert.Contains((await other.Next<friend.res_apply_list>()).apply_list, x => x.uid == askerUid);
        await other.Send(new friend.req_apply_agree { uid = askerUid });
        // The other player has two of three places taken, so the refusal comes from the asker's
        // full list and not from their own.
        Assert.Equal("friendOtherFull", (await other.Next<msg.sys_tips>()).msgid);
        // Agreeing to all passes over that request and keeps it.
        await other.Send(new friend.req_apply_agree_all());
        await other.Next<friend.res_apply_agree_all>();
        await other.Send(new friend.req_apply_list());
        Assert.Contains((await other.Next<friend.res_apply_list>()).apply_list, x => x.uid == askerUid);
        await asker.Send(new friend.req_friend_list_detail());
        // The asker still has three friends, so neither way of agreeing pushed a fourth into the
        // list.
        Assert.Equal(3, (await asker.Next<friend.res_friend_list_detail>()).friend_info_list.Count);
    }

    [Fact]
    public async Task Blocking_is_held_to_the_black_list_limit()
    {
        var (game, _) = await Enter();
        using var __ = game;
        // This takes the single place on the black list. The second request is refused, and the
        // list read afterwards still holds the first uid alone.
        await game.Send(new friend.req_black_add { uid = SocialPlayers.kFirstBot + 4 });
        Assert.Equal(
            "friendBlackLimit",
            await Refused(game, new friend.req_black_add { uid = SocialPlayers.kFirstBot + 5 })
        );
        await game.Send(new friend.req_black_list());
        Assert.Equal(
            SocialPlayers.kFirstBot + 4,
            (await game.Read<friend.res_black_list>()).black_info_list.Single().uid
        );
    }

    [Fact]
    public async Task A_new_mailbox_is_read_collected_in_one_batch_and_answered()
    {
        var (game, sequence) = await Enter();
        using var _ = game;
        var heads = sequence.OfType<mail.res_mail_head>().Single().heads;
        // The tests below pick mails by position: the first carries a parcel, and the last, of
        // type 1, is the note that can be answered. Two mails have attachments, which is why
        // collecting everything gives two replies.
        Assert.Equal([2, 2, 2, 1], heads.Select(h => h.tp));
        Assert.Equal([1, 0, 1, 0], heads.Select(h => h.attach));
        var welcome = heads[0];
        Assert.True(welcome.is_template);

        await game.Send(new mail.req_mail_body { id = welcome.id });
        var body = await game.Read<mail.res_mail_body>();
        Assert.True(body.lefttime > 0);
        Assert.Contains(body.args, a => a.key == "name");
        Assert.Equal(["gold"], body.res.Select(r => r.res));
        // A mail cannot be deleted while its parcel is uncollected.
        Assert.Equal("mailHasAttach", await Refused(game, new mail.req_delete_mail { id = welcome.id }));

        // Every parcel at once: one reply a mail, the last one marked as the batch's end.
        int gold = await Gold();
        await game.Send(new mail.req_collect_all_mail());
        var first = await game.Next<mail.res_collect_mail>();
        var last = await game.Next<mail.res_collect_mail>();
        Assert.Equal((0, 1), (first.stop, last.stop));
        Assert.Equal("mailNoAttach", await Refused(game, new mail.req_collect_mail { id = welcome.id }));
        // The whole gain of 500 gold comes from the welcome parcel, and the refused second collect
        // adds nothing.
        Assert.Equal(gold + 500, await Gold());

        var note = heads[3];
        await game.Send(new mail.req_mail_body { id = note.id });
        // A reply needs both the note's id and its sender's uid, which is read from the body.
        int sender = (await game.Read<mail.res_mail_body>()).send;
        Assert.Equal(
            "mailContentTooLong",
            await Refused(
                game,
                new mail.req_reply_chat_mail
                {
                    uid = sender,
                    id = note.id,
                    content = new string('a', 201),
                }
            )
        );
        // 200 characters is the longest reply accepted; the 201 above were one too many.
        await game.Send(
            new mail.req_reply_chat_mail
            {
                uid = sender,
                id = note.id,
                content = new string('a', 200),
            }
        );
        var answer = (await game.Read<mail.res_new_mail>()).head;
        Assert.True(answer.original && answer.reply);
        await game.Send(new mail.req_mail_body { id = answer.id });
        // The resident's answer carries the player's full text back as its original, so nothing
        // was cut at the limit.
        Assert.Equal(new string('a', 200), (await game.Read<mail.res_mail_body>()).original);
    }
}
