using Dustwell.Content.Patch;
using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Res;

public sealed partial class ResUpdater
{
    /// <summary>
    /// The MD5 checks of finished downloads: pool work items that add their result, any error and one to the
    /// finished counter under one lock, which the main thread reads once a frame.
    /// </summary>
    sealed class Verification
    {
        readonly Lock _lock = new();
        readonly List<string> _errors = [];
        readonly List<(string Name, PackageFileInfo Info, bool Resumed, string? Problem)> _results = [];
        int _queued;
        int _finished;

        public bool AllDone
        {
            get
            {
                lock (_lock)
                    return _finished == _queued;
            }
        }

        public void Queue(string name, string path, PackageFileInfo info, bool resumed)
        {
            lock (_lock)
                _queued++;
            OutsideWork.Queue(() =>
            {
                string? problem = null;
                try
                {
                    if (!File.Exists(path))
                        problem = $"package {name} is missing";
                    else if (HashFunc.GenFileMD5(path) != info.Md5)
                        problem = $"package {name} does not match its MD5";
                    else if (!HasValidHeader(path, name))
                        problem = $"package {name} matches its MD5 but is not a valid package";
                }
                catch (IOException e)
                {
                    problem = $"package {name}: {e.Message}";
                }
                lock (_lock)
                {
                    _results.Add((name, info, resumed, problem));
                    _finished++;
                }
            });
        }

        public List<(string Name, PackageFileInfo Info, bool Resumed, string? Problem)> TakeResults()
        {
            lock (_lock)
            {
                var results = _results.ToList();
                _results.Clear();
                return results;
            }
        }

        public void AddError(string error)
        {
            lock (_lock)
                _errors.Add(error);
        }

        public List<string> TakeErrors()
        {
            lock (_lock)
            {
                var errors = _errors.ToList();
                _errors.Clear();
                return errors;
            }
        }
    }

    readonly HashSet<string> _refetchedWhole = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _rounds = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the finished MD5 checks on the main thread. A checked package counts as downloaded. A package that
    /// failed is deleted from the temporary folder; if it had been resumed from earlier bytes it is fetched once
    /// more, whole, else the run will fail.
    /// </summary>
    void TakeVerifications()
    {
        foreach (var (name, info, resumed, problem) in _verification.TakeResults())
        {
            if (problem is null)
            {
                _verified[name] = info;
                _downloadedSize += (ulong)info.Size;
                ShowDownloadInfo();
                continue;
            }
            DeleteTemp(name);
            SetTempEntry(name, null);
            if (resumed && _refetchedWhole.Add(name))
            {
                Log.Warning($"{problem} after resuming: fetching it whole");
                _updatingList.Add(name);
            }
            else
                _verification.AddError(problem);
        }
    }

    void DeleteTemp(string name)
    {
        try
        {
            if (File.Exists(TempPath(name)))
                File.Delete(TempPath(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"temporary file of {name} cannot be deleted: {e.Message}");
        }
    }

    /// <summary>
    /// One package download into the temporary folder, resumed from the bytes already there when they belong to
    /// the same listed package. A download that stalls for 10 seconds times out, keeps its bytes and asks for the
    /// rest; after 5 time-outs the package waits behind the others, at most 3 rounds in all.
    /// </summary>
    public sealed class UpdateRequest
    {
        public const int kMaxTimeoutCount = 5;
        public const int kMaxRounds = 3;
        public const float Timeout = 10.0f;

        readonly ResUpdater _owner;
        readonly string _name;
        int _timeoutCount;
        bool _finished = true;
        bool _resumed;
        WebFetch? _request;

        public UpdateRequest(ResUpdater owner, string name)
        {
            _owner = owner;
            _name = name;
        }

        public string name => _name;

        public bool finished => _finished;

        string tempFileName => _owner.TempPath(_name);

        string remoteFileName => ResUtils.ConcatPath(_owner.assetBundleRoot, _name);

        PackageFileInfo remote => _owner.remoteABList.Files[_name];

        /// <summary>Starts or restarts the download.</summary>
        public void Reset()
        {
            long have = 0;
            if (
                File.Exists(tempFileName)
                && _owner.tempABList.Files.TryGetValue(_name, out var temp)
                && temp.Md5 == remote.Md5
            )
            {
                have = new FileInfo(tempFileName).Length;
                if (have == remote.Size)
                {
                    _finished = true;
                    OnDownloaded(resumed: true);
                    return;
                }
                if (have > remote.Size)
                {
                    _owner.DeleteTemp(_name);
                    have = 0;
                }
            }
            else
                _owner.DeleteTemp(_name);
            var listed = _owner.SetTempEntry(_name, remote);
            _resumed = have > 0;
            _request = WebFetch.Get(
                remoteFileName,
                timeout: Timeout,
                idleTimeout: true,
                sink: new FetchSink(tempFileName, have, remote.Size),
                after: listed
            );
            _finished = false;
        }

        /// <summary>Once a frame while unfinished.</summary>
        public void OnUpdate()
        {
            if (_request is null)
                return;
            if (!_request.isDone)
            {
                _request.Poll();
                return;
            }
            var request = _request;
            _request = null;
            switch (request.GetHttpError())
            {
                case HttpError.None:
                    _finished = true;
                    if (request.restarted)
                        _resumed = false;
                    OnDownloaded(_resumed);
                    break;
                case HttpError.Timeout:
                    OnTimeout();
                    break;
                default:
                    Log.Warning($"package {_name}: {request.GetHttpError()} {request.error} {request.responseCode}");
                    _finished = true;
                    break;
            }
            request.Dispose();
        }

        void OnDownloaded(bool resumed)
        {
            var length = File.Exists(tempFileName) ? new FileInfo(tempFileName).Length : -1;
            if (length != remote.Size)
            {
                Log.Warning($"package {_name}: {length} bytes received, {remote.Size} listed");
                return;
            }
            _owner._verification.Queue(_name, tempFileName, remote, resumed);
        }

        /// <summary>The bytes so far stay in the temporary file; the download resumes, or waits for another round.</summary>
        void OnTimeout()
        {
            _timeoutCount++;
            if (_timeoutCount < kMaxTimeoutCount)
            {
                Reset();
                return;
            }
            _finished = true;
            var rounds = _owner._rounds[_name] = _owner._rounds.GetValueOrDefault(_name) + 1;
            if (rounds < kMaxRounds)
                _owner._updatingList.Add(_name);
            else
                Log.Warning($"package {_name}: given up after {rounds * kMaxTimeoutCount} time-outs");
        }

        internal void Abandon() => _request?.Dispose();
    }
}
