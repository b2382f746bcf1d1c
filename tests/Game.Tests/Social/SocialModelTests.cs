/*
 * Feeds server messages to the chat, announcement, mail and friend code and checks both what the
 * data objects keep and what the panel helpers make of them. Messages mostly enter through the
 * Proto classes, which write to the objects that Data returns, so a test reads the result from
 * there. Rules without shared state, such as refusals, titles and time texts, are called directly
 * with the clock, limits or localizer passed in. Tests that watch events or sent messages first
 * attach a listener or replace the send delegate. The constructor loads the mail and friend tables
 * that these paths read.
 */
using Dustwell.Game.App;
using Dustwell.Game.Chat;
using Dustwell.Game.Social;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Social;

/// <summary>The chat, announcement, mail and friend models: what their messages leave behind and what they refuse.</summary>
[Collection("UI")]
public sealed class SocialModelTests : IDisposable
{
    readonly UIWorld _w = new();

    /// <summary>
    /// mail_welcome is the row the template mail test looks up. AllMail holds just row 1, so the
    /// name "one" used there finds nothing.
    /// </summary>
    public SocialModelTests() =>
        _w.LoadTables(
            ("InfoSystemMail", ["id\ttitleKey\tcontentKey", "str\tstr\tstr", "mail_welcome\tt_welcome\tc_welcome"]),
            ("AllMail", ["id\ttitleKey\tcontentKey", "int\tstr\tstr", "1\tt_notice\tc_notice"]),
            ("InfoFriendOther", ["id\tmaxFriend\tmaxRecvPoint\tmaxBlack", "int\tint\tint\tint", "1\t30\t20\t20"])
        );

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Returns the same object that the Proto handlers write to, which is why a test can send a
    /// message and then read its effect here.
    /// </summary>
    static T Data<T>()
        where T : DataBase, new() => AppContext.instance.dataMgr.GetData<T>();

    static chatd.chat_msg Line(int uid, string text = "hi") =>
        new()
        {
            msg = text,
            sender_uid = uid,
            sender_name = "p" + uid,
            mtype = chatd.msg_type.NORMAL,
        };

    // ---- chat ----

    [Fact]
    public void A_channel_keeps_its_latest_101_lines_and_the_others_are_untouched()
    {
        // 102 lines are one more than the channel holds, so the line of uid 1 falls out and the
        // rows run from uid 2 to uid 102, oldest first.
        var world = new chatd.res_msg { ctype = chatd.chat_type.WORLD };
        for (int i = 1; i <= 102; i++)
            world.msg_list.Add(Line(i));
        ChatdProto.ResMsg(world);
        ChatdProto.ResMsg(new chatd.res_msg { ctype = chatd.chat_type.GANG, msg_list = { Line(7) } });
        // The number 9 is no known channel. Its line must be ignored without an exception and
        // without landing in another channel.
        ChatdProto.ResMsg(new chatd.res_msg { ctype = (chatd.chat_type)9, msg_list = { Line(8) } });

        var rows = Data<ChatData>().GetWorldChatList().Cast<ChatItemData>().ToList();
        Assert.Equal(101, rows.Count);
        Assert.Equal((2, 102), (rows[0].uid, rows[^1].uid));
        Assert.Single(Data<ChatData>().GetGangChatList());
        Assert.Empty(Data<ChatData>().GetLangChatList());
    }

    [Fact]
    public void Lines_of_blocked_senders_are_dropped_and_a_connection_starts_with_empty_channels()
    {
        // The block list lives in FriendData, yet it is applied as chat lines arrive, so the line
        // from 5 is never stored.
        Data<FriendData>().AddBlack(5);
        ChatdProto.ResMsg(new chatd.res_msg { ctype = chatd.chat_type.WORLD, msg_list = { Line(5), Line(6) } });
        Assert.Equal([6], Data<ChatData>().GetWorldChatList().Cast<ChatItemData>().Select(r => r.uid));

        // The line from 6 is still stored at this point, so the empty list below shows that
        // connecting discards what was kept.
        new ChatMgr().Init();
        GFunc.FireEvent(EventDefines.ChatConnectSucceed);
        Assert.Empty(Data<ChatData>().GetWorldChatList());
    }

