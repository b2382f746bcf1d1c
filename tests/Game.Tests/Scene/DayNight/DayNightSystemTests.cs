/*
 * Drives DayNightSystem with a server clock that moves only when told to and reads the outcome
 * from shader globals, the post-processing effects and the audio mix. A cycle test sets the town
 * level with Town, the time with Clock and then calls Initial, in that order, because the start
 * depends on both. Pass jumps the clock and runs the triggers, while Frames plays out blends and
 * fades, at about thirty frames a second. OnLeave ends a cycle. The last tests use only the
 * PostProcessingMgr that the constructor sets up.
 */
using System.Numerics;
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Rendering.Post;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.Scene.PostFx;
using Dustwell.Game.Scene.Weather;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town.Buildings;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using DayType = Dustwell.Game.Scene.DayNight.DayNightSystem.DayType;

namespace Dustwell.Game.Tests.Scene.DayNight;

/// <summary>The day-night cycle on a held server clock: start phases, blends, leaving, the screen filter and the glow.</summary>
[Collection("App")]
public sealed class DayNightSystemTests : IDisposable
{
    static readonly Color s_nightFall = AppConst.nightFallColor;
    static readonly Color s_night = AppConst.nightColor;

    readonly SceneWorld _w;
    readonly DayNightSystem _cycle;

    public DayNightSystemTests()
    {
        // The day starts at 6:00, nightfall at 18:00 and night at 19:00. Filter intensities are in
        // thousandths: row 1, for a plain day, reads 400 and shows as 0.4, row 4, for rain, gives
        // 0.5 and row 2, for night, 0.6.
        _w = new SceneWorld(
            AppWorld.Table(
                "day_night",
                "key\tday_start_time\tnightfall_start_time\tnight_start_time",
                "int\tint_list\tint_list\tint_list",
                "1\t6,0\t18,0\t19,0"
            ),
            AppWorld.Table(
                "daynight_filter",
                "key\ttopColor\tbuttomColor\tleft\tright\toffset\tintensity",
                "int\tint_list\tint_list\tint\tint\tint\tint",
                "1\t255,200,150,255\t255,240,200,255\t0\t1000\t0\t400",
                "2\t40,60,150,255\t90,110,190,255\t0\t1000\t0\t600",
                "3\t230,160,90,255\t210,150,100,255\t100\t900\t0\t550",
                "4\t120,140,160,255\t150,165,175,255\t0\t1000\t0\t500"
            ),
            AppWorld.Table(
                "Audio",
                "id\tpath",
                "str\tstr",
                "ambient_bird\tambient/ambient/ambient_bird",
                "ambient_dog\tambient/ambient/ambient_dog",
                "ambient_frog\tambient/ambient/ambient_frog"
            )
        );
        // The main camera node carries the command buffers and is the parent of the flare, so it
        // gets its Camera before the managers are set up.
        _w.App.MainCamera.AddComponent<Camera>();
        _w.Loader.Register(DayNightSystem.kFlarePath, () => new Node("ui_flare"));
        var pp = AppContext.instance.AddManager<PostProcessingMgr>()!;
        pp.Init();
        _cycle = AppContext.instance.GetDayNightSystem();
    }

    public void Dispose()
    {
        // Only a test that called Audio() has a system to dispose of. The host system is static,
        // so it is cleared here, or the next test would be handed a disposed one.
        _audio?.Dispose();
        AudioManager.hostSystem = null;
        _w.Dispose();
    }

    AudioSystem? _audio;
    /// <summary>
    /// Samples in one second of the mix; event lengths and the amount pulled by Mix are both
    /// counted with it.
    /// </summary>
    const int kSecond = 48_000;

