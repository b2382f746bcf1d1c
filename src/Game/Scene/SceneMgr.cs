using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene;

/// <summary>Switches the scenes.</summary>
public sealed class SceneMgr : Component
{
    /// <summary>The current scene; none before the first scene and between scenes.</summary>
    public SceneBase? curScene { get; internal set; } // Pending(scene): entering and releasing scenes

    public SceneBase? GetCurScene() => curScene;
}
