/*
 * Checks that what players change is stored durably and found again by role and host. The tests
 * make changes through client messages or the console, then look at them from outside the running
 * state: through a separate database connection, after a restart over the same folder, or by
 * entering again. The login sequence is read by position, with the player's brief_info as its
 * second message.
 */
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;
using Microsoft.Data.Sqlite;

namespace Dustwell.LocalServer.Tests.Storage;

public sealed class PersistenceTests : IDisposable
{
    readonly ServerFixture _server = new();

    [Fact]
    public async Task A_change_is_on_disk_before_its_reply_arrives()
    {
        var (client, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _c = client;

        await client.Send(new setting.req_set_signature { signature = "Dust in every boot." });
        // The reply is the signal to look at the file: the test adds no delay, so a write finished
        // later would be missed.
        await client.Read<setting.res_set_signature>();

        // A second connection sees only what is committed, as a restarted process would.
        using var reader = new SqliteConnection($"Data Source={_server.Host.DatabasePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var query = reader.CreateCommand();
        query.CommandText = "SELECT signature FROM roles WHERE name = 'Veteran'";
        Assert.Equal("Dust in every boot.", query.ExecuteScalar());
    }

    [Fact]
    public async Task Roles_and_their_changes_survive_a_restart()
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, "new")).Enter(_server.Host);
        var uid = ((user.brief_info)sequence[1]).uid;
        await client.Send(new setting.req_set_name { name = "Mara" });
        await client.Read<setting.res_set_name>();
        Assert.True(_server.Host.Console.Run("grant wood 250").Ok);
        // The client leaves before the restart, so the second login starts on a connection to the
        // new host.
        client.Dispose();

        _server.Restart();
        var (again, after) = await (await TestLogin.As(_server.Host, "new")).Enter(_server.Host);
        using var _a = again;

        var brief = (user.brief_info)after[1];
        Assert.Equal((uid, "Mara", true), (brief.uid, brief.name, brief.is_change_name));
        // The starting amount comes from the first login, so the check holds whatever wood the
        // template gives.
        Assert.Equal(((user.brief_info)sequence[1]).wood + 250, brief.wood);
    }

    [Fact]
    public async Task Each_account_has_one_role_a_host_and_starts_from_its_template()
    {
        var login = await TestLogin.As(_server.Host, "new");
        var (one, onHost1) = await login.Enter(_server.Host, 1);
        one.Dispose();
        var (two, onHost2) = await login.Enter(_server.Host, 2);
        two.Dispose();
        var (again, onHost1Again) = await login.Enter(_server.Host, 1);
        using var _ = again;

        var first = (user.brief_info)onHost1[1];
        // Entering host 1 again finds the role made there before, while host 2 made one of its
        // own.
        Assert.Equal(first.uid, ((user.brief_info)onHost1Again[1]).uid);
        Assert.NotEqual(first.uid, ((user.brief_info)onHost2[1]).uid);
        Assert.Equal((1, "A01", false), (first.lv, first.avatar, first.is_change_name));

        await again.Send(new setting.req_acc_list());
        var roles = await again.Read<setting.res_acc_list>();
        // The list is asked for on host 1 but covers both hosts, in order of host id.
        Assert.Equal([1, 2], roles.icon_list.Select(r => r.hostid));
    }

    public void Dispose() => _server.Dispose();
}
