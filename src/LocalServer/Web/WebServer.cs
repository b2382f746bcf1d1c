using System.Net;
using Dustwell.LocalServer.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Dustwell.LocalServer.Web;

/// <summary>The web hosts on one loopback port: channel list, server list, patch host and recording host, told apart by path; a host that is down drops its requests unanswered.</summary>
sealed class WebServer : IAsyncDisposable
{
    readonly WebApplication _app;

    WebServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<WebServer> Start(
        int port,
        HostSwitches switches,
        IReadOnlyList<(string PathPrefix, StandInHost Host)> hosts,
        Action<WebApplication> map
    )
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // The web hosts live inside the game's process or the server console's: an interrupt or a termination
        // signal is the process's to answer, and must not stop these hosts alone while the rest runs on.
        builder.Services.AddSingleton<IHostLifetime, ProcessLifetime>();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.Use(
            async (context, next) =>
            {
                var path = context.Request.Path.Value ?? "";
                foreach (var (prefix, host) in hosts)
                {
                    if (!path.StartsWith(prefix, StringComparison.Ordinal) || !switches.IsDown(host))
                        continue;
                    context.Abort();
                    return;
                }
                await next(context);
            }
        );
        map(app);
        await app.StartAsync();
        var address = app
            .Services.GetRequiredService<IServer>()
            .Features.Get<IServerAddressesFeature>()!
            .Addresses.Single();
        var bound = new Uri(address);
        return new WebServer(app, $"http://127.0.0.1:{bound.Port}");
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>A host lifetime that takes no signals: the web hosts start and stop only when told.</summary>
sealed class ProcessLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
