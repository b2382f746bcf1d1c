using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Shop;

/// <summary>The soul-stone shop closes at the next Monday 00:00 UTC, which always lies ahead of the clock.</summary>
public sealed class ShopTests : IDisposable
{
    readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData("2025-03-05T10:00:00Z", "2025-03-10T00:00:00Z")]
    [InlineData("2025-03-09T23:59:59Z", "2025-03-10T00:00:00Z")]
    [InlineData("2025-03-10T00:00:00Z", "2025-03-17T00:00:00Z")]
    public async Task The_shop_reply_names_the_coming_monday_as_its_closing(string now, string close)
    {
        _server.Host.World.Clock.Set(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        var (client, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _c = client;
        await client.Send(new activity_hunshi.req_hunshi_shop());
        var reply = await client.Read<activity_hunshi.res_hunshi_shop>();
        Assert.Equal("HUNSHI", reply.id);
        Assert.Equal(
            DateTimeOffset.Parse(close, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds(),
            reply.closetime
        );
    }
}
