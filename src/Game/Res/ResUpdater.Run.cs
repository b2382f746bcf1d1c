using Dustwell.Content.Packages;
using Dustwell.Content.Patch;
using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Res;

public sealed partial class ResUpdater
{
    /// <summary>Downloads checked by MD5, by name, with the list entry they were checked against.</summary>
    readonly Dictionary<string, PackageFileInfo> _verified = new(StringComparer.Ordinal);
    readonly Verification _verification = new();
    byte[]? _stagedManifest;
    byte[]? _stagedAssetList;

    /// <summary>
    /// The patch run of the start-up: version check, package lists, downloads, verification, installation. On its
    /// end the state is <see cref="UpdaterState.UpdateSuccess"/> or <see cref="UpdaterState.UpdateFailure"/>.
    /// </summary>
    public IEnumerator<object?> Run()
    {
        var started = Time.RealtimeSinceStartup;
        SetState(UpdaterState.UpdateInit, true);
        _host.Track("check_resource");
        yield return CheckVersion();
        _host.LogTimeCost("CheckUpdate", Time.RealtimeSinceStartup - started);

        if (_state == UpdaterState.UpdateFailure)
            yield break;
        if (_upType == UpdateType.App)
        {
            OnError(StartError.AppVersionExpired);
            yield break;
        }
        // A built-in patch newer than the downloads makes them stale whether or not a patch follows: the
        // downloads would win over the newer built-in packages.
        if (_clearOldPatch)
        {
            ClearOldPatch();
            yield return null;
        }
        if (_host.PatchServerUrl.Length == 0)
        {
            _state = UpdaterState.UpdateSuccess;
            yield break;
        }
        if (_state != UpdaterState.UpdateStart || _upType != UpdateType.ResPatch)
            yield break;

        Directory.CreateDirectory(_folders.BundlePath);
        SetState(UpdaterState.GetUpdateInfo, true);
        _host.Track("load_server");
        yield return LoadRemoteABListFile();
        if (_state == UpdaterState.UpdateFailure)
            yield break;

        _host.Track("load_local_resource");
        yield return LoadLocalABListFile();
        yield return LoadTempABListFile();
        if (_state == UpdaterState.UpdateFailure)
            yield break;

        _host.Track("delete_resource");
        yield return RemoveUnusedBundles();
        if (_state == UpdaterState.UpdateFailure)
            yield break;
        GenUpdateList();
        if (IsLateast())
        {
            SetState(UpdaterState.UpdateSuccess, true);
            Clear();
            yield break;
        }
        _host.Track("check_space");
        CheckDiskSpace();
        if (_state == UpdaterState.UpdateFailure)
            yield break;

        _host.ShowNetConnecting(false);
        SetState(UpdaterState.Downloading, true);
        _host.Track("download_manifest");
        yield return UpdateManifest();
        if (_state == UpdaterState.UpdateFailure)
            yield break;
        _host.Track("download_list");
        yield return UpdateAssetList();
        if (_state == UpdaterState.UpdateFailure)
            yield break;

        _host.Track("download_resource");
        SetState(UpdaterState.DownloadBundles, true);
        yield return UpdateBundles();

        _host.ShowNetConnecting(true);
        SetState(UpdaterState.Verifying, true);
        if (VerifyLocalABList())
            _host.Track("assess_download_success");
        _host.Track("assess_resource");
        yield return VerifyBundles();
        if (_state != UpdaterState.UpdateFailure)
            yield return Install();
        if (_state == UpdaterState.UpdateFailure)
        {
            Clear();
            yield break;
        }
        yield return WriteResourceVersion();
        SetState(UpdaterState.UpdateSuccess, true);
        Clear();
    }

    /// <summary>
    /// Deletes the local package folder, whose packages a newer built-in set has made stale; a folder that cannot go
    /// is logged. The temporary folder stays: its bytes belong to the server's patch, not to the stale one, and are
    /// reused only where their list entry carries the server's MD5, so that a first patch cut off midway resumes.
    /// </summary>
    public void ClearOldPatch()
    {
        try
        {
            if (Directory.Exists(_folders.BundlePath))
                Directory.Delete(_folders.BundlePath, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"clear expired patch failed: {e.Message}");
        }
    }

