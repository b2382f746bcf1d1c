using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Scene.Weather;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>
/// The weather of a scene: periods of fixed length, each drawn by configured weights to be clear, rain or a sand
/// storm, with a fade-out of the effect shortly before a period that changes the weather. The draw is carried to the
/// next scene through the scene manager, so that the town and the world map share their sky.
/// </summary>
public abstract partial class SceneBase
{
    public const string kWeatherTable = "Assets/Config/Scene/weather.asset";
    public const string kRainTemplate = "Assets/Res/UI/Scene/ui_xiayu";
    public const string kSandTemplate = "Assets/Res/UI/Scene/ui_fengsha";
    public const string kRainOutClip = "xiayu_out";
    public const string kSandOutClip = "fengsha_out";
    public const string kGlobalWind = "_GlobalWind";

    /// <summary>The lowest town level that has weather.</summary>
    public const int kWeatherTownLevel = 4;

    /// <summary>Seconds before the end of a period at which a changing weather starts to fade out.</summary>
    public const float kFadeOutLead = 2;

    public const float kWindNormal = 1;
    public const float kWindRain = 1.5f;
    public const float kWindSand = 4;

    protected Node? _sandGo;
    protected Node? _rainGo;
    protected uint _timerId;
    protected int _weatherIndex;
    protected WeatherType _weatherType;
    protected string _rainPath = kRainTemplate;
    protected string _sandPath = kSandTemplate;
    protected uint _fadeOutId;
    protected int _rainWeight;
    protected int _sandWeight;
    protected int _normalWeight;
    protected int _totalWeight;
    protected int _duration;

    // An effect asked for and not arrived yet; one that is no longer wanted when it arrives goes back at once.
    bool _rainWanted;
    bool _sandWanted;

    public int weatherIndex => _weatherIndex;

    public WeatherType weatherType => _weatherType;

    public Node? rainGo => _rainGo.IsAlive() ? _rainGo : null;

    public Node? sandGo => _sandGo.IsAlive() ? _sandGo : null;

    /// <summary>The class the current draw falls in: clear, rain or sand.</summary>
    public WeatherType currentWeather => ClassOf(_weatherIndex);

    static TimerManager Timers => AppContext.instance.timerMgr;

    /// <summary>
    /// Starts the weather of the scene. Below town level 4 (and with no town record at all) there is none, only the
    /// day-night filter is refreshed. The draw carried in from the previous scene is kept as it is.
    /// </summary>
    public void StartWeather(WeatherType weatherType)
    {
        if (TownLevel() < kWeatherTownLevel)
        {
            AppContext.instance.GetDayNightSystem().RefreshFilter();
            return;
        }
        _weatherType = weatherType;
        var table = AppContext.instance.configMgr.LoadConfig(kWeatherTable);
        _rainWeight = Cell(table, "rainWeight");
        _sandWeight = Cell(table, "sandWeight");
        _normalWeight = Cell(table, "normalWeight");
        _duration = Cell(table, "duration");
        _rainPath = kRainTemplate;
        _sandPath = kSandTemplate;
        _totalWeight = weatherType switch
        {
            WeatherType.Rain => _normalWeight + _rainWeight,
            WeatherType.Sand => _normalWeight + _sandWeight,
            WeatherType.RainAndSand => _normalWeight + _rainWeight + _sandWeight,
            _ => 0,
        };
        if (_totalWeight <= 0)
            return;
        int carried = AppContext.instance.sceneMgr.lastSceneWeatherIndex;
        _weatherIndex = carried != 0 ? carried : Draw();
        PlayWeather();
        LoopPlayWeather();
    }

    /// <summary>The level of the town hall; 0 while the town has no record of it.</summary>
    protected virtual int TownLevel() => AppContext.instance.dataMgr.GetData<BuildingData>().GetTownInfo()?.lv ?? 0;

    /// <summary>A uniform draw from 1 to the total weight.</summary>
    protected virtual int DrawWeather(int total) => AppContext.launch.Chance("weather").Next(1, total + 1);

    static int Cell(ExcelConfigData? table, string column) => table?.Item(1, column) is int v ? v : 0;

    int Draw() => DrawWeather(_totalWeight);

    /// <summary>The class of a draw: clear up to the normal weight, then sand before rain when both run.</summary>
    WeatherType ClassOf(int index)
    {
        if (index == 0 || index <= _normalWeight)
            return WeatherType.Normal;
        return _weatherType switch
        {
            WeatherType.Rain => WeatherType.Rain,
            WeatherType.Sand => WeatherType.Sand,
            WeatherType.RainAndSand => index <= _normalWeight + _sandWeight ? WeatherType.Sand : WeatherType.Rain,
            _ => WeatherType.Normal,
        };
    }

    /// <summary>Applies the class of the current draw: the wind, the day-night cycle's weather and the effects.</summary>
    public void PlayWeather()
    {
        var dayNight = AppContext.instance.GetDayNightSystem();
        Log.Info(
            currentWeather switch
            {
                WeatherType.Rain => "scene: weather Rain",
                WeatherType.Sand => "scene: weather Sand",
                _ => "scene: weather Normal",
            }
        );
        switch (currentWeather)
        {
            case WeatherType.Rain:
                Shader.SetGlobalFloat(kGlobalWind, kWindRain);
                dayNight.SetWeather(WeatherType.Rain);
                if (_weatherType == WeatherType.RainAndSand)
                    SetSandEff(false);
                SetRainEff(true);
                break;
            case WeatherType.Sand:
                Shader.SetGlobalFloat(kGlobalWind, kWindSand);
                dayNight.SetWeather(WeatherType.Sand);
                if (_weatherType == WeatherType.RainAndSand)
                    SetRainEff(false);
                SetSandEff(true);
                break;
            default:
                Shader.SetGlobalFloat(kGlobalWind, kWindNormal);
                dayNight.SetWeather(WeatherType.Normal);
                if (_weatherType is WeatherType.Rain or WeatherType.RainAndSand)
                    SetRainEff(false);
                if (_weatherType is WeatherType.Sand or WeatherType.RainAndSand)
                    SetSandEff(false);
                break;
        }
    }

