using Dustwell.Engine.Core;

namespace Dustwell.Engine.Animation;

/// <summary>
/// Advances the live tweens of a world once a frame, after the components' updates and their late hooks, so that
/// the values are in place when the frame is drawn. Tweens made during the pass start with the next frame.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    /// <summary>Position among the frame systems at the same frame point.</summary>
    public const int kOrder = 400;

    static readonly Predicate<Tween> s_dropped = t =>
    {
        if (!t.IsKilled && t.Parent is null)
            return false;
        t.Runner = null;
        return true;
    };
    static World? s_world;
    static TweenRunner? s_runner;

    readonly List<Tween> _tweens = [];

    public int Order => kOrder;

    /// <summary>The runner of the current world, added to it on first use.</summary>
    public static TweenRunner Current
    {
        get
        {
            var world = World.Current;
            if (s_world != world || s_runner is null)
            {
                s_runner = world.GetSystem<TweenRunner>();
                if (s_runner is null)
                {
                    s_runner = new TweenRunner();
                    world.AddSystem(s_runner);
                }
                s_world = world;
            }
            return s_runner;
        }
    }

    /// <summary>Tweens the runner advances (killed ones leave at the end of the next pass).</summary>
    public IReadOnlyList<Tween> Tweens => _tweens;

    internal void Add(Tween tween)
    {
        tween.Runner = this;
        _tweens.Add(tween);
    }

    public void Run(FramePoint point)
    {
        if (point == FramePoint.AfterLateUpdate)
            Update(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    /// <summary>Advances every live tween by the game or the unscaled step.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        int count = _tweens.Count;
        bool dropped = false;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsKilled || tween.Parent is not null)
            {
                dropped = true;
                continue;
            }
            if (tween.IsPaused)
                continue;
            try
            {
                tween.Advance(tween.IsUnscaled ? unscaledDeltaTime : deltaTime);
                if (tween.IsComplete)
                    tween.Kill();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Tween on {tween.Target?.ToString() ?? "no target"}");
                tween.Die();
            }
            dropped |= tween.IsKilled;
        }
        if (dropped)
            _tweens.RemoveAll(s_dropped);
    }
}
