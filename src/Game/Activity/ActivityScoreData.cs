using Dustwell.Game.App;

namespace Dustwell.Game.Activity;

/// <summary>The activity score by reason. Pending(activity).</summary>
public sealed class ActivityScoreData : DataBase
{
    public int GetCurReasonScore(string reason) => 0;

    public void ResetLastScoreReason() { }
}
