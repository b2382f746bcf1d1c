namespace Dustwell.Game.Scene.Weather;

/// <summary>The weather a scene runs: none, rain, a sand storm, or either of the two in turn.</summary>
public enum WeatherType
{
    Normal = 0,
    Rain = 1,
    Sand = 2,
    RainAndSand = 3,
}
