using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Social;

/// <summary>Collecting mail into a bag with no room: nothing is given, the mail keeps its parcel, and the player hears why.</summary>
public sealed class MailBagTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    void Run(string command) => Assert.True(_server.Host.Console.Run(command).Ok, command);

    int Stacks() =>
        _server.Host.World.Run(tx => (int)tx.Db.Scalar<long>("SELECT COUNT(*) FROM role_items WHERE itype LIKE 'EQ%'"));

    [Fact]
    public async Task A_parcel_that_would_overflow_the_bag_is_not_collected_and_the_bag_is_reported_full()
    {
        var (game, _) = await (await TestLogin.As(_server.Host, "new")).Enter(_server.Host);
        using var _ = game;
        Run("item grant EQ1102 " + (200 - Stacks() - 2));
        Run("mail system mail_supply EQ1102:5");
        var parcel = (await game.Next<mail.res_new_mail>()).head;
        await game.Send(new mail.req_collect_mail { id = parcel.id });
        Assert.Equal(1, (await game.Next<mail.res_full_space>()).full_type);
        Assert.Equal(198, Stacks());
        // Two stacks still fit: collecting everything gives the parcels that fit and leaves this one, the last reply
        // ending the run, and the bag-full notice after it.
        Run("mail system mail_supply EQ1102:2");
        await game.Next<mail.res_new_mail>();
        await game.Send(new mail.req_collect_all_mail());
        var answer = await game.ReadUntil<mail.res_full_space>();
        var replies = answer.OfType<mail.res_collect_mail>().ToList();
        Assert.NotEmpty(replies);
        Assert.Equal(1, replies[^1].stop);
        Assert.All(replies.SkipLast(1), r => Assert.Equal(0, r.stop));
        Assert.DoesNotContain(replies, r => r.id == parcel.id);
        Assert.Equal(200, Stacks());
    }
}
