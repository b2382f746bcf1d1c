using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Rendering.Post;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Scene.Weather;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.DayNight;

/// <summary>
/// The world's daily cycle of day, nightfall and night, keyed to the server clock by a table of start times (seconds
/// of the UTC day). At each change it blends the global multiply colour that the lit shaders and the fog read over
/// five seconds, switches the town's building lights, plays an ambient sound and fades the screen filter to the row
/// that suits the phase and the weather; in daytime with the plain filter a glow hangs in front of the camera. Below
/// town level 4 the scenes keep the day colour and the filter keeps its first row.
/// </summary>
public sealed class DayNightSystem
{
    public enum DayType
    {
        Day = 0,
        NightFall = 1,
        Night = 2,
    }

    /// <summary>Runs when a colour blend ends; isDayCur is false only after a blend into the night.</summary>
    public delegate void _dayNightTranserFinishDel(bool isDayCur);

    public const string kScheduleTable = "Assets/Config/day_night.asset";
    public const string kFilterTable = "Assets/Config/daynight_filter.asset";
    public const string kFlarePath = "Assets/Res/UI/Daynight/ui_flare";
    public const string kLinkLight = "linkLight";
    public const int kCycleTownLevel = 4;
    public const int kPlainFilterRow = 1;
    public const int kNightFilterRow = 2;
    public const int kSandFilterRow = 3;
    public const int kRainFilterRow = 4;
    public const float kFilterColorTime = 5f;

    static readonly System.Numerics.Vector3 s_flarePosition = new(-0.534f, 0.329f, 1.732f);

    float _transferTime = 5f;
    _dayNightTranserFinishDel? _DayNightTranserFinished;
    readonly Color _dayMultifyColor = Color.White;

    DayType _curDayType = DayType.Day;
    bool _isTransfering;
    bool _isLeaved;
    Color _curColor = Color.White;
    float _lastTime,
        _nowTime,
        _passedTime;
    readonly List<int> _dayTimes = new(3);
    readonly List<int> _nightTimes = new(3);
    readonly List<int> _nightFallTimes = new(3);
    Node? _flare;
    bool loadFlare;
    bool useFlare;
    readonly string _flarePath = kFlarePath;
    CoTask? filterTask;
    CoTask? _transferTask;
    public float screenGradientEnterTime = 5f;
    public float screenGradientExitTime = 0.15f;
    bool useFilter;
    WeatherType _playingWeather = WeatherType.Normal;
    EventInstance _ambient;
    int _ambientRequest;

    readonly Action _onDay;
    readonly Action _onNightFall;
    readonly Action _onNight;

    public DayNightSystem()
    {
        _onDay = StartTransferDay;
        _onNightFall = StartTransferNightFall;
        _onNight = StartTransferNight;
    }

    public float transferTime
    {
        get => _transferTime;
        set => _transferTime = value;
    }

    public DayType curDayType => _curDayType;

    /// <summary>The target colour of the current phase (not the blended one on screen).</summary>
    public Color curMultifyColor =>
        _curDayType switch
        {
            DayType.NightFall => AppConst.nightFallColor,
            DayType.Night => AppConst.nightColor,
            _ => _dayMultifyColor,
        };

    public bool isTransfering => _isTransfering;

    public bool isLeaved => _isLeaved;

    /// <summary>The glow in front of the camera, while one is shown.</summary>
    public Node? flare => _flare.IsAlive() ? _flare : null;

    public IReadOnlyList<int> dayTimes => _dayTimes;

    static int TownLevel() => AppContext.instance.dataMgr.GetData<BuildingData>().GetTownInfo()?.lv ?? 0;

    // ---- starting and leaving ------------------------------------------------------------------------------------

