using Dustwell.Game.Net;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Net;

namespace Dustwell.Game.Tests.Net;

/// <summary>
/// The decoders built while the player is still on the enter-game panel must cover what a login brings: a class the
/// list lacks has its decoder built in the login's own frame, several milliseconds a class.
/// </summary>
public sealed class LoginDecodersTests
{
    [Theory]
    [InlineData("veteran")]
    [InlineData("newcomer")]
    public async Task Every_class_of_a_login_has_its_decoder_built_ahead(string user)
    {
        using var server = new StandIn(contentFolder: Path.Combine(LoginWorld.RepositoryRoot(), "content"));
        var login = await TestLogin.As(server.Host, user);
        var (client, sequence) = await login.Enter(server.Host);
        using var _ = client;

        var ahead = LoginProto.loginMessages.ToHashSet();
        var missing = sequence.Select(m => m.GetType()).Distinct().Where(t => !ahead.Contains(t));
        Assert.Empty(missing.Select(RpcIdConfig.MessageName));
    }
}
