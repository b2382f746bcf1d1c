/*
 * Checks the login exchange that comes before a game session. A store sign-in, made of a user, a
 * time and a signature, goes to the server, which answers with a verdict and, when it agrees, a
 * login. The refusal tests spoil one part and expect the matching verdict and no login. Time is
 * measured on the fixture's store clock, which the lifetime test moves by hand.
 */
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Handshake;

namespace Dustwell.LocalServer.Tests.Game;

public sealed class LoginTests : IDisposable
{
    readonly ServerFixture _server = new();

    [Fact]
    public async Task A_store_signed_login_is_granted_a_sub_id_and_the_connection_is_closed()
    {
        var (verdict, login) = await TestLogin.Exchange(_server.Host, _server.Host.SignIn("veteran"));

        Assert.StartsWith("200 ", verdict);
        Assert.NotNull(login);
        Assert.True(login.SubId > 0);
    }

    /// <summary>
    /// The first string picks the arm of the switch in the test below, so a new row needs its own
    /// arm or it falls into the message set case.
    /// </summary>
    public static TheoryData<string, string> Refusals =>
        new()
        {
            { "forged signature", LoginHandshake.MSG_UNAUTHORIZED },
            { "signature of another user", LoginHandshake.MSG_UNAUTHORIZED },
            { "wrong proof", LoginHandshake.MSG_UNAUTHORIZED },
            { "other message set", LoginHandshake.MSG_FORBIDDENT },
        };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_login_that_does_not_check_out_is_refused_and_closed(string fault, string expected)
    {
        var store = _server.Host.SignIn("veteran");
        var other = _server.Host.SignIn("new");
        // The other user's signature is a real one made by the same server, so its refusal shows
        // that a signature is tied to the login it was made for.
        var (verdict, login) = fault switch
        {
            "forged signature" => await TestLogin.Exchange(_server.Host, store with { Sign = new string('0', 64) }),
            "signature of another user" => await TestLogin.Exchange(_server.Host, store with { Sign = other.Sign }),
            "wrong proof" => await TestLogin.Exchange(_server.Host, store, spoilProof: true),
            _ => await TestLogin.Exchange(_server.Host, store, protocolVersion: new string('f', 32)),
        };

        Assert.Equal(expected, verdict);
        Assert.Null(login);
    }

    [Fact]
    public async Task A_store_key_given_as_a_setting_signs_for_another_process()
    {
        using var server = new ServerFixture(storeKey: "shared-key");
        var timestamp = "1740816000";
        // The test signs with the shared key itself, so the server accepts a login it has not
        // issued.
        var store = new StoreLogin("veteran", timestamp, StoreSignIn.Sign("shared-key", "veteran", timestamp));

        var (verdict, _) = await TestLogin.Exchange(server.Host, store);

        Assert.StartsWith("200 ", verdict);
    }

    /// <summary>
    /// Seconds since the Unix epoch, as text. The last one is 90000 seconds, or 25 hours, before
    /// the 1740816000 accepted above, and so just too old. The one ending in .5 is that good time
    /// with a fraction, refused for its form.
    /// </summary>
    public static TheoryData<string> BadStamps =>
        new() { "978307200", "4102444800", "abc", "", "-5", "1740816000.5", "1740726000" };

    [Theory]
    [MemberData(nameof(BadStamps))]
    public async Task A_signed_login_with_a_stale_future_or_malformed_time_is_refused(string timestamp)
    {
        using var server = new ServerFixture(storeKey: "shared-key");
        // The signature is correct for each bad time, which leaves the time itself as the reason
        // for the refusal.
        var store = new StoreLogin("veteran", timestamp, StoreSignIn.Sign("shared-key", "veteran", timestamp));

        var (verdict, login) = await TestLogin.Exchange(server.Host, store);

        Assert.Equal(LoginHandshake.MSG_UNAUTHORIZED, verdict);
        Assert.Null(login);
    }

    [Fact]
    public async Task A_store_login_is_good_for_its_lifetime_and_no_longer()
    {
        // The same sign-in is used twice: accepted after 23 hours, refused after 25. The limit
        // lies between, and using it once does not spend it.
        var store = _server.Host.SignIn("veteran");
        _server.StoreTime.Now += TimeSpan.FromHours(23);
        Assert.StartsWith("200 ", (await TestLogin.Exchange(_server.Host, store)).Verdict);
        _server.StoreTime.Now += TimeSpan.FromHours(2);
        Assert.Equal(LoginHandshake.MSG_UNAUTHORIZED, (await TestLogin.Exchange(_server.Host, store)).Verdict);
    }

    public void Dispose() => _server.Dispose();
}
