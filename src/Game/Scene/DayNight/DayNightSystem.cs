using Dustwell.Game.Scene.Weather;

namespace Dustwell.Game.Scene.DayNight;

/// <summary>The day-and-night cycle of the scenes.</summary>
public sealed class DayNightSystem // Pending(post): transitions, colours, the screen filter and the daily triggers
{
    public enum DayType
    {
        Day = 0,
        NightFall = 1,
        Night = 2,
    }

    /// <summary>The phase of the day now.</summary>
    public DayType curDayType { get; set; } = DayType.Night; // Pending(post): the phase of the server clock

    /// <summary>The weather that plays, which the night tint and the filter take into account.</summary>
    public void SetWeather(WeatherType weather) { } // Pending(post)

    /// <summary>Shows the screen filter of the current phase again.</summary>
    public void RefreshFilter() { } // Pending(post)

    public void SetFilterToggle(bool on) { } // Pending(post)
}
