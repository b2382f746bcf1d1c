using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero
{
    /// <summary>Pending(herodata): the handbook's collectable heroes.</summary>
    public static class HeroDataStandIns
    {
        public static bool HaveCollectHeroCidsRed(this HeroData data) => false;
    }
}

namespace Dustwell.Game.WorldMap
{
    /// <summary>Pending(items): the stage records of the world map.</summary>
    public static class BigMapDataStandIns
    {
        public const int kFirstStage = 10101;

        /// <summary>The stages the player has opened: none until the stage records arrive.</summary>
        public static List<int> GetUnlockedIds(this BigMapData data) => [];

        /// <summary>The stage to play next: the first one before any pass, else the last passed.</summary>
        public static int GetNewStage(this BigMapData data) =>
            data.GetLastPassId() == 0 ? kFirstStage : data.GetLastPassId();

        /// <summary>The chapter to clear before a stage opens; 0 while the stage records are missing.</summary>
        public static int GetLastStageId(this BigMapData data, int stage) => 0;
    }
}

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
