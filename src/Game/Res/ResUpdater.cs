using System.Globalization;
using Dustwell.Content.Patch;
using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Res;

/// <summary>
/// Brings the client's packages up to the patch that the patch host publishes, before anything is loaded: it
/// compares versions, fetches the packages whose MD5 differs (at most 5 at once, resuming partial ones by byte
/// range), checks every download's MD5 on pool threads, and only then installs the packages with the manifest,
/// the asset list, the local package list and last the version file. A run cut off at any point leaves the old
/// patch in force and its partial downloads reusable, so the next start repairs it.
/// </summary>
public sealed partial class ResUpdater : Singleton<ResUpdater>
{
    public enum UpdaterState
    {
        UpdateInit = 0,
        UpdateStart = 1,
        GetUpdateInfo = 2,
        Downloading = 3,
        DownloadBundles = 4,
        Verifying = 5,
        UpdateSuccess = 6,
        UpdateFailure = 7,
    }

    public enum UpdateType
    {
        None = 0,
        App = 1,
        ResPatch = 2,
    }

    public const string kFirstVersion = "0.0.0";
    public const string kPatchNameWithVersion = "patch_{0}";
    public const string kVersionFile = VersionInfo.kVersionFile;
    public const string kVersionInfoFile = VersionInfo.kFileName;
    public const int kWebRequestTryCount = 3;
    public const int kMaxUpdateRequest = 5;

    /// <summary>Seconds of real time for which the version file is asked for again before the run gives up.</summary>
    public const float kVersionInfoRetryTime = 61;

    /// <summary>Seconds of real time between two requests of the version file.</summary>
    public const float kVersionInfoRetryPause = 2;

    readonly ResFolders _folders;
    readonly IResHost _host;
    readonly Lock _tempListLock = new();
    Task _tempListWrite = Task.CompletedTask;
    WaitForAction? _worker;
    string _srvAppVersion = "";
    string _serverVersion = "";
    bool _clearOldPatch;
    bool _errorReported;
    UpdaterState _state = UpdaterState.UpdateInit;
    UpdateType _upType = UpdateType.None;
    List<UpdateRequest>? _updateQueue;
    ulong _updateSize;
    ulong _downloadedSize;
    List<string> _needUpdateList = [];
    readonly List<string> _updatingList = [];

    /// <summary>The client's updater: the folders of the launch and the application's services.</summary>
    public ResUpdater()
        : this(ResFolders.FromLaunch(), AppResHost.instance) { }

    /// <summary>An updater over other folders and services (tests start one per simulated process).</summary>
    public ResUpdater(ResFolders folders, IResHost host)
    {
        _folders = folders;
        _host = host;
    }

    /// <summary>The patch version the run goes to; the channel list sets it when it pins one.</summary>
    public string serverVersion
    {
        get => _serverVersion;
        set => _serverVersion = value;
    }

    public UpdaterState state => _state;

    public UpdateType upType => _upType;

    public bool isSucceeded => _state == UpdaterState.UpdateSuccess;

    public bool isError => _state == UpdaterState.UpdateFailure;

    public ulong updateSize => _updateSize;

    /// <summary>The server's package list of this run.</summary>
    public PackageList remoteABList { get; private set; } = new();

    /// <summary>The packages the device holds: installed downloads, else the built-in ones.</summary>
    public PackageList localABList { get; private set; } = new();

    /// <summary>The packages in the temporary folder, partial or complete, by the list entry their bytes belong to.</summary>
    public PackageList tempABList { get; private set; } = new();

    /// <summary>Package downloads running now.</summary>
    internal int runningRequests => _updateQueue?.Count(r => !r.finished) ?? 0;

    // ---- addresses and folders -------------------------------------------------------------------------------

    /// <summary>The patch-server address joined with the platform folder; every desktop is "win64".</summary>
    public string GetResourcesURL() => ResUtils.ConcatPath(_host.PatchServerUrl, _host.Platform);

