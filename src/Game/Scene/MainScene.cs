namespace Dustwell.Game.Scene;

/// <summary>
/// The town, the player's home scene. Pending(town): the town's set-up (grid from the help nodes, day and night,
/// weather, buildings, roads and villagers, its camera pose and animations, its touch handling and
/// EventDefines.EnterMainScene) fills this class; until then the town is entered as a bare level.
/// </summary>
public class MainScene : SceneBase
{
    public MainScene(uint id, SceneType type, string name)
        : base(id, type, name) { }
}
