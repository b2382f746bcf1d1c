using System.Net;
using Dustwell.Engine.Core;

namespace Dustwell.Game.App;

/// <summary>
/// One GET of an http(s) or file address, run off the main thread and read by the main thread once it is done. A
/// routine can yield it to wait. The outcome has the shape that <see cref="HttpExtensions"/> classifies: a network
/// failure with its error text, or a response code (0 for a file address) with the body.
/// </summary>
public sealed class WebGet : IWait, IDisposable
{
    static readonly HttpClient _client = new(
        new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All }
    )
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    const string kAborted = "Request aborted";

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Usage",
        "CA2213",
        Justification = "Dispose cancels it while the request's task may still read it; it holds nothing once its timer is off."
    )]
    readonly CancellationTokenSource _cancel = new();
    volatile bool _done;
    volatile bool _aborted;
    bool _networkError;
    long _responseCode;
    string? _error;
    byte[] _bytes = [];

    /// <summary>Starts the request at once.</summary>
    public WebGet(string url, int timeoutSeconds, IReadOnlyDictionary<string, string>? headers = null)
    {
        this.url = url;
        _cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        _ = OutsideWork.Run(() => RunAsync(headers));
    }

    public string url { get; }

    public bool isDone => _done;

    /// <summary>The request did not get an answer (no connection, dropped, timed out or aborted).</summary>
    public bool isNetworkError => _done && _networkError;

    /// <summary>The server answered with a code that is not a success.</summary>
    public bool isHttpError => _done && !_networkError && _responseCode is not (0 or >= 200 and < 300);

    public long responseCode => _done ? _responseCode : 0;

    public string error => _done ? _error ?? "" : "";

    public byte[] bytes => _done ? _bytes : [];

    public string text => System.Text.Encoding.UTF8.GetString(bytes);

    bool IWait.KeepWaiting => !_done;

    /// <summary>
    /// Whether an address may be fetched: https anywhere, plain http only from this machine, and files.
    /// </summary>
    public static bool IsAllowedAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return false;
        return uri.Scheme == Uri.UriSchemeHttps
            || uri.Scheme == Uri.UriSchemeFile
            || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }

    /// <summary>Aborts a request that is still running; its outcome becomes a network failure.</summary>
    public void Dispose()
    {
        if (_done)
            return;
        _aborted = true;
        _cancel.Cancel();
    }

    async Task RunAsync(IReadOnlyDictionary<string, string>? headers)
    {
        try
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile)
                ReadFile(uri.LocalPath);
            else
                await FetchAsync(headers);
        }
        catch (OperationCanceledException)
        {
            Fail(_aborted ? kAborted : HttpExtensions.kTimedOut);
        }
        catch (Exception e) when (HttpExtensions.FailureText(e) is { } text)
        {
            Fail(text);
        }
        finally
        {
            _cancel.CancelAfter(Timeout.Infinite);
            _done = true;
        }
    }

    async Task FetchAsync(IReadOnlyDictionary<string, string>? headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (headers is not null)
            foreach (var (name, value) in headers)
                if (!request.Headers.TryAddWithoutValidation(name, value))
                    throw new InvalidOperationException($"header '{name}' cannot be sent");
        using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _cancel.Token);
        _responseCode = (long)response.StatusCode;
        _bytes = await response.Content.ReadAsByteArrayAsync(_cancel.Token);
    }

    void ReadFile(string path)
    {
        try
        {
            _bytes = File.ReadAllBytes(path);
            _responseCode = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(HttpExtensions.kConnectFailed);
        }
    }

    void Fail(string error)
    {
        _networkError = true;
        _error = error;
        _bytes = [];
    }
}
