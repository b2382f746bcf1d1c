/*
 * Stores recordings directly through world transactions, and flips an account's internal flag with
 * a console command to see it at login. xUnit builds the class anew for each test, so both tests
 * run on their own ServerFixture, which Dispose shuts down.
 */
using Dustwell.LocalServer.Recordings;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Recordings;

public sealed class RecordingTests : IDisposable
{
    readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void New_recordings_get_fight_ids_whose_base_names_no_other_recording_shares()
    {
        var fids = _server.Host.World.Run(tx =>
            Enumerable
                .Range(0, 5)
                .Select(i => RecordingStore.Record(tx, i % 2 == 0 ? "arena" : "adventure", [1]))
                .ToList()
        );
        // The base name runs from after the last slash to the next dot, so "x/12.a.b" gives "12";
        // both recording kinds go into one set, so a name shared across kinds fails too.
        var names = fids.Select(f => f[(f.LastIndexOf('/') + 1)..].Split('.')[0]).ToList();
        Assert.Equal(5, names.Distinct(StringComparer.Ordinal).Count());
        Assert.All(fids, f => Assert.NotNull(_server.Host.World.Run(tx => RecordingStore.Serve(tx, f))));
        Assert.Null(_server.Host.World.Run(tx => RecordingStore.Serve(tx, RecordingStore.kExpiredFid)));
    }

    [Fact]
    public async Task An_account_marked_internal_is_told_so_from_its_next_login_on()
    {
        var (_, first) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        Assert.False(first.OfType<login.server_info>().Single().is_internal);
        Assert.True(_server.Host.Console.Run("@veteran internal on").Ok);
        var (_, second) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        Assert.True(second.OfType<login.server_info>().Single().is_internal);
        Assert.False(_server.Host.Console.Run("@veteran internal maybe").Ok);
    }
}