    /// <summary>GETs a file of the package folder: up to 3 attempts, each answer checked by <paramref name="accept"/>.</summary>
    IEnumerator<object?> FetchFromPatch(string name, Func<byte[], string?> accept, Action<byte[]> done)
    {
        for (var attempt = 1; attempt <= kWebRequestTryCount; attempt++)
        {
            using var fetch = WebFetch.Get(ResUtils.ConcatPath(assetBundleRoot, name));
            yield return fetch.WaitDone();
            var problem =
                fetch.GetHttpError() == HttpError.None
                    ? accept(fetch.data)
                    : $"{fetch.GetHttpError()} {fetch.error} {fetch.responseCode}";
            if (problem is null)
            {
                done(fetch.data);
                yield break;
            }
            Log.Warning($"{name}, attempt {attempt}: {problem}");
        }
        OnError(StartError.UpdateError);
    }

    public IEnumerator<object?> LoadRemoteABListFile() =>
        FetchFromPatch(
            PackageList.kFileName,
            body =>
            {
                remoteABList = PatchLists.Parse(body, out var problem) ?? remoteABList;
                return problem.Length == 0 ? null : problem;
            },
            _ => { }
        );

    /// <summary>
    /// The local list, or the built-in one when there is none. A local list that cannot be read says nothing about
    /// the downloaded files, so they are cleared and the built-in list stands.
    /// </summary>
    public IEnumerator<object?> LoadLocalABListFile()
    {
        byte[]? text = null;
        if (File.Exists(LocalListPath))
        {
            yield return OnWorker(() => text = File.ReadAllBytes(LocalListPath), _ => { });
            var local = text is null ? null : PatchLists.Parse(text, out _);
            if (local is not null)
            {
                localABList = local;
                yield break;
            }
            Log.Warning("the local package list cannot be read: the downloaded packages are cleared");
        }
        else if (
            Directory.Exists(_folders.BundlePath) && Directory.EnumerateFileSystemEntries(_folders.BundlePath).Any()
        )
            Log.Warning("downloaded packages without a package list are cleared");
        ClearLocalFolder();
        using var fetch = WebFetch.Get(
            ResUtils.GetStreamAssetWWWPath(ResUtils.ConcatPath(_folders.BuiltinBundlePath, PackageList.kFileName))
        );
        yield return fetch.WaitDone();
        localABList =
            (fetch.GetHttpError() == HttpError.None ? PatchLists.Parse(fetch.data, out _) : null) ?? new PackageList();
    }

    void ClearLocalFolder()
    {
        try
        {
            if (Directory.Exists(_folders.BundlePath))
                Directory.Delete(_folders.BundlePath, recursive: true);
            Directory.CreateDirectory(_folders.BundlePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"clearing the downloaded packages failed: {e.Message}");
            OnError(StartError.UpdateError);
        }
    }

    public IEnumerator<object?> LoadTempABListFile()
    {
        PackageList? list = null;
        if (File.Exists(TempListPath))
            yield return OnWorker(() => list = PatchLists.Parse(File.ReadAllBytes(TempListPath), out _), _ => { });
        tempABList = list ?? new PackageList();
    }

    /// <summary>
    /// Packages the server no longer lists leave the lists and the folders: the local list is rewritten without
    /// them before their files go.
    /// </summary>
    public IEnumerator<object?> RemoveUnusedBundles()
    {
        var unused = localABList.Files.Keys.Where(n => !remoteABList.Files.ContainsKey(n)).ToList();
        if (unused.Count > 0)
        {
            foreach (var name in unused)
                localABList.Files.Remove(name);
            var snapshot = localABList.ToJson();
            Exception? failed = null;
            yield return OnWorker(
                () =>
                {
                    PatchLists.WriteAtomic(LocalListPath, snapshot);
                    foreach (var name in unused)
                        if (File.Exists(LocalPath(name)))
                            File.Delete(LocalPath(name));
                },
                e => failed = e
            );
            if (failed is not null)
            {
                Log.Error($"removing unused packages failed: {failed.Message}");
                OnError(StartError.UpdateError);
                yield break;
            }
        }
        foreach (var name in tempABList.Files.Keys.Where(n => !remoteABList.Files.ContainsKey(n)).ToList())
        {
            tempABList.Files.Remove(name);
            if (File.Exists(TempPath(name)))
                File.Delete(TempPath(name));
        }
    }

