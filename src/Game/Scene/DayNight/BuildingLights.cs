namespace Dustwell.Game.Scene.DayNight;

/// <summary>The night lights of the town's buildings, as the day-night cycle switches them.</summary>
static class BuildingLights
{
    public const string kLinkLight = "linkLight";

    /// <summary>Loads (on) or unloads (off) the light of a building that has a light point; other objects are skipped.</summary>
    public static void Switch(ObjectBase obj, bool on) { } // Pending(buildobj): Building.LoadLight / UnloadLight for a "linkLight" point
}
