namespace Dustwell.Game.Scene.Scenes;

/// <summary>The adventure map. Pending(expedition): its level and camera.</summary>
public sealed class AdventureScene(uint id, SceneType type, string name) : SceneBase(id, type, name)
{
    /// <summary>The map's closing effect after a fight. Pending(expedition): the map has nothing to play yet.</summary>
    public void PlayPassEffect() { }
}
