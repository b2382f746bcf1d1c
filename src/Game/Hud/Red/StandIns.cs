using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap
{
    /// <summary>Pending(worldmap): the world map's camera.</summary>
    public static class BigMapSceneStandIns
    {
        /// <summary>Moves the world-map camera to the stage in the given seconds; the map has no camera rig yet.</summary>
        public static void MoveToStage(this Scene.Scenes.BigMapScene scene, int stageId, float duration) { }
    }
}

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
