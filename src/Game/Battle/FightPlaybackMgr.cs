using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Expedition;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>
/// Replays of stored battles: a recording is fetched from the server group's recording host by its fight id, kept
/// in a file cache of at most about thirty recordings, and played by handing its battle script to the battle
/// handlers, exactly as if the server had just sent it.
/// </summary>
public sealed class FightPlaybackMgr : Singleton<FightPlaybackMgr>
{
    public const string kFolder = "FightData";
    public const string kExtension = ".txt";
    public const string kExpiredText = "videoExpire";

    /// <summary>Seconds a download may take before it counts as failed.</summary>
    public const int kTimeoutSeconds = 20;

    public const int kSaveDataCnt = 30;
    public const int kClearCnt = 10;

    static readonly short s_playFightId = RpcIdConfig.GetId(typeof(fight.res_play_fight));
    static readonly short s_roundsId = RpcIdConfig.GetId(typeof(fight.res_play_fight_rounds));

    readonly string _pathFightData;
    readonly List<string> _listDowningFid = [];
    bool _isExecuteIo;
    bool _isClearing;

    public FightPlaybackMgr() => _pathFightData = Path.Combine(AppContext.launch.dataFolder, kFolder);

    /// <summary>The replay the player is waiting for; a finished download is played only when it is this one.</summary>
    public string waitPlayFid { get; set; } = "";

    public IReadOnlyList<string> downloading => _listDowningFid;

    public bool isClearing => _isClearing;

    /// <summary>
    /// Plays a recording, from the cache when it is there, else once downloaded; then trims the cache.
    /// <paramref name="onStart"/> runs only when the replay really starts, right before it is played.
    /// </summary>
    public void DownFightData(string fid, Action? onStart = null)
    {
        if (_listDowningFid.Contains(fid))
            return;
        if (!IsSafeFid(fid) || GetFullPathByFid(fid) is not { } path)
        {
            Log.Warning($"The replay \"{fid}\" has no usable name; it is not fetched.");
            Expired();
            return;
        }
        _ = new CoTask(
            File.Exists(path) ? LoadFightData(fid, onStart) : DownFightDataCo(fid, onStart),
            null,
            nameof(DownFightData)
        );
        _ = new CoTask(ClearExpireFightData(), null, nameof(ClearExpireFightData));
    }

    /// <summary>
    /// The cache file of a fight id: its part after the last "/", cut before the first ".", plus ".txt". A name that
    /// is empty, or that could lead out of the cache folder, has none.
    /// </summary>
    public string? GetFullPathByFid(string fid)
    {
        if (CacheName(fid) is not { } name)
            return null;
        Directory.CreateDirectory(_pathFightData);
        return Path.Combine(_pathFightData, name);
    }