    /// <summary>
    /// The two methods must stay inverse to each other. TabOf takes the raw wire number, hence the
    /// cast.
    /// </summary>
    [Theory]
    [InlineData(1, chatd.chat_type.WORLD)]
    [InlineData(2, chatd.chat_type.LANG)]
    [InlineData(3, chatd.chat_type.GANG)]
    public void Tabs_and_wire_channels_translate_both_ways(int tab, chatd.chat_type channel)
    {
        Assert.Equal(channel, ChatdProto.ChannelOf(tab));
        Assert.Equal(tab, ChatdProto.TabOf((int)channel));
    }

    [Fact]
    public void A_notice_fills_numbers_and_texts_and_one_whose_placeholders_do_not_fit_shows_as_written()
    {
        // Unknown keys give an empty text, which makes the second notice fall back to its rawmsg.
        string Localize(string k) =>
            k == "k_fmt" ? "{0} has {1}"
            : k == "k_thing" ? "gold"
            : "";
        // An option of type 1 supplies the number v1 and ignores v2, while type 2 supplies the
        // localized v2. So {0} becomes 5 and {1} becomes gold.
        var tip = new chatd.res_sys_tips
        {
            msgid = "k_fmt",
            opt =
            {
                new()
                {
                    type = 1,
                    v1 = 5,
                    v2 = "k_thing",
                },
                new() { type = 2, v2 = "k_thing" },
            },
        };
        Assert.Equal("5 has gold", ChatdProto.TipText(tip, Localize));
        // The brace is never closed, which string.Format rejects with an exception; the notice
        // must appear unformatted instead.
        var broken = new chatd.res_sys_tips { msgid = "none", rawmsg = "bad {0 here" };
        Assert.Equal("bad {0 here", ChatdProto.TipText(broken, Localize));
    }

    [Fact]
    public void The_word_list_ignores_blank_and_broken_lines_and_matches_in_any_case_anywhere()
    {
        var filter = new ForbiddentMgr();
        // Two patterns survive: bad, with its carriage return stripped, and sc(am)+. The blank
        // lines are skipped, and ([unclosed is not a valid regular expression, so it is dropped
        // without losing the lines after it.
        filter.SetList("bad\r\n\n  \n([unclosed\nsc(am)+\n");
        Assert.Equal(2, filter.forbidden.Count);
        Assert.False(filter.HaveForbidden("a friendly line"));
        Assert.True(filter.HaveForbidden("that is BAD news"));
        // Matches as a pattern and not as plain text: sc followed by am twice.
        Assert.True(filter.HaveForbidden("what a SCAMAM"));
    }

    /// <summary>
    /// Several rows break two rules at once, and the expected key shows which is checked first: the
    /// ban before the town level, the filter before the cooldown, the cooldown before emptiness. A
    /// null key means the text may be sent.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, true, "x", "chat100")]
    [InlineData(0, 1, true, "x", "needTownHallToUnlock")]
    [InlineData(0, 3, false, "bad word", "chat102")]
    [InlineData(0, 3, false, "   ", "chatOfetnWarn")]
    [InlineData(0, 3, true, "   ", "chatNullWarn")]
    [InlineData(0, 3, true, "", "chatNullWarn")]
    [InlineData(0, 3, true, null, "chatLongWarn")]
    [InlineData(0, 3, true, " spaced ", null)]
    [InlineData(0, 3, true, "150", null)]
    public void Sending_checks_ban_town_filter_cooldown_emptiness_and_length_in_that_order(
        int ban,
        int townLevel,
        bool canChat,
        string? text,
        string? refusal
    )
    {
        // Attribute arguments must be constants, so null and "150" are markers, replaced here by
        // texts of 151 and 150 characters, on either side of the limit.
        text = text switch
        {
            null => new string('x', 151),
            "150" => new string('x', 150),
            _ => text,
        };
        var chat = new ChatData { ban = ban };
        var got = PnlChatLogic.Refusal(
            text,
            1,
            canChat,
            chat,
            1000,
            townLevel,
            3,
            t => t.Contains("bad", StringComparison.Ordinal)
        );
        Assert.Equal(refusal, got?.Key);
    }

    /// <summary>
    /// The end time is exclusive: a ban until 1010 holds at 1000 and is over at 1010. Zero means no
    /// ban, and -1 still holds at the largest time an int can carry.
    /// </summary>
    [Fact]
    public void A_ban_ends_at_its_time_and_minus_one_is_for_good()
    {
        Assert.True(new ChatData { ban = 1010 }.IsBanned(1000));
        Assert.False(new ChatData { ban = 1010 }.IsBanned(1010));
        Assert.True(new ChatData { ban = -1 }.IsBanned(int.MaxValue));
        Assert.False(new ChatData { ban = 0 }.IsBanned(0));
    }

