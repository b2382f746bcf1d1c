namespace Dustwell.Game.Activity;

/// <summary>The score activity's claim mark.</summary>
// Pending(score): the score track's tiers; until then the score activity has nothing to claim.
public sealed partial class ActivityData
{
    public void SetScoreRed() => _sortRedIds.RemoveWhere(id => ModuleOf(id) == ActivityType.Score);
}
