namespace Dustwell.Game.Scene.Scenes;

/// <summary>The police station's interior, where prisoners are tried.</summary>
public sealed class TrialScene(uint id, SceneType type, string name) : IndoorScene(id, type, name)
{
    public override void InitCamera() => base.InitCamera(); // Pending(trial): the trial's own camera set-up

    public override void Release() => base.Release(); // Pending(trial): the trial's own release
}