    /// <summary>Starts the cycle for a scene from the server clock (unix seconds).</summary>
    public void Initial(int serverTime)
    {
        if (TownLevel() < kCycleTownLevel)
        {
            SetColor(_dayMultifyColor);
            return;
        }
        _isLeaved = false;
        _DayNightTranserFinished = SetNightHouseLight;
        ReadSchedule();
        var time = TimeMgr.instance;
        int n = _dayTimes.Count;
        for (int i = 0; i < n; i++)
            time.RegisterDayTimeTrigger(_dayTimes[i], _onDay);
        for (int i = 0; i < n && i < _nightTimes.Count; i++)
            time.RegisterDayTimeTrigger(_nightTimes[i], _onNight);
        for (int i = 0; i < n && i < _nightFallTimes.Count; i++)
            time.RegisterDayTimeTrigger(_nightFallTimes[i], _onNightFall);
        _curDayType = PhaseAt(SecondOfDay(serverTime));
        SetColor(curMultifyColor);
    }

    void ReadSchedule()
    {
        _dayTimes.Clear();
        _nightTimes.Clear();
        _nightFallTimes.Clear();
        var table = AppContext.instance.configMgr.LoadConfig(kScheduleTable);
        if (table is null)
        {
            Log.Error($"The day-night schedule {kScheduleTable} is missing; the phase stays as it is.");
            return;
        }
        foreach (var (key, row) in table.data)
        {
            // A row is taken whole or not at all, so the three lists stay in step.
            if (
                Seconds(row, "day_start_time") is not { } day
                || Seconds(row, "nightfall_start_time") is not { } nightFall
                || Seconds(row, "night_start_time") is not { } night
            )
            {
                Log.Error($"Day-night schedule row {key}: each start time must be [hour, minute]; the row is skipped.");
                continue;
            }
            _dayTimes.Add(day);
            _nightTimes.Add(night);
            _nightFallTimes.Add(nightFall);
        }
    }

    static int? Seconds(OrderedDictionary<string, object?> row, string column) =>
        row.TryGetValue(column, out var cell) && cell is int[] { Length: 2 } hm ? hm[0] * 3600 + hm[1] * 60 : null;

    static int SecondOfDay(long unix) => (int)((unix % TimeMgr.kDaySecond + TimeMgr.kDaySecond) % TimeMgr.kDaySecond);

    /// <summary>
    /// The phase at a second of the day: within a row's day or nightfall span, or after its night start until the
    /// next row's day start. Before the first day start (and in any span no row covers) it is night, as the daily
    /// triggers leave it running from the last night start.
    /// </summary>
    public DayType PhaseAt(int e)
    {
        for (int i = 0; i < _dayTimes.Count; i++)
        {
            int d = _dayTimes[i],
                f = _nightFallTimes[i],
                g = _nightTimes[i];
            if (d <= e && e < f)
                return DayType.Day;
            if (f <= e && e < g)
                return DayType.NightFall;
            if (e >= g && (i == _dayTimes.Count - 1 || e < _dayTimes[i + 1]))
                return DayType.Night;
        }
        return _dayTimes.Count == 0 ? _curDayType : DayType.Night;
    }

    /// <summary>Stops the cycle for the leaving scene; a blend still running stops with it.</summary>
    public void OnLeave()
    {
        StopTransfer();
        SetColor(_dayMultifyColor);
        Shader.SetGlobalFloat(AppShaderPropertyID._GlobalWind, 1f);
        var time = TimeMgr.instance;
        int n = _dayTimes.Count;
        for (int i = 0; i < n; i++)
            time.UnRegisterDayTimeTrigger(_dayTimes[i], _onDay);
        for (int i = 0; i < n && i < _nightTimes.Count; i++)
            time.UnRegisterDayTimeTrigger(_nightTimes[i], _onNight);
        for (int i = 0; i < n && i < _nightFallTimes.Count; i++)
            time.UnRegisterDayTimeTrigger(_nightFallTimes[i], _onNightFall);
        _DayNightTranserFinished = null;
        _isLeaved = true;
    }