    [Fact]
    public void Shared_and_jump_lines_are_one_row_high_without_measuring()
    {
        var share = new ChatItemData(chatd.msg_type.SHARE, "{}", 0, 1, "a", "", 1, 0);
        // Null is enough because a share line returns its fixed height without touching the
        // measuring argument; using it would throw.
        share.InitDynamicContent(null!);
        Assert.Equal(ChatItemData.minItemSize, share.height);
    }

    /// <summary>
    /// cfgid has to be a JSON number inside an object. A quoted number, an array, broken JSON and
    /// an empty text all give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"cfgid\":1103,\"star\":5}", 1103)]
    [InlineData("{\"cfgid\":\"1103\"}", null)]
    [InlineData("[1103]", null)]
    [InlineData("not json {", null)]
    [InlineData("", null)]
    public void A_shared_hero_is_named_only_by_a_readable_share(string msg, int? cfgId) =>
        Assert.Equal(cfgId, ChatItem.ShareCfgId(msg));

    // ---- announcements ----

    static BroadcastData.Broadcast Announce(string id, int stime, int etime, int inter) =>
        new(
            new user.announce_info
            {
                id = id,
                stime = stime,
                etime = etime,
                inter = inter,
                msg = id,
            }
        );

    [Fact]
    public void The_earliest_due_announcement_plays_first_and_on_a_tie_the_greater_id_as_text()
    {
        TimeMgr.instance.InitTime(1000);
        var data = new BroadcastData();
        // Both live announcements start at 900, so the id decides: compared as text, "9" is
        // greater than "10". The one that ended at 999 is already over at 1000, and asking for the
        // next announcement also removes it from the dictionary.
        foreach (
            var b in new[] { Announce("10", 900, 2000, 0), Announce("9", 900, 2000, 0), Announce("old", 0, 999, 0) }
        )
            data.dicBroadcast[b.info.id] = b;
        Assert.Equal("9", data.GetNextBroadcast()!.info.id);
        Assert.False(data.dicBroadcast.ContainsKey("old"));

        data.dicBroadcast["9"].lastPlayTime = 1000;
        data.dicBroadcast["9"] = Announce("9", 900, 2000, 300);
        // Having played at 1000 with an interval of 300, "9" is next due at 1300, so "10" wins
        // now. One that has not played yet is due at its start time, as with 1060 below.
        data.dicBroadcast["9"].lastPlayTime = 1000;
        Assert.Equal("10", data.GetNextBroadcast()!.info.id);
        Assert.Equal(1300, BroadcastData.GetNextTime(data.dicBroadcast["9"]));
        Assert.Equal(1060, BroadcastData.GetNextTime(Announce("later", 1060, 2000, 0)));
        Assert.Equal(15, PnlBroadcastLogic.Duration(800, 400));
    }

    // ---- mail ----

    static mail.mail_head Head(int id, int tp, bool read = false, int attach = 0, int sendtime = 0) =>
        new()
        {
            id = id,
            tp = tp,
            read = read,
            attach = attach,
            sendtime = sendtime,
        };

    [Fact]
    public void Counts_follow_the_heads_so_a_mail_read_on_the_other_tab_is_not_counted_out_twice()
    {
        var mails = Data<MailData>();
        // tp 2 counts as system mail and tp 1 as private. Id 1 appears twice and the first head
        // wins, so it stays an unread system mail.
        mails.SetAllMailData([
            Head(1, 2, attach: 1),
            Head(2, 1),
            Head(3, 1, read: true),
            Head(4, 1, attach: 1),
            Head(1, 1, read: true),
        ]);
        // Mails 2 and 4 are the unread private ones and mail 1 the unread system one. The
        // attachment of private mail 4 does not add to unCollect, which is why that is 1 and not
        // 2.
        Assert.Equal((2, 1, 1), (mails.unreadPrivate, mails.unreadSyetem, mails.unCollect));
        Assert.Equal(2, mails.GetMailHead(1)!.tp);

        // The arrival of the body marks mail 2 as read and takes unreadPrivate from 2 to 1.
        // Deleting it afterwards must not subtract again.
        MailProto.ResMailBody(new mail.res_mail_body { id = 2, lefttime = 60 });
        MailProto.ResDeleteMail(new mail.res_delete_mail { id = 2 });
        Assert.Equal(1, mails.unreadPrivate);

        // Reading a mail leaves its attachment waiting; unCollect drops when SetAttachMail records
        // the collection.
        MailProto.ResMailBody(new mail.res_mail_body { id = 1, lefttime = 60 });
        Assert.Equal((0, 1), (mails.unreadSyetem, mails.unCollect));
        mails.SetAttachMail(1);
        Assert.Equal(0, mails.unCollect);
    }

