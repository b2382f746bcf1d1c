using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels
{
    /// <summary>Pending(buildingpanels): the select popup's enter button.</summary>
    public static class BuildingSelectPopupStandIns
    {
        /// <summary>Enters the interior of the popup's building, ends any building operation and closes the popup.</summary>
        public static void OnClickBtnEnter(this BuildingSelectPopupLogic popup)
        {
            AppContext.instance.buildingUIMgr.EnterIndoorScene(popup.bid);
            GFunc.FireEvent(EventDefines.BuildingCancelAllOperation);
            popup.Close();
        }
    }
}