    void StopTransfer()
    {
        _isTransfering = false;
        _passedTime = 0;
        if (_transferTask is { isRunning: true } task)
            task.Stop();
        _transferTask = null;
    }

    // ---- the daily changes ---------------------------------------------------------------------------------------

    public void StartTransferDay()
    {
        StartTransfer(DayType.Day);
        RefreshFilter();
        PlayAmbient("ambient_bird");
    }

    public void StartTransferNightFall()
    {
        StartTransfer(DayType.NightFall);
        RefreshFilter();
        PlayAmbient("ambient_dog");
    }

    public void StartTransferNight()
    {
        StartTransfer(DayType.Night);
        RefreshFilter();
        PlayAmbient("ambient_frog");
    }

    /// <summary>
    /// The phase's call, in place of the call before it that may still sound: a clock that catches up on many changes
    /// at once (a relogin after hours or days) is heard as the one change it arrives at. Of calls whose bank is still
    /// loading, the latest is kept.
    /// </summary>
    void PlayAmbient(string eventId)
    {
        var audio = AudioManager.instance;
        audio.ReleaseAudio(ref _ambient);
        int request = ++_ambientRequest;
        audio.Play2DAudio(
            eventId,
            instance =>
            {
                if (request == _ambientRequest)
                    _ambient = instance;
                else
                    audio.ReleaseAudio(ref instance);
            }
        );
    }

    public void StartTransfer(DayType type)
    {
        _curDayType = type;
        if (type == DayType.Day)
            SetLight(false);
        _isTransfering = true;
        _passedTime = 0;
        _lastTime = (float)Time.GameTime;
        // One fade at a time: a clock that jumps over many days starts the next from where the last one stands.
        if (_transferTask is { isRunning: true } running)
            running.Stop();
        _transferTask = new CoTask(Transfer(), null, "DayNightTransfer");
    }

    IEnumerator<object?> Transfer()
    {
        if (_isLeaved)
            yield break;
        while (_isTransfering)
        {
            _nowTime = (float)Time.GameTime;
            _passedTime += _nowTime - _lastTime;
            var (from, to) = _curDayType switch
            {
                DayType.Day => (AppConst.nightColor, _dayMultifyColor),
                DayType.NightFall => (_dayMultifyColor, AppConst.nightFallColor),
                _ => (AppConst.nightFallColor, AppConst.nightColor),
            };
            _curColor = Color.Lerp(from, to, Math.Clamp(_passedTime / _transferTime, 0, 1));
            SetColor(_curColor);
            _lastTime = _nowTime;
            if (_passedTime >= _transferTime)
            {
                _passedTime = 0;
                _isTransfering = false;
                _DayNightTranserFinished?.Invoke(_curDayType != DayType.Night);
            }
            yield return null;
        }
        yield return null;
    }

    /// <summary>
    /// The multiply colour of the shaders and, over the scene's own fog colour, of the fog (and of a camera background
    /// that shows the fog).
    /// </summary>
    public void SetColor(Color c)
    {
        QuadTreeRenderer.RefeshStaticObject();
        Shader.SetGlobalColor(AppShaderPropertyID._GlobalMultiCol, c);
        if (CurrentScene() is { } scene)
        {
            var fog = scene.forColor;
            var settings = RenderScene.Of(World.Current).Settings;
            var before = settings.FogColor;
            settings.FogColor = new Color(c.R * fog.R, c.G * fog.G, c.B * fog.B, c.A * fog.A);
            // A camera that clears to the fog colour shows the haze beyond the far end of the fog: it follows.
            if (scene.sceneCamera is { } camera && camera.BackgroundColor == before)
                camera.BackgroundColor = settings.FogColor;
        }
    }

    static SceneBase? CurrentScene() =>
        World.Exists && AppContext.instance.TryGetManager<SceneMgr>() is { } mgr ? mgr.curScene : null;

