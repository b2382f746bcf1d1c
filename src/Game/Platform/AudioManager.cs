using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Platform;

/// <summary>
/// All sound of the game: 2D sounds, 3D sounds at a position or at an object, and one background music, played by
/// event id from the audio table over the engine's audio system, on four buses whose volumes and mute switches the
/// stored settings keep. It starts late: until <see cref="Init"/> (after the first login) has bound the buses, every
/// play is dropped.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public enum AudioType
    {
        BGMusic = 1,
        Battle = 2,
        Building = 3,
        UI = 4,
        System = 5,
    }

    public const string kAudioTablePath = "Assets/Config/Audio/Audio.asset";
    const string kBankExtension = ".bytes";
    const string kStringsExtension = ".strings.bytes";
    const string kEventPrefix = "event:/";
    static readonly string _kSnapshotString = "snapshot";

    /// <summary>
    /// The audio settings: bank folder, master banks and import mode. The pipeline packs the banks under
    /// "Assets/Res/Audio", so the game's bank folder below "Assets/" is "Res/Audio".
    /// </summary>
    public static AudioSettings settings { get; set; } = new("Res/Audio", ["Master"], BankImportMode.AssetPackages);

    /// <summary>
    /// The engine's audio system that the executable runs and updates every frame. Without one the manager makes its
    /// own at initialisation and updates it itself.
    /// </summary>
    public static AudioSystem? hostSystem { get; set; }

    /// <summary>
    /// Loads a text asset of the packages asynchronously and hands over its bytes; a load that fails (which the
    /// resource loader logs) never answers. The banks come through the client's services, which tests fill.
    /// </summary>
    static Action<string, Action<byte[]>> loadTextAssetAsync => ClientServices.current.audioBytes;

    internal static void LoadFromPackages(string path, Action<byte[]> done) =>
        AppContext.instance.resLoader.LoadAssetAsync<TextAsset>(
            path,
            asset =>
            {
                if (asset is not null)
                    done(asset.Bytes);
            }
        );

    string _bankPath = "";
    readonly Dictionary<AudioType, string> _busPathMap = [];
    readonly Dictionary<AudioType, Bus> _audioBusMap = [];
    readonly Dictionary<AudioType, AppSettings.SettingKey> _volumeKeyMap = [];
    readonly Dictionary<AudioType, AppSettings.SettingKey> _muteKeyMap = [];
    EventInstance _bGAudio;
    bool _isInit;
    bool _initStarted;
    int _MasterLoadedProgress;
    int _bgRequest;
    AudioSystem? _system;
    EventCallback? _autoRelease;

    /// <summary>The engine's audio system, once initialisation has begun.</summary>
    public AudioSystem? system => _system;

    public bool isInit => _isInit;

    /// <summary>The current background music; invalid when none plays.</summary>
    public EventInstance bgAudio => _bGAudio;

    // ---- set-up --------------------------------------------------------------------------------------------------

    /// <summary>Starts the audio once: the listener follows the main camera, the master banks load, and the buses are bound when both files have come.</summary>
    public void Init()
    {
        if (_isInit || _initStarted)
            return;
        _initStarted = true;
        // The camera's own listener goes off: the pump below moves the listener with the camera from now on.
        if (AppContext.instance.mainCameraNode?.GetComponent<AudioListener>() is { } listener)
            listener.Enabled = false;
        _system = hostSystem ?? AudioSystem.Create(new AudioSystemOptions { Clock = Time.Clock });
        _autoRelease = (type, instance) => AutoReleaseAudio(type, instance);
        World.Current.AddSystem(new AudioPump(_system, updates: hostSystem is null));
        LoadMasterBank(settings);
    }

    /// <summary>Loads the master banks and their string banks from the packages; audio starts at the second arrival.</summary>
    public void LoadMasterBank(AudioSettings audioSettings)
    {
        _bankPath = "Assets/" + audioSettings.BankFolder + "/";
        if (audioSettings.ImportMode != BankImportMode.AssetPackages)
        {
            // The host has loaded the banks by its own means.
            InitParam();
            return;
        }
        foreach (var name in audioSettings.MasterBanks)
        {
            loadTextAssetAsync(_bankPath + name + kStringsExtension, MasterArrived);
            loadTextAssetAsync(_bankPath + name + kBankExtension, MasterArrived);
        }
    }

    void MasterArrived(byte[] bytes)
    {
        try
        {
            _system!.LoadBank(bytes, out _);
        }
        catch (InvalidDataException e)
        {
            Log.Error("audio: a master bank is malformed, so audio does not start: " + e.Message);
            return;
        }
        MasterLoaded();
    }

    /// <summary>Counts a master bank arrival; the one that brings the count from 1 to 2 binds the buses.</summary>
    public void MasterLoaded()
    {
        if (++_MasterLoadedProgress == 2)
            InitParam();
    }

    /// <summary>Binds the four buses and the master bus, and applies the stored volumes and mutes.</summary>
    public void InitParam()
    {
        _busPathMap[AudioType.BGMusic] = "bus:/BGM";
        _busPathMap[AudioType.Battle] = "bus:/Ani";
        _busPathMap[AudioType.Building] = "bus:/Buildings";
        _busPathMap[AudioType.UI] = "bus:/UI";
        _busPathMap[AudioType.System] = AudioSystem.kMasterBusPath;
        _volumeKeyMap[AudioType.BGMusic] = AppSettings.SettingKey.MusicVolume;
        _volumeKeyMap[AudioType.Battle] = AppSettings.SettingKey.AudioVolume;
        _volumeKeyMap[AudioType.Building] = AppSettings.SettingKey.AudioVolume;
        _volumeKeyMap[AudioType.UI] = AppSettings.SettingKey.AudioVolume;
        _muteKeyMap[AudioType.BGMusic] = AppSettings.SettingKey.MusicMute;
        _muteKeyMap[AudioType.Battle] = AppSettings.SettingKey.AudioMute;
        _muteKeyMap[AudioType.Building] = AppSettings.SettingKey.AudioMute;
        _muteKeyMap[AudioType.UI] = AppSettings.SettingKey.AudioMute;
        foreach (var (type, path) in _busPathMap)
            if (_system!.GetBus(path, out var bus) == AudioResult.Ok)
                _audioBusMap[type] = bus;
            else
                Log.Warning($"audio: the master bank declares no bus \"{path}\"");
        var stored = AppSettings.instance;
        foreach (var (type, key) in _volumeKeyMap)
            SetAudioVolume(type, stored.GetFloat(key, 1));
        foreach (var (type, key) in _muteKeyMap)
            SetAudioMute(type, stored.GetInt(key, 0) == 1);
        _isInit = true;
    }

    // ---- playing -------------------------------------------------------------------------------------------------

    public void Play2DAudio(string eventId, Action<EventInstance>? callback = null) =>
        Play(eventId, false, instance => callback?.Invoke(instance));

    public void Play2DAudio(float delay, string eventId, Action<EventInstance>? callback = null) =>
        Delayed(delay, () => Play2DAudio(eventId, callback));

    public void Play3DAudio(string eventId, System.Numerics.Vector3 position, Action<EventInstance>? callback = null)
    {
        // A sound of a loaded bank with nobody to tell is placed as it starts, with no callback made for it: a battle
        // plays several a second.
        if (callback is null && _isInit)
        {
            var (bank, eventPath) = Resolve(eventId);
            if (_system!.AddBankLoad(bank))
            {
                StartLoaded(bank, eventPath, false).Set3DAttributes(Attributes3D.At(position));
                return;
            }
        }
        Play(
            eventId,
            false,
            instance =>
            {
                instance.Set3DAttributes(Attributes3D.At(position));
                callback?.Invoke(instance);
            }
        );
    }

    /// <summary>
    /// Works out where an event of the audio table lives ahead of its first sound (a battle's set-up does so for every
    /// state its combatants can play); an id the table lacks, or whose path names no bank, is left to fail when played.
    /// </summary>
    public void Prepare(string eventId)
    {
        if (!_isInit || _resolved.ContainsKey(eventId))
            return;
        if (
            AppContext.instance.configMgr.LoadConfig(kAudioTablePath)?.Item(eventId, "path") is string path
            && path.IndexOf('/') > 0
        )
            Resolve(eventId);
    }

    public void Play3DAudio(
        float delay,
        string eventId,
        System.Numerics.Vector3 position,
        Action<EventInstance>? callback = null
    ) => Delayed(delay, () => Play3DAudio(eventId, position, callback));

    /// <summary>A 3D sound placed where the object is when the sound starts; it does not follow it afterwards.</summary>
    public void Play3DFollowAudio(string eventId, Node target, Action<EventInstance>? callback = null) =>
        Play(
            eventId,
            false,
            instance =>
            {
                if (target.IsAlive())
                    instance.Set3DAttributes(new Attributes3D(target.Position, target.Forward, target.Up));
                callback?.Invoke(instance);
            }
        );

    public void Play3DFollowAudio(float delay, string eventId, Node target, Action<EventInstance>? callback = null) =>
        Delayed(delay, () => Play3DFollowAudio(eventId, target, callback));

    /// <summary>
    /// Replaces the background music. The music playing stops at once; of several requests whose banks are still
    /// loading, only the latest starts.
    /// </summary>
    public void PlayBGAudio(string eventId, Action<EventInstance>? callback = null)
    {
        if (!_isInit)
            return;
        var (bank, eventPath) = Resolve(eventId);
        if (_bGAudio.IsValid)
            ReleaseAudio(ref _bGAudio);
        int request = ++_bgRequest;
        LoadBank(
            bank,
            eventPath,
            true,
            () => request == _bgRequest,
            instance =>
            {
                _bGAudio = instance;
                callback?.Invoke(instance);
            }
        );
    }

    /// <summary>Stops and releases the background music, and drops a music request still loading.</summary>
    public void ReleaseCurBgAudio()
    {
        ++_bgRequest;
        ReleaseAudio(ref _bGAudio);
    }

    void Delayed(float delay, Action play)
    {
        if (delay == 0)
            play();
        else
            AppContext.instance.timerMgr.SetTimeOut(delay, play);
    }

    void Play(string eventId, bool background, Action<EventInstance> deliver)
    {
        if (!_isInit)
            return;
        var (bank, eventPath) = Resolve(eventId);
        LoadBank(bank, eventPath, background, null, deliver);
    }

    // Event ids and the engine's paths resolved once: a sound played again makes no new strings.
    readonly Dictionary<string, (string Bank, string EventPath)> _resolved = new(StringComparer.Ordinal);
    readonly Dictionary<string, string?> _bankOfPath = new(StringComparer.Ordinal);
    readonly HashSet<string> _heldBanks = new(StringComparer.Ordinal);

    /// <summary>The bank and the engine's event path of an event id; an id the table lacks raises key-not-found.</summary>
    (string Bank, string EventPath) Resolve(string eventId)
    {
        if (_resolved.TryGetValue(eventId, out var known))
            return known;
        var resolved = ResolveInTable(eventId);
        _resolved[eventId] = resolved;
        return resolved;
    }

    static (string Bank, string EventPath) ResolveInTable(string eventId)
    {
        var table =
            AppContext.instance.configMgr.LoadConfig(kAudioTablePath)
            ?? throw new KeyNotFoundException($"there is no audio table {kAudioTablePath}");
        if (table.Item(eventId, "path") is not string path)
            throw new KeyNotFoundException($"the audio table has no event \"{eventId}\"");
        int slash = path.IndexOf('/');
        if (slash <= 0)
            throw new InvalidDataException($"the audio path \"{path}\" of \"{eventId}\" names no bank");
        return (path[..slash], kEventPrefix + path[(slash + 1)..]);
    }

    void LoadBank(
        string bank,
        string eventPath,
        bool background,
        Func<bool>? stillWanted,
        Action<EventInstance> deliver
    )
    {
        // A bank that is loaded already takes one more load at once, without its bytes read again.
        if (_system!.AddBankLoad(bank))
        {
            StartLoaded(bank, eventPath, background, deliver);
            return;
        }
        loadTextAssetAsync(
            _bankPath + bank + kBankExtension,
            bytes =>
            {
                if (stillWanted is not null && !stillWanted())
                    return;
                try
                {
                    _system!.LoadBank(bytes, out _);
                }
                catch (InvalidDataException e)
                {
                    Log.Error($"audio: the bank \"{bank}\" is malformed: {e.Message}");
                    return;
                }
                StartLoaded(bank, eventPath, background, deliver);
            }
        );
    }

    /// <summary>
    /// Loads a bank ahead of the scene's first sound of it (while the loading screen covers the scene, so that its
    /// samples are not decoded in the middle of play) and keeps it loaded until the scene goes.
    /// </summary>
    public void HoldBank(string bank)
    {
        if (!_isInit || _heldBanks.Contains(bank))
            return;
        if (_system!.AddBankLoad(bank))
        {
            _heldBanks.Add(bank);
            return;
        }
        loadTextAssetAsync(
            _bankPath + bank + kBankExtension,
            bytes =>
            {
                if (!_isInit || !_heldBanks.Add(bank))
                    return;
                try
                {
                    _system!.LoadBank(bytes, out _);
                }
                catch (InvalidDataException e)
                {
                    _heldBanks.Remove(bank);
                    Log.Error($"audio: the bank \"{bank}\" is malformed: {e.Message}");
                }
            }
        );
    }

    /// <summary>Gives back the loads that kept the scene's sound banks loaded; called as a scene is left.</summary>
    public void ReleaseHeldBanks()
    {
        foreach (var bank in _heldBanks)
            _system?.UnloadBank(bank);
        _heldBanks.Clear();
    }

    /// <summary>Starts the sound once its bank holds a load for it; a sound that cannot start gives that load back.</summary>
    void StartLoaded(string bank, string eventPath, bool background, Action<EventInstance> deliver) =>
        deliver(StartLoaded(bank, eventPath, background));

    EventInstance StartLoaded(string bank, string eventPath, bool background)
    {
        var instance = CreateAudio(eventPath, background);
        if (!instance.IsValid)
            _system!.UnloadBank(bank); // no instance holds this load
        return instance;
    }

    /// <summary>Creates and starts an instance; anything but music is handed to the engine, which frees it when it ends.</summary>
    EventInstance CreateAudio(string eventPath, bool isBGAudio)
    {
        var result = _system!.CreateInstance(eventPath, out var instance);
        if (instance.IsValid)
        {
            instance.Start();
            if (!isBGAudio)
                instance.Release();
            SetAudioAutoRelease(instance, eventPath, isBGAudio);
        }
        else
            Log.Warning($"audio: \"{eventPath}\" cannot be played: {result}");
        return instance;
    }

    /// <summary>
    /// A snapshot is released when the engine says it stopped. Other sounds handed to the engine give their bank load
    /// back when they end by themselves; one that a caller stops is given back by <see cref="ReleaseAudio"/>.
    /// </summary>
    void SetAudioAutoRelease(EventInstance instance, string eventPath, bool isBGAudio)
    {
        bool snapshot =
            eventPath.StartsWith(_kSnapshotString, StringComparison.OrdinalIgnoreCase)
            || (instance.GetDescription(out var description) == AudioResult.Ok && description.IsSnapshot);
        if (snapshot || !isBGAudio)
            instance.SetCallback(_autoRelease);
    }

    /// <summary>The engine's stop notice: a sound that ended by itself is released, which gives its bank load back.</summary>
    public AudioResult AutoReleaseAudio(EventCallbackType type, EventInstance instance)
    {
        if (!instance.IsValid)
            return AudioResult.Ok;
        return ReleaseAudio(ref instance);
    }

    // ---- stopping and queries ------------------------------------------------------------------------------------

    /// <summary>
    /// Stops the instance at once (whatever the mode), releases it and clears the handle, then gives back its bank's
    /// load; an instance that is not valid gives back nothing and answers not-initialised.
    /// </summary>
    public AudioResult ReleaseAudio(ref EventInstance instance, StopMode mode = StopMode.Immediate)
    {
        var path =
            instance.GetDescription(out var description) == AudioResult.Ok && description.IsValid
                ? description.Path
                : "";
        if (instance.IsValid)
        {
            instance.Stop(StopMode.Immediate);
            instance.Release();
        }
        instance = default;
        if (path.Length == 0)
            return AudioResult.NotInitialized;
        if (BankOfPath(path) is { } bank)
            _system?.UnloadBank(bank);
        return AudioResult.Ok;
    }

    // The bank named by an engine path ("event:/bank/name"), found once for each path.
    string? BankOfPath(string path)
    {
        if (!_bankOfPath.TryGetValue(path, out var bank))
        {
            var segments = path.Split('/');
            bank = segments.Length > 1 ? segments[1] : null;
            _bankOfPath[path] = bank;
        }
        return bank;
    }

    public bool IsLoopAudio(EventInstance instance) =>
        instance.GetDescription(out var d) != AudioResult.Ok || !d.IsValid || !d.IsOneShot;

    public bool Is3DAudio(EventInstance instance) =>
        instance.GetDescription(out var d) == AudioResult.Ok && d.IsValid && d.Is3D;

    // ---- volume, mute, pause -------------------------------------------------------------------------------------

    /// <summary>Sets a bus's volume (0 to 1) and stores it; the master bus (<see cref="AudioType.System"/>) is not stored.</summary>
    public void SetAudioVolume(AudioType type, float volume)
    {
        if (!_audioBusMap.TryGetValue(type, out var bus) || !bus.IsValid)
            return;
        bus.Volume = volume;
        if (_volumeKeyMap.TryGetValue(type, out var key))
            AppSettings.instance.Set(key, bus.Volume, save: true);
    }

    public float GetAudioVolume(AudioType type) =>
        _audioBusMap.TryGetValue(type, out var bus) && bus.IsValid ? bus.Volume : 1f;

    public void SetAudioMute(AudioType type, bool mute)
    {
        if (!_audioBusMap.TryGetValue(type, out var bus) || !bus.IsValid)
            return;
        bus.Muted = mute;
        if (_muteKeyMap.TryGetValue(type, out var key))
            AppSettings.instance.Set(key, mute ? 1 : 0, save: true);
    }

    public bool GetAudioMute(AudioType type) => _audioBusMap.TryGetValue(type, out var bus) && bus.IsValid && bus.Muted;

    public void SetAudioPause(AudioType type, bool pause)
    {
        if (_audioBusMap.TryGetValue(type, out var bus) && bus.IsValid)
            bus.Paused = pause;
    }

    /// <summary>
    /// Moves the listener with the main camera and, for a system of its own, runs the engine's per-frame step (stop
    /// notices, null output).
    /// </summary>
    sealed class AudioPump(AudioSystem system, bool updates) : IFrameSystem
    {
        public int Order => 700;

        public void Run(FramePoint point)
        {
            if (point != FramePoint.AfterLateUpdate || system.IsDisposed)
                return;
            if (AppContext.instance.mainCameraNode is { } camera)
                system.Listener = new Attributes3D(camera.Position, camera.Forward, camera.Up);
            if (updates)
                system.Update();
        }
    }
}
