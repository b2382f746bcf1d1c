/*
 * Drives a running server through client connections to check how a game session starts, continues
 * and ends. A login yields a user id, a sub id and a secret; Enter or CheckIn then proves them to
 * a game host together with an index. The tests vary that proof, the index, the store clock or the
 * number of logins for a role, and look at the verdict. Others check what an entered session
 * receives, what happens to requests that get no answer, and which key opens a chat host. Since
 * messages arrive in order, a later reply often serves as evidence about what came before it.
 */
using System.Text;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Handshake;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Tests.Game;

public sealed class GameSessionTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class once per test, so sessions, used indexes and clock changes stay
    /// within the test that made them.
    /// </summary>
    readonly ServerFixture _server = new();

    [Fact]
    public async Task The_login_sequence_comes_in_order_and_ends_with_the_login_finish()
    {
        var login = await TestLogin.As(_server.Host, "veteran");
        var (client, sequence) = await login.Enter(_server.Host);
        using var _ = client;

        // Message types become their wire names, module::message, so the order can be checked by
        // searching a list of strings.
        var all = sequence.Select(m => RpcIdConfig.MessageName(m.GetType())).ToList();
        // The activities' pushes close the sequence, after the paid goods.
        Assert.True(
            all.IndexOf("activity::res_time_limited_activity") > all.IndexOf("recharge_offer::res_recharge_offer_list")
        );
        // These pushes are taken out because they come at the end of the sequence and would
        // disturb the check of the last name below.
        var names = all.Where(n =>
                !n.StartsWith("activity", StringComparison.Ordinal)
                && !n.StartsWith("gift_weekmonth", StringComparison.Ordinal)
            )
            .ToList();
        Assert.Equal("login::server_info", names[0]);
        Assert.Equal("user::brief_info", names[1]);
        // Gives -1 when no limit was sent. The next assertion then fails, because LastIndexOf
        // cannot return less than -1.
        var firstLimit = names.IndexOf("user::update_res_limit");
        Assert.True(names.LastIndexOf("user::update_res") < firstLimit);
        // The chat key must follow the last limit. A missing key gives -1 and fails here as well.
        Assert.True(names.IndexOf("chat::res_chatd_key") > names.LastIndexOf("user::update_res_limit"));
        // The highest guide id, then the guide list, before any mission list: the first guide the list adds starts
        // the login's guides, and mission guides come after it. The shops' bubble and the paid goods' lists follow;
        // other features' pushes may come between these, and the login's finish comes last.
        string[] order =
        [
            "guide::res_max_guide_id",
            "guide::res_list",
            "mission::res_list",
            "mission::res_list",
            "mission::res_red_info",
            "shop::res_bubble",
            "shop::res_vip_box_lv_list",
            "shop::res_lv_fund_list",
            "limited_offer::res_offer_list",
            "recharge_offer::res_recharge_offer_list",
        ];
        // Index 0 is already known to be the server info, so the check for more than 0 rejects a
        // missing guide id (-1) without turning down any valid place.
        int from = names.IndexOf(order[0]);
        Assert.True(from > 0, "the guide's highest id comes at login");
        // Names outside the expected list are dropped, which lets other pushes come in between.
        // Repeats of listed names are kept, so mission::res_list must occur exactly twice from
        // this point on.
        Assert.Equal(order, names.Skip(from).Where(order.Contains));
        Assert.Equal("login::login_finish", names[^1]);
        Assert.Equal([2, 1], sequence.OfType<mission.res_list>().Select(l => l.miss_type));

        var info = (login.server_info)sequence[0];
        // The server's time is the fixture's fixed start, not the machine's clock, so the
        // comparison can be exact.
        Assert.Equal(ServerFixture.kStart.ToUnixTimeSeconds(), info.timestamp);
        var brief = (user.brief_info)sequence[1];
        Assert.Equal(("Veteran", "A01", 30), (brief.name, brief.avatar, brief.lv));
        var wood = sequence.OfType<user.update_res>().Single(r => r.type == "wood");
        // The same amount is sent twice, in the brief and in its own update, and the two must
        // agree.
        Assert.Equal(brief.wood, wood.cnt);
        Assert.Contains(sequence.OfType<user.update_res_limit>(), l => l.type == "wood" && l.cnt > 0);
    }

    [Fact]
    public async Task A_relink_with_the_next_index_gets_the_whole_sequence_again()
    {
        var login = await TestLogin.As(_server.Host, "veteran");
        var (first, firstSequence) = await login.Enter(_server.Host);
        first.Dispose();

        // There is no new sign-in here: the same login is proved a second time after its first
        // connection was closed.
        var (second, secondSequence) = await login.Enter(_server.Host);
        using var _ = second;

        // Types are compared rather than whole messages; the uid then shows that both sequences
        // belong to the same role.
        Assert.Equal(firstSequence.Select(m => m.GetType()), secondSequence.Select(m => m.GetType()));
        Assert.Equal(((user.brief_info)firstSequence[1]).uid, ((user.brief_info)secondSequence[1]).uid);
    }

    public static TheoryData<string> BadChecks =>
        new() { "same index again", "other host", "unknown sub id", "other secret" };

    [Theory]
    [MemberData(nameof(BadChecks))]
    public async Task A_session_check_that_does_not_prove_the_login_is_refused_and_closed(string fault)
    {
        var login = await TestLogin.As(_server.Host, "veteran");
        // This first entry uses up index 1, which turns "same index again" into a repeat.
        var (first, _) = await login.Enter(_server.Host);
        first.Dispose();

        using var client = await WireClient.Connect(_server.Host.Addresses.Game[1]);
        // Each case spoils one value and keeps the others right. Index 2 would be the acceptable
        // next one, so the other host, the sub id or the secret must be what causes the refusal.
        // The connection goes to game host 1, which makes host 2 in the check the wrong one.
        var (user, host, subId, index, secret) = fault switch
        {
            "same index again" => (login.UserId, 1, login.SubId, 1, login.Secret),
            "other host" => (login.UserId, 2, login.SubId, 2, login.Secret),
            "unknown sub id" => (login.UserId, 1, login.SubId + 100, 2, login.Secret),
            _ => (login.UserId, 1, login.SubId, 2, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }),
        };
        await client.Write(
            PacketFactory.BuildFrame(
                LoginHandshake.BuildSessionCheck(user, LoginHandshake.HostIdBase64(host), subId, index, secret, "d")
            )
        );

        // Any verdict other than success will do here; what matters is that the server then closes
        // the connection.
        Assert.False((await client.ReadText()).StartsWith(LoginHandshake.MSG_SUCCEED_TAG, StringComparison.Ordinal));
        Assert.True(await client.ClosedByServer());
    }

    [Fact]
    public async Task A_second_login_of_the_same_role_kicks_the_older_session_out()
    {
        var (older, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _o = older;

        var (newer, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _n = newer;

        await older.Read<user.res_kickout>();
        Assert.True(await older.ClosedByServer());
        // A reply on the newer connection shows that the kick closed just the older one and left
        // the role playable.
        await newer.Send(new setting.req_acc_list());
        await newer.Read<setting.res_acc_list>();
    }

    [Fact]
    public async Task A_pushed_out_session_is_forgotten_and_cannot_relink()
    {
        var first = await TestLogin.As(_server.Host, "veteran");
        var (older, _) = await first.Enter(_server.Host);
        using var _o = older;
        var (newer, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _n = newer;
        await older.Read<user.res_kickout>();

        // The login was accepted by Enter a moment ago, so its proof is sound; it is refused
        // because the second login of the role replaced it.
        var (again, verdict) = await first.CheckIn(_server.Host, 1);
        using var _a = again;
        Assert.Equal(LoginHandshake.MSG_UNAUTHORIZED, verdict);
    }

    [Fact]
    public async Task A_session_unused_for_the_lifetime_is_forgotten_while_one_in_use_is_kept()
    {
        // The first login is never entered, while the second is entered and its connection stays
        // open. Both are equally old when the clock jumps, so age alone cannot explain why one is
        // kept.
        var idle = await TestLogin.As(_server.Host, "veteran");
        var busy = await TestLogin.As(_server.Host, "new");
        var (client, _) = await busy.Enter(_server.Host);
        using var _c = client;

        // 25 hours is past the lifetime for an unused session.
        _server.StoreTime.Now += TimeSpan.FromHours(25);
        // This login is handled after the jump and before both checks, so the server has already
        // worked with the new time when they run.
        await TestLogin.As(_server.Host, "veteran");

        var (stale, verdict) = await idle.CheckIn(_server.Host, 1);
        using var _s = stale;
        Assert.Equal(LoginHandshake.MSG_UNAUTHORIZED, verdict);
        var (relink, relinked) = await busy.CheckIn(_server.Host, 1);
        using var _r = relink;
        Assert.Equal(LoginHandshake.MSG_SUCCEED_TAG, relinked);
    }

    [Fact]
    public async Task An_index_that_cannot_follow_the_last_one_is_refused_and_leaves_the_owner_able_to_relink()
    {
        var login = await TestLogin.As(_server.Host, "veteran");
        var (first, _) = await login.Enter(_server.Host);
        first.Dispose();

        // Had this index been taken as the last one used, no higher index would be left and the
        // owner could not come back. The entry used 1, MaxValue is refused, and 2 still works, so
        // a refused check must not move the stored index.
        var (far, verdict) = await login.CheckIn(_server.Host, 1, index: int.MaxValue);
        using var _f = far;
        Assert.Equal(LoginHandshake.MSG_UNAUTHORIZED, verdict);
        var (next, accepted) = await login.CheckIn(_server.Host, 1, index: 2);
        using var _n = next;
        Assert.Equal(LoginHandshake.MSG_SUCCEED_TAG, accepted);
    }

    [Fact]
    public async Task Ping_gets_no_pong_and_heartbeat_no_answer()
    {
        var (client, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _ = client;

        await client.Send(new user.req_ping());
        await client.Send(new user.req_heartbeat());
        // This request does have an answer. It goes out last, so a reply to the ping or the
        // heartbeat would arrive ahead of it.
        await client.Send(new setting.req_acc_list());

        await client.Read<setting.res_acc_list>();
        // A request without a handler is logged as an error, so an empty error list shows that
        // both silent requests were handled rather than dropped.
        Assert.Empty(_server.Host.Log.Errors);
    }

    [Fact]
    public async Task A_request_without_a_handler_is_logged_as_an_error_and_the_session_goes_on()
    {
        var (client, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _ = client;

        await client.Send(new town.req_change_stat());
        // The server works through the request in its own time, so the test waits for the log
        // entry instead of looking once.
        var error = await _server.Host.Log.WaitFor(e => e.Text.Contains("no handler for town::req_change_stat"));

        Assert.Equal(Diagnostics.LogLevel.Error, error.Level);
        // A normal request on the same connection proves that the session survived the unknown
        // one.
        await client.Send(new setting.req_acc_list());
        await client.Read<setting.res_acc_list>();
    }

    [Fact]
    public async Task The_chat_host_lets_in_the_issued_key_only()
    {
        var (game, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _ = game;
        var key = sequence.OfType<chat.res_chatd_key>().Single().key;

        using var chat = await WireClient.Connect(_server.Host.Addresses.Chat[1]);
        // The key's text is the whole first frame; the chat host needs no session check like the
        // one for the game hosts.
        await chat.Write(PacketFactory.BuildFrame(Encoding.UTF8.GetBytes(key)));
        Assert.StartsWith(LoginHandshake.MSG_SUCCEED_TAG, await chat.ReadText());

        using var stranger = await WireClient.Connect(_server.Host.Addresses.Chat[1]);
        await stranger.Write(PacketFactory.BuildFrame(Encoding.UTF8.GetBytes("not-a-key")));
        Assert.Equal(LoginHandshake.MSG_FORBIDDENT, await stranger.ReadText());
        Assert.True(await stranger.ClosedByServer());

        // The key that chat host 1 has just let in is turned away by host 2 with the same verdict
        // as a made-up one, so having been issued is not enough.
        using var otherHost = await WireClient.Connect(_server.Host.Addresses.Chat[2]);
        await otherHost.Write(PacketFactory.BuildFrame(Encoding.UTF8.GetBytes(key)));
        Assert.Equal(LoginHandshake.MSG_FORBIDDENT, await otherHost.ReadText());
    }

    public void Dispose() => _server.Dispose();
}
