// Stand-ins for classes of features that are still being built; each goes when its owner's lands.
namespace Dustwell.Game.Scene.Scenes
{
    /// <summary>The world map's view test.</summary>
    // Pending(worldmap)
    public static class BigMapSceneStandIn
    {
        extension(BigMapScene scene)
        {
            /// <summary>The stage lies in the middle half of the view.</summary>
            public bool CameraIsOnNewStage(int stageId)
            {
                if (
                    ObjectMgr.instance.TryGetObject<WorldMap.Stage>((uint)stageId) is not { } stage
                    || App.AppContext.instance.mainCamera is not { } camera
                )
                    return false;
                var p = camera.WorldToViewportPoint(stage.GetPosition(true));
                return p.X is >= 0.25f and <= 0.75f && p.Y is >= 0.25f and <= 0.75f;
            }
        }
    }
}
