/*
 * Checks, against a login server told to refuse clients, that LoginUnauthorized is raised before
 * the connection reports failure, and that the same harness can log in after the refusal is
 * lifted.
 */
using Dustwell.Game.App;
using Dustwell.Game.Tests.Net.Support;

namespace Dustwell.Game.Tests.Login;

[Collection("Net")]
public sealed class LoginRefusalTests : IDisposable
{
    readonly NetHarness _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void While_the_login_server_refuses_every_client_a_login_is_unauthorised_and_fails_then_passes_again()
    {
        // The listener goes in before ConnectHost, so its trace entry can be compared in order.
        GFunc.AddEvtListener(EventDefines.LoginUnauthorized, _ => _net.Trace.Add("LoginUnauthorized"));
        _net.Server.Run("login refuse on");
        _net.Net.ConnectHost();
        _net.Until(() => _net.Count("ConnectSucceed false") == 1, "the refusal");
        Assert.Equal(["LoginUnauthorized", "ConnectSucceed false"], _net.Trace);

        _net.Server.Run("login refuse off");
        _net.Login();
        Assert.Equal(1, _net.Count("ConnectSucceed true"));
    }
}
