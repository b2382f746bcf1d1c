using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Render;

namespace Dustwell.Game.App;

/// <summary>
/// The player's local settings, one text per <see cref="SettingKey"/> in the preferences store, and the quality
/// levels that turn into frame rate, rendering settings and rendering resolution. A stored value that does not read
/// as its kind gives the reader's default.
/// </summary>
public sealed class AppSettings : Singleton<AppSettings>
{
    public enum SettingKey
    {
        QualityLevel = 0,
        LastHost = 1,
        UserName = 2,
        MusicVolume = 3,
        AudioVolume = 4,
        MusicMute = 5,
        AudioMute = 6,
        InstallState = 7,
        ScreenClick = 8,
        Language = 9,
        FightSpeed = 10,
    }

    public const string kPrefsFile = "settings.json";
    const string kLodEffLayer = "LodEff";

    static readonly SettingKey[] _keys = Enum.GetValues<SettingKey>();
    static readonly string[] _names = Enum.GetNames<SettingKey>();

    readonly Dictionary<string, string> _data = new(StringComparer.Ordinal);
    Prefs? _prefs;
    (int Width, int Height) _orgResolution;
    int _qualityLevel = -1;

    /// <summary>The quality level last applied; -1 before the first.</summary>
    public static int qualityLevel => instance._qualityLevel;

    /// <summary>The rendering settings of the quality level last applied.</summary>
    public QualityProfile? appliedQuality { get; private set; }

    /// <summary>The size the picture is rendered at after <see cref="ReduceResolution"/>; the window keeps its own size.</summary>
    public (int Width, int Height) renderResolution { get; private set; }

    Prefs prefs =>
        _prefs ??= AppContext.launch.prefs ?? new Prefs(Path.Combine(AppContext.launch.dataFolder, kPrefsFile));

    /// <summary>The preferences store the settings live in; other stored values (the console's last command) share it.</summary>
    public Prefs store => prefs;

    public static string GenKey(SettingKey key) => _names[(int)key];

    /// <summary>Loads every stored setting and notes the window's size.</summary>
    public void Init()
    {
        _orgResolution = AppContext.launch.windowSize;
        renderResolution = _orgResolution;
        _data.Clear();
        foreach (var key in _keys)
        {
            var name = GenKey(key);
            if (prefs.HasKey(name) && Limit(key, prefs.GetString(name)) is { } text)
                _data[name] = text;
        }
    }

    public void InitDefaultData() { }

    public void Set(SettingKey key, string text, bool save = true)
    {
        var limited = Limit(key, text);
        if (limited is null)
            _data.Remove(GenKey(key));
        else
            _data[GenKey(key)] = limited;
        if (save)
            Save();
    }

    public void Set<T>(SettingKey key, T value, bool save = true)
        where T : notnull =>
        Set(
            key,
            value switch
            {
                bool b => b ? "True" : "False",
                float f => f.ToString(CultureInfo.InvariantCulture),
                IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            },
            save
        );

    public bool Has(SettingKey key) => _data.ContainsKey(GenKey(key));

