/*
 * Drives mail collection over a live client connection with the gold limit set low from the
 * console. Enter logs in the player "new", sets the limit and takes the mail headers out of the
 * login sequence; the tests then send collect and choice requests and compare the replies with the
 * gold in the database. xUnit builds the class anew for each test, so no test sees parcels, limits
 * or open questions left by another.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Social;

/// <summary>
/// Collecting mail past a resource's storage limit: the player is asked first, nothing is given before the answer,
/// "no" leaves the parcel where it was and "yes" collects it past the limit.
/// </summary>
public sealed class MailLimitTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The command is passed as the assertion message, so a refused setup command is named in the
    /// failure.
    /// </summary>
    void Run(string command) => Assert.True(_server.Host.Console.Run(command).Ok, command);

    /// <summary>
    /// The highest uid is the test's own player, because just one account logs in on this server.
    /// </summary>
    int Gold() =>
        _server.Host.World.Run(tx =>
            User.Resources.Get(tx.Db, (int)tx.Db.Scalar<long>("SELECT MAX(uid) FROM roles"), "gold")
        );

    async Task<(WireClient Game, List<mail.mail_head> Heads)> Enter()
    {
        var (game, sequence) = await (await TestLogin.As(_server.Host, "new")).Enter(_server.Host);
        // The welcome parcel's 500 gold would take the new player's 2,000 past a limit of 2,400.
        Run("limit gold 2400");
        return (game, sequence.OfType<mail.res_mail_head>().Single().heads);
    }

    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.Next<msg.sys_tips>()).msgid;
    }

    [Fact]
    public async Task A_single_parcel_past_the_limit_waits_for_the_answer_and_yes_collects_it_past_the_limit()
    {
        var (game, heads) = await Enter();
        using var _ = game;
        var welcome = heads.First(h => h.template == "mail_welcome");
        var supply = heads.First(h => h.template == "mail_supply");

        await game.Send(new mail.req_collect_mail { id = welcome.id });
        Assert.Equal(2, (await game.Next<mail.res_full_space>()).full_type);
        Assert.Equal(2000, Gold());

        // No gives nothing: the next collect reply is the one asked for after it, and the question is gone.
        await game.Send(new mail.req_choice { @is = false });
        // The supply parcel brings no gold, so it raises no question here and the balance below
        // stays at 2,000.
        await game.Send(new mail.req_collect_mail { id = supply.id });
        Assert.Equal(supply.id, (await game.Next<mail.res_collect_mail>()).id);
        Assert.Equal(2000, Gold());
        Assert.Equal("mailNoChoice", await Refused(game, new mail.req_choice { @is = true }));

        await game.Send(new mail.req_collect_mail { id = welcome.id });
        Assert.Equal(2, (await game.Next<mail.res_full_space>()).full_type);
        await game.Send(new mail.req_choice { @is = true });
        var reply = await game.Next<mail.res_collect_mail>();
        // A parcel collected by its own id is answered with stop 2, while the replies to
        // collecting everything end with 1.
        Assert.Equal((welcome.id, 2), (reply.id, reply.stop));
        Assert.Contains(reply.res, r => r.res == "gold" && r.cnt == 500);
        // 2,000 + 500 = 2,500, which is 100 past the limit: the parcel is paid in full, not cut
        // off at 2,400.
        Assert.Equal(2500, Gold());
        Assert.Equal("mailNoChoice", await Refused(game, new mail.req_choice { @is = true }));
    }

    [Fact]
    public async Task Collecting_everything_asks_first_and_no_collects_only_the_parcels_within_the_limits()
    {
        var (game, heads) = await Enter();
        using var _ = game;
        var welcome = heads.First(h => h.template == "mail_welcome");

        await game.Send(new mail.req_collect_all_mail());
        var asked = await game.ReadUntil<mail.res_full_space>();
        Assert.Equal(2, ((mail.res_full_space)asked[^1]).full_type);
        // The list holds what arrived up to the question, so this shows that even the parcel that
        // would fit waits for the answer.
        Assert.Empty(asked.OfType<mail.res_collect_mail>());

        await game.Send(new mail.req_choice { @is = false });
        var within = await game.Next<mail.res_collect_mail>();
        Assert.NotEqual(welcome.id, within.id);
        // One parcel fits, so its reply is also the end of the batch and carries stop 1.
        Assert.Equal(1, within.stop);
        Assert.Equal(2000, Gold());

        // Only the welcome parcel is left, and it is past the limit: asked again, yes takes it.
        await game.Send(new mail.req_collect_all_mail());
        Assert.Equal(2, (await game.Next<mail.res_full_space>()).full_type);
        await game.Send(new mail.req_choice { @is = true });
        var last = await game.Next<mail.res_collect_mail>();
        Assert.Equal((welcome.id, 1), (last.id, last.stop));
        Assert.Equal(2500, Gold());
    }

    [Fact]
    public async Task A_question_does_not_outlive_the_connection_it_was_asked_on()
    {
        var (game, heads) = await Enter();
        await game.Send(new mail.req_collect_mail { id = heads.First(h => h.template == "mail_welcome").id });
        await game.Next<mail.res_full_space>();
        // The connection goes while the question is still open. The same account then returns to
        // the same role, so a question kept by role instead of by connection would still be there
        // to answer.
        game.Dispose();

        var (again, _) = await (await TestLogin.As(_server.Host, "new")).Enter(_server.Host);
        using var __ = again;
        Assert.Equal("mailNoChoice", await Refused(again, new mail.req_choice { @is = true }));
        Assert.Equal(2000, Gold());
    }
}
