using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Activity;

/// <summary>The month activity's task types; also the task table's "taskType".</summary>
public enum ActivityMonthType
{
    None = 0,
    Vip = 1,
    Arena = 2,
    Bar = 3,
    UpStar = 4,
    Explore = 5,
}

/// <summary>One month type in the event panel's left list.</summary>
public sealed class ActivityMonthItem : DynamicItemData
{
    public int endTime;
    public string nameKey = "";
    public string icon = "";
    public ActivityMonthType amType;
}

/// <summary>The month activity's tasks.</summary>
// Pending(gifts): the month activity's data and messages; until then it has no tasks.
public sealed partial class ActivityData
{
    /// <summary>The month types that have tasks, in type order.</summary>
    public List<ActivityMonthItem> GetActivityMonthTypes() => [];

    public bool HaveMonthMissonsRed() => false;

    public bool HaveSingleMonthMissonsRed(ActivityMonthType taskType) => false;
}