    /// <summary>
    /// Starts the game's audio on a mix pulled by hand, with the three calls in one bank that every load hands over
    /// at once: the bird's lasts one second, the dog's two and the frog's three, so that how long a call sounds tells
    /// which it is.
    /// </summary>
    AudioSystem Audio()
    {
        _audio = AudioSystem.Create(new AudioSystemOptions { Output = AudioOutputMode.Manual });
        AudioManager.hostSystem = _audio;
        var master = new BankWriter("Master").AddBus("bus:/Buildings");
        var ambient = new BankWriter("ambient");
        foreach (var (name, seconds) in new[] { ("ambient_bird", 1), ("ambient_dog", 2), ("ambient_frog", 3) })
            ambient.AddEvent(
                new BankEvent(
                    "event:/ambient/" + name,
                    "bus:/Buildings",
                    EventFlags.None,
                    1f,
                    40f,
                    1,
                    BankEvent.Quantise(Enumerable.Repeat(0.5f, seconds * kSecond).ToArray())
                )
            );
        var banks = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["Assets/Res/Audio/Master.bytes"] = master.ToArray(),
            ["Assets/Res/Audio/Master.strings.bytes"] = new BankWriter("Master.strings").ToArray(),
            ["Assets/Res/Audio/ambient.bytes"] = ambient.ToArray(),
        };
        // The bytes are handed over within the call, so Init has finished when it returns and
        // isInit can be checked straight away. A path missing from the dictionary throws.
        ClientServices.current.audioBytes = (path, done) => done(banks[path]);
        AudioManager.instance.Init();
        Assert.True(AudioManager.instance.isInit);
        return _audio;
    }

    /// <summary>Pulls that many seconds of the mix and tells the stops, as the host's frames do.</summary>
    static void Mix(AudioSystem audio, double seconds)
    {
        audio.Advance((int)(seconds * kSecond));
        audio.Update();
    }

    /// <summary>
    /// Unix seconds for a time on one fixed day in UTC, so the hours in the tests compare directly
    /// with those in the schedule, whatever the machine's time zone.
    /// </summary>
    static int At(int hour, int minute = 0) =>
        (int)new DateTimeOffset(2026, 3, 14, hour, minute, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Stores one building of type 101, whose level decides whether the cycle runs: with 4 it does,
    /// with 3 it stays at day.
    /// </summary>
    static void Town(int level) =>
        AppContext
            .instance.dataMgr.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = 2,
                    type = 101,
                    lv = level,
                }
            );

    /// <summary>
    /// Reads the colour back from the global shader value, which is what the world is drawn with,
    /// and not from the system's own field.
    /// </summary>
    static Color MultiCol() => Shader.Globals.GetColor(AppShaderPropertyID._GlobalMultiCol);

    /// <summary>
    /// Compares red, green and blue one by one and leaves alpha out. Blends that are sampled midway
    /// pass a wider tolerance, as a frame rarely falls on the exact moment.
    /// </summary>
    static void Near(Color expected, Color actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) < tolerance
                && MathF.Abs(expected.G - actual.G) < tolerance
                && MathF.Abs(expected.B - actual.B) < tolerance,
            $"expected {expected}, got {actual}"
        );
    }

    /// <summary>
    /// Sets the server clock. It comes before Initial, so that the triggers are registered against
    /// the same time as the start phase.
    /// </summary>
    void Clock(int unix)
    {
        var time = TimeMgr.instance;
        time.InitTime(unix);
    }

    /// <summary>Moves the server clock on and lets the once-a-second tick run the triggers.</summary>
    void Pass(double seconds)
    {
        // The whole jump is seen by a single tick, so several phase changes may fall due in one
        // call.
        _w.App.Wall.Advance(seconds);
        TimeMgr.instance.TimeUpdate();
    }

    [Theory]
    [InlineData(12, 0, DayType.Day)]
    [InlineData(6, 0, DayType.Day)]
    [InlineData(18, 0, DayType.NightFall)]
    [InlineData(18, 30, DayType.NightFall)]
    [InlineData(19, 0, DayType.Night)]
    [InlineData(23, 0, DayType.Night)]
    // Before the first day start the daily triggers leave the night running: the start agrees.
    [InlineData(3, 0, DayType.Night)]
    public void The_start_phase_follows_the_schedule_and_colours_the_world_at_once(int hour, int minute, DayType phase)
    {
        Town(4);
        Clock(At(hour, minute));
        _cycle.Initial(At(hour, minute));
        Assert.Equal(phase, _cycle.curDayType);
        // No frame has run since Initial, so the colour must have been written directly and not by
        // a blend.
        Near(_cycle.curMultifyColor, MultiCol());
        Assert.False(_cycle.isTransfering, "the start has no blend");
        _cycle.OnLeave();
    }

    [Fact]
    public void Below_town_level_four_the_scene_keeps_the_day_colour_the_phase_and_the_first_filter_row()
    {
        Town(3);
        Clock(At(23));
        // The night colour is put in first, as an earlier scene might leave it, so that white
        // afterwards proves Initial wrote the value.
        Shader.SetGlobalColor(AppShaderPropertyID._GlobalMultiCol, s_night);
        _cycle.Initial(At(23));
        Near(Color.White, MultiCol());
        Assert.Equal(DayType.Day, _cycle.curDayType);
        Assert.Empty(_cycle.dayTimes);
        foreach (var weather in new[] { WeatherType.Normal, WeatherType.Rain, WeatherType.Sand })
        {
            _cycle.SetWeather(weather);
            // Starting from 0 shows that the call itself fills in row 1, whatever the weather.
            int row = 0;
            _cycle.GetDayNightFilterCfg(ref row);
            Assert.Equal(1, row);
        }
        // No trigger was registered: passing nightfall changes nothing.
        Pass(8 * 3600);
        Assert.Equal(DayType.Day, _cycle.curDayType);
    }

    [Fact]
    public void The_night_trigger_blends_from_nightfall_to_night_over_five_seconds_and_the_day_trigger_back()
    {
        Town(4);
        Clock(At(18, 59));
        _cycle.Initial(At(18, 59));
        Assert.Equal(DayType.NightFall, _cycle.curDayType);
        // 18:59 plus 61 seconds is 19:00:01, one second past the start of night, so exactly one
        // trigger is due.
        Pass(61);
        Assert.Equal(DayType.Night, _cycle.curDayType);
        Assert.True(_cycle.isTransfering);
        // 75 frames are about 2.5 of the five seconds, hence the colour halfway. The 80 that
        // follow bring the total to 155, just past the 150 a full blend takes.
        _w.Frames(75);
        Near(Color.Lerp(s_nightFall, s_night, 0.5f), MultiCol(), 0.03f);
        _w.Frames(80);
        Near(s_night, MultiCol());
        Assert.False(_cycle.isTransfering);

        // Eleven hours on, the day trigger blends from the night colour to white.
        Pass(11 * 3600);
        Assert.Equal(DayType.Day, _cycle.curDayType);
        _w.Frames(160);
        Near(Color.White, MultiCol());
        _cycle.OnLeave();
    }

    [Fact]
    public void Leaving_stops_a_running_blend_so_the_next_scene_stays_white_and_unregisters_the_triggers()
    {
        Town(4);
        Clock(At(18, 59, 0));
        _cycle.Initial(At(18, 59));
        Pass(61);
        // One second into the blend the colour is still on its way. Leaving must set white and
        // also stop the blend, which would otherwise write over it in the next frame.
        _w.Frames(30);
        _cycle.OnLeave();
        Near(Color.White, MultiCol());
        Assert.Equal(1f, Shader.Globals.GetFloat(AppShaderPropertyID._GlobalWind));
        // As long as a whole blend, so one that had survived OnLeave would have reached the night
        // colour by now.
        _w.Frames(150);
        Near(Color.White, MultiCol());
        Assert.True(_cycle.isLeaved);
        // The triggers are gone: the next day start changes nothing.
        Pass(12 * 3600);
        // The clock stands at 07:00:01, past the day start, yet the phase is still the one in
        // which the scene was left.
        Assert.Equal(DayType.Night, _cycle.curDayType);
    }

    static int At(int hour, int minute, int second) => At(hour, minute) + second;

    [Fact]
    public void A_clock_that_catches_up_on_days_of_changes_leaves_only_the_call_of_the_phase_it_reaches_sounding()
    {
        var audio = Audio();
        Town(4);
        Clock(At(18, 59));
        _cycle.Initial(At(18, 59));
        // Three days passed at once (a relogin, a machine woken from sleep) are nine changes in one tick.
        Pass(3 * TimeMgr.kDaySecond);
        // The jump ends at 18:59 again, three days on. The changes run night, day, nightfall three
        // times over, so the last one due is a nightfall.
        Assert.Equal(DayType.NightFall, _cycle.curDayType);
        Assert.Equal(1, audio.PlayingCount);
        // Each call that is replaced has to give back its hold on the bank; if the nine changes
        // did not, the count would be above one.
        Assert.Equal(1, audio.BankLoadCount("ambient"));
        // It is the nightfall's dog: it outlasts the bird's second and ends before the frog's third.
        Mix(audio, 1.5);
        Assert.Equal(1, audio.PlayingCount);
        // Together with the 1.5 s before, 2.5 s have been pulled: the dog's two seconds are over,
        // while a frog would still sound. Its end also frees the bank.
        Mix(audio, 1);
        Assert.Equal(0, audio.PlayingCount);
        Assert.Equal(0, audio.BankLoadCount("ambient"));

        // The night's frog then sounds alone, and the call that ended by itself is not given back again.
        Pass(3600);
        Assert.Equal(DayType.Night, _cycle.curDayType);
        Assert.Equal(1, audio.PlayingCount);
        Assert.Equal(1, audio.BankLoadCount("ambient"));
        _cycle.OnLeave();
    }

    [Fact]
    public void The_filter_fades_in_over_five_seconds_follows_weather_by_day_not_by_night_and_fades_out_quickly()
    {
        Town(4);
        Clock(At(12));
        _cycle.Initial(At(12));
        var pp = AppContext.instance.ppMgr;
        var gradient = pp.GetEffect<ScreenGradient>()!;
        Assert.False(gradient.active);

        _cycle.SetFilterToggle(true);
        Assert.True(gradient.active);
        _w.Frames(75);
        // Halfway through the fade the intensity is about half of row 1's 0.4, so 0.2 with 0.05 of
        // room on both sides.
        Assert.InRange(gradient.intensity, 0.15f, 0.25f);
        _w.Frames(90);
        Assert.Equal(0.4f, gradient.intensity, 3);
        // Day with the plain filter: the glow hangs before the camera.
        _w.Frames(2);
        var flare = _cycle.flare;
        Assert.NotNull(flare);
        Assert.Same(_w.App.MainCamera, flare.Parent);
        Assert.Equal(new Vector3(-0.534f, 0.329f, 1.732f), flare.LocalPosition);

        // Rain by day changes to row 4 and takes the flare away, since the flare belongs to the
        // plain day filter.
        _cycle.SetWeather(WeatherType.Rain);
        _w.Frames(160);
        Assert.Equal(0.5f, gradient.intensity, 3);
        Assert.Equal(150 / 255f, gradient.topColor.G - 0, 0.2f);
        Assert.Null(_cycle.flare);

        _cycle.StartTransfer(DayType.Night);
        // By night the weather has no say: the sand request leaves row 2 in force, so the value
        // ends at 0.6.
        _cycle.SetWeather(WeatherType.Sand);
        _w.Frames(160);
        Assert.Equal(0.6f, gradient.intensity, 3);

        _cycle.SetFilterToggle(false);
        // Six frames are about 0.2 s, far less than the fade in took. At zero the effect is
        // switched off altogether instead of being drawn without a visible result.
        _w.Frames(6);
        Assert.Equal(0f, gradient.intensity, 3);
        Assert.False(gradient.active);
        _cycle.OnLeave();
    }

    [Fact]
    public void A_glow_declined_while_it_loaded_loads_again_when_asked_later()
    {
        _w.Loader.Delay = 2;
        _cycle.UpdateFlareEff(true);
        // The second call comes while the first load is still two frames away, so the flare has to
        // be discarded on arrival. The build count of 1 shows that the load did finish.
        _cycle.UpdateFlareEff(false);
        _w.Frames(4);
        Assert.Null(_cycle.flare);
        Assert.Equal(1, _w.Loader.BuiltOf(DayNightSystem.kFlarePath));
        _cycle.UpdateFlareEff(true);
        _w.Frames(4);
        Assert.NotNull(_cycle.flare);
        // Removal needs no frame: the field is null as soon as the call returns.
        _cycle.UpdateFlareEff(false);
        Assert.Null(_cycle.flare);
    }

    [Fact]
    public void Quality_masks_bloom_below_three_and_the_filter_vignette_and_grading_below_two()
    {
        var pp = AppContext.instance.ppMgr;
        pp.SetQuality(2);
        // A true qualityMask means that the effect is held back by the quality level. It is kept
        // apart from the effect's own active flag, so raising the level again does not lose what a
        // scene has switched on.
        Assert.True(pp.GetEffect<Bloom>()!.qualityMask);
        Assert.False(pp.GetEffect<ScreenGradient>()!.qualityMask);
        pp.SetQuality(1);
        Assert.True(pp.GetEffect<Vignette>()!.qualityMask);
        Assert.True(pp.GetEffect<ColorGrading>()!.qualityMask);
        Assert.True(pp.GetEffect<ScreenGradient>()!.qualityMask);
        pp.EnablePostProccess(false);
        Assert.False(pp.ppLayer!.Enabled);
        Assert.False(pp.ppVolume!.Enabled);
        // The level is changed while post-processing is off and must still hold once it is on
        // again.
        pp.SetQuality(2);
        pp.EnablePostProccess(true);
        Assert.True(pp.ppLayer.Enabled && pp.ppVolume.Enabled);
        Assert.False(pp.GetEffect<Vignette>()!.qualityMask);
        Assert.False(pp.GetEffect<ColorGrading>()!.qualityMask);
        pp.SetQuality(3);
        Assert.False(pp.GetEffect<Bloom>()!.qualityMask);
        Assert.True(pp.GetEffect<Vignette>()!.active, "the profile load switches the vignette on");
    }

    [Fact]
    public void Effects_the_profile_lacks_change_nothing_and_a_fade_during_a_fade_is_ignored()
    {
        var pp = AppContext.instance.ppMgr;
        pp.ppVolume!.profile!.RemoveSettings<OutlineBlend>();
        // Asking for an effect that the profile lacks neither throws nor adds it.
        pp.ActivateEffect<OutlineBlend>(true);
        Assert.Null(pp.GetEffect<OutlineBlend>());
        pp.FadeOut(1);
        pp.FadeIn(1);
        // 40 frames outlast the one-second fade out. Had the FadeIn been queued or taken over, the
        // weight would be above zero; only a fade asked for after the end is carried out.
        _w.Frames(40);
        Assert.Equal(0f, pp.ppVolume.weight, 3);
        Assert.False(pp.fading);
        pp.FadeIn(0.5f);
        _w.Frames(20);
        Assert.Equal(1f, pp.ppVolume.weight, 3);
    }

    [Fact]
    public void Command_buffers_go_to_the_main_camera_and_without_one_the_request_is_dropped_with_a_warning()
    {
        var pp = AppContext.instance.ppMgr;
        var camera = _w.App.MainCamera.GetComponent<Camera>()!;
        var buffer = new CommandBuffer("KXDrawPlanarShadow");
        pp.AddCommandBuffer(CameraEvent.AfterOpaque, buffer);
        Assert.Contains(buffer, camera.GetCommandBuffers(CameraEvent.AfterOpaque));
        pp.RemoveCommandBuffer(CameraEvent.AfterOpaque, buffer);
        Assert.Empty(camera.GetCommandBuffers(CameraEvent.AfterOpaque));

        var warnings = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Level == LogLevel.Warning)
                warnings.Add(e.Text);
        }
        // The camera has to be gone at once and not at the end of the frame, because the next
        // calls follow in the same one.
        Node.DestroyImmediate(_w.App.MainCamera);
        Log.Written += OnLog;
        try
        {
            pp.AddCommandBuffer(CameraEvent.AfterOpaque, buffer);
            pp.RemoveCommandBuffer(CameraEvent.AfterOpaque, buffer);
        }
        finally
        {
            // Log.Written is static, so the handler is taken off even if a call throws; otherwise
            // it would go on collecting in later tests.
            Log.Written -= OnLog;
        }
        // The message ends with the buffer's name, so the log tells which request was dropped.
        Assert.Contains("commandbuffer add invalid camera:KXDrawPlanarShadow", warnings);
    }
}
