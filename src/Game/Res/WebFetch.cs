using System.Net;
using System.Net.Http.Headers;
using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Res;

/// <summary>
/// Where a download writes its body: a file that may already hold the first <see cref="ResumeFrom"/> bytes of the
/// same content, which the request then asks the rest of. A server that answers with the whole content instead
/// restarts the file; nothing is written beyond <see cref="MaxLength"/>.
/// </summary>
public sealed record FetchSink(string File, long ResumeFrom, long MaxLength);

/// <summary>
/// One GET of an http(s) or file address, run on the pool and polled once a frame by its owner. Time-outs count the
/// engine's real time, as seen by <see cref="Poll"/>: either from the start, or (for downloads) since the last
/// bytes arrived. A finished request tells its status code, its error text (empty on success) and its body.
/// </summary>
public sealed class WebFetch : IDisposable
{
    public const string kAbortError = "Request aborted";
    const int kChunk = 64 * 1024;

    static readonly HttpClient _client = new(
        new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        }
    )
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly CancellationTokenSource _cancel = new();
    readonly float _timeout;
    readonly bool _idleTimeout;
    readonly Task _run;
    double _since;
    long _seen;
    volatile bool _timedOut;
    volatile bool _done;
    long _received;

    WebFetch(
        string url,
        IReadOnlyDictionary<string, string>? headers,
        float timeout,
        bool idleTimeout,
        FetchSink? sink,
        Task? after
    )
    {
        Url = url;
        _timeout = timeout;
        _idleTimeout = idleTimeout;
        Sink = sink;
        // The time-out counts from here, not from the first poll: a clock that moves between the start and the
        // owner's next frame must count against the request.
        _since = Time.RealtimeSinceStartup;
        _run = OutsideWork.Run(() => RunAsync(headers, after));
    }

    /// <summary>
    /// Starts a GET. <paramref name="timeout"/> is in seconds (0: none); with <paramref name="idleTimeout"/> it
    /// counts from the last bytes received instead of the start. The request is sent once <paramref name="after"/>
    /// (if any) has ended, however it ended.
    /// </summary>
    public static WebFetch Get(
        string url,
        IReadOnlyDictionary<string, string>? headers = null,
        float timeout = 0,
        bool idleTimeout = false,
        FetchSink? sink = null,
        Task? after = null
    ) => new(url, headers, timeout, idleTimeout, sink, after);

    public string Url { get; }

    public FetchSink? Sink { get; }

    public bool isDone => _done;

    /// <summary>The HTTP status; 0 for file addresses and for requests that got no answer.</summary>
    public int responseCode { get; private set; }

    /// <summary>Empty unless the request failed on the way (no connection, time-out, abort, a body out of place).</summary>
    public string error { get; private set; } = "";

    /// <summary>True when the request failed on the way rather than being answered with a status.</summary>
    public bool isNetworkError { get; private set; }

    /// <summary>The body, for requests without a sink.</summary>
    public byte[] data { get; private set; } = [];

    /// <summary>Body bytes received so far (for a sink: written to the file in this request).</summary>
    public long received => Interlocked.Read(ref _received);

    /// <summary>True when a resumed download was answered with the whole content and started its file over.</summary>
    public bool restarted { get; private set; }

    /// <summary>Checks the time-out against the engine's real time; call once a frame while not done.</summary>
    public void Poll()
    {
        if (_done || _timeout <= 0)
            return;
        var now = Time.RealtimeSinceStartup;
        var got = received;
        if (_idleTimeout && got != _seen)
        {
            _since = now;
            _seen = got;
            return;
        }
        if (now - _since > _timeout)
        {
            _timedOut = true;
            _cancel.Cancel();
        }
    }

    /// <summary>A routine that polls until the request has finished.</summary>
    public IEnumerator<object?> WaitDone()
    {
        while (!_done)
        {
            Poll();
            yield return null;
        }
    }

    /// <summary>Aborts a running request and waits until it has let go of its file.</summary>
    public void Dispose()
    {
        _cancel.Cancel();
        try
        {
            _run.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // The run records its own failures; a fault here has nothing left to tell.
        }
        _cancel.Dispose();
    }

    /// <summary>The outcome as the client classifies it: by the error text of a failure on the way, else by the status.</summary>
    public HttpError GetHttpError() =>
        isNetworkError
            ? HttpExtensions.GetHttpError(error, networkFailed: true)
            : HttpExtensions.GetHttpError(responseCode);

    async Task RunAsync(IReadOnlyDictionary<string, string>? headers, Task? after)
    {
        try
        {
            if (after is not null)
                await after.ContinueWith(_ => { }, TaskScheduler.Default).WaitAsync(_cancel.Token);
            var uri = new Uri(Url);
            if (uri.IsFile)
                await ReadFileAsync(uri.LocalPath);
            else if (uri.Scheme is "http" or "https")
                await ReadHttpAsync(uri, headers);
            else
                Fail($"unsupported address {Url}");
        }
        catch (OperationCanceledException)
        {
            Fail(_timedOut ? HttpExtensions.kTimedOut : kAbortError);
        }
        catch (Exception e) when (HttpExtensions.FailureText(e) is { } text)
        {
            Fail(text);
        }
        finally
        {
            _done = true;
        }
    }

    void Fail(string text)
    {
        error = text;
        isNetworkError = true;
    }

    async Task ReadFileAsync(string path)
    {
        if (!File.Exists(path))
        {
            Fail(HttpExtensions.kConnectFailed);
            return;
        }
        data = await File.ReadAllBytesAsync(path, _cancel.Token);
        Interlocked.Exchange(ref _received, data.Length);
    }

    async Task ReadHttpAsync(Uri uri, IReadOnlyDictionary<string, string>? headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        if (headers is not null)
            foreach (var (name, value) in headers)
                request.Headers.TryAddWithoutValidation(name, value);
        if (Sink is { ResumeFrom: > 0 } resume)
            request.Headers.Range = new RangeHeaderValue(resume.ResumeFrom, null);
        using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _cancel.Token);
        responseCode = (int)response.StatusCode;
        if (responseCode is not (200 or 206))
            return;
        await using var body = await response.Content.ReadAsStreamAsync(_cancel.Token);
        if (Sink is null)
        {
            using var memory = new MemoryStream();
            var buffer = new byte[kChunk];
            int n;
            while ((n = await body.ReadAsync(buffer, _cancel.Token)) > 0)
            {
                memory.Write(buffer, 0, n);
                Interlocked.Add(ref _received, n);
            }
            data = memory.ToArray();
            return;
        }
        await WriteSinkAsync(Sink, response, body);
    }

    async Task WriteSinkAsync(FetchSink sink, HttpResponseMessage response, Stream body)
    {
        long start = 0;
        if (sink.ResumeFrom > 0)
        {
            if (responseCode == 206)
            {
                var range = response.Content.Headers.ContentRange;
                if (range?.From != sink.ResumeFrom)
                {
                    Fail($"asked for bytes from {sink.ResumeFrom}, got a range from {range?.From}");
                    return;
                }
                start = sink.ResumeFrom;
            }
            else
                restarted = true;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(sink.File)!);
        await using var file = new FileStream(sink.File, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        file.SetLength(start);
        file.Position = start;
        var buffer = new byte[kChunk];
        int n;
        while ((n = await body.ReadAsync(buffer, _cancel.Token)) > 0)
        {
            if (file.Position + n > sink.MaxLength)
            {
                Fail($"body longer than the {sink.MaxLength} bytes listed");
                return;
            }
            Interlocked.Add(ref _received, n);
            await file.WriteAsync(buffer.AsMemory(0, n), _cancel.Token);
            await file.FlushAsync(_cancel.Token);
        }
    }
}
