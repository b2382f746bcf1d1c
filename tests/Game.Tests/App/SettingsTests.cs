/*
 * Checks how AppSettings reads, writes and applies the player's settings. Values live in Prefs as
 * text, so reading has to cope with text that does not parse. A quality level then drives frame
 * rate, shader keywords, post-processing, camera options, pooled render targets and render
 * resolution. Start builds an AppWorld with chosen stored values and window size, and each test
 * disposes that world itself. Some of the rendering state is static and has to be put back by the
 * test that changes it.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.PostFx;
using Dustwell.Game.Scene.Render;
using static Dustwell.Game.App.AppSettings;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class SettingsTests
{
    /// <summary>
    /// Stored values go in while the AppWorld is built, before Init, so the settings meet them as
    /// if left by an earlier run. The PostProcessingMgr is added first so that ppMgr is there when
    /// a quality level is applied. The caller must dispose the returned app.
    /// </summary>
    static (AppWorld App, AppSettings Settings) Start(Action<Prefs>? stored = null, (int, int)? window = null)
    {
        var app = new AppWorld(storedPrefs: stored, windowSize: window);
        app.Context.AddManager<PostProcessingMgr>();
        AppSettings.instance.Init();
        return (app, AppSettings.instance);
    }

    [Fact]
    public void StoredTextThatDoesNotReadAsItsKindGivesTheDefault()
    {
        var (app, settings) = Start(prefs =>
        {
            prefs.SetString("LastHost", "x12");
            prefs.SetString("MusicVolume", "loud");
            // NaN parses as a float without error, so it needs a refusal of its own before the
            // default of 1 can come back.
            prefs.SetString("AudioVolume", "NaN");
            prefs.SetString("ScreenClick", "maybe");
            prefs.SetString("FightSpeed", "1.5");
            prefs.SetInt("UserName", 7); // a value of another kind in the store
        });
        using (app)
        {
            Assert.Equal(0, settings.GetInt(SettingKey.LastHost));
            Assert.Equal(1f, settings.GetFloat(SettingKey.MusicVolume, 1));
            Assert.Equal(1f, settings.GetFloat(SettingKey.AudioVolume, 1));
            Assert.True(settings.GetBool(SettingKey.ScreenClick, true));
            Assert.Equal(1.5f, settings.GetFloat(SettingKey.FightSpeed, 1));
            // Nothing was stored for Language, so this is the plain missing-key case: the caller's
            // default comes back.
            Assert.Equal("zh-cn", settings.GetString(SettingKey.Language, "zh-cn"));
            Assert.Equal("", settings.GetString(SettingKey.UserName));
        }
    }

    /// <summary>
    /// Reading pulls the number into the range 1 to 3 and does not reject it: 7 becomes 3, while 0
    /// and -5 become 1.
    /// </summary>
    [Theory]
    [InlineData("7", 3)]
    [InlineData("0", 1)]
    [InlineData("2", 2)]
    [InlineData("-5", 1)]
    public void TheQualityLevelIsKeptBetweenOneAndThree(string stored, int read)
    {
        var (app, settings) = Start(prefs => prefs.SetString("QualityLevel", stored));
        using (app)
            Assert.Equal(read, settings.GetInt(SettingKey.QualityLevel));
    }

    [Fact]
    public void AQualityThatIsNoNumberIsReplacedByTheDeviceLevel()
    {
        var (app, settings) = Start(prefs => prefs.SetString("QualityLevel", "high"));
        using (app)
        {
            // The unreadable level counts as none, so the device's level takes its place. The
            // checks below look for it in three places: the setting, the static qualityLevel and
            // the stored text.
            settings.InitDefaultQuality();
            var level = settings.GetInt(SettingKey.QualityLevel);
            Assert.Equal(Dustwell.Game.Platform.DeviceProxy.Device.deviceLevel, level);
            Assert.Equal(level, AppSettings.qualityLevel);
            Assert.Equal(level.ToString(CultureInfo.InvariantCulture), app.Prefs.GetString("QualityLevel"));
        }
    }

    [Fact]
    public void ValuesAreWrittenAsTextAndRemovedOnesLeaveTheStore()
    {
        var (app, settings) = Start();
        using (app)
        {
            Assert.True(settings.GetBool(SettingKey.ScreenClick, true));
            settings.Set(SettingKey.ScreenClick, false, true);
            settings.Set(SettingKey.MusicVolume, 0.35f, true);
            settings.Set(SettingKey.LastHost, 12, true);
            var prefs = app.Prefs;
            // The stored forms are a capitalised bool and a decimal point. Changing either would
            // alter what later runs have to read back.
            Assert.Equal("False", prefs.GetString("ScreenClick"));
            Assert.Equal("0.35", prefs.GetString("MusicVolume"));
            Assert.Equal("12", prefs.GetString("LastHost"));
            Assert.Equal(0.35f, settings.GetFloat(SettingKey.MusicVolume, 1));

            settings.Remove(SettingKey.LastHost);
            Assert.False(prefs.HasKey("LastHost"));
            // A second Prefs on the same file sees only what reached the disk, so this proves that
            // both the writes and the removal were saved and not just held in memory.
            var reread = new Prefs(prefs.FilePath);
            Assert.Equal("False", reread.GetString("ScreenClick"));
            Assert.False(reread.HasKey("LastHost"));
        }
    }

    /// <summary>
    /// Level 1 runs at 25 frames with the low shader keyword and no post-processing, level 2 at 33
    /// with the mid keyword, and level 3 at 60 with neither keyword. The mapping is a table, not a
    /// scale, so a new level needs a row of its own.
    /// </summary>
    [Theory]
    [InlineData(1, 25, true, false, false, int.MaxValue)]
    [InlineData(2, 33, false, true, true, 1)]
    [InlineData(3, 60, false, false, true, -1)]
    public void EachQualityLevelAppliesItsFrameRateAndRendering(
        int level,
        int fps,
        bool lodLow,
        bool lodMid,
        bool post,
        int autoLod
    )
    {
        var (app, settings) = Start();
        using (app)
        {
            // The camera must exist before the refresh, because the culling mask, anti-aliasing
            // and HDR checks below read what the level set on it.
            var camera = app.MainCamera.AddComponent<Camera>();
            int changes = 0;
            GFunc.AddEvtListener(EventDefines.QualityChange, _ => changes++);
            settings.Set(SettingKey.QualityLevel, level);
            settings.RefreshQuality();
            // The second call finds the level already applied and does nothing, which is why one
            // frame rate and one event are expected below.
            settings.RefreshQuality();
            Assert.Equal([fps], app.FrameRates);
            Assert.Equal(1, changes);
            Assert.Equal(lodLow, Dustwell.Engine.Graphics.Shader.GlobalKeywords.Contains("SHADER_LOD_LOW"));
            Assert.Equal(lodMid, Dustwell.Engine.Graphics.Shader.GlobalKeywords.Contains("SHADER_LOD_MID"));
            Assert.Equal(post, app.Context.ppMgr.postProcessing);
            Assert.Equal(level, app.Context.ppMgr.quality);
            Assert.Equal(autoLod, GPURendering.autoLod);
            Assert.Equal(level, settings.appliedQuality!.level);
            Assert.Equal(level > 1, Layers.Contains(camera.CullingMask, Layers.LodEff));
            Assert.Equal(level == 3, Dustwell.Engine.Animation.ParticleSystem.FaceCameraPosition);
            Assert.Equal(level == 3 ? 2 : 0, camera.AntiAliasing);
            Assert.Equal(level == 3, camera.AllowHdr);
            Assert.Equal(level == 1 ? 1 : 0, QualitySettings.TextureMipsDropped);
            // These two are static and outlive the AppWorld, so leaving the values of level 3 or
            // level 1 behind would leak into later tests.
            Dustwell.Engine.Animation.ParticleSystem.FaceCameraPosition = false;
            QualitySettings.TextureMipsDropped = 0;
        }
    }

    [Fact]
    public void AChangeOfLevelLetsGoOfTheFreeRenderTargetsOfTheLevelBefore()
    {
        var (app, settings) = Start();
        using (app)
        {
            // Level 3 is applied first so that the later SetQuality(2) is a real change and not a
            // first setting.
            settings.SetQuality(3);
            // The camera's multisampled, half-float picture of level 3, given back after its frame.
            var picture = RenderTexturePool.Get(37, 23, true, "picture", hdr: true, samples: 2);
            RenderTexturePool.Release(picture);
            // Shows that without a level change the pool returns the same target for the same
            // request. Only then does the NotSame check below prove that the change let it go.
            Assert.Same(picture, RenderTexturePool.Get(37, 23, true, "picture", hdr: true, samples: 2));
            RenderTexturePool.Release(picture);
            // This target is still out when the level changes, unlike the picture, which is
            // already back in the pool.
            var lent = RenderTexturePool.Get(37, 23, false, "lent");

            settings.SetQuality(2);
            var made = RenderTexturePool.Get(37, 23, true, "picture", hdr: true, samples: 2);
            Assert.NotSame(picture, made);
            RenderTexturePool.Release(made);
            // A target lent across the change stays lent and is taken back as before.
            RenderTexturePool.Release(lent);
            Assert.Same(lent, RenderTexturePool.Get(37, 23, false, "lent"));
            RenderTexturePool.Release(lent);
        }
    }

    [Fact]
    public void ALevelOutsideOneToThreeOnlyFiresTheEvent()
    {
        var (app, settings) = Start();
        using (app)
        {
            int changes = 0;
            GFunc.AddEvtListener(EventDefines.QualityChange, _ => changes++);
            // SetQuality does not pull its argument into range as reading the stored level does. 9
            // is not treated as 3: listeners are told, but no frame rate is set and no level is
            // recorded as applied.
            settings.SetQuality(9);
            Assert.Equal(1, changes);
            Assert.Empty(app.FrameRates);
            Assert.Null(settings.appliedQuality);
        }
    }

    /// <summary>
    /// In a landscape window, level 1 limits the height to 720 and level 2 to 1080, keeping the
    /// shape: 2340x1080 at level 1 gives 2340 * 720 / 1080 = 1560 by 720. A window already small
    /// enough is not enlarged, and square or upright windows stay as they are.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 2, 2340, 1080)]
    [InlineData(2340, 1080, 1, 1560, 720)]
    [InlineData(1280, 720, 2, 1280, 720)]
    [InlineData(2560, 1440, 2, 1920, 1080)]
    [InlineData(1000, 1000, 1, 1000, 1000)]
    [InlineData(1080, 2340, 1, 1080, 2340)]
    [InlineData(1080, 2340, 3, 1080, 2340)]
    [InlineData(1920, 1080, 3, 1920, 1080)]
    public void TheRenderResolutionFollowsTheLevelAndTheWindowShape(int w, int h, int level, int rw, int rh)
    {
        var (app, settings) = Start(window: (w, h));
        using (app)
        {
            // The level must be set first, since ReduceResolution works out the size from it and
            // from the window given to Start.
            settings.Set(SettingKey.QualityLevel, level);
            settings.ReduceResolution();
            Assert.Equal((rw, rh), settings.renderResolution);
        }
    }
}
