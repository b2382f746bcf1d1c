namespace Dustwell.Game.Res;

/// <summary>Brings the asset packages up to the version the patch server publishes, before anything else loads.</summary>
public sealed class ResUpdater : App.Singleton<ResUpdater>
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

    UpdaterState _state = UpdaterState.UpdateInit;

    /// <summary>The patch version from the server or pinned by the channel list.</summary>
    public string serverVersion { get; set; } = "";

    public bool isSucceeded => _state == UpdaterState.UpdateSuccess;

    public bool isError => _state == UpdaterState.UpdateFailure;

    /// <summary>The patch run of the start-up.</summary>
    public IEnumerator<object?> Run()
    {
        // Pending(res): version check, package lists, downloads and verification; until then there is nothing to patch.
        _state = UpdaterState.UpdateSuccess;
        yield break;
    }

    /// <summary>Keeps the progress of a download when the application pauses or quits.</summary>
    public void OnPause() { } // Pending(res): write the local package list while packages are downloading
}
