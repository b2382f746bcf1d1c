namespace Dustwell.Game.Scene.Scenes;

/// <summary>The recruiting hall. Pending(recruit): its level, camera and taps.</summary>
public sealed class RecruitScene(uint id, SceneType type, string name) : SceneBase(id, type, name);

/// <summary>The escort run. Pending(escort): its level, camera and taps.</summary>
public sealed class EscortScene(uint id, SceneType type, string name) : SceneBase(id, type, name);

/// <summary>The adventure map. Pending(expedition): its level and camera.</summary>
public sealed class AdventureScene(uint id, SceneType type, string name) : SceneBase(id, type, name);

/// <summary>The expedition map. Pending(expedition): its level, camera limits, taps and drags.</summary>
public sealed class ExpeditionScene(uint id, SceneType type, string name) : SceneBase(id, type, name);

/// <summary>
/// A battle. The message pump stays paused after its level has loaded, until the playback resumes it.
/// Pending(battle): the playback, which resumes the pump when it ends.
/// </summary>
public sealed class FightScene : SceneBase
{
    public FightScene(uint id, SceneType type, string name)
        : base(id, type, name) => _isPauseNetScene = true;

    /// <summary>The battle about to be entered is a boss round of the world map.</summary>
    public bool enterBossScene { get; set; } // Pending(battle): from the round being fought

    /// <summary>The battle being played is a mounted one.</summary>
    public bool isHorseScene { get; set; } // Pending(battle)
}
