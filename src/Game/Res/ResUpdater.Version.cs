using System.Globalization;
using System.Text;
using System.Text.Json;
using Dustwell.Content.Patch;
using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Res;

public sealed partial class ResUpdater
{
    static readonly Dictionary<string, string> _noCache = new(StringComparer.Ordinal)
    {
        ["Cache-Control"] = "no-cache",
    };

    /// <summary>
    /// Works out whether a patch is needed: the local patch version (downloads, or the built-in one when that is
    /// higher), the application and patch versions the server publishes, then the state and the kind of update.
    /// Without a patch-server address nothing is asked for.
    /// </summary>
    public IEnumerator<object?> CheckVersion()
    {
        var localVersion = kFirstVersion;
        var localFile = LocalPath(kVersionFile);
        if (File.Exists(localFile))
        {
            string? text = null;
            yield return OnWorker(() => text = File.ReadAllText(localFile), _ => { });
            if (text is not null)
                localVersion = text;
        }

        using (
            var builtin = WebFetch.Get(
                ResUtils.GetStreamAssetWWWPath(ResUtils.ConcatPath(_folders.BuiltinFiles, kVersionFile))
            )
        )
        {
            yield return builtin.WaitDone();
            if (builtin.GetHttpError() == HttpError.None)
            {
                var text = Encoding.UTF8.GetString(builtin.data);
                if (IsLeftHigherVersion(text, localVersion))
                {
                    localVersion = text;
                    _clearOldPatch = true;
                }
            }
        }

        var appVersion = _host.AppVersion;
        ShowVersionInfo(appVersion, localVersion);

        if (_host.PatchServerUrl.Length == 0)
        {
            // No patch server: there is nothing to ask, and no update.
            _srvAppVersion = appVersion;
            _upType = UpdateType.ResPatch;
            _state = UpdaterState.UpdateSuccess;
            yield break;
        }

        if (_host.IsSpecifiedVersion)
            _srvAppVersion = appVersion;
        else
        {
            var started = Time.RealtimeSinceStartup;
            while (true)
            {
                VersionInfo? info = null;
                using (
                    var fetch = WebFetch.Get(
                        GetResourcesURL() + "/" + kVersionInfoFile,
                        _noCache,
                        AppConst.kWebRequestTimeout
                    )
                )
                {
                    yield return fetch.WaitDone();
                    if (fetch.GetHttpError() == HttpError.None)
                        info = ReadVersionInfo(fetch.data);
                    else
                        Log.Warning($"{kVersionInfoFile}: {fetch.GetHttpError()} {fetch.error} {fetch.responseCode}");
                }
                if (info is not null)
                {
                    _srvAppVersion = info.AppVersion;
                    _serverVersion = info.PatchVersion;
                    _host.Track("download_server_success");
                    break;
                }
                if (Time.RealtimeSinceStartup - started >= kVersionInfoRetryTime)
                {
                    OnError(StartError.VersionInfoError);
                    _host.Track("download_server_fail");
                    yield break;
                }
                yield return Wait.RealSeconds(kVersionInfoRetryPause);
            }
        }

        var appSame = appVersion == _srvAppVersion;
        // An installed package that is no valid package would fail every launch: the run fetches it again.
        _state =
            !appSame || localVersion == kFirstVersion || localVersion != _serverVersion || HasBrokenInstall()
                ? UpdaterState.UpdateStart
                : UpdaterState.UpdateSuccess;
        if (appSame)
            _upType = UpdateType.ResPatch;
        else
        {
            _upType = UpdateType.App;
            _host.Track("app_update");
        }
    }

    static VersionInfo? ReadVersionInfo(byte[] body)
    {
        try
        {
            return VersionInfo.FromJson(body);
        }
        catch (JsonException e)
        {
            Log.Warning($"{kVersionInfoFile} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Whether the left version weighs more, each version weighing a × 1,000,000 + b × 1,000 + c of its first three
    /// numbers. A left side of fewer than three parts is never higher; a part that is no number weighs 0.
    /// </summary>
    public static bool IsLeftHigherVersion(string left, string right)
    {
        var l = left.Split('.');
        if (l.Length < 3)
            return false;
        return Weight(l) > Weight(right.Split('.'));
    }

    static ulong Weight(string[] parts)
    {
        ulong Part(int i) =>
            i < parts.Length && ulong.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var v)
                ? v
                : 0;
        return Part(0) * 1_000_000 + Part(1) * 1_000 + Part(2);
    }

    /// <summary>Fires the version text: the application version's three parts and the patch's last number, "1.2.3.45".</summary>
    public void ShowVersionInfo(string appVer, string resVer)
    {
        var parts = appVer.Split('.');
        string Part(int i) => i < parts.Length && parts[i].Length > 0 ? parts[i] : "x";
        var dot = resVer.LastIndexOf('.');
        var patch = dot < 0 ? "x" : resVer[(dot + 1)..];
        _host.FireEvent(EventDefines.UpdaterVer, new UpdaterVerArgs($"{Part(0)}.{Part(1)}.{Part(2)}.{patch}", ""));
    }
}
