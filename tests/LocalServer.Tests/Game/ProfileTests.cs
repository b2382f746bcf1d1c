/*
 * Checks the settings a player can change: name, avatar, signature, push switches and language
 * channel, and the redeeming of gift codes. A test enters the game, sends a request and reads
 * either its reply or a sys_tips message whose msgid names the refusal. Several then read the role
 * in a world transaction, because a refusal must also leave the stored data alone. The fixture
 * adds the TwoHeroes feature, which supplies the owned heroes that the avatar requests depend on.
 */
using Dustwell.LocalServer.Profile;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Game;

public sealed class ProfileTests : IDisposable
{
    /// <summary>A roster stand-in: every role owns the heroes 1001 and 1002.</summary>
    sealed class TwoHeroes : IServerFeature, IOwnedHeroes
    {
        /// <summary>
        /// Offers itself through the registry under the interface, which is how the avatar list
        /// comes to hold exactly these two ids.
        /// </summary>
        public void Register(FeatureRegistry registry) => registry.Provide<IOwnedHeroes>(this);

        public IReadOnlyList<int> HeroIds(Db db, int uid) => [1001, 1002];
    }

    readonly ServerFixture _server = new(features: [new TwoHeroes()]);

    /// <summary>
    /// The brief is the second message of the login sequence, right after the server info. Tests
    /// use its amounts as the starting point for their sums.
    /// </summary>
    async Task<(WireClient Client, user.brief_info Brief)> Enter(string account = "veteran")
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);
        return (client, (user.brief_info)sequence[1]);
    }

    [Fact]
    public async Task The_first_rename_is_free_and_the_next_costs_diamonds()
    {
        var (client, brief) = await Enter();
        using var _ = client;

        await client.Send(new setting.req_set_name { name = "Old Hand" });
        await client.Read<setting.res_set_name>();
        await client.Send(new setting.req_set_name { name = "Older Hand" });

        // The charge of 300 is pushed as a new total before the rename is confirmed, so it has to
        // be read first.
        var diamonds = await client.Read<user.update_res>();
        Assert.Equal(("diamond", brief.diamond - 300), (diamonds.type, diamonds.cnt));
        await client.Read<setting.res_set_name>();
    }

    public static TheoryData<string, string> NameRefusals =>
        new()
        {
            { "   ", "userNameNoNull" },
            { "A name far longer than sixteen", "nameTooLong" },
            { "Tab\there", "nameInvalid" },
            { " Padded ", "nameInvalid" },
            { "Veteran", "nameSame" },
            { "Taken", "nameRepeat" },
        };

    [Theory]
    [MemberData(nameof(NameRefusals))]
    public async Task A_name_that_breaks_a_rule_is_refused_with_a_tip_and_nothing_changes(string name, string key)
    {
        // Another role takes the name first, without which the "Taken" row would be a valid
        // rename.
        var (other, _) = await Enter("new");
        await other.Send(new setting.req_set_name { name = "Taken" });
        await other.Read<setting.res_set_name>();
        other.Dispose();
        var (client, _) = await Enter();
        using var _c = client;

        await client.Send(new setting.req_set_name { name = name });

        var tip = await client.Read<msg.sys_tips>();
        Assert.Equal((key, 0), (tip.msgid, tip.channel));
        Assert.Equal("Veteran", _server.Host.World.Run(tx => Accounts.Roles.Get(tx.Db, Uid(tx, "veteran")).Name));
    }

    [Fact]
    public async Task A_paid_rename_without_the_diamonds_is_refused_and_keeps_the_first_change()
    {
        var (client, brief) = await Enter();
        using var _ = client;
        await client.Send(new setting.req_set_name { name = "Old Hand" });
        await client.Read<setting.res_set_name>();
        // The free rename is already spent, and 299 is one diamond short of the price of 300.
        _server.Host.World.Run(tx => User.Resources.Set(tx, brief.uid, "diamond", 299));
        // Setting the amount pushes an update to the client. It is read here so that it does not
        // stand in front of the tip expected next.
        await client.Read<user.update_res>();

        await client.Send(new setting.req_set_name { name = "Older Hand" });

        Assert.Equal("pvp005", (await client.Read<msg.sys_tips>()).msgid);
        // Name and diamonds are both checked, because a refused purchase must not go through by
        // half.
        Assert.Equal("Old Hand", _server.Host.World.Run(tx => Accounts.Roles.Get(tx.Db, brief.uid).Name));
        Assert.Equal(299, _server.Host.World.Run(tx => User.Resources.Get(tx.Db, brief.uid, "diamond")));
    }

    /// <summary>
    /// The cases are an avatar the role may use, one that exists but whose hero is not owned, and
    /// one that has no row.
    /// </summary>
    [Theory]
    [InlineData("A02", null)]
    [InlineData("A03", "avatarLocked")]
    [InlineData("Z99", "avatarUnknown")]
    public async Task An_avatar_needs_its_row_and_its_hero(string avatar, string? refusal)
    {
        var (client, brief) = await Enter();
        using var _ = client;

        await client.Send(new setting.req_avatar_hero_list());
        Assert.Equal([1001, 1002], (await client.Read<setting.res_avatar_hero_list>()).cid_list);
        await client.Send(new setting.req_set_avatar { avatar = avatar });

        if (refusal is null)
            await client.Read<setting.res_set_avatar>();
        else
            Assert.Equal(refusal, (await client.Read<msg.sys_tips>()).msgid);
        var stored = _server.Host.World.Run(tx => Accounts.Roles.Get(tx.Db, brief.uid).Avatar);
        // A refused change must leave the avatar the role started with, A01.
        Assert.Equal(refusal is null ? avatar : "A01", stored);
    }

    [Fact]
    public async Task A_signature_over_the_limit_is_refused()
    {
        var (client, _) = await Enter();
        using var _c = client;

        // One character over the limit, taken from the feature's constant so that the test follows
        // a change of the limit.
        await client.Send(
            new setting.req_set_signature { signature = new string('x', ProfileFeature.kMaxSignatureLength + 1) }
        );

        var tip = await client.Read<msg.sys_tips>();
        Assert.Equal("signatureTooLong", tip.msgid);
        // The tip carries the limit as its first option, so the message can state the number.
        Assert.Equal((1, ProfileFeature.kMaxSignatureLength), (tip.opt[0].type, tip.opt[0].v1));
    }

    [Fact]
    public async Task A_gift_code_gives_its_grants_once_a_role()
    {
        // The code has to exist before it is redeemed. Its grants are written as resource:amount,
        // separated by spaces.
        Assert.True(_server.Host.Console.Run("giftcode DUST25 wood:500 diamond:20").Ok);
        var (client, brief) = await Enter();
        using var _ = client;

        await client.Send(new setting.req_exchange { exchange_code = "DUST25" });
        // The grants are pushed before the reply, so reading up to the reply collects them.
        var updates = await client.ReadUntil<setting.res_exchange>();
        await client.Send(new setting.req_exchange { exchange_code = "DUST25" });
        var again = await client.Read<msg.sys_tips>();
        await client.Send(new setting.req_exchange { exchange_code = "NOPE" });
        var unknown = await client.Read<msg.sys_tips>();

        // Updates carry the new total rather than the gain, hence the starting amount plus 500.
        Assert.Contains(updates.OfType<user.update_res>(), u => u.type == "wood" && u.cnt == brief.wood + 500);
        Assert.Contains(updates.OfType<user.update_res>(), u => u.type == "diamond" && u.cnt == brief.diamond + 20);
        Assert.Equal(("exchangeUsed", "exchangeInvalid"), (again.msgid, unknown.msgid));
    }

    [Fact]
    public async Task Push_switches_are_on_until_turned_off_and_unknown_ones_are_refused()
    {
        var (client, _) = await Enter();
        using var _c = client;

        await client.Send(new setting.req_set_push { push_type = "2", status = false });
        await client.Send(new setting.req_set_push { push_type = "9", status = false });
        Assert.Equal("pushUnknown", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new setting.req_push_list());
        var list = await client.Read<setting.res_push_list>();

        // Switches 1 and 3 were not touched and are still on, and the refused 9 has not been added
        // to the list.
        Assert.Equal([("1", true), ("2", false), ("3", true)], list.push_list.Select(p => (p.push_type, p.status)));
    }

    [Fact]
    public async Task The_language_channel_must_be_a_row_and_is_answered()
    {
        var (client, brief) = await Enter();
        using var _ = client;

        await client.Send(new setting.req_set_language_channel { channel = 2 });
        Assert.Equal(2, (await client.Read<setting.res_language_channel>()).channel);
        await client.Send(new setting.req_set_language_channel { channel = 7 });
        Assert.Equal("channelUnknown", (await client.Read<msg.sys_tips>()).msgid);
        // The refused channel 7 must not overwrite the 2 accepted before it.
        Assert.Equal(2, _server.Host.World.Run(tx => Accounts.Roles.Get(tx.Db, brief.uid).LanguageChannel));
    }

    /// <summary>
    /// Looks up the role by its account name, for a test that did not keep the brief. Both lookups
    /// must succeed, so the account has to have entered the game first.
    /// </summary>
    static int Uid(WorldTransaction tx, string account) =>
        Accounts.Roles.Find(tx.Db, Accounts.Accounts.Find(tx.Db, account)!.Id, 1)!.Uid;

    public void Dispose() => _server.Dispose();
}
