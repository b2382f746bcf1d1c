/*
 * Checks the weather of a scene from the draw to the release: which effect and wind a draw gives,
 * how one period passes into the next, and what is handed on or given back. SkyScene replaces the
 * random draw with a queue and fixes the town level, so each run is predictable. Effects come from
 * the world's TemplateLoader, whose Built and Despawned records show what was spawned and
 * returned. Time moves only through stepped frames of a thirtieth of a second.
 */
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Weather;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;

namespace Dustwell.Game.Tests.Scene;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because the app
/// context, client services and shader globals are static.
/// </summary>
[Collection("App")]
public sealed class WeatherTests : IDisposable
{
    /// <summary>
    /// The weights add up to 100 and are laid out as clear, sand, rain: draws 1 to 60 are clear, 61
    /// to 70 sand, 71 to 100 rain. A period lasts 10 seconds.
    /// </summary>
    readonly SceneWorld _w = new(
        AppWorld.Table(
            "weather",
            "id\trainWeight\tsandWeight\tnormalWeight\tduration",
            "int\tint\tint\tint\tint",
            "1\t30\t10\t60\t10"
        )
    );

    public WeatherTests()
    {
        _w.App.MainCamera.AddComponent<Engine.Rendering.Camera>();
        _w.Loader.Register(SceneBase.kRainTemplate, () => Effect("ui_xiayu", SceneBase.kRainOutClip));
        _w.Loader.Register(SceneBase.kSandTemplate, () => Effect("ui_fengsha", SceneBase.kSandOutClip));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Automatic play is off, so the fade-out clip runs only once the scene starts it, and Playing
    /// can tell a fade from an idle effect. The clip lasts one second.
    /// </summary>
    static Node Effect(string name, string outClip)
    {
        var root = new Node(name);
        var player = root.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(new Clip(outClip).AddChannel("", "position.y", Curve.Linear(0, 0, 1, 1)), outClip);
        return root;
    }

    /// <summary>A scene whose town level and draws the test decides.</summary>
    sealed class SkyScene(int townLevel) : SceneBase(0, SceneType.Main, "s1001")
    {
        public readonly Queue<int> draws = new();

        protected override int TownLevel() => townLevel;

        /// <summary>
        /// Dequeue throws on an empty queue, so a draw the test did not plan for does not pass as a
        /// value. The range check keeps planned draws within 1 to the total weight.
        /// </summary>
        protected override int DrawWeather(int total)
        {
            int draw = draws.Dequeue();
            Assert.InRange(draw, 1, total);
            return draw;
        }
    }

    static float Wind => Shader.Globals.GetFloat(SceneBase.kGlobalWind);

    /// <summary>
    /// Town level 4 is the lowest with weather. Two frames cover the loader's default delay of one,
    /// so the effect has arrived on return. Without draws, the scene has to take its weather from
    /// the one released before it.
    /// </summary>
    SkyScene Start(WeatherType type, params int[] draws)
    {
        var scene = new SkyScene(4);
        foreach (var d in draws)
            scene.draws.Enqueue(d);
        scene.StartWeather(type);
        _w.Frames(2);
        return scene;
    }

    bool Playing(Node? effect, string clip) => effect?.GetComponent<ClipPlayer>()!.IsPlayingClip(clip) ?? false;

    /// <summary>
    /// The rows sit on both sides of each border: 60 and 61 between clear and sand, 70 and 71
    /// between sand and rain.
    /// </summary>
    [Theory]
    [InlineData(30, WeatherType.Normal, 1f)]
    [InlineData(60, WeatherType.Normal, 1f)]
    [InlineData(61, WeatherType.Sand, 4f)]
    [InlineData(65, WeatherType.Sand, 4f)]
    [InlineData(70, WeatherType.Sand, 4f)]
    [InlineData(71, WeatherType.Rain, 1.5f)]
    [InlineData(75, WeatherType.Rain, 1.5f)]
    public void ADrawOfRainAndSandIsClearThenSandThenRain(int draw, WeatherType weather, float wind)
    {
        var scene = Start(WeatherType.RainAndSand, draw);
        Assert.Equal(weather, scene.currentWeather);
        Assert.Equal(wind, Wind);
        Assert.Equal(weather == WeatherType.Rain, scene.rainGo is not null);
        Assert.Equal(weather == WeatherType.Sand, scene.sandGo is not null);
        // Rain follows the camera as its child, while sand stands in the scene on its own.
        if (scene.rainGo is { } rain)
            Assert.Same(_w.App.MainCamera, rain.Parent);
        if (scene.sandGo is { } sand)
            Assert.Null(sand.Parent);
    }

    [Fact]
    public void BelowTownLevelFourThereIsNoWeatherAtAll()
    {
        var scene = new SkyScene(3);
        scene.StartWeather(WeatherType.Rain);
        // 400 frames are about 13 seconds, longer than one period, so weather that merely started
        // late would show too.
        _w.Frames(400);
        Assert.Equal(0, scene.weatherIndex);
        Assert.Empty(_w.Loader.Built);
    }

    [Fact]
    public void AChangeFadesOutTwoSecondsBeforeThePeriodEndsAndThenSwitches()
    {
        // 75 is rain for the first period and 65 is sand for the second.
        var scene = Start(WeatherType.RainAndSand, 75, 65);
        var rain = scene.rainGo!;
        _w.RunUntil(() => Playing(rain, SceneBase.kRainOutClip), limit: 400);
        // The period of 10 seconds less the two of the fade gives 8; the rain is still the scene's
        // effect while it fades.
        Assert.InRange(Time.GameTime, 8 - 0.1, 8 + 0.1);
        Assert.Same(rain, scene.rainGo);
        _w.RunUntil(() => scene.sandGo is not null, limit: 400);
        // The upper bound is wider because the sand needs a frame to spawn after the switch.
        Assert.InRange(Time.GameTime, 10 - 0.1, 10 + 0.2);
        Assert.Null(scene.rainGo);
        Assert.Contains(rain, _w.Loader.Despawned);
        Assert.Equal(4f, Wind);
    }

    [Fact]
    public void ADrawOfTheSameClassKeepsTheEffectWithoutAFadeOut()
    {
        // All three draws fall in the sand range of 61 to 70. The 25 seconds that follow reach
        // into the third period but end before a fourth draw is due.
        var scene = Start(WeatherType.RainAndSand, 62, 68, 70);
        var sand = scene.sandGo!;
        _w.Frames(30 * 25);
        Assert.Same(sand, scene.sandGo);
        Assert.False(Playing(sand, SceneBase.kSandOutClip));
        Assert.Equal(1, _w.Loader.BuiltOf(SceneBase.kSandTemplate));
    }

    [Fact]
    public void TheDrawIsCarriedToTheNextSceneAndAReleasedSceneLeavesItsEffectsAndTimersBehind()
    {
        var town = Start(WeatherType.RainAndSand, 75);
        var rain = town.rainGo!;
        town.Release();
        Assert.Equal(75, _w.Scenes.lastSceneWeatherIndex);
        Assert.Contains(rain, _w.Loader.Despawned);
        Assert.Null(town.rainGo);

        // The next scene keeps the sky as it was, without a draw of its own.
        var map = Start(WeatherType.RainAndSand);
        Assert.Equal(75, map.weatherIndex);
        Assert.NotNull(map.rainGo);

        // The released scene's periods never come back.
        int built = _w.Loader.BuiltOf(SceneBase.kRainTemplate);
        _w.Frames(30 * 25);
        Assert.Equal(built, _w.Loader.BuiltOf(SceneBase.kRainTemplate));

        // A scene without weather leaves no draw.
        var indoor = new SkyScene(4);
        // Cleared because the town's release left 75 here; a scene that never started its weather
        // must leave the 0 alone.
        _w.Scenes.lastSceneWeatherIndex = 0;
        indoor.Release();
        Assert.Equal(0, _w.Scenes.lastSceneWeatherIndex);
    }

    [Fact]
    public void ARainThatArrivesAfterItWasCalledOffOrAfterTheReleaseGoesBack()
    {
        // Three frames between call and arrival leave room to call the rain off or release the
        // scene first; the five frames run afterwards outlast the delay.
        _w.Loader.Delay = 3;
        var scene = new SkyScene(4);
        scene.draws.Enqueue(75);
        scene.StartWeather(WeatherType.RainAndSand);
        scene.SetRainEff(false);
        _w.Frames(5);
        Assert.Null(scene.rainGo);
        // Exactly one entry: the late rain is returned, and not twice.
        Assert.Single(_w.Loader.Despawned);

        var late = new SkyScene(4);
        late.draws.Enqueue(75);
        late.StartWeather(WeatherType.Rain);
        late.Release();
        _w.Frames(5);
        Assert.Null(late.rainGo);
        // One returned instance from each of the two scenes.
        Assert.Equal(2, _w.Loader.Despawned.Count);
    }
}
