/*
 * Runs WebFetch against loopback servers and local files and checks the outcome, the body and what
 * ends up on disk. OddHost answers one request with the status, headers and bytes a test gives it,
 * while a bare TcpListener plays the server that stays silent. A test starts a fetch, waits for
 * isDone and then reads the result. Each host is declared before its fetch, so the fetch is
 * disposed first. ResWorld supplies the scratch folder and the clock that the time-out tests move
 * by hand.
 */
using System.Net;
using System.Net.Sockets;
using Dustwell.Game.App;
using Dustwell.Game.Res;

namespace Dustwell.Game.Tests.Res;

/// <summary>A one-answer web host on loopback that treats byte ranges as told, for answers the patch host never gives.</summary>
sealed class OddHost : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Task _serve;

    /// <summary>
    /// HttpListener needs a prefix with a definite port, so a probe socket bound to port 0 lets the
    /// system pick a free one. The probe has to stop before the listener starts, or the port would
    /// still be taken.
    /// </summary>
    public OddHost(Action<HttpListenerContext> answer)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        // Serves a single request and ends. Closing the response sends it off, so the callback
        // just sets status, headers and body.
        _serve = Task.Run(async () =>
        {
            var context = await _listener.GetContextAsync();
            answer(context);
            context.Response.Close();
        });
    }

    public string Url { get; }

    /// <summary>
    /// Waits through a continuation, which completes even if the answer threw, for example because
    /// the client hung up in mid-body. The wait has no limit, so a test must have sent its request
    /// before the host is disposed.
    /// </summary>
    public void Dispose()
    {
        _serve.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
        _listener.Stop();
        _listener.Close();
    }
}

[Collection("World")]
public sealed class WebFetchTests : IDisposable
{
    static readonly byte[] kBody = "0123456789"u8.ToArray();
    readonly ResWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Sets up a resumed download: three bytes are on disk and the sink is told to go on at offset
    /// 3 of 10.
    /// </summary>
    WebFetch Resume(string url, string file)
    {
        File.WriteAllBytes(file, "012"u8.ToArray());
        var fetch = WebFetch.Get(url, sink: new FetchSink(file, 3, kBody.Length));
        ResWorld.WaitFor(() => fetch.isDone);
        return fetch;
    }

    /// <summary>
    /// Status 200 means the host ignored the range and sent the whole body. Appending it would give
    /// the 13 bytes 0120123456789, so the file has to be rewritten from its start.
    /// </summary>
    [Fact]
    public void A_whole_answer_to_a_resumed_request_starts_the_file_over()
    {
        using var host = new OddHost(context =>
        {
            Assert.Equal("bytes=3-", context.Request.Headers["Range"]);
            context.Response.StatusCode = 200;
            context.Response.OutputStream.Write(kBody);
        });
        var file = Path.Combine(_w.Root, "resumed.bin");
        using var fetch = Resume(host.Url + "p", file);

        Assert.Equal(HttpError.None, fetch.GetHttpError());
        Assert.True(fetch.restarted);
        Assert.Equal(kBody, File.ReadAllBytes(file));
    }

    /// <summary>
    /// The request asks for offset 3 but the answer covers 5 to 9. Appending it would lose bytes 3
    /// and 4, so the fetch fails and the file keeps its three bytes.
    /// </summary>
    [Fact]
    public void A_range_answer_from_the_wrong_place_is_a_failure()
    {
        using var host = new OddHost(context =>
        {
            context.Response.StatusCode = 206;
            context.Response.AddHeader("Content-Range", "bytes 5-9/10");
            context.Response.OutputStream.Write(kBody.AsSpan(5));
        });
        var file = Path.Combine(_w.Root, "misplaced.bin");
        using var fetch = Resume(host.Url + "p", file);

        Assert.Equal(HttpError.UnknownError, fetch.GetHttpError());
        Assert.Equal("012"u8.ToArray(), File.ReadAllBytes(file));
    }

    [Fact]
    public void A_body_longer_than_listed_is_cut_and_failed()
    {
        using var host = new OddHost(context =>
        {
            context.Response.StatusCode = 200;
            context.Response.OutputStream.Write(new byte[100_000]);
        });
        var file = Path.Combine(_w.Root, "long.bin");
        using var fetch = WebFetch.Get(host.Url + "p", sink: new FetchSink(file, 0, 1000));
        ResWorld.WaitFor(() => fetch.isDone);

        Assert.Equal(HttpError.UnknownError, fetch.GetHttpError());
        Assert.True(new FileInfo(file).Length <= 1000);
    }

    [Theory]
    [InlineData(404, HttpError.FileNotFound)]
    [InlineData(416, HttpError.RangeNotSatisfiable)]
    [InlineData(500, HttpError.UnknownError)]
    [InlineData(200, HttpError.None)]
    public void Answers_are_told_apart_by_status(int status, HttpError outcome)
    {
        using var host = new OddHost(context => context.Response.StatusCode = status);
        using var fetch = WebFetch.Get(host.Url + "p");
        ResWorld.WaitFor(() => fetch.isDone);
        Assert.Equal(outcome, fetch.GetHttpError());
        Assert.Equal(status, fetch.responseCode);
    }

    /// <summary>
    /// No HTTP status exists for a file address, so responseCode stays 0. A missing file is
    /// reported as ConnectFailure, not as the FileNotFound that belongs to status 404.
    /// </summary>
    [Fact]
    public void Files_are_read_by_their_address_and_a_missing_one_fails()
    {
        var file = Path.Combine(_w.Root, "builtin", "version");
        File.WriteAllText(file, "1.0.45");
        using var present = WebFetch.Get(ResUtils.GetStreamAssetWWWPath(file));
        using var missing = WebFetch.Get(ResUtils.GetStreamAssetWWWPath(file + ".none"));
        ResWorld.WaitFor(() => present.isDone && missing.isDone);

        Assert.Equal(HttpError.None, present.GetHttpError());
        Assert.Equal(0, present.responseCode);
        Assert.Equal("1.0.45"u8.ToArray(), present.data);
        Assert.Equal(HttpError.ConnectFailure, missing.GetHttpError());
    }

    [Fact]
    public void A_request_that_gets_no_answer_times_out_on_the_engine_clock()
    {
        // A host that takes the connection and never answers.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        using var fetch = WebFetch.Get($"http://127.0.0.1:{port}/p", timeout: 60);
        fetch.Poll();
        // 59 is still inside the limit of 60; the 2 added below make 61, and the next poll ends
        // the fetch.
        _w.Frame(59);
        fetch.Poll();
        Assert.False(fetch.isDone);
        _w.Frame(2);
        fetch.Poll();
        ResWorld.WaitFor(() => fetch.isDone);
        Assert.Equal(HttpError.Timeout, fetch.GetHttpError());
        Assert.Equal(HttpExtensions.kTimedOut, fetch.error);
    }

    /// <summary>
    /// No poll happens before the clock jumps by 11. If the start time were taken at the first
    /// poll, nothing would have elapsed and the limit of 10 would not be passed.
    /// </summary>
    [Fact]
    public void The_time_out_counts_from_the_start_even_when_the_first_poll_comes_after_the_clock_moved()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        using var fetch = WebFetch.Get($"http://127.0.0.1:{port}/p", timeout: 10, idleTimeout: true);
        _w.Frame(11);
        fetch.Poll();
        ResWorld.WaitFor(() => fetch.isDone);
        Assert.Equal(HttpError.Timeout, fetch.GetHttpError());
    }
}