    public int GetInt(SettingKey key, int defaultValue = 0) =>
        _data.TryGetValue(GenKey(key), out var text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    public float GetFloat(SettingKey key, float defaultValue = 0) =>
        _data.TryGetValue(GenKey(key), out var text)
        && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
        && double.IsFinite(value)
            ? (float)value
            : defaultValue;

    public string GetString(SettingKey key, string defaultValue = "") =>
        _data.TryGetValue(GenKey(key), out var text) ? text : defaultValue;

    public bool GetBool(SettingKey key, bool defaultValue = false) =>
        _data.TryGetValue(GenKey(key), out var text) && bool.TryParse(text, out var value) ? value : defaultValue;

    public void Remove(SettingKey key)
    {
        if (_data.Remove(GenKey(key)))
            Save();
    }

    /// <summary>Writes every present setting to the store and deletes the absent ones from it.</summary>
    public void Save()
    {
        foreach (var key in _keys)
        {
            var name = GenKey(key);
            if (_data.TryGetValue(name, out var text))
                prefs.SetString(name, text);
            else if (prefs.HasKey(name))
                prefs.DeleteKey(name);
        }
        prefs.Save();
    }

    // The quality level is kept as a decimal from 1 to 3; a stored text that is no number counts as absent.
    static string? Limit(SettingKey key, string text)
    {
        if (key != SettingKey.QualityLevel)
            return text;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            return null;
        return Math.Clamp(level, 1, 3).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Stores the device's level when no quality is stored, then applies quality and resolution.</summary>
    public void InitDefaultQuality()
    {
        if (!Has(SettingKey.QualityLevel))
            Set(SettingKey.QualityLevel, DeviceProxy.Device.deviceLevel);
        Apply();
    }

    public void Apply()
    {
        if (Has(SettingKey.QualityLevel))
            SetQuality(GetInt(SettingKey.QualityLevel));
        ReduceResolution();
    }

    public void RefreshQuality() => Apply();

    public void SetQuality(int level)
    {
        if (level == _qualityLevel)
            return;
        _qualityLevel = level;
        AppContext.instance.ppMgr.SetQuality(level);
        if (QualityProfile.Of(level) is { } profile)
        {
            QuadTreeRenderer.RefeshStaticObject();
            appliedQuality = profile;
            if (AppContext.launch.host is IGraphicsHost graphics)
                graphics.TargetFrameRate = profile.targetFrameRate;
            QualitySettings.TextureMipsDropped = profile.textureMipsDropped;
            // The camera's own picture and the post stages change kind with the level (samples, half floats): the free
            // targets of the level before would match no request again and only hold the rasteriser's memory.
            RenderTexturePool.LetGoOfFree();
            if (AppContext.instance.mainCamera is { } camera)
            {
                camera.CullingMask = profile.drawLodEffLayer
                    ? camera.CullingMask | 1 << Layers.NameToLayer(kLodEffLayer)
                    : camera.CullingMask & ~(1 << Layers.NameToLayer(kLodEffLayer));
                camera.AntiAliasing = profile.antiAliasing;
                camera.AllowHdr = profile.hdr;
            }
            SetKeyword("SHADER_LOD_LOW", profile.shaderLodLow);
            SetKeyword("SHADER_LOD_MID", profile.shaderLodMid);
            AppContext.instance.ppMgr.EnablePostProccess(profile.postProcessing);
            GPURendering.autoLod = profile.autoLod;
            Engine.Animation.ParticleSystem.FaceCameraPosition = profile.billboardsFaceCameraPosition;
            // The bones per vertex and the level-of-detail bias have nothing to act on: figures are jointed (each
            // vertex follows one joint), and nothing is drawn in levels of detail.
        }
        GFunc.FireEvent(EventDefines.QualityChange);
    }

    static void SetKeyword(string keyword, bool on)
    {
        if (on)
            Shader.EnableKeyword(keyword);
        else
            Shader.DisableKeyword(keyword);
    }

    /// <summary>
    /// Level 1 renders at 720 lines and level 2 at 1080 (the other side following the window's shape), level 3 at
    /// the window's size; a target wider than the window keeps the window's size. The window itself stays as it is.
    /// </summary>
    public void ReduceResolution()
    {
        var (width, height) = _orgResolution;
        if (width <= 0 || height <= 0)
            return;
        (int W, int H) target = GetInt(SettingKey.QualityLevel) switch
        {
            2 => (1920, 1080),
            1 => (1280, 720),
            _ => (width, height),
        };
        double aspect = (double)width / height;
        if (aspect > 1)
            target.W = (int)Math.Floor(aspect * target.H);
        else if (aspect < 1)
            target.H = (int)Math.Floor(target.W / aspect);
        if (target.W <= width)
            renderResolution = target;
    }
}

/// <summary>The rendering settings of one quality level.</summary>
public sealed record QualityProfile(
    int level,
    int targetFrameRate,
    int textureMipsDropped,
    int bonesPerVertex,
    int antiAliasing,
    bool billboardsFaceCameraPosition,
    bool shaderLodLow,
    bool shaderLodMid,
    float lodBias,
    bool hdr,
    bool drawLodEffLayer,
    bool postProcessing,
    int autoLod
)
{
    static readonly QualityProfile[] _levels =
    [
        new(1, AppConst.kLowFrameRate, 1, 1, 0, false, true, false, 0.3f, false, false, false, int.MaxValue),
        new(2, AppConst.kMidiumFrameRate, 0, 1, 0, false, false, true, 0.7f, false, true, true, 1),
        new(3, AppConst.kHightFrameRate, 0, 2, 2, true, false, false, 1.0f, true, true, true, -1),
    ];

    /// <summary>The settings of level 1, 2 or 3; none for any other level.</summary>
    public static QualityProfile? Of(int level) => level is >= 1 and <= 3 ? _levels[level - 1] : null;
}
