namespace Dustwell.Game.Scene;

/// <summary>The day-and-night cycle of the scenes.</summary>
public sealed class DayNightSystem // Pending(post): transitions, colours and the daily triggers
{
    public enum DayType
    {
        Day = 0,
        NightFall = 1,
        Night = 2,
    }

    public DayType curDayType { get; set; } = DayType.Day; // Pending(post): the phase of the server clock
}
