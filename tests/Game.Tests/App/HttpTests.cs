/*
 * Checks how the outcome of a web request becomes an HttpError, and which addresses may be
 * fetched. Two theories feed bare codes and error texts to GetHttpError, while the facts run real
 * WebGet requests against a scripted loopback host, a closed port and files in the app's folder.
 * Finish runs the shared AppWorld until one request is done, so the requests go out one after
 * another and meet the scripted replies in order.
 */
using System.Net;
using System.Net.Sockets;
using Dustwell.Game.App;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class HttpTests : IDisposable
{
    readonly AppWorld _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Zero counts as success because file requests answer with it. A redirect such as 301 and a
    /// negative code without a kind of its own, such as -7, both fall to UnknownError.
    /// </summary>
    [Theory]
    [InlineData(200, HttpError.None)]
    [InlineData(206, HttpError.None)]
    [InlineData(0, HttpError.None)]
    [InlineData(404, HttpError.FileNotFound)]
    [InlineData(416, HttpError.RangeNotSatisfiable)]
    [InlineData(500, HttpError.UnknownError)]
    [InlineData(301, HttpError.UnknownError)]
    [InlineData(-1001, HttpError.Timeout)]
    [InlineData(-1004, HttpError.ConnectFailure)]
    [InlineData(-1005, HttpError.KeepAliveFailure)]
    [InlineData(-1009, HttpError.KeepAliveFailure)]
    [InlineData(-7, HttpError.UnknownError)]
    public void ResponseCodes(long code, HttpError expected) =>
        Assert.Equal(expected, HttpExtensions.GetHttpError(code));

    /// <summary>
    /// Empty text is judged by the flag alone: None without a network failure, UnknownError with
    /// one. A text without a kind of its own, such as the SSL one, also ends as UnknownError.
    /// </summary>
    [Theory]
    [InlineData("", false, HttpError.None)]
    [InlineData("", true, HttpError.UnknownError)]
    [InlineData("Failed to receive data", true, HttpError.ConnectFailure)]
    [InlineData("Cannot connect to destination host", true, HttpError.ConnectFailure)]
    [InlineData("Request timeout", true, HttpError.Timeout)]
    [InlineData("SSL handshake failed", true, HttpError.UnknownError)]
    public void ErrorTexts(string text, bool networkFailed, HttpError expected) =>
        Assert.Equal(expected, HttpExtensions.GetHttpError(text, networkFailed));

    static WebGet Finish(AppWorld app, WebGet request)
    {
        app.RunUntil(() => request.isDone);
        return request;
    }

    [Fact]
    public void RealRequestsAreClassifiedByWhatHappened()
    {
        // The host hands out replies by arrival, not by path: /a gets the 200, /b the 404 and /c
        // the dropped connection. Reordering the requests below would change what each one sees.
        using var http = new LoopbackHttp(
            LoopbackHttp.Reply.Ok("{}"),
            new LoopbackHttp.Reply(404, "missing"),
            LoopbackHttp.Reply.Drop
        );
        var ok = Finish(_app, new WebGet(http.Url("/a"), 60));
        Assert.Equal((HttpError.None, 200L, "{}"), (ok.GetHttpError(), ok.responseCode, ok.text));
        var missing = Finish(_app, new WebGet(http.Url("/b"), 60));
        Assert.True(missing.isHttpError);
        Assert.Equal(HttpError.FileNotFound, missing.GetHttpError());
        // The dropped reply still starts with status 200 but promises 100 bytes more than it
        // sends, so the failure comes while receiving and counts as a network error, not an HTTP
        // error.
        var broken = Finish(_app, new WebGet(http.Url("/c"), 60));
        Assert.True(broken.isNetworkError);
        Assert.Equal(HttpExtensions.kReceiveFailed, broken.error);
        Assert.Equal(HttpError.ConnectFailure, broken.GetHttpError());

        // Port 0 lets the system pick a free port. Its number is read while the listener is open,
        // and after Stop nothing listens there, so the connection is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var refused = Finish(_app, new WebGet($"http://127.0.0.1:{port}/x", 60));
        Assert.Equal(HttpExtensions.kConnectFailed, refused.error);
        Assert.Equal(HttpError.ConnectFailure, refused.GetHttpError());
    }

    [Fact]
    public void FileAddressesAnswerWithCodeZero()
    {
        var path = Path.Combine(_app.Folder, "list.json");
        File.WriteAllText(path, "[1]");
        var file = Finish(_app, new WebGet(new Uri(path).AbsoluteUri, 60));
        Assert.Equal((HttpError.None, 0L, "[1]"), (file.GetHttpError(), file.responseCode, file.text));
        // A missing file has no 404 to report, so it ends as ConnectFailure and not as
        // FileNotFound.
        var missing = Finish(_app, new WebGet(new Uri(path + ".gone").AbsoluteUri, 60));
        Assert.Equal(HttpError.ConnectFailure, missing.GetHttpError());
    }

    /// <summary>
    /// Plain http passes for the loopback hosts only, in name, IPv4 or IPv6 form. The ftp row shows
    /// that loopback does not excuse another scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/web-json/qrv-channel.json", true)]
    [InlineData("http://127.0.0.1:8080/web-json/qrv-channel.json", true)]
    [InlineData("http://localhost:8080/x", true)]
    [InlineData("http://[::1]:8080/x", true)]
    [InlineData("file:///tmp/list.json", true)]
    [InlineData("http://example.com/web-json/qrv-channel.json", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("", false)]
    public void OnlyHttpsFilesAndLoopbackHttpMayBeFetched(string url, bool allowed) =>
        Assert.Equal(allowed, WebGet.IsAllowedAddress(url));
}
