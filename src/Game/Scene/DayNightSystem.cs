namespace Dustwell.Game.Scene;

/// <summary>The day-and-night cycle of the scenes.</summary>
public sealed class DayNightSystem; // Pending(scene): transitions, colours and the daily triggers
