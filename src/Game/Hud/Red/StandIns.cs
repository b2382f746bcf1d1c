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