    // ---- building lights -----------------------------------------------------------------------------------------

    /// <summary>Switches the lights of every town building that has a light point; nothing outside the town.</summary>
    public void SetLight(bool on)
    {
        if (CurrentScene() is not MainScene scene)
            return;
        foreach (var (_, obj) in scene.GetAllObject())
            BuildingLights.Switch(obj, on);
    }

    public void SetNightHouseLight(bool isDayCur)
    {
        if (!isDayCur)
            SetLight(true);
    }

    /// <summary>Gives a building the town adds its light when the phase is not day (it lights only at night).</summary>
    public void SetBuildingLight(string sid)
    {
        if (_curDayType == DayType.Day || CurrentScene() is not { } scene)
            return;
        if (scene.GetObjectByID(sid) is { } obj)
            BuildingLights.Switch(obj, true);
    }

    // ---- weather and the screen filter ---------------------------------------------------------------------------

    public void SetWeather(WeatherType weather)
    {
        _playingWeather = weather;
        RefreshFilter();
    }

    public void SetFilterToggle(bool isUse)
    {
        useFilter = isUse;
        StopFilterTask();
        filterTask = new CoTask(SetFilterFace(isUse), null, "SetFilterFace");
        if (!isUse)
            UpdateFlareEff(false);
    }

    public void RefreshFilter()
    {
        if (!useFilter)
            return;
        StopFilterTask();
        filterTask = new CoTask(SetFilterColor(), null, "SetFilterColor");
    }

    void StopFilterTask()
    {
        if (filterTask is { isRunning: true } task)
            task.Stop();
        filterTask = null;
    }

    /// <summary>The filter row that applies now, reported in <paramref name="cfgID"/>, and its values.</summary>
    public ScreenGradient.Cfg? GetDayNightFilterCfg(ref int cfgID)
    {
        if (TownLevel() < kCycleTownLevel)
            cfgID = kPlainFilterRow;
        else if (_curDayType == DayType.Night)
            cfgID = kNightFilterRow;
        else
            cfgID = _playingWeather switch
            {
                WeatherType.Sand => kSandFilterRow,
                WeatherType.Rain => kRainFilterRow,
                _ => kPlainFilterRow,
            };
        return GetScreenGradinetCfg(cfgID);
    }

    /// <summary>A row of the filter table: colours over 255, the four numbers over 1000; null without the table or row.</summary>
    public ScreenGradient.Cfg? GetScreenGradinetCfg(int cfgIndex)
    {
        var table = AppContext.instance.configMgr.LoadConfig(kFilterTable);
        if (table?.Item(cfgIndex) is not { } row)
        {
            if (table is not null)
                Log.Warning($"The day-night filter table has no row {cfgIndex}; the filter stays as it is.");
            return null;
        }
        return new ScreenGradient.Cfg
        {
            topColor = ColorOf(row, "topColor"),
            buttomColor = ColorOf(row, "buttomColor"),
            left = Thousandths(row, "left"),
            right = Thousandths(row, "right"),
            offset = Thousandths(row, "offset"),
            intensity = Thousandths(row, "intensity"),
        };
    }

    static Color ColorOf(OrderedDictionary<string, object?> row, string column) =>
        row.TryGetValue(column, out var cell) && cell is int[] { Length: 4 } c
            ? new Color(c[0] / 255f, c[1] / 255f, c[2] / 255f, c[3] / 255f)
            : Color.White;

    static float Thousandths(OrderedDictionary<string, object?> row, string column) =>
        row.TryGetValue(column, out var cell) && cell is int v ? v / 1000f : 0f;

    static ScreenGradient? Gradient() =>
        AppContext.instance.TryGetManager<PostFx.PostProcessingMgr>() is { } pp ? pp.GetEffect<ScreenGradient>() : null;

