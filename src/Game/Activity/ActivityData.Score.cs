namespace Dustwell.Game.Activity;

/// <summary>The score activity's claim mark.</summary>
public sealed partial class ActivityData
{
    /// <summary>The score activity is marked while any of its tiers can be claimed; the caller tells the dot.</summary>
    public void SetScoreRed()
    {
        var score = App.AppContext.instance.dataMgr.GetData<ActivityScoreData>();
        if (score.activityId.Length == 0)
            return;
        if (score.AnyClaimable())
            _sortRedIds.Add(score.activityId);
        else
            _sortRedIds.Remove(score.activityId);
    }
}