    [Fact]
    public void A_bodys_deadline_is_fixed_when_it_first_arrives()
    {
        var mails = Data<MailData>();
        mails.SetAllMailData([Head(1, 2, attach: 1)]);
        var t0 = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        mails.SetMailBody(new mail.res_mail_body { id = 1, lefttime = 100 }, t0);
        // Recomputing from this second body would move the deadline to t0 + 150 seconds. It has to
        // stay at t0 + 100, or reopening a mail would extend it.
        mails.SetMailBody(new mail.res_mail_body { id = 1, lefttime = 100 }, t0.AddSeconds(50));
        Assert.Equal(t0.AddSeconds(100), mails.GetDeadline(1));
    }

    [Fact]
    public void A_collect_all_lists_items_before_resources_and_a_single_collect_the_other_way_round()
    {
        // Sorts goods into the two lists of the reply by the EX prefix, so the order of the
        // arguments between items and resources does not reach the code under test.
        static mail.res_collect_mail Reply(int id, params (string, int)[] goods)
        {
            var r = new mail.res_collect_mail { id = id };
            foreach (var (g, n) in goods)
                if (g.StartsWith("EX", StringComparison.Ordinal))
                    r.items.Add(new() { itype = g, cnt = n });
                else
                    r.res.Add(new() { res = g, cnt = n });
            return r;
        }
        // Equal goods are summed across replies, EX1 as 1 + 2 and gold as 5 + 7, and items keep
        // the order in which they first appear.
        var batch = MailData.BatchRewards([
            Reply(1, ("gold", 5), ("EX1", 1)),
            Reply(2, ("EX2", 1), ("gold", 7)),
            Reply(3, ("EX1", 2)),
        ]);
        Assert.Equal([("EX1", 3), ("EX2", 1), ("gold", 12)], batch);
        Assert.Equal([("gold", 5), ("EX1", 1)], MailData.SingleRewards(Reply(1, ("EX1", 1), ("gold", 5))));
    }

    /// <summary>
    /// Type 2 asks a question, where right sends true and left sends false. The other types show a
    /// notice without the right button, and null means that no choice is sent.
    /// </summary>
    [Theory]
    [InlineData(2, "imageBg/btnRight", true)]
    [InlineData(2, "imageBg/btnLeft", false)]
    [InlineData(1, "imageBg/btnMiddle", null)]
    [InlineData(0, "imageBg/btnMiddle", null)]
    public void A_full_space_notice_past_a_storage_limit_sends_the_button_chosen_and_a_full_bag_sends_nothing(
        int fullType,
        string button,
        bool? answer
    )
    {
        var sent = new List<object>();
        // Captures outgoing messages in place of the network, so the answer can be read back from
        // the list.
        ClientServices.current.send = (message, _) => sent.Add(message);
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(Game.UI.UIPanelID.StartBG);
        _w.WriteBaseLang(
            "en",
            """<language><text key="yes">Yes</text><text key="no">No</text><text key="confirm">OK</text></language>"""
        );
        _w.Text.LoadBaseLang("en");

        MailProto.ResFullSpace(new mail.res_full_space { full_type = fullType });
        // The dialog is opened over the following frames, so they must run before it is looked up
        // and tapped.
        _w.Frames(2);
        var dialog = _w.UI.GetPanel<Game.UI.UIBase>(Game.UI.UIPanelID.ConfirmDlg)!;
        Assert.True(dialog.isShow);
        Assert.Equal(fullType == 2, dialog.mod!.Find("imageBg/btnRight")!.ActiveInHierarchy);
        _w.Tap(dialog.mod!.Find(button)!);
        _w.Frames(1);

        Assert.Equal(answer is null ? [] : [answer.Value], sent.OfType<mail.req_choice>().Select(c => c.@is));
    }

    [Fact]
    public void Attachments_keep_a_resources_later_count_sum_items_and_leave_out_zeros()
    {
        var body = new mail.res_mail_body
        {
            res =
            {
                new() { res = "gold", cnt = 100 },
                new() { res = "gold", cnt = 50 },
                new() { res = "wood", cnt = 0 },
            },
            items =
            {
                new() { itype = "EX1", cnt = 1 },
                new() { itype = "EX1", cnt = 2 },
            },
        };
        // Gold is 50 and not 150 because a repeated resource overwrites the earlier count, whereas
        // EX1 adds up to 3. Wood has a count of zero and is left out.
        Assert.Equal([("gold", 50), ("EX1", 3)], PnlMailLogic.Attachments(body));
    }