    public string patchRoot =>
        ResUtils.ConcatPath(
            GetResourcesURL(),
            string.Format(CultureInfo.InvariantCulture, kPatchNameWithVersion, serverVersion)
        );

    public string assetBundleRoot => ResUtils.ConcatPath(patchRoot, ResFolders.kBundleRootName);

    string LocalPath(string name) => ResUtils.ConcatPath(_folders.BundlePath, name);

    string TempPath(string name) => ResUtils.ConcatPath(_folders.TempPath, name);

    string LocalListPath => LocalPath(PackageList.kFileName);

    string TempListPath => TempPath(PackageList.kFileName);

    // ---- reporting -------------------------------------------------------------------------------------------

    public void SetState(UpdaterState state, bool notifyall)
    {
        _state = state;
        if (notifyall)
            _host.FireEvent(EventDefines.UpdaterState, new UpdaterStateArgs(state.ToString()));
    }

    /// <summary>Reports the start error (once a run) and leaves the run in <see cref="UpdaterState.UpdateFailure"/>.</summary>
    public void OnError(StartError error)
    {
        if (!_errorReported)
        {
            _errorReported = true;
            Log.Warning($"patch update failed: {error}");
            _host.FireEvent(EventDefines.StartError, new StringArgs(error.ToString()));
        }
        _state = UpdaterState.UpdateFailure;
    }

    public void ShowDownloadInfo() =>
        _host.FireEvent(EventDefines.UpdaterDownload, new UpdaterDownloadArgs(_downloadedSize, _updateSize));

    // ---- pause, quit and the temporary list ------------------------------------------------------------------

    /// <summary>
    /// While packages download, writes the temporary list at once, so that a later start resumes the partial
    /// packages and reuses the complete ones. In any other state it does nothing.
    /// </summary>
    public void OnPause()
    {
        if (_state != UpdaterState.DownloadBundles)
            return;
        Task pending;
        lock (_tempListLock)
            pending = _tempListWrite;
        pending.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
        var snapshot = tempABList.ToJson();
        lock (_tempListLock)
            PatchLists.WriteAtomic(TempListPath, snapshot);
    }

    /// <summary>
    /// Records the entry that a temporary file's bytes belong to, and writes the temporary list on a worker. The
    /// returned write is what a download waits for before it puts its first byte into the file.
    /// </summary>
    Task SetTempEntry(string name, PackageFileInfo? info)
    {
        if (info is null)
            tempABList.Files.Remove(name);
        else
            tempABList.Files[name] = info;
        return SaveTempList();
    }

    /// <summary>Writes the temporary list on a worker, after any write before it; an empty list removes the file.</summary>
    Task SaveTempList()
    {
        var snapshot = tempABList.Files.Count == 0 ? null : tempABList.ToJson();
        var path = TempListPath;
        lock (_tempListLock)
        {
            _tempListWrite = _tempListWrite.ContinueWith(
                _ =>
                {
                    lock (_tempListLock)
                    {
                        if (snapshot is not null)
                            PatchLists.WriteAtomic(path, snapshot);
                        else if (File.Exists(path))
                            File.Delete(path);
                    }
                },
                TaskScheduler.Default
            );
            _tempListWrite.ContinueWith(
                t => Log.Warning($"temporary package list not written: {t.Exception?.InnerException?.Message}"),
                CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted,
                TaskScheduler.Default
            );
            return _tempListWrite;
        }
    }

    /// <summary>Stops every running download and waits until it has let go of its files, as the end of the process would.</summary>
    internal void Abandon()
    {
        if (_updateQueue is not null)
            foreach (var request in _updateQueue)
                request.Abandon();
        _tempListWrite.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
        SpinWait.SpinUntil(() => _worker is null || _worker.finished);
    }

    // ---- small waits -----------------------------------------------------------------------------------------

    /// <summary>Runs a file step on a worker and waits for it; its error (if any) is handed back.</summary>
    IEnumerator<object?> OnWorker(Action action, Action<Exception?> done)
    {
        var work = _worker = new WaitForAction(action);
        yield return work;
        done(work.error);
    }
}
