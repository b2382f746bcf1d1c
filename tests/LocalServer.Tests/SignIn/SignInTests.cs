using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.SignIn;

/// <summary>The season programs against the shipped tables: what a login tells, claims, refusals and day changes.</summary>
public sealed class SignInTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "veteran")
    {
        try
        {
            return await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);
        }
        catch (IOException)
        {
            Assert.Fail(string.Join("\n", _server.Host.World.Log.Errors.Select(e => e.ToString())));
            throw;
        }
    }

    [Fact]
    public async Task A_login_tells_every_program_before_the_login_finish()
    {
        var (client, sequence) = await Enter("new");
        using var _ = client;
        var names = sequence.Select(m => m.GetType().FullName!).ToList();
        int finish = names.FindIndex(n => n.EndsWith("login_finish", StringComparison.Ordinal));
        foreach (
            var type in new[]
            {
                typeof(sign.res_sign_info),
                typeof(activity_sign.res_info),
                typeof(newmonth.res_info),
                typeof(hero_collect.res_info),
            }
        )
            Assert.InRange(names.IndexOf(type.FullName!), 0, finish);
        var sign = sequence.OfType<sign.res_sign_info>().Single();
        Assert.Equal((1, 0, 1), (sign.can_sign_cnt, sign.sign_cnt, sign.round));
        var month = sequence.OfType<newmonth.res_info>().Single();
        Assert.Equal(4, month.box_reward_list.Count);
        Assert.Equal(3, sequence.OfType<hero_collect.res_info>().Single().list.Count);
    }
}
