namespace Dustwell.Game.Scene.Animations;

/// <summary>The kinds of ambient scene animation.</summary>
public enum SceneAnimationTyp
{
    Eagle = 1,
}

/// <summary>An ambient decoration that a scene runs besides its content; the base does nothing.</summary>
public abstract class SceneAnimationBase
{
    public virtual void Init() { }

    public virtual void OnUpdate() { }

    public virtual void Release() { }
}

/// <summary>The ambient animations of one scene, driven in the order they were added.</summary>
public sealed class SceneAnimationSystem
{
    readonly List<SceneAnimationBase> _animations = [];

    public IReadOnlyList<SceneAnimationBase> animations => _animations;

    /// <summary>
    /// Adds an animation of a kind; only the eagles are known. The world map's eagles fly its own points, every
    /// other scene's the town's.
    /// </summary>
    public void AddSceneAnimation(SceneAnimationTyp type)
    {
        if (type != SceneAnimationTyp.Eagle)
            return;
        var eagle = new FlyEagle();
        if (App.AppContext.instance.sceneMgr.curScene?.sceneType == SceneType.BigMap)
            eagle.path = FlyEagle.kMapPath;
        _animations.Add(eagle);
    }

    public void Init()
    {
        foreach (var animation in _animations)
            animation.Init();
    }

    public void OnUpdate()
    {
        for (int i = 0; i < _animations.Count; i++)
            _animations[i].OnUpdate();
    }

    public void Release()
    {
        foreach (var animation in _animations)
            animation.Release();
    }
}