    /// <summary>
    /// The packages to fetch, in the server's order: those the local list lacks or holds with another MD5, and those
    /// installed in a file that is not a valid package, which is dropped.
    /// </summary>
    public void GenUpdateList()
    {
        _needUpdateList = [];
        _updateSize = 0;
        foreach (var (name, info) in remoteABList.Files)
        {
            if (localABList.Files.TryGetValue(name, out var local) && local.Md5 == info.Md5 && !DropBrokenInstall(name))
                continue;
            _needUpdateList.Add(name);
            _updateSize += (ulong)info.Size;
        }
    }

    /// <summary>Whether the installed file of a package fails the header check; such a file is deleted and unlisted.</summary>
    bool DropBrokenInstall(string name)
    {
        var path = LocalPath(name);
        if (!File.Exists(path) || HasValidHeader(path, name))
            return false;
        Log.Warning($"the installed package {name} is not a valid package; it is fetched again");
        localABList.Files.Remove(name);
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the broken package {name} cannot be deleted: {e.Message}");
        }
        return true;
    }

    /// <summary>Whether a package of the local list is installed in a file that is not a valid package.</summary>
    bool HasBrokenInstall()
    {
        PackageList list;
        try
        {
            if (!File.Exists(LocalListPath))
                return false;
            list = PackageList.FromJson(File.ReadAllBytes(LocalListPath));
        }
        catch (Exception e)
            when (e
                    is IOException
                        or UnauthorizedAccessException
                        or InvalidDataException
                        or System.Text.Json.JsonException
            )
        {
            return false;
        }
        foreach (var name in list.Files.Keys)
            if (
                ResUtils.IsSafeBundleName(name)
                && File.Exists(LocalPath(name))
                && !HasValidHeader(LocalPath(name), name)
            )
                return true;
        return false;
    }

    /// <summary>Whether a file starts with the header made for the package name.</summary>
    static bool HasValidHeader(string path, string name)
    {
        try
        {
            var head = new byte[Content.Packages.PackageHeader.Length(name)];
            using var file = File.OpenRead(path);
            return file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length
                && Content.Packages.PackageHeader.IsValid(name, head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool IsLateast() => _needUpdateList.Count == 0 && _updateSize == 0;

    public void CheckDiskSpace()
    {
        var needed = _updateSize - _downloadedSize;
        if ((ulong)Math.Max(0, _host.DiskFreeBytes(_folders.PersistentData)) < needed)
            OnError(StartError.StorageNotEnough);
        else
            ShowDownloadInfo();
    }

    /// <summary>Fetches the manifest into the temporary folder; it is installed with the packages.</summary>
    public IEnumerator<object?> UpdateManifest() =>
        FetchFromPatch(
            ResFolders.kBundleRootName,
            body =>
            {
                try
                {
                    using var package = PackageReader.FromBytes(body, PackageNames.kManifest);
                    PackageManifest.FromJson(package.Read(PackageManifest.kAssetPath));
                    return null;
                }
                catch (Exception e)
                    when (e is InvalidDataException or KeyNotFoundException or System.Text.Json.JsonException)
                {
                    return $"not a package manifest: {e.Message}";
                }
            },
            body => _stagedManifest = body
        );

    /// <summary>Fetches the asset list into the temporary folder; it is installed with the packages.</summary>
    public IEnumerator<object?> UpdateAssetList() =>
        FetchFromPatch(
            AssetList.kFileName,
            body =>
            {
                try
                {
                    AssetList.FromJson(body);
                    return null;
                }
                catch (System.Text.Json.JsonException e)
                {
                    return $"not an asset list: {e.Message}";
                }
            },
            body => _stagedAssetList = body
        );

    /// <summary>
    /// Downloads the update list, at most 5 packages at once, one pass a frame; each finished download is checked
    /// by MD5 on a pool thread while the others go on.
    /// </summary>
    public IEnumerator<object?> UpdateBundles()
    {
        _updateQueue ??= [];
        _updatingList.Clear();
        _updatingList.AddRange(_needUpdateList);
        while (true)
        {
            // Read before taking the results, so that a check ending in between is taken in the next pass.
            var allChecked = _verification.AllDone;
            TakeVerifications();
            if (_updatingList.Count == 0 && _updateQueue.All(r => r.finished) && allChecked)
                break;
            for (var i = _updateQueue.Count - 1; i >= 0; i--)
            {
                if (_updateQueue[i].finished)
                    _updateQueue.RemoveAt(i);
                else
                    _updateQueue[i].OnUpdate();
            }
            while (_updateQueue.Count < kMaxUpdateRequest && _updatingList.Count > 0)
            {
                var request = new UpdateRequest(this, _updatingList[0]);
                _updatingList.RemoveAt(0);
                _updateQueue.Add(request);
                request.Reset();
            }
            yield return null;
        }
        _updateQueue.Clear();
    }

    /// <summary>Every listed package must now be held, or downloaded and checked, with the server's MD5.</summary>
    public bool VerifyLocalABList()
    {
        foreach (var (name, info) in remoteABList.Files)
        {
            var held =
                _verified.TryGetValue(name, out var got) ? got
                : localABList.Files.TryGetValue(name, out var local) ? local
                : null;
            if (held is null || held.Md5 != info.Md5)
            {
                Log.Warning($"package {name} is missing after the downloads");
                _host.Track("assess_download_fail");
                OnError(StartError.UpdateError);
                return false;
            }
        }
        return true;
    }

    /// <summary>Waits until every MD5 check has ended; any package that failed it fails the run.</summary>
    public IEnumerator<object?> VerifyBundles()
    {
        bool allChecked;
        do
        {
            yield return null;
            allChecked = _verification.AllDone;
            TakeVerifications();
        } while (!allChecked);
        var errors = _verification.TakeErrors();
        if (errors.Count > 0)
        {
            foreach (var error in errors)
                Log.Warning(error);
            OnError(StartError.UpdateError);
            _host.Track("assess_resource_fail");
        }
        else
            _host.Track("assess_resource_success");
    }

    /// <summary>
    /// Installs the checked downloads. The local list first forgets the packages about to be replaced, then the
    /// packages, the manifest and the asset list move in, and the full list is written last, so that a kill at any
    /// point leaves a list that claims no file it does not describe.
    /// </summary>
    IEnumerator<object?> Install()
    {
        var before = PatchLists.Copy(localABList);
        foreach (var name in _verified.Keys)
            before.Files.Remove(name);
        var after = PatchLists.Copy(remoteABList);
        var beforeJson = before.ToJson();
        var afterJson = after.ToJson();
        var verified = _verified.Keys.ToList();
        var manifest = _stagedManifest;
        var assetList = _stagedAssetList;
        Exception? failed = null;
        yield return OnWorker(
            () =>
            {
                PatchLists.WriteAtomic(LocalListPath, beforeJson);
                foreach (var name in verified)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(LocalPath(name)))!);
                    File.Move(TempPath(name), LocalPath(name), overwrite: true);
                }
                if (manifest is not null)
                    PatchLists.WriteAtomic(LocalPath(ResFolders.kBundleRootName), manifest);
                if (assetList is not null)
                    PatchLists.WriteAtomic(LocalPath(AssetList.kFileName), assetList);
                PatchLists.WriteAtomic(LocalListPath, afterJson);
            },
            e => failed = e
        );
        if (failed is not null)
        {
            Log.Error($"installing the patch failed: {failed.Message}");
            OnError(StartError.UpdateError);
            yield break;
        }
        localABList = after;
        foreach (var name in verified)
            tempABList.Files.Remove(name);
        var saved = SaveTempList();
        while (!saved.IsCompleted)
            yield return null;
    }

    /// <summary>Writes the server's patch version as the whole text of the local "version" file.</summary>
    public IEnumerator<object?> WriteResourceVersion()
    {
        try
        {
            PatchLists.WriteAtomic(LocalPath(kVersionFile), System.Text.Encoding.UTF8.GetBytes(_serverVersion));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the version file cannot be written: {e.Message}");
            OnError(StartError.UpdateError);
        }
        yield return null;
    }

    /// <summary>Forgets the lists of the run; sizes, state and kind stay.</summary>
    public void Clear()
    {
        _clearOldPatch = false;
        remoteABList.Files.Clear();
        localABList.Files.Clear();
        tempABList.Files.Clear();
        _needUpdateList.Clear();
        _updatingList.Clear();
        _verified.Clear();
        _stagedManifest = null;
        _stagedAssetList = null;
    }
}