    /// <summary>
    /// Whether a fight id may name a recording on the recording host: plain names of letters, digits, "_", "-" and
    /// ".", joined by "/"; no empty, "." or ".." part, so that the id never climbs out of the host's recordings nor
    /// turns the address into another one.
    /// </summary>
    public static bool IsSafeFid(string fid)
    {
        if (fid.Length == 0 || fid.Length > 256)
            return false;
        foreach (var part in fid.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                return false;
            foreach (var c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                    return false;
        }
        return true;
    }

    public static string? CacheName(string fid)
    {
        var name = fid[(fid.LastIndexOf('/') + 1)..];
        int dot = name.IndexOf('.');
        if (dot >= 0)
            name = name[..dot];
        if (
            name.Length == 0
            || name.IndexOfAny(['\\', ':']) >= 0
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
        )
            return null;
        return name + kExtension;
    }

    public IEnumerator<object?> DownFightDataCo(string fid, Action? onStart = null)
    {
        _listDowningFid.Add(fid);
        var group = AppContext.instance.dataMgr.GetData<ServerData>().group;
        using var get = new WebGet((group?.fight_data ?? "") + fid, kTimeoutSeconds);
        yield return get;
        var frames = !get.isNetworkError && !get.isHttpError ? Script(get.bytes) : null;
        if (frames is not null)
        {
            _ = new CoTask(SaveFightData(fid, get.bytes), null, nameof(SaveFightData));
            if (fid == waitPlayFid)
            {
                onStart?.Invoke();
                EnterPlayback(frames);
            }
        }
        else
        {
            if (get.isNetworkError || get.isHttpError)
                Log.Warning($"The replay {fid} could not be fetched: {get.responseCode} {get.error}");
            Expired();
        }
        _listDowningFid.Remove(fid);
    }

    /// <summary>A failed replay leaves no replay flag behind, so the next live battle ends as a live one.</summary>
    static void Expired()
    {
        var data = AppContext.instance.dataMgr;
        data.GetData<ArenaData>().isPlayback = false;
        data.GetData<AdventureData>().isPlayback = false;
        UIUtil.NewPromptMsg(Localization.instance.GetValue(kExpiredText));
    }

    public IEnumerator<object?> LoadFightData(string fid, Action? onStart = null)
    {
        while (_isExecuteIo)
            yield return null;
        _isExecuteIo = true;
        var path = GetFullPathByFid(fid);
        if (path is null || !File.Exists(path))
        {
            _isExecuteIo = false;
            yield break;
        }
        byte[]? bytes = File.ReadAllBytes(path);
        yield return null;
        var frames = Script(bytes);
        if (frames is not null)
        {
            onStart?.Invoke();
            EnterPlayback(frames);
        }
        else
        {
            // A cache file that holds no whole battle is dropped, so that the next try downloads it again.
            Log.Warning($"The cached replay {fid} holds no whole battle; it is dropped.");
            File.Delete(path);
            Expired();
        }
        yield return null;
        bytes = null;
        _isExecuteIo = false;
    }

    public IEnumerator<object?> SaveFightData(string fid, byte[] bytes)
    {
        while (_isExecuteIo)
            yield return null;
        _isExecuteIo = true;
        if (GetFullPathByFid(fid) is { } path)
            File.WriteAllBytes(path, bytes);
        yield return null;
        _isExecuteIo = false;
    }

    public IEnumerator<object?> ClearExpireFightData()
    {
        while (_isExecuteIo || _isClearing)
            yield return null;
        _isExecuteIo = _isClearing = true;
        yield return null;
        _isExecuteIo = false;
        var files = Directory.Exists(_pathFightData) ? Directory.GetFiles(_pathFightData) : [];
        if (files.Length <= kSaveDataCnt)
        {
            _isClearing = false;
            yield break;
        }
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < kClearCnt && i < files.Length; i++)
        {
            while (_isExecuteIo)
                yield return null;
            _isExecuteIo = true;
            if (File.Exists(files[i]))
                File.Delete(files[i]);
            yield return null;
            _isExecuteIo = false;
            yield return Wait.RealSeconds(1);
        }
        _isClearing = false;
    }

    /// <summary>
    /// The battle script of a recording: its start and every rounds message it announces, in order. Anything else a
    /// recording holds is not the battle's and is left out; a recording without a whole script gives none.
    /// </summary>
    public static List<byte[]>? Script(byte[]? body)
    {
        var frames = NetManager.self?.GetBuffList(body) ?? NetCenter.GetBuffList(body);
        var script = new List<byte[]>();
        int expected = -1;
        foreach (var frame in frames)
        {
            if (frame.Length < 2)
                continue;
            var id = (short)((frame[0] << 8) | frame[1]);
            if (id == s_playFightId)
            {
                if (ProtocolProxy.Decode(frame).Message is not fight.res_play_fight start || start.round_proto_cnt < 1)
                    return null;
                script.Clear();
                script.Add(frame);
                expected = start.round_proto_cnt;
            }
            else if (id == s_roundsId && expected > 0)
            {
                script.Add(frame);
                if (--expected == 0)
                    return script;
            }
        }
        return null;
    }

    /// <summary>Hands the script to the battle handlers at once, then closes the replay panels.</summary>
    public void EnterPlayback(List<byte[]>? frames)
    {
        if (frames is null)
            return;
        AppContext.instance.netMgr.EnterPlayback(frames);
        var ui = UIManager.instance;
        ui.ClosePanel(UIPanelID.PlaybackInfo);
        ui.ClosePanel(UIPanelID.ArenaRecord);
        ui.ClosePanel(UIPanelID.ArenaTeam);
        ui.ClosePanel(UIPanelID.BaseCross);
        ui.ClosePanel(UIPanelID.Arena);
        ui.ClosePanel(UIPanelID.Adventurevideo);
    }
}