    [Fact]
    public void A_template_mail_fills_its_arguments_and_a_missing_row_falls_back_to_title_and_content()
    {
        string Localize(string k) =>
            k switch
            {
                "t_welcome" => "Welcome",
                "c_welcome" => "Hi {name}, {name}! It is {day}.",
                "k_monday" => "Monday",
                "mailTitleTips" => "From {0}",
                _ => "",
            };
        var head = new mail.mail_head
        {
            id = 1,
            tp = 2,
            is_template = true,
            template = "mail_welcome",
        };
        // An argument whose value is a known text key is localized, so k_monday reads Monday.
        // Other values are used literally with # turned into the full-width ＃, so that an argument
        // does not read as a #c( link tag.
        var body = new mail.res_mail_body
        {
            id = 1,
            args =
            {
                new() { key = "name", value = "#c(file:///x)Rex" },
                new() { key = "day", value = "k_monday" },
            },
        };
        var (title, text) = PnlMailLogic.Texts(head, body, Localize);
        Assert.Equal("Welcome", title);
        Assert.Equal("Hi ＃c(file:///x)Rex, ＃c(file:///x)Rex! It is Monday.", text);

        // No table row answers to "one", so the head's own title and the body's content are shown.
        var missing = new mail.mail_head
        {
            tp = 2,
            is_excel = true,
            excel = "one",
            title = "Plain",
        };
        Assert.Equal(
            ("Plain", "body"),
            PnlMailLogic.Texts(missing, new mail.res_mail_body { content = "body" }, Localize)
        );
        // With tp 1 and sub_tp 2 the title is placed into the mailTitleTips text, and the content
        // passes through unchanged.
        var privateMail = new mail.mail_head
        {
            tp = 1,
            sub_tp = 2,
            title = "Rex",
        };
        Assert.Equal(
            ("From Rex", "#raw"),
            PnlMailLogic.Texts(privateMail, new mail.res_mail_body { content = "#raw" }, Localize)
        );
    }

    /// <summary>
    /// The cut applies to the title alone, before it goes into the surrounding text: eight
    /// characters stay whole, and nine become eight plus three dots.
    /// </summary>
    [Theory]
    [InlineData("12345678", "From 12345678")]
    [InlineData("123456789", "From 12345678...")]
    public void A_players_mail_title_is_cut_to_eight_characters_in_the_list(string title, string shown)
    {
        var head = new mail.mail_head
        {
            tp = 1,
            sub_tp = 2,
            title = title,
        };
        Assert.Equal(shown, MailItem.ListTitle(head, k => k == "mailTitleTips" ? "From {0}" : ""));
    }

