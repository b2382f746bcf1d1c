using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Dustwell.Desktop.Runtime;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// The local server the bench plays against. The local server stands in for hosts that run elsewhere, so by default
/// it runs as `serve` in a process of its own, over a data folder of its own, and the bench's process holds the client
/// alone; its console commands go to the child's standard input and its answers come back on the child's output.
/// Asked for one process, the server runs inside the bench's process, as the bench ran it before, for the figure of
/// the two together.
/// </summary>
public sealed class BenchServer : IDisposable
{
    const int kStartMilliseconds = 60_000;
    const int kAnswerMilliseconds = 60_000;
    const int kStopMilliseconds = 15_000;
    const string kChannelLine = "channel list: ";
    const string kHelpLine = "type 'help'";
    const string kRefused = "error: ";

    readonly Func<string, (bool Ok, string Message)> _run;
    readonly IDisposable? _inProcess;
    readonly Process? _child;
    readonly string? _folder;

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Usage",
        "CA2213",
        Justification = "The server's output thread may still add a line after Dispose; the queue holds no handle."
    )]
    readonly BlockingCollection<string?> _answers = [];
    readonly List<string> _errors = [];
    readonly Queue<string> _lastLog = new();
    readonly List<PosixSignalRegistration> _signals = [];
    int _stopped;

    public string ChannelListUrl { get; private set; }

    /// <summary>Where paid orders are delivered: the channel list's host.</summary>
    public string WebBase { get; private set; }

    /// <summary>True when the server runs in a process of its own.</summary>
    public bool Apart => _child is not null;

    BenchServer(string channelListUrl, Func<string, (bool, string)> run, IDisposable inProcess)
    {
        ChannelListUrl = channelListUrl;
        WebBase = WebBaseOf(channelListUrl);
        _run = run;
        _inProcess = inProcess;
    }

    BenchServer(Process child, string folder)
    {
        _child = child;
        _folder = folder;
        ChannelListUrl = WebBase = "";
        _run = Ask;
    }

    /// <summary>
    /// Starts the server in the bench's process (<paramref name="oneProcess"/>) or as a child; none, with the reason
    /// printed, when the child does not come up.
    /// </summary>
    public static BenchServer? Start(Options options, string storeKey, bool oneProcess) =>
        oneProcess ? InProcess(options, storeKey) : StartApart(storeKey);

    static BenchServer InProcess(Options options, string storeKey)
    {
        var host = Launcher.StartServer(options, null, storeKey);
        return new BenchServer(
            host.Addresses.ChannelListUrl,
            line =>
            {
                var result = host.Console.Run(line);
                return (result.Ok, result.Message);
            },
            host
        );
    }

    static BenchServer? StartApart(string storeKey)
    {
        var folder = Directory.CreateTempSubdirectory("dustwell-bench-server-").FullName;
        var info = SelfProcess.Packed(["--data", folder, "serve"]);
        info.RedirectStandardInput = true;
        info.Environment[Store.StoreSetup.kStoreKeyVariable] = storeKey;
        var child = Process.Start(info)!;
        var server = new BenchServer(child, folder);
        if (server.Started() is not { } url)
            return server.Failed();
        server.ChannelListUrl = url;
        server.WebBase = WebBaseOf(url);
        return server;
    }

    // The child's output is read on a thread of its own: the channel list's line first, then one answer a command.
    string? Started()
    {
        var child = _child!;
        CleanUpOnSignals();
        var reader = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
                _answers.Add(line);
            _answers.Add(null);
        })
        {
            IsBackground = true,
            Name = "bench server output",
        };
        reader.Start();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
                return;
            lock (_lastLog)
            {
                if (line.StartsWith("[error]", StringComparison.Ordinal))
                    _errors.Add(line);
                _lastLog.Enqueue(line);
                if (_lastLog.Count > 20)
                    _lastLog.Dequeue();
            }
        };
        child.BeginErrorReadLine();

        var waited = Stopwatch.StartNew();
        string? url = null;
        while (url is null)
        {
            int left = kStartMilliseconds - (int)waited.ElapsedMilliseconds;
            string? line = null;
            if (left <= 0 || !_answers.TryTake(out line, left) || line is null)
            {
                Console.WriteLine(
                    line is null && child.HasExited
                        ? $"bench: the local server ended before it listened (exit code {child.ExitCode})"
                        : $"bench: the local server did not start within {kStartMilliseconds / 1000} s"
                );
                return null;
            }
            if (line.StartsWith(kChannelLine, StringComparison.Ordinal))
                url = line[kChannelLine.Length..].Trim();
        }
        // The line that offers the console's help comes straight after; it is no answer.
        if (
            !_answers.TryTake(out var help, kStartMilliseconds)
            || help?.StartsWith(kHelpLine, StringComparison.Ordinal) != true
        )
        {
            Console.WriteLine($"bench: the local server did not open its console ({help ?? "no line"})");
            return null;
        }
        // The server is up once its web host answers the channel list that the client will ask for first.
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromMilliseconds(kStartMilliseconds) };
            using var answer = http.GetAsync(url).GetAwaiter().GetResult();
            if (!answer.IsSuccessStatusCode)
            {
                Console.WriteLine($"bench: the local server's channel list answered {(int)answer.StatusCode}");
                return null;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Console.WriteLine($"bench: the local server's channel list did not answer ({e.Message})");
            return null;
        }
        return url;
    }

    BenchServer? Failed()
    {
        lock (_lastLog)
            foreach (var line in _lastLog)
                Console.WriteLine("  " + line);
        Dispose();
        return null;
    }

    /// <summary>Runs a console command line on the server; its answer, or why it was refused.</summary>
    public (bool Ok, string Message) Run(string line) => _run(line);

    (bool, string) Ask(string line)
    {
        var child = _child!;
        if (child.HasExited)
            return (false, $"the local server has ended (exit code {child.ExitCode})");
        child.StandardInput.WriteLine(line);
        child.StandardInput.Flush();
        if (!_answers.TryTake(out var answer, kAnswerMilliseconds) || answer is null)
            return (false, $"the local server gave no answer to \"{line}\"");
        return answer.StartsWith(kRefused, StringComparison.Ordinal)
            ? (false, answer[kRefused.Length..])
            : (true, answer);
    }

    /// <summary>The server process's working set and its peak so far; empty when it runs in the bench's process.</summary>
    public string Memory()
    {
        if (_child is not { HasExited: false } child)
            return "";
        child.Refresh();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"working set {child.WorkingSet64 / 1048576.0:0} MB (peak {child.PeakWorkingSet64 / 1048576.0:0})"
        );
    }

    /// <summary>The server process's peak working set so far, in megabytes; none when it runs in the bench's process.</summary>
    public double? PeakWorkingSetMegabytes
    {
        get
        {
            if (_child is not { HasExited: false } child)
                return null;
            child.Refresh();
            return child.PeakWorkingSet64 / 1048576.0;
        }
    }

    /// <summary>The errors the server logged, as it wrote them.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_lastLog)
                return [.. _errors];
        }
    }

    /// <summary>
    /// A bench stopped by Ctrl+C or a termination signal ends its server too. (A bench killed outright closes the
    /// child's input, which ends its console and so the server.)
    /// </summary>
    void CleanUpOnSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, _ => Kill()));
            }
            catch (PlatformNotSupportedException) { }
    }

    void Kill()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        try
        {
            _child!.Kill(entireProcessTree: true);
            _child.WaitForExit(kStopMilliseconds);
        }
        catch (InvalidOperationException) { }
        DeleteFolder();
    }

    void DeleteFolder()
    {
        try
        {
            if (_folder is not null && Directory.Exists(_folder))
                Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }

    static string WebBaseOf(string channelListUrl) => new Uri(new Uri(channelListUrl), "/").ToString().TrimEnd('/');

    /// <summary>Ends the server: a child by closing its console's input, and killed if it does not end by itself.</summary>
    public void Dispose()
    {
        _inProcess?.Dispose();
        if (_child is null)
            return;
        foreach (var signal in _signals)
            signal.Dispose();
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
        {
            try
            {
                _child.StandardInput.Close();
                if (!_child.WaitForExit(kStopMilliseconds))
                    _child.Kill(entireProcessTree: true);
                _child.WaitForExit();
            }
            catch (InvalidOperationException) { }
            DeleteFolder();
        }
        _child.Dispose();
    }
}