    /// <summary>
    /// Schedules one period: 2 s before its end the next draw is made and, when it changes the weather, the effects
    /// start to fade out; at its end the new weather applies and the next period is scheduled.
    /// </summary>
    public void LoopPlayWeather()
    {
        _weatherChanges = false;
        Timers.RemoveTimer(_fadeOutId);
        _fadeOutId = Timers.SetTimeOut(MathF.Max(0, _duration - kFadeOutLead), s_onFadeOut, this);
        Timers.RemoveTimer(_timerId);
        _timerId = Timers.SetTimeOut(MathF.Max(kFadeOutLead, _duration), s_onPeriodEnd, this);
    }

    // Whether the draw made for the next period changes the weather; the period's two timers share it. They come
    // round every period in play, so their callbacks capture nothing: the scene is handed to them.
    bool _weatherChanges;

    static readonly Action<object?> s_onFadeOut = static state => ((SceneBase)state!).DrawNextPeriod();
    static readonly Action<object?> s_onPeriodEnd = static state => ((SceneBase)state!).EndPeriod();

    void DrawNextPeriod()
    {
        _fadeOutId = 0;
        if (_released)
            return;
        int next = Draw();
        _weatherChanges = ClassOf(next) != ClassOf(_weatherIndex);
        _weatherIndex = next;
        if (!_weatherChanges)
            return;
        PlayOutClip(rainGo, kRainOutClip);
        PlayOutClip(sandGo, kSandOutClip);
    }

    void EndPeriod()
    {
        _timerId = 0;
        if (_released)
            return;
        if (_weatherChanges)
            PlayWeather();
        LoopPlayWeather();
    }

    static void GiveBack(Node? instance)
    {
        if (instance.IsAlive())
            ObjectBase.loader.DespawnObject(instance);
    }

    // A weather's fading out is bound as its effect arrives, so that the period's end that plays it makes nothing.
    static void BindOutClip(Node instance) => instance.GetComponentInChildren<ClipPlayer>()?.BindAll();

    static void PlayOutClip(Node? instance, string clip)
    {
        if (instance?.GetComponentInChildren<ClipPlayer>() is { } player)
            player.Play(clip);
    }

    /// <summary>
    /// Creates the rain under the main camera, or hands it back; either way the static renderer and the scene's
    /// environment learn whether it rains.
    /// </summary>
    public void SetRainEff(bool create)
    {
        _rainWanted = create;
        if (create && rainGo is null)
            SpawnObjectAsync(
                _rainPath,
                instance =>
                {
                    if (!_rainWanted || rainGo is not null)
                    {
                        ObjectBase.loader.DespawnObject(instance);
                        return;
                    }
                    _rainGo = instance;
                    BindOutClip(instance);
                    if (AppContext.instance.mainCameraNode is { } camera)
                        instance.SetParent(camera, worldPositionStays: false);
                },
                useCache: false
            );
        else if (!create)
        {
            GiveBack(rainGo);
            _rainGo = null;
        }
        SetRainFlags(create);
    }

    static void SetRainFlags(bool raining)
    {
        QuadTreeRenderer.SetUpdateFlag(QuadTreeRenderer.UPDATE_FLAG_WEATHER, raining);
        Environment.VirtualEnvironment.instance?.SetRain(raining);
    }

    /// <summary>Creates the sand storm at the top of the scene, or hands it back.</summary>
    public void SetSandEff(bool create)
    {
        _sandWanted = create;
        if (create && sandGo is null)
            SpawnObjectAsync(
                _sandPath,
                instance =>
                {
                    if (!_sandWanted || sandGo is not null)
                    {
                        ObjectBase.loader.DespawnObject(instance);
                        return;
                    }
                    _sandGo = instance;
                    BindOutClip(instance);
                    instance.SetParent(null, worldPositionStays: true);
                },
                useCache: false
            );
        else if (!create)
        {
            GiveBack(sandGo);
            _sandGo = null;
        }
    }

    /// <summary>
    /// The weather's part of the release: both effects and both timers go, the rain flags are cleared (a scene left in
    /// the rain would otherwise leave them set), and the draw is left to the next scene.
    /// </summary>
    protected virtual void ReleaseSpecialWeather()
    {
        bool raining = rainGo is not null || _rainWanted;
        _rainWanted = false;
        _sandWanted = false;
        GiveBack(rainGo);
        _rainGo = null;
        GiveBack(sandGo);
        _sandGo = null;
        Timers.RemoveTimer(_timerId);
        Timers.RemoveTimer(_fadeOutId);
        _timerId = 0;
        _fadeOutId = 0;
        if (raining)
            SetRainFlags(false);
        AppContext.instance.sceneMgr.lastSceneWeatherIndex = _weatherIndex;
    }
}
