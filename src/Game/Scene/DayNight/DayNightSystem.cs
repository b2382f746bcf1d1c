namespace Dustwell.Game.Scene.DayNight;

/// <summary>The day-and-night cycle of the scenes.</summary>
public sealed class DayNightSystem;
