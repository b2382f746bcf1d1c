namespace Dustwell.Game.Activity;

public sealed partial class ActivityData
{
    /// <summary>The id is that of the first activity listed.</summary>
    public bool IsFirstActivity(string id) =>
        activityIds.Count > 0 && string.Equals(activityIds[0], id, StringComparison.Ordinal);
}
