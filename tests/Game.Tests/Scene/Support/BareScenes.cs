using Dustwell.Engine.Core;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Tests.Scene.Support;

/// <summary>
/// Levels that load in a frame, of nothing or of what <paramref name="build"/> makes, for tests about what covers or
/// follows a switch.
/// </summary>
sealed class BareLevels(Action<Engine.Core.Scene>? build = null) : ISceneLevels
{
    public IEnumerator<object?> LoadSceneBundle(string level, Action<bool> done)
    {
        done(true);
        yield break;
    }

    public void PreloadSceneBundle(string level) { }

    public void ReleaseSceneBundle(string level) { }

    public void DeepClean() { }

    public IEnumerator<object?> LoadLevel(string level, Action<bool> done)
    {
        yield return null;
        World.Current.LoadScene(level, build);
        done(true);
    }
}

/// <summary>A scene with nothing of its own, standing in for the town, the world map or a battle.</summary>
sealed class PlainScene(SceneType type, string name) : SceneBase(0, type, name);
