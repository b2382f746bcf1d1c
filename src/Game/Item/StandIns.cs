using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity
{
    /// <summary>The activity score by reason. Pending(activity).</summary>
    public sealed class ActivityScoreData : DataBase
    {
        public int GetCurReasonScore(string reason) => 0;

        public void ResetLastScoreReason() { }
    }
}