    /// <summary>
    /// 90000 seconds exceed a day of 86400, so there is no text. A deadline already passed shows
    /// zero instead of a negative time.
    /// </summary>
    [Theory]
    [InlineData(90000, null)]
    [InlineData(3661, "01:01:01")]
    [InlineData(-5, "00:00:00")]
    public void The_time_left_shows_under_a_day(int seconds, string? shown) =>
        Assert.Equal(shown, PnlMailLogic.LeftText(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The address must carry the http or https scheme; a bare name such as calc.exe has none and
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("https://dustwell.example/news", true)]
    [InlineData("http://dustwell.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("calc.exe", false)]
    public void Only_web_addresses_open_from_a_mail(string url, bool opens) =>
        Assert.Equal(opens, PnlMailLogic.IsWebAddress(url));

    [Fact]
    public void A_clicked_link_takes_the_visited_colour_wherever_it_stands()
    {
        // Both links share one address, and the colour after each is replaced whether it has 8 or
        // 16 digits, while the closing tags stay. The address contains ? and dots, so it has to be
        // matched as literal text and not as a pattern.
        var text = "#c(https://a.b/x?y=1)#C(168078FF)one#C()#c() and #c(https://a.b/x?y=1)#C(11223344AABBCCDD)two";
        Assert.Equal(
            "#c(https://a.b/x?y=1)#C(881389FF)one#C()#c() and #c(https://a.b/x?y=1)#C(881389FF)two",
            PnlMailLogic.Recolour(text, "https://a.b/x?y=1")
        );
    }

    [Theory]
    [InlineData(" ", "mailContentNoNull")]
    [InlineData(" a ", null)]
    [InlineData("200", null)]
    [InlineData("201", "mailContentTooLong")]
    public void A_mail_is_refused_when_blank_or_over_200_characters(string content, string? refusal)
    {
        // As attribute arguments must be constants, "200" and "201" are markers for texts of those
        // lengths; 200 is the last length accepted.
        content = content switch
        {
            "200" => new string('m', 200),
            "201" => new string('m', 201),
            _ => content,
        };
        Assert.Equal(refusal, PnlMailReplyLogic.Refusal(content));
    }

    // ---- friends ----

    [Fact]
    public void The_friend_list_push_only_adds_and_each_change_fires_its_events()
    {
        var fired = new List<EventDefines>();
        foreach (
            var e in new[]
            {
                EventDefines.RedFriendButton,
                EventDefines.FriendAddFriend,
                EventDefines.FriendDeleteFriend,
            }
        )
            GFunc.AddEvtListener(e, _ => fired.Add(e));
        var friends = Data<FriendData>();
        // Friend 9 is absent from the push that follows, so its survival shows that the push
        // merges into the list and does not replace it.
        friends.AddFriend(9);
        FriendProto.ResFriendList(new friend.res_friend_list { friend_list = { 1, 2 }, black_list = { 3 } });
        Assert.Equal([1, 2, 9], friends._friendId.Keys.Order());
        Assert.True(friends.HaveBlackById(3));

        fired.Clear();
        friends.DeleteFriend(9);
        Assert.Equal([EventDefines.FriendDeleteFriend], fired);
        fired.Clear();
        // Assigning the property to itself is deliberate work for the setter: it fires the event
        // even when the value does not change.
        friends.hasApply = friends.hasApply;
        Assert.Equal([EventDefines.RedFriendButton], fired);
    }

    [Fact]
    public void A_friend_without_defenders_leaves_the_previous_team()
    {
        var friends = Data<FriendData>();
        friends.cfgId.Add(1101);
        // An empty team message must not clear the list, so the id added beforehand is still
        // there.
        FriendProto.ResAtkTeam(new friend.res_atk_team());
        Assert.Equal([1101], friends.cfgId);
    }

    [Fact]
    public void Friends_online_come_first_by_power_then_the_most_recently_seen()
    {
        static friend.friend_info F(int uid, int power, int offline) =>
            new()
            {
                uid = uid,
                combat_power = power,
                offline_time = offline,
            };
        // An offline_time of -1 means online. Among those, 3 and 5 tie at power 50 and come before
        // 2 with 5; of the offline ones, 4 was last seen at 900 and so precedes 1 at 500.
        var sorted = PnlFriendLogic.SortedFriends([
            F(1, 10, 500),
            F(2, 5, -1),
            F(3, 50, -1),
            F(4, 10, 900),
            F(5, 50, -1),
        ]);
        Assert.Equal([3, 5, 2, 4, 1], sorted.Select(f => f.uid));
    }

    [Theory]
    [InlineData(-1, "online")]
    [InlineData(40 * 86400, "10 friendDay+ friendBefore")]
    [InlineData(3 * 3600, "3 friendHour+ friendBefore")]
    [InlineData(60, "1 friendMinute friendBefore")]
    [InlineData(-600, "0 friendMinute friendBefore")]
    public void Last_seen_reads_in_the_largest_unit_with_days_capped_at_ten(int ago, string shown)
    {
        var now = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        // Turns the age in seconds into the Unix time the method expects, but passes -1 through
        // because it is the online mark. An age of -600 lies in the future and reads as 0 minutes.
        int offline = ago == -1 ? -1 : (int)(now - DateTime.UnixEpoch).TotalSeconds - ago;
        // The + marks a request for the plural form, which the cases show for 10 and 3 but not for
        // 1 or 0.
        Assert.Equal(shown, PnlFriendLogic.LastTime(offline, now, (k, pl) => k + (pl == 1 ? "+" : "")));
    }

    /// <summary>
    /// The last argument is the limit of 20 received points. Waiting points light the dot while
    /// received is below it, so 25 waiting with 3 received shows it, and 2 waiting with 20 received
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(25, 3, true)]
    [InlineData(2, 20, false)]
    public void The_point_dot_shows_while_points_wait_and_collecting_is_still_open(
        int waiting,
        int received,
        bool dot
    ) => Assert.Equal(dot, PnlFriendLogic.PointDot(waiting, received, 20));
}
