using Dustwell.Game.Scene;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.Scene.Weather;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Sets the town's weather and time of day for a measured run, so that each can be measured on its own: the weather
/// is drawn anew as the scene draws it, with the draw that falls in the asked class, and night comes as at dusk.
/// </summary>
public static class TownWeather
{
    public static readonly string[] kChoices = ["clear", "rain", "sand", "night"];

    /// <summary>Applies the choices and steps until the weather's effect is up and the sky has turned; false on time-out.</summary>
    public static bool Apply(string[] choices, Action step)
    {
        if (GameContext.instance.sceneMgr.curScene is not { } scene)
            return false;
        var type =
            choices.Contains("rain") ? WeatherType.Rain
            : choices.Contains("sand") ? WeatherType.Sand
            : choices.Contains("clear") ? WeatherType.Normal
            : (WeatherType?)null;
        if (type is { } wanted)
        {
            // The town runs both, sand before rain in its weights: a draw past both weights is rain, a draw just
            // past the clear weight is sand. The draw is carried in, as from a scene before.
            var table = GameContext.instance.configMgr.LoadConfig(SceneBase.kWeatherTable);
            int Weight(string column) => table?.Item(1, column) is int v ? v : 0;
            int clear = Weight("normalWeight");
            GameContext.instance.sceneMgr.lastSceneWeatherIndex = wanted switch
            {
                WeatherType.Rain => clear + Weight("sandWeight") + 1,
                WeatherType.Sand => clear + 1,
                _ => 1,
            };
            scene.StartWeather(WeatherType.RainAndSand);
            if (scene.currentWeather != wanted)
            {
                Console.WriteLine($"bench: the town has no {wanted} weather (it has {scene.currentWeather})");
                return false;
            }
        }
        var dayNight = GameContext.instance.GetDayNightSystem();
        if (choices.Contains("night") && dayNight.curDayType != DayNightSystem.DayType.Night)
            dayNight.StartTransferNight();
        return BenchScenes.WaitFor(
            () =>
                !dayNight.isTransfering
                && (type != WeatherType.Rain || scene.rainGo is not null)
                && (type != WeatherType.Sand || scene.sandGo is not null),
            step,
            "bench: the weather did not come"
        );
    }

    /// <summary>What the town showed while measured, for the figures' heading.</summary>
    public static string Describe()
    {
        var scene = GameContext.instance.sceneMgr.curScene;
        var dayNight = GameContext.instance.GetDayNightSystem();
        return $"weather {scene?.currentWeather}, {dayNight.curDayType}";
    }
}