    IEnumerator<object?> SetFilterFace(bool isUse)
    {
        var effect = Gradient();
        float time = 0;
        float fadeTime = isUse ? screenGradientEnterTime : screenGradientExitTime;
        if (isUse)
            AppContext.instance.TryGetManager<PostFx.PostProcessingMgr>()?.ActivateEffect<ScreenGradient>(true);
        int row = 0;
        var cfg = GetDayNightFilterCfg(ref row);
        UpdateFlareEff(row == kPlainFilterRow && _curDayType == DayType.Day);
        if (cfg is not null)
        {
            float from = isUse ? 0 : cfg.intensity,
                to = isUse ? cfg.intensity : 0;
            if (effect is not null && isUse)
            {
                effect.topColor = cfg.topColor;
                effect.buttomColor = cfg.buttomColor;
                effect.left = cfg.left;
                effect.right = cfg.right;
                effect.offset = cfg.offset;
                effect.intensity = 0;
            }
            while (time < fadeTime)
            {
                time += Time.DeltaTime;
                if (effect is not null)
                    effect.intensity = from + (to - from) * Math.Clamp(time / fadeTime, 0, 1);
                yield return null;
            }
        }
        if (!isUse)
            AppContext.instance.TryGetManager<PostFx.PostProcessingMgr>()?.ActivateEffect<ScreenGradient>(false);
        yield return null;
    }

    IEnumerator<object?> SetFilterColor()
    {
        var effect = Gradient();
        int row = 0;
        var cfg = GetDayNightFilterCfg(ref row);
        UpdateFlareEff(row == kPlainFilterRow && _curDayType == DayType.Day);
        if (cfg is null || effect is null)
            yield break;
        float intensity = effect.intensity,
            left = effect.left,
            right = effect.right,
            offset = effect.offset;
        Color top = effect.topColor,
            bottom = effect.buttomColor;
        float time = 0;
        while (time < kFilterColorTime)
        {
            time += Time.DeltaTime;
            float t = Math.Clamp(time / kFilterColorTime, 0, 1);
            effect.intensity = intensity + (cfg.intensity - intensity) * t;
            effect.left = left + (cfg.left - left) * t;
            effect.right = right + (cfg.right - right) * t;
            effect.offset = offset + (cfg.offset - offset) * t;
            effect.topColor = Color.Lerp(top, cfg.topColor, t);
            effect.buttomColor = Color.Lerp(bottom, cfg.buttomColor, t);
            yield return null;
        }
    }

    // ---- the camera glow -----------------------------------------------------------------------------------------

    public void UpdateFlareEff(bool isUse)
    {
        useFlare = isUse;
        if (isUse && !_flare.IsAlive() && !loadFlare)
        {
            loadFlare = true;
            ObjectBase.loader.SpawnObjectAsync(_flarePath, OnFlareLoaded, usePool: true);
        }
        else if (!isUse && _flare.IsAlive())
        {
            ObjectBase.loader.DespawnObject(_flare);
            _flare = null;
            loadFlare = false;
        }
    }

    bool OnFlareLoaded(Node? instance)
    {
        // A glow switched off while it loaded is declined, and the mark is cleared so that a later request loads it.
        if (!useFlare || instance is null || AppContext.instance.mainCameraNode is not { } camera)
        {
            loadFlare = false;
            return false;
        }
        _flare = instance;
        instance.SetParent(camera, worldPositionStays: false);
        instance.LocalPosition = s_flarePosition;
        instance.LocalRotation = System.Numerics.Quaternion.Identity;
        return true;
    }

    /// <summary>Seconds until the next start of the day (zero or negative when none is later today).</summary>
    public int GetDuration()
    {
        int t = TimeMgr.instance.GetCurDayTime();
        for (int i = _dayTimes.Count - 1; i >= 0; i--)
            if (_dayTimes[i] > t)
                return _dayTimes[i] - t;
        return _dayTimes.Count > 0 ? _dayTimes[0] - t : 0;
    }
}
