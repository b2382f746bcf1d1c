using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity
{
    /// <summary>The activity score by reason. Pending(red).</summary>
    public sealed class ActivityScoreData : DataBase
    {
        public int GetCurReasonScore(string reason) => 0;

        public void ResetLastScoreReason() { }
    }
}

namespace Dustwell.Game.Mission
{
    /// <summary>The quest log. Pending(mission): the panel and its stage diary.</summary>
    public sealed class PnlMissionLogic : UI.UIBase
    {
        public override UI.UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UI.UIInfo(UI.UILayer.Normal, UI.UIShowMode.Normal);
            return this;
        }

        public override void InitView() { }

        public void UpdateDiaryPnl(Protocol.Messages.round.res_pass_log message) { }
    }
}
